using Game.Autoplay;
using Spindle;

namespace Game.Startup;

/// <summary>
/// The built-in player's hand on a prompt: presses its button through the screen (at its on-screen centre)
/// once it is laid out, and again every few frames while it is still there. It works at the end of each frame,
/// held or not, so it also answers dialogs that hold the world.
/// </summary>
public sealed class AutoClick : Component
{
    private const int RetryFrames = 10;

    private long nextTry;
    private Action<World>? onFrameEnded;

    protected override void OnEnabled()
    {
        onFrameEnded ??= _ => TryPress();
        World.FrameEnded += onFrameEnded;
    }

    protected override void OnDisabled()
    {
        if (onFrameEnded is not null) World.FrameEnded -= onFrameEnded;
    }

    private void TryPress()
    {
        if (!IsLive || World.Clock.FrameCount < nextTry || GetComponent<Button>() is not { } button) return;
        if (ScreenFinger.Press(World, button)) nextTry = World.Clock.FrameCount + RetryFrames;
    }
}
