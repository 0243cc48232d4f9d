using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Spindle;
using Spindle.Platform;

namespace Stitchtime;

/// <summary>
/// For driving the window from outside (--log-controls): whenever the set of controls that take a press, or
/// where they sit, changes, the log gets one line naming each (its path in the scene) with its centre and size
/// in window pixels, and what covers its centre if anything does: <c>controls: Canvas/Panel/Name@x,y 40x20; …</c>.
/// A script reads it to know where to press, instead of guessing pixels. A drag on the open track is logged as
/// it ends, with how far the steered object moved sideways: <c>drag: 'Player' x 0.00 -> 1.25</c>.
/// </summary>
internal sealed class ControlLog
{
    public const string Prefix = "controls: ";

    private readonly World _world;
    private readonly StringBuilder _line = new();
    private readonly List<Selectable> _controls = new();
    private int _lastSignature;
    private bool _logged;

    public ControlLog(World world)
    {
        _world = world;
        world.FrameEnded += _ => Check();
    }

    private bool _wasDown;
    private float? _dragFromX;

    private void Check()
    {
        LogDrag();
        var signature = 17;
        _world.Ui.ActiveControls(_controls);
        foreach (var s in _controls)
        {
            var r = s.ScreenRect;
            signature = HashCode.Combine(signature, RuntimeHelpers.GetHashCode(s), (int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        }
        if (_logged && signature == _lastSignature) return;
        _logged = true;
        _lastSignature = signature;
        Log.Info(Describe());
    }

    // A press on the open track and its release: how far the steered object moved sideways in between.
    private void LogDrag()
    {
        var down = _world.Input.GetMouseButton(0);
        if (down && !_wasDown)
        {
            _dragFromX = !_world.Ui.PressBeganOverWidget && _world.FindComponent<DragSteer>() is { } steer ? steer.Transform.LocalPosition.X : null;
        }
        else if (!down && _wasDown && _dragFromX is { } from && _world.FindComponent<DragSteer>() is { } after)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"drag: '{after.GameObject.Name}' x {from:0.00} -> {after.Transform.LocalPosition.X:0.00}"));
            _dragFromX = null;
        }
        _wasDown = down;
    }

    private string Describe()
    {
        _line.Clear().Append(Prefix);
        var first = true;
        foreach (var s in _controls)
        {
            var r = s.ScreenRect;
            if (!first) _line.Append("; ");
            first = false;
            _line.Append(UiSystem.Describe(s)).Append('@')
                .Append(CultureInfo.InvariantCulture, $"{r.Center.X:0},{r.Center.Y:0} {r.Width:0}x{r.Height:0}");
            if (_world.Ui.TopmostAt(r.Center) is { } top && top != s) _line.Append(" under ").Append(UiSystem.Describe(top));
        }
        return _line.ToString();
    }
}
