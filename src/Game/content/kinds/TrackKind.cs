using Spindle;

namespace Game.Content;

/// <summary>The shape of one extra field of a kind of track object, and how the checker reads it.</summary>
public enum FieldType
{
    Number,
    Integer,
    Flag,
    Text,
    Numbers,
    Integers,
}

/// <summary>
/// One field a kind of track object takes. A field with no default must be given. Numbers are checked against
/// <see cref="Min"/> and <see cref="Max"/>; texts against <see cref="Choices"/>; lists against <see cref="Count"/>.
/// </summary>
public sealed record KindField(string Name, FieldType Type, object? Default = null)
{
    public double Min { get; init; } = -1e6;
    public double Max { get; init; } = 1e6;
    public IReadOnlyList<string>? Choices { get; init; }

    /// <summary>Required length of a list field, or 0 for any length of at least one.</summary>
    public int Count { get; init; }

    /// <summary>What the field means, for messages and the level format's README.</summary>
    public string Meaning { get; init; } = "";
}

/// <summary>
/// A kind of object a level file may place ("gate", "bundle", "finish", …). Each kind is one class in this
/// folder: the fields it takes, the rules it checks and how it is built into the scene. The level checker finds
/// every kind in the assembly, so adding a kind touches no other file.
/// </summary>
public abstract class TrackKind
{
    /// <summary>The "kind" text in level files.</summary>
    public abstract string Name { get; }

    /// <summary>Extent along z when the file gives no "depth".</summary>
    public virtual float DefaultDepth => 6f;

    /// <summary>The least "depth" this kind takes (the schema says it too); 0 for any depth above 0.</summary>
    public virtual float MinimumDepth => 0f;

    /// <summary>Why <see cref="MinimumDepth"/> is what it is, for the checker's message.</summary>
    public virtual string MinimumDepthReason => "";

    /// <summary>The fields besides kind, x, z and depth.</summary>
    public virtual IReadOnlyList<KindField> Fields => [];

    /// <summary>The most objects of this kind one layout may hold, or 0 for no limit.</summary>
    public virtual int MaxPerLayout => 0;

    /// <summary>Every layout has exactly one object whose kind ends the run.</summary>
    public virtual bool EndsTheRun => false;

    /// <summary>Whether this object surely brings a jumping character back down (a second ramp, an obstacle it cannot pass).</summary>
    public virtual bool EndsAJump(TrackObject o, LevelLayout layout) => false;

    /// <summary>
    /// Rules beyond the field types (an object's relation to the track or to other objects). Return null when the
    /// object is fine, else the field, the problem and the fix.
    /// </summary>
    public virtual (string Field, string Problem, string Fix)? Check(TrackObject o, LevelLayout layout) => null;

    /// <summary>Builds the object under <paramref name="parent"/> (the layout's root, built switched off).</summary>
    public abstract void Build(World world, Transform parent, LevelLayout layout, TrackObject o);
}
