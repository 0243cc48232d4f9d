using Game.Autoplay;
using Spindle;

namespace Game.Startup;

/// <summary>
/// The built-in player's hand on a prompt: presses its button through the screen (at its on-screen centre)
/// once it is laid out, and again every few frames while it is still there. It runs while the world is held,
/// so it also answers dialogs that hold it.
/// </summary>
public sealed class AutoClick : Component
{
    private const int RetryFrames = 10;

    private long nextTry;

    public override bool RunsWhileHeld => true;

    protected override void OnFrame()
    {
        if (World.Clock.FrameCount < nextTry || GetComponent<Button>() is not { } button) return;
        if (ScreenFinger.Press(World, button)) nextTry = World.Clock.FrameCount + RetryFrames;
    }
}
