using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Spindle;
using Spindle.Platform;

namespace Stitchtime;

/// <summary>
/// For driving the window from outside (--log-controls): whenever the set of controls that take a press, or
/// where they sit, changes, the log gets one line naming each with its centre and size in window pixels:
/// <c>controls: Parent/Name@x,y 40x20; …</c>. A script reads it to know where to press, instead of
/// guessing pixels.
/// </summary>
internal sealed class ControlLog
{
    public const string Prefix = "controls: ";

    private readonly World _world;
    private readonly StringBuilder _line = new();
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
        foreach (var w in _world.Ui.DrawList)
        {
            if (w is not Selectable { AcceptsPresses: true } s) continue;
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
        foreach (var w in _world.Ui.DrawList)
        {
            if (w is not Selectable { AcceptsPresses: true } s) continue;
            var r = s.ScreenRect;
            if (!first) _line.Append("; ");
            first = false;
            var parent = s.Transform.Parent;
            if (parent is not null) _line.Append(parent.GameObject.Name).Append('/');
            _line.Append(s.GameObject.Name).Append('@')
                .Append(CultureInfo.InvariantCulture, $"{r.X + r.Width / 2:0},{r.Y + r.Height / 2:0} {r.Width:0}x{r.Height:0}");
        }
        return _line.ToString();
    }
}
