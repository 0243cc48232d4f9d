using Spindle;

namespace Stitchtime;

/// <summary>
/// Turns the window's focus and minimised state, read once per frame, into the world's focus and pause events
/// (and, while a player's window is out of focus, a hold). A live window and a playback of its recording go
/// through this same step, so both tell the world the same things on the same frames.
/// </summary>
internal sealed class WindowEvents
{
    public const string FocusHold = "window focus";

    private readonly bool _autoplay;
    private bool _everFocused;
    private bool _focused = true;
    private bool _minimised;

    public WindowEvents(bool autoplay) => _autoplay = autoplay;

    public void Apply(World world, bool focused, bool minimised)
    {
        // A window that has never had focus (a virtual display without a window manager) counts as focused.
        if (focused) _everFocused = true;
        if (_everFocused && focused != _focused)
        {
            _focused = focused;
            // In the log file only: what a test driving the window from outside waits on.
            Spindle.Platform.Log.Debug(focused ? "window: focus came back" : "window: focus lost");
            world.NotifyFocus(focused);
            if (!focused && !_autoplay) world.Hold(FocusHold);
            else world.Release(FocusHold);
        }
        if (minimised != _minimised)
        {
            _minimised = minimised;
            world.NotifyPause(minimised);
        }
    }
}
