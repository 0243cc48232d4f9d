using Game.Services;

namespace Game.Startup;

/// <summary>
/// The loading scene's bar: loads the next scene in the background while the bar fills at a limited speed
/// (at least 2 s at the default), and lets the next scene in only once the bar is full, after the
/// start-of-game reset.
/// </summary>
public sealed class SmoothLoader : ProgressLoader
{
    protected override int NextScene => World.Scenes.ActiveIndex + 1;

    protected override void OnBarFull()
    {
        if (Data.IsFirebaseLoaded) AnalyticsEvents.SplashViewed();
        Data.Instance.LoadGameConstants();
    }
}
