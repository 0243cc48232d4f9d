using Game.Services;
using Spindle;

namespace Game.Startup;

/// <summary>The same bar as <see cref="SmoothLoader"/> for a restart: always loads the gameplay scene, with no start-of-game duties.</summary>
public sealed class SmoothRestart : Component
{
    public const int GameplayScene = 2;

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
        loadOperation = World.Scenes.LoadInBackground(GameplayScene);
        loadOperation.AllowActivation = false;
    }

    protected override void OnFrame()
    {
        if (loadOperation is null) return;
        var full = LoaderBar.Advance(ref currentValue, out targetValue, loadOperation, progressAnimationMultiplier, World.Clock.FrameDeltaTime, progressBar, m_LoadingText);
        if (full) loadOperation.AllowActivation = true;
    }
}
