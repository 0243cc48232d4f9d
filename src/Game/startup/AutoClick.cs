using Game.Platform;
using Spindle;

namespace Game.Startup;

/// <summary>
/// The built-in player's hand on a prompt: clicks its button a frame after it appears. It goes through the
/// main-thread queue, so it also answers dialogs that hold the world.
/// </summary>
public sealed class AutoClick : Component
{
    protected override void OnEnabled()
    {
        var button = GetComponent<Button>();
        if (button is null) return;
        PlatformServices.MainThread.Post(() =>
        {
            if (button.AcceptsPresses) World.Ui.Click(button);
        });
    }
}
