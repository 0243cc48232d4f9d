using System.Globalization;
using System.Numerics;
using Spindle;
using Spindle.Platform;

namespace Stitchtime;

/// <summary>
/// Presses named controls through the window as a person would, for scripted checks and screenshots
/// (<c>--press CONTROL[@PANEL]</c>): each in turn, once it has been on screen for a moment, with the pointer
/// pressed and released at the centre of its rect. The press goes to whatever is on top there; when that is
/// not the control, the log says what covered it.
/// </summary>
internal sealed class ScriptedPresses
{
    /// <summary>Frames a control must be on screen before it is pressed: time for a panel to settle and for the SDKs to load.</summary>
    public const int SettleFrames = 120;

    private readonly IReadOnlyList<(string Control, string? Panel)> _presses;
    private int _next;
    private int _seenFrames;
    private Vector2? _downAt;

    public ScriptedPresses(IReadOnlyList<(string Control, string? Panel)> presses) => _presses = presses;

    public bool Done => _next >= _presses.Count && _downAt is null;

    /// <summary>"Name" or "Name@Panel" as given on the command line.</summary>
    public static (string Control, string? Panel) Parse(string text)
    {
        var at = text.LastIndexOf('@');
        return at <= 0 ? (text, null) : (text[..at], text[(at + 1)..]);
    }

    /// <summary>The pointer for this frame, while a press is being made; false when the mouse may be fed instead.</summary>
    public bool At(World world, out Vector2 position, out bool down)
    {
        position = default;
        down = false;
        if (_downAt is { } held)
        {
            // The release, one frame after the press, at the same spot.
            _downAt = null;
            position = held;
            return true;
        }
        if (_next >= _presses.Count) return false;
        var (name, panelName) = _presses[_next];
        var panel = panelName is null ? null : world.Find(panelName);
        world.Ui.Layout();
        if ((panelName is not null && panel is null) || world.Ui.FindControl(name, panel) is not { } control)
        {
            _seenFrames = 0;
            return false;
        }
        if (++_seenFrames < SettleFrames) return false;

        var centre = control.ScreenRect.Center;
        var hit = world.Ui.TopmostAt(centre);
        var where = string.Create(CultureInfo.InvariantCulture, $"({centre.X:0}, {centre.Y:0})");
        if (hit == control) Log.Info($"Scripted press: '{name}' at {where}.");
        else Log.Warning($"Scripted press: covered: '{name}' under '{(hit is null ? "nothing" : UiSystem.Describe(hit))}' at {where}; the press goes there.");
        _next++;
        _seenFrames = 0;
        _downAt = centre;
        position = centre;
        down = true;
        return true;
    }
}
