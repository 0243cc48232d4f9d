using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;
using Spindle;
using Spindle.Platform;

namespace Stitchtime;

/// <summary>
/// For driving the window from outside (--log-controls): whenever the set of controls that take a press, or
/// where they sit, changes, the log gets one line naming each (its path in the scene) with its centre and size
/// in window pixels, and what covers its centre if anything does: <c>controls: Canvas/Panel/Name@x,y 40x20; …</c>.
/// A script reads it to know where to press, instead of guessing pixels. A drag on the open track is logged as
/// it ends, with how far the steered object moved sideways: <c>drag: 'Player' x 0.00 -> 1.25</c>. In a window, what
/// the frame's input saw of the pointer and of the keys a script types is logged too, so the script waits for the
/// program to have seen each of its events instead of sleeping: <c>input: pointer down at 120,300</c>,
/// <c>input: pointer at 140,300</c> (moved while held), <c>input: pointer up</c>, <c>input: keys LeftAlt+Enter</c>
/// (those of <see cref="WatchedKeys"/> held, or <c>none</c>).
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

    /// <summary>The keys whose holding is logged: those the window's own shortcuts and a script's keys use.</summary>
    public static readonly KeyboardKey[] WatchedKeys =
    [
        KeyboardKey.F11, KeyboardKey.Enter, KeyboardKey.LeftAlt, KeyboardKey.RightAlt, KeyboardKey.LeftControl,
        KeyboardKey.Q, KeyboardKey.Escape, KeyboardKey.Tab, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.A, KeyboardKey.D,
        KeyboardKey.J,
    ];

    private bool _pointerDown;
    private Vector2 _pointerAt;
    private int _keysHeld;

    private void Check()
    {
        LogDrag();
        if (Raylib.IsWindowReady()) LogInput();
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

    private void LogInput()
    {
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var at = Raylib.GetMousePosition();
        if (down != _pointerDown) Log.Info(down ? string.Create(CultureInfo.InvariantCulture, $"input: pointer down at {at.X:0},{at.Y:0}") : "input: pointer up");
        else if (down && at != _pointerAt) Log.Info(string.Create(CultureInfo.InvariantCulture, $"input: pointer at {at.X:0},{at.Y:0}"));
        _pointerDown = down;
        _pointerAt = at;

        var held = 0;
        for (var i = 0; i < WatchedKeys.Length; i++)
        {
            if (Raylib.IsKeyDown(WatchedKeys[i])) held |= 1 << i;
        }
        if (held == _keysHeld) return;
        _keysHeld = held;
        _line.Clear().Append("input: keys ");
        if (held == 0) _line.Append("none");
        for (var i = 0; i < WatchedKeys.Length; i++)
        {
            if ((held & (1 << i)) == 0) continue;
            if (_line[^1] != ' ') _line.Append('+');
            _line.Append(WatchedKeys[i]);
        }
        Log.Info(_line.ToString());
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
