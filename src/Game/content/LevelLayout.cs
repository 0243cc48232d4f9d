using System.Globalization;
using System.Numerics;

namespace Game.Content;

/// <summary>One level file, checked: the track, the two runners' starts and the objects along the track.</summary>
public sealed record LevelLayout(
    string FileName,
    string Name,
    float Length,
    float LaneHalfWidth,
    Vector3 PlayerStart,
    float PlayerSpeed,
    float RivalLane,
    float RivalSpeed,
    IReadOnlyList<TrackObject> Objects)
{
    /// <summary>The object that ends the run (the finish, or whatever kind ends a layout).</summary>
    public TrackObject End
    {
        get
        {
            foreach (var o in Objects)
            {
                if (o.Kind.EndsTheRun) return o;
            }
            throw new InvalidOperationException($"{FileName} has no end; the level checker should have refused it.");
        }
    }
}

/// <summary>
/// A placed object: its index in the file, its kind, lane position x, track position z, depth along z, and the
/// kind's own checked fields.
/// </summary>
public sealed class TrackObject
{
    private readonly IReadOnlyDictionary<string, object> _values;

    internal TrackObject(int index, TrackKind kind, float x, float z, float depth, IReadOnlyDictionary<string, object> values)
    {
        Index = index;
        Kind = kind;
        X = x;
        Z = z;
        Depth = depth;
        _values = values;
    }

    public int Index { get; }
    public TrackKind Kind { get; }
    public float X { get; }
    public float Z { get; }
    public float Depth { get; }

    public float Number(string field) => Convert.ToSingle(Value(field), CultureInfo.InvariantCulture);
    public int Integer(string field) => Convert.ToInt32(Value(field), CultureInfo.InvariantCulture);
    public bool Flag(string field) => (bool)Value(field);
    public string Text(string field) => (string)Value(field);
    public IReadOnlyList<float> Numbers(string field) => (float[])Value(field);
    public IReadOnlyList<int> Integers(string field) => (int[])Value(field);

    private object Value(string field) => _values.TryGetValue(field, out var v)
        ? v
        : throw new KeyNotFoundException($"The \"{Kind.Name}\" kind declares no field \"{field}\"; add it to the kind's Fields.");
}
