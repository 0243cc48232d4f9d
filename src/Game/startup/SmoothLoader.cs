using Game.Services;
using Spindle;

namespace Game.Startup;

/// <summary>
/// The loading scene's bar: loads the next scene in the background while the bar fills at a limited speed
/// (at least 2 s at the default), and lets the next scene in only once the bar is full, after the
/// start-of-game reset.
/// </summary>
public sealed class SmoothLoader : Component
{
    public SceneLoad? loadOperation;
    public Slider? progressBar;
    public Label? m_LoadingText;
    public float currentValue;
    public float targetValue;
    public float progressAnimationMultiplier = 0.5f;

    protected override void OnFirstFrame()
    {
        if (Data.IsFirebaseLoaded && FirebaseRemote.Instance is { IsDestroyed: false } remote) remote.FetchFirebaseData();
        currentValue = 0f;
        targetValue = 0f;
        if (progressBar is not null) progressBar.Value = 0f;
        loadOperation = World.Scenes.LoadInBackground(World.Scenes.ActiveIndex + 1);
        loadOperation.AllowActivation = false;
    }

    protected override void OnFrame()
    {
        if (loadOperation is null) return;
        var full = LoaderBar.Advance(ref currentValue, out targetValue, loadOperation, progressAnimationMultiplier, World.Clock.FrameDeltaTime, progressBar, m_LoadingText);
        if (full)
        {
            if (Data.IsFirebaseLoaded) AnalyticsEvents.SplashViewed();
            Data.Instance.LoadGameConstants();
            loadOperation.AllowActivation = true;
        }
    }
}
