using System.Numerics;

namespace Spindle;

/// <summary>A ribbon through a list of points, turned to face the camera (threads, ropes, guides).</summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _points = [];

    /// <summary>The points in order. The array is read every frame; change its items or assign a new one.</summary>
    public Vector3[] Points
    {
        get => _points;
        set => _points = value ?? [];
    }

    /// <summary>How many of <see cref="Points"/> are drawn; -1 draws them all.</summary>
    public int PointCount { get; set; } = -1;

    public float Width { get; set; } = 0.1f;
    public ColorF Color { get; set; } = ColorF.White;

    /// <summary>True: points are world positions. False: they move with the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public int DrawnPointCount => PointCount < 0 ? _points.Length : Math.Min(PointCount, _points.Length);
}
