using Game.Services;
using Spindle;

namespace Game.Startup;

/// <summary>
/// A progress bar over a background scene load: the bar moves towards the load's progress at a limited speed and
/// the new scene is let in only once the bar is full. The two loaders differ in the scene they load and in what
/// they do when the bar is full.
/// </summary>
public abstract class ProgressLoader : Component, IFrameCall
{
    public SceneLoad? loadOperation;
    public Slider? progressBar;
    public Label? m_LoadingText;
    public float currentValue;
    public float targetValue;
    public float progressAnimationMultiplier = 0.5f;

    /// <summary>Build index of the scene to load.</summary>
    protected abstract int NextScene { get; }

    /// <summary>Runs on each frame the bar is full, until the new scene replaces this one; then activation is allowed.</summary>
    protected virtual void OnBarFull()
    {
    }

    protected override void OnFirstFrame()
    {
        if (Data.IsFirebaseLoaded && FirebaseRemote.Instance is { IsDestroyed: false } remote) remote.FetchFirebaseData();
        currentValue = 0f;
        targetValue = 0f;
        if (progressBar is not null) progressBar.Value = 0f;
        loadOperation = World.Scenes.LoadInBackground(NextScene);
        loadOperation.AllowActivation = false;
    }

    void IFrameCall.OnFrame()
    {
        if (loadOperation is null) return;
        var full = LoaderBar.Advance(ref currentValue, out targetValue, loadOperation, progressAnimationMultiplier, World.Clock.FrameDeltaTime, progressBar, m_LoadingText);
        if (!full) return;
        OnBarFull();
        loadOperation.AllowActivation = true;
    }
}
