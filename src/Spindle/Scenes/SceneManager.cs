namespace Spindle;

/// <summary>
/// Scenes by build index, each made by a registered builder. <see cref="Load"/> switches at the end of the
/// frame; <see cref="LoadInBackground"/> reports progress that stops at exactly 0.9 until activation is allowed,
/// and activates at the end of the frame in which it is both ready and allowed.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<int, (string Name, Action<World> Build)> _builders = new();
    private int? _pendingIndex;
    private SceneLoad? _background;

    internal SceneManager(World world) => _world = world;

    /// <summary>Seconds of game time a background load takes to reach 0.9.</summary>
    public double BackgroundLoadSeconds { get; set; } = 0.5;

    /// <summary>Build index of the scene in play, or -1 before the first load.</summary>
    public int ActiveIndex { get; private set; } = -1;

    public string ActiveName => ActiveIndex >= 0 && _builders.TryGetValue(ActiveIndex, out var b) ? b.Name : "";

    /// <summary>How many scene loads have completed; a cheap way to tell "the scene changed".</summary>
    public int LoadCount { get; private set; }

    public event Action<int>? SceneLoaded;

    public void Register(int buildIndex, string name, Action<World> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex), "Build indices start at 0.");
        _builders[buildIndex] = (name, build);
    }

    public bool IsRegistered(int buildIndex) => _builders.ContainsKey(buildIndex);

    /// <summary>Loads the scene at the end of this frame, replacing every non-persistent object.</summary>
    public void Load(int buildIndex)
    {
        EnsureRegistered(buildIndex);
        _pendingIndex = buildIndex;
    }

    /// <summary>Starts loading in the background; a load already running is replaced.</summary>
    public SceneLoad LoadInBackground(int buildIndex)
    {
        EnsureRegistered(buildIndex);
        _background = new SceneLoad(buildIndex);
        return _background;
    }

    /// <summary>Builds and activates a scene right now (for tests and the first scene of a host).</summary>
    public void LoadNow(int buildIndex)
    {
        EnsureRegistered(buildIndex);
        Activate(buildIndex);
    }

    internal void EndOfFrame(float deltaSeconds)
    {
        var load = _background;
        if (load is not null)
        {
            load.Elapsed += deltaSeconds;
            var ready = load.Elapsed >= BackgroundLoadSeconds;
            load.Progress = ready ? 0.9f : Math.Min(0.9f, (float)(load.Elapsed / BackgroundLoadSeconds * 0.9));
            if (ready && load.AllowActivation && _pendingIndex is null)
            {
                _background = null;
                Activate(load.BuildIndex);
                load.Complete();
                return;
            }
        }
        if (_pendingIndex is { } index)
        {
            _pendingIndex = null;
            Activate(index);
        }
    }

    private void Activate(int buildIndex)
    {
        _world.ClearSceneObjects();
        ActiveIndex = buildIndex;
        _world.BeginBuild();
        try
        {
            _builders[buildIndex].Build(_world);
        }
        finally
        {
            _world.EndBuild();
        }
        LoadCount++;
        SceneLoaded?.Invoke(buildIndex);
    }

    private void EnsureRegistered(int buildIndex)
    {
        if (!_builders.ContainsKey(buildIndex))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex),
                $"No scene is registered at build index {buildIndex}; register it with SceneManager.Register first.");
        }
    }
}

/// <summary>A background scene load.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }

    /// <summary>0 … 0.9 while loading or held; 1 once activated.</summary>
    public float Progress { get; internal set; }

    /// <summary>When false the load stops at 0.9 and waits.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool IsDone { get; private set; }

    public event Action? Completed;

    internal double Elapsed { get; set; }

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke();
    }
}
