using System.Numerics;
using Spindle;

namespace Stitchtime.Demo;

/// <summary>Leaves a ribbon along the path its object took (a thread pulled behind the runner).</summary>
internal sealed class DemoTrail : Component, IAfterFrameCall
{
    private const int Count = 48;
    private readonly Vector3[] _points = new Vector3[Count];
    private int _filled;
    private float _sinceLast;

    public Vector3 Offset { get; set; } = new(0, 0.15f, 0);
    public LineRenderer? Line { get; set; }

    void IAfterFrameCall.OnAfterFrame()
    {
        if (Line is null) return;
        _sinceLast += World.Clock.DeltaTime;
        var head = Transform.Position + Offset;
        if (_filled == 0 || _sinceLast >= 0.04f)
        {
            _sinceLast = 0;
            // Newest first: shift down, so the ribbon is always drawn head to tail.
            Array.Copy(_points, 0, _points, 1, Count - 1);
            _filled = Math.Min(Count, _filled + 1);
        }
        _points[0] = head;
        Line.Points = _points;
        Line.PointCount = _filled;
    }
}
