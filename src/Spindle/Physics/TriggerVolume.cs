using System.Numerics;

namespace Spindle;

/// <summary>Axis-aligned bounds in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public bool Overlaps(in Bounds other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public Vector3 Center => (Min + Max) * 0.5f;
}

/// <summary>
/// A trigger volume on an object. The component's <see cref="Component.Enabled"/> flag is the volume's. Enter and
/// exit reach every component of both objects once per overlap; volumes that take particle hits stop thread
/// particles and report them to their object's components.
/// </summary>
public abstract class TriggerVolume : Component
{
    private Vector3 _center;
    private long _boundsStamp = -1;
    private Bounds _bounds;

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>Stops particles of colliding emitters and reports each hit.</summary>
    public bool TakesParticleHits { get; set; }

    /// <summary>True while the object carries an enabled <see cref="MovingBody"/>: tested against every volume each step.</summary>
    public bool IsMoving { get; internal set; }

    internal int PhysicsId { get; set; } = -1;
    internal bool Registered { get; set; }
    internal int SortedIndex { get; set; } = -1;
    internal Bounds CachedBounds { get; set; }

    /// <summary>World-space bounds, recomputed only after the object or a parent moved or the shape changed.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var stamp = Transform.ChangeStamp;
            if (stamp != _boundsStamp)
            {
                _bounds = ComputeBounds();
                _boundsStamp = stamp;
            }
            return _bounds;
        }
    }

    protected abstract Bounds ComputeBounds();

    protected void ShapeChanged()
    {
        _boundsStamp = -1;
        if (Registered) World.Physics.NoteMoved(Transform);
    }

    /// <summary>Whether this volume and <paramref name="other"/> overlap, in world space.</summary>
    public bool Overlaps(TriggerVolume other) => Shapes.Overlap(WorldShape(), other.WorldShape());

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> touches the volume.</summary>
    public bool IntersectsSegment(Vector3 from, Vector3 to) => Shapes.SegmentHits(WorldShape(), from, to);

    internal abstract WorldShape WorldShape();

    protected internal override void OnEnabled()
    {
        IsMoving = GameObject.GetComponent<MovingBody>() is { Enabled: true };
        Transform.VolumeCount++;
        World.Physics.Register(this);
    }

    protected internal override void OnDisabled()
    {
        Transform.VolumeCount--;
        World.Physics.Unregister(this);
    }

    protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>An oriented box of <see cref="Size"/>, turned with the object and scaled by its world scale.</summary>
public sealed class BoxVolume : TriggerVolume
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    protected override Bounds ComputeBounds()
    {
        var s = WorldShape();
        var e = new Vector3(
            MathF.Abs(s.AxisX.X) * s.Half.X + MathF.Abs(s.AxisY.X) * s.Half.Y + MathF.Abs(s.AxisZ.X) * s.Half.Z,
            MathF.Abs(s.AxisX.Y) * s.Half.X + MathF.Abs(s.AxisY.Y) * s.Half.Y + MathF.Abs(s.AxisZ.Y) * s.Half.Z,
            MathF.Abs(s.AxisX.Z) * s.Half.X + MathF.Abs(s.AxisY.Z) * s.Half.Y + MathF.Abs(s.AxisZ.Z) * s.Half.Z);
        return new Bounds(s.Center - e, s.Center + e);
    }

    internal override WorldShape WorldShape()
    {
        var t = Transform;
        var rotation = t.Rotation;
        var scale = t.LossyScale;
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = t.TransformPoint(Center),
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            Half = Vector3.Abs(Size * scale) * 0.5f,
        };
    }
}

/// <summary>A sphere of <see cref="Radius"/>, scaled by the largest axis of the object's world scale.</summary>
public sealed class SphereVolume : TriggerVolume
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    protected override Bounds ComputeBounds()
    {
        var s = WorldShape();
        var r = new Vector3(s.Radius);
        return new Bounds(s.Center - r, s.Center + r);
    }

    internal override WorldShape WorldShape() => new()
    {
        Kind = ShapeKind.Sphere,
        Center = Transform.TransformPoint(Center),
        Radius = Radius * MaxAbs(Transform.LossyScale),
    };
}

/// <summary>A capsule of <see cref="Radius"/> and total <see cref="Height"/> along <see cref="Direction"/> (0 x, 1 y, 2 z).</summary>
public sealed class CapsuleVolume : TriggerVolume
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    public int Direction
    {
        get => _direction;
        set { _direction = value; ShapeChanged(); }
    }

    protected override Bounds ComputeBounds()
    {
        var s = WorldShape();
        var r = new Vector3(s.Radius);
        return new Bounds(Vector3.Min(s.Center, s.End) - r, Vector3.Max(s.Center, s.End) + r);
    }

    internal override WorldShape WorldShape()
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var axis = Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        var axisScale = Direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        var radiusScale = Direction switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            2 => MathF.Max(scale.X, scale.Y),
            _ => MathF.Max(scale.X, scale.Z),
        };
        var radius = Radius * radiusScale;
        var half = MathF.Max(0f, Height * axisScale * 0.5f - radius);
        var center = t.TransformPoint(Center);
        var worldAxis = Vector3.Transform(axis, t.Rotation) * half;
        // A capsule is stored as its core segment: Center to End.
        return new WorldShape { Kind = ShapeKind.Capsule, Center = center - worldAxis, End = center + worldAxis, Radius = radius };
    }
}

/// <summary>
/// Marks the object as a moving (kinematic) body: its volumes are tested against every other volume each step.
/// Volumes of objects without one are static and never tested against each other.
/// </summary>
public sealed class MovingBody : Component
{
    protected internal override void OnEnabled() => SetMoving(true);

    protected internal override void OnDisabled() => SetMoving(false);

    private void SetMoving(bool moving)
    {
        // An index loop: foreach over the read-only list would box its enumerator.
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is TriggerVolume v) World.Physics.SetMoving(v, moving);
        }
    }
}
