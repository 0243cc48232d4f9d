using System.Globalization;
using System.Numerics;
using Spindle;

namespace Stitchtime;

/// <summary>
/// For the window test: plays a drag into the window's input and tells, on standard output, how far the
/// steered object moved sideways during it.
/// </summary>
internal sealed class SyntheticDragProbe
{
    /// <summary>Press at 40 % across, drag a quarter of the window to the right over 20 frames.</summary>
    public static readonly ScriptedDrag Script = new(StartFrame: 30, MoveFrames: 20, From: new Vector2(0.4f, 0.55f), Delta: new Vector2(0.25f, 0));

    private readonly World _world;
    private float? _before;
    private float? _after;
    private string _name = "";

    public SyntheticDragProbe(World world) => _world = world;

    public void OnFrame(long frame)
    {
        if (frame == Script.StartFrame - 1 && _world.FindComponent<DragSteer>() is { } steer)
        {
            _before = steer.Transform.LocalPosition.X;
            _name = steer.GameObject.Name;
        }
        if (frame == Script.EndFrame && _world.FindComponent<DragSteer>() is { } after) _after = after.Transform.LocalPosition.X;
    }

    public void Print()
    {
        var text = _before is { } b && _after is { } a
            ? string.Create(CultureInfo.InvariantCulture, $"synthetic drag: '{_name}' x {b:0.000} -> {a:0.000}")
            : "synthetic drag: no steered object, or the run ended before the drag";
        Console.WriteLine(text);
    }
}
