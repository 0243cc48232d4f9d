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
/// A script reads it to know where to press, instead of guessing pixels.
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

    private void Check()
    {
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
