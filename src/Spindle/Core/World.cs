using System.Runtime.CompilerServices;
using Spindle.Storage;

namespace Spindle;

/// <summary>
/// Everything one running game owns: objects, clock, timed calls, routines, tweens, physics and particles,
/// input, scenes and the random source. A host (window or headless) calls <see cref="Step"/> once per frame
/// and then draws. One frame runs, in this order:
/// <list type="number">
/// <item>input is latched and widget presses and clicks are dispatched;</item>
/// <item>first-frame calls of components that became live since the last frame;</item>
/// <item>physics steps of 0.02 s, as many as the elapsed time holds (capped); each runs the physics-step
/// calls, then particle motion, trigger contacts and particle hits;</item>
/// <item>every-frame calls;</item>
/// <item>due timed calls, then routine resumptions;</item>
/// <item>tweens;</item>
/// <item>after-frame calls;</item>
/// <item>pending destroys;</item>
/// <item>background loads advance and a pending scene activation happens.</item>
/// </list>
/// While the world is held (an overlay, a dialog, the pause panel) only input, widget dispatch, components that
/// run while held, destroys and scene switches run; game time stands still.
/// </summary>
public sealed class World
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _all = new();

    // Per queried type, the components of that type in creation order (built on the first query, then kept), so a
    // query walks only its own kind instead of every component of the scene.
    private readonly Dictionary<Type, List<Component>> _byType = new();
    private readonly List<Component> _physicsCalls = new();
    private readonly List<Component> _frameCalls = new();
    private readonly List<Component> _afterFrameCalls = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<GameObject> _pendingDestroy = new();
    private readonly List<(GameObject Target, double Due)> _delayedDestroy = new();
    private readonly HashSet<string> _holds = new(StringComparer.Ordinal);
    private readonly List<GameObject> _scratchObjects = new();
    private int _buildDepth;
    private bool _componentsRemoved;

    public World(int seed = 1)
    {
        Clock = new Clock();
        Random = new GameRandom(seed);
        Scheduler = new Scheduler(Clock);
        Routines = new RoutineRunner(Clock);
        Input = new InputState();
        Scenes = new SceneManager(this);
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Preferences = new PreferenceStore(new MemoryFileStore(), "prefs.json");
        Audio = new AudioSystem(this);
    }

    public Clock Clock { get; }
    public GameRandom Random { get; }
    public Scheduler Scheduler { get; }
    public RoutineRunner Routines { get; }
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }

    internal ParticleBufferPool ParticleBuffers { get; } = new();
    internal DecorPieceLists DecorPieceLists { get; } = new();

    /// <summary>
    /// Makes spare particle buffers of <paramref name="size"/> until <paramref name="count"/> wait, for emitters that
    /// borrow theirs while they play (<see cref="Emitter.BorrowsBuffer"/>): made once, at start-up, they are neither
    /// a level load's garbage nor a running frame's.
    /// </summary>
    public void KeepParticleBuffers(int size, int count) => ParticleBuffers.Keep(size, count);

    /// <summary>The game's own per-world services (one of each type), made with the world and gone with it.</summary>
    public WorldServices Services { get; } = new();

    /// <summary>The player's window choices (full screen, vsync, frame cap, text size); the window host applies them.</summary>
    public DisplayOptions Display { get; } = new();

    /// <summary>The key-value store of this installation; the host points it at the data folder's file.</summary>
    public PreferenceStore Preferences { get; set; }

    /// <summary>Frame rate the host should aim for; -1 lets the host choose (its display's rate).</summary>
    public int TargetFrameRate { get; set; } = -1;

    public IReadOnlyList<GameObject> Roots => _roots;
    public bool IsHeld => _holds.Count > 0;
    public bool IsFocused { get; private set; } = true;
    public bool IsPaused { get; private set; }

    public event Action<bool>? FocusChanged;
    public event Action<bool>? PauseChanged;
    public event Action? Quitting;
    public event Action? Unloading;

    /// <summary>Holds the world for <paramref name="reason"/>; it runs again once every reason is released.</summary>
    public void Hold(string reason) => _holds.Add(reason);

    public void Release(string reason) => _holds.Remove(reason);

    public bool IsHeldFor(string reason) => _holds.Contains(reason);

    // ---------------------------------------------------------------- objects

    /// <summary>Creates an active object under <paramref name="parent"/>, or at the scene root.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(this, name);
        if (parent is null) _roots.Add(obj);
        else obj.Transform.AttachNew(parent);
        obj.RefreshActive();
        return obj;
    }

    /// <summary>Marks a root object to survive scene loads.</summary>
    public void KeepAcrossScenes(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.Transform.Parent is not null)
        {
            throw new InvalidOperationException($"Only root objects survive scene loads; detach '{obj.Name}' from its parent first.");
        }
        obj.IsPersistent = true;
    }

    /// <summary>Destroys the object and its children at the end of this frame. Destroying twice is harmless.</summary>
    public void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyRequested) return;
        obj.IsDestroyRequested = true;
        _pendingDestroy.Add(obj);
    }

    public void Destroy(GameObject? obj, double delaySeconds)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delaySeconds <= 0) { Destroy(obj); return; }
        _delayedDestroy.Add((obj, Clock.Time + delaySeconds));
    }

    /// <summary>The first active object with this tag, in hierarchy order (depth first, children in order).</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var root in _roots)
        {
            var found = FindInHierarchy(root, tag, byTag: true);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>All active objects with this tag, in hierarchy order.</summary>
    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        foreach (var root in _roots) CollectTagged(root, tag, results);
    }

    /// <summary>The first active object with this name, in hierarchy order.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindInHierarchy(root, name, byTag: false);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first live component of type T anywhere in the world.</summary>
    public T? FindComponent<T>() where T : class
    {
        var list = OfType(typeof(T));
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // The list holds only Ts: no cast (a cast asks the runtime's cast cache, see TypeMatch).
            if (c.IsLive) return Unsafe.As<T>(c);
        }
        return null;
    }

    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        var list = OfType(typeof(T));
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsDestroyed && (includeInactive || c.IsLive)) results.Add(Unsafe.As<T>(c));
        }
    }

    private List<Component> OfType(Type type)
    {
        if (_byType.TryGetValue(type, out var list)) return list;
        list = new List<Component>();
        foreach (var c in _all)
        {
            if (TypeMatch.Is(type, c)) list.Add(c);
        }
        _byType[type] = list;
        return list;
    }

    public int ObjectCount
    {
        get
        {
            var n = 0;
            foreach (var root in _roots) n += CountObjects(root);
            return n;
        }
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> host time.</summary>
    public void Step(float deltaSeconds)
    {
        if (deltaSeconds < 0 || float.IsNaN(deltaSeconds)) deltaSeconds = 0;
        var clock = Clock;
        clock.FrameCount++;
        clock.HostTime += deltaSeconds;

        Input.BeginFrame();
        Ui.Dispatch();

        if (IsHeld)
        {
            clock.FrameDeltaTime = 0;
            RunWhileHeld();
        }
        else
        {
            clock.FrameDeltaTime = deltaSeconds;
            clock.Time += deltaSeconds;

            RunFirstFrames();
            RunPhysics(deltaSeconds);
            RunCalls(_frameCalls, CallbackMask.Frame);
            Scheduler.RunDue();
            Routines.Resume();
            Tweens.Update(deltaSeconds);
            RunCalls(_afterFrameCalls, CallbackMask.AfterFrame);
            RunDelayedDestroys();
        }

        ProcessDestroys();
        Scenes.EndOfFrame(IsHeld ? 0 : deltaSeconds);
        AfterFrameHousekeeping();
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> of host time have passed.</summary>
    public void StepSeconds(double seconds, float frameSeconds = 1f / 60f)
    {
        var frames = (int)Math.Ceiling(seconds / frameSeconds - 1e-9);
        for (var i = 0; i < frames; i++) Step(frameSeconds);
    }

    /// <summary>Hook for services that need a beat at the end of each frame (the preference store's flush).</summary>
    public event Action<World>? FrameEnded;

    private void AfterFrameHousekeeping()
    {
        if (_componentsRemoved)
        {
            _all.RemoveAll(static c => c.IsDestroyed);
            foreach (var list in _byType.Values) list.RemoveAll(static c => c.IsDestroyed);
            _physicsCalls.RemoveAll(static c => c.IsDestroyed);
            _frameCalls.RemoveAll(static c => c.IsDestroyed);
            _afterFrameCalls.RemoveAll(static c => c.IsDestroyed);
            _componentsRemoved = false;
        }
        Preferences.FlushIfDue(Clock.HostTime);
        FrameEnded?.Invoke(this);
    }

    private void RunFirstFrames()
    {
        // Components made live by a first-frame call start in this same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.QueuedForStart = false;
            if (!c.IsLive || c.Started) continue;
            c.Started = true;
            c.OnFirstFrame();
        }
        _startQueue.Clear();
    }

    private void RunPhysics(float deltaSeconds)
    {
        var clock = Clock;
        clock.PhysicsAccumulator += deltaSeconds;
        var steps = 0;
        while (clock.PhysicsAccumulator >= Clock.PhysicsStep - 1e-7)
        {
            if (steps == clock.MaxPhysicsStepsPerFrame)
            {
                clock.PhysicsAccumulator = 0;
                break;
            }
            clock.PhysicsAccumulator -= Clock.PhysicsStep;
            steps++;
            clock.InPhysicsStep = true;
            try
            {
                RunCalls(_physicsCalls, CallbackMask.PhysicsStep);
                Physics.Step(Clock.PhysicsStep);
            }
            finally
            {
                clock.InPhysicsStep = false;
            }
        }
        if (clock.PhysicsAccumulator < 0) clock.PhysicsAccumulator = 0;
    }

    private static void RunCalls(List<Component> calls, CallbackMask kind)
    {
        var count = calls.Count;
        for (var i = 0; i < count; i++)
        {
            var c = calls[i];
            if (!c.IsLive || !c.Started) continue;
            switch (kind)
            {
                case CallbackMask.PhysicsStep: ((IPhysicsStepCall)c).OnPhysicsStep(); break;
                case CallbackMask.Frame: ((IFrameCall)c).OnFrame(); break;
                case CallbackMask.AfterFrame: ((IAfterFrameCall)c).OnAfterFrame(); break;
            }
        }
    }

    private void RunWhileHeld()
    {
        var count = _frameCalls.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _frameCalls[i];
            if (c.IsLive && c.Started && c.RunsWhileHeld) ((IFrameCall)c).OnFrame();
        }
    }

    private void RunDelayedDestroys()
    {
        if (_delayedDestroy.Count == 0) return;
        var now = Clock.Time;
        for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroy[i].Due <= now)
            {
                var target = _delayedDestroy[i].Target;
                _delayedDestroy.RemoveAt(i);
                Destroy(target);
            }
        }
    }

    private void ProcessDestroys()
    {
        // Destroy callbacks may request more destroys; they are handled in this same pass.
        for (var i = 0; i < _pendingDestroy.Count; i++) DestroyNow(_pendingDestroy[i]);
        _pendingDestroy.Clear();
    }

    internal void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        _scratchObjects.Clear();
        CollectSubtree(obj, _scratchObjects);
        // Switch the subtree off first (disabled calls, routines stop), then tell every component it is gone.
        obj.IsDestroyRequested = true;
        foreach (var o in _scratchObjects) o.IsDestroyRequested = true;
        obj.SetActiveForDestroy();
        foreach (var o in _scratchObjects)
        {
            // An index loop: foreach over the read-only list would box its enumerator.
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed) continue;
                c.IsDestroyed = true;
                if (c.Created) c.OnDestroyed();
                else if (c is Emitter never) never.GiveBackBuffer();
            }
            o.IsDestroyed = true;
            _componentsRemoved = true;
        }
        if (obj.Transform.Parent is null) _roots.Remove(obj);
        else obj.Transform.DetachForDestroy();
    }

    // ---------------------------------------------------------------- application events

    public void NotifyFocus(bool focused)
    {
        if (focused == IsFocused) return;
        IsFocused = focused;
        foreach (var c in LiveSnapshot()) c.OnFocusChanged(focused);
        FocusChanged?.Invoke(focused);
    }

    public void NotifyPause(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        foreach (var c in LiveSnapshot()) c.OnPauseChanged(paused);
        PauseChanged?.Invoke(paused);
    }

    /// <summary>The process is ending: quitting and then unloading are reported, in that order.</summary>
    public void NotifyQuit()
    {
        foreach (var c in LiveSnapshot()) c.OnQuitting();
        Quitting?.Invoke();
        Unloading?.Invoke();
        Preferences.Flush();
    }

    private List<Component> LiveSnapshot()
    {
        var list = new List<Component>();
        foreach (var c in _all) if (c.IsLive) list.Add(c);
        return list;
    }

    // ---------------------------------------------------------------- component life

    internal void OnComponentAdded(Component component)
    {
        ComponentClasses.MakeStatics(component.GetType());
        var mask = MaskOf(component);
        component.Callbacks = mask;
        _all.Add(component);
        foreach (var (type, list) in _byType)
        {
            if (TypeMatch.Is(type, component)) list.Add(component);
        }
        if ((mask & CallbackMask.PhysicsStep) != 0) _physicsCalls.Add(component);
        if ((mask & CallbackMask.Frame) != 0) _frameCalls.Add(component);
        if ((mask & CallbackMask.AfterFrame) != 0) _afterFrameCalls.Add(component);
        SyncComponent(component);
    }

    internal void SyncComponents(GameObject obj)
    {
        if (!obj.ActiveInHierarchy) Routines.StopAllOn(obj);
        if (_buildDepth > 0) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++) SyncComponent(components[i]);
    }

    internal void SyncComponent(Component c)
    {
        if (_buildDepth > 0 || c.IsDestroyed) return;
        var obj = c.GameObject;
        if (obj.ActiveInHierarchy && !c.Created)
        {
            c.Created = true;
            c.OnCreate();
            if (c.IsDestroyed) return;
        }
        var should = c.ShouldBeLive;
        if (should && !c.IsLive)
        {
            c.IsLive = true;
            if (!c.Started && !c.QueuedForStart)
            {
                c.QueuedForStart = true;
                _startQueue.Add(c);
            }
            c.OnEnabled();
        }
        else if (!should && c.IsLive)
        {
            c.IsLive = false;
            c.OnDisabled();
        }
    }

    /// <summary>
    /// Builds a scene's objects without running their callbacks; when the outermost build ends, creation and
    /// enabled run for every active object in hierarchy order.
    /// </summary>
    internal void BeginBuild() => _buildDepth++;

    internal void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Roots may be added while syncing; index loop on purpose.
        for (var i = 0; i < _roots.Count; i++) SyncTree(_roots[i]);
        // Every emitter of the scene takes its particle buffer now, switched-off bursts too (from the buffers
        // the last scene's emitters left), so none is made when a burst first plays mid-level. One that borrows
        // its buffer while it plays takes it from the spares then.
        var emitters = OfType(typeof(Emitter));
        for (var i = 0; i < emitters.Count; i++)
        {
            if (!emitters[i].IsDestroyed && emitters[i] is Emitter { BorrowsBuffer: false } e) e.PrepareBuffer();
        }
    }

    private void SyncTree(GameObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++) SyncComponent(components[i]);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) SyncTree(t.GetChild(i).GameObject);
    }

    internal void ClearSceneObjects()
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            if (i >= _roots.Count) continue;
            var root = _roots[i];
            if (!root.IsPersistent) DestroyNow(root);
        }
        _pendingDestroy.RemoveAll(static o => o.IsDestroyed);
        _delayedDestroy.RemoveAll(static d => d.Target.IsDestroyed);
    }

    // ---------------------------------------------------------------- roots

    internal void AddRoot(GameObject obj) => _roots.Add(obj);
    internal void RemoveRoot(GameObject obj) => _roots.Remove(obj);
    internal int RootIndexOf(GameObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(GameObject obj, int index)
    {
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    private static CallbackMask MaskOf(Component component)
    {
        var mask = CallbackMask.None;
        if (component is IPhysicsStepCall) mask |= CallbackMask.PhysicsStep;
        if (component is IFrameCall) mask |= CallbackMask.Frame;
        if (component is IAfterFrameCall) mask |= CallbackMask.AfterFrame;
        return mask;
    }

    private static GameObject? FindInHierarchy(GameObject obj, string key, bool byTag)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return null;
        if (byTag ? obj.Tag == key : obj.Name == key) return obj;
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FindInHierarchy(t.GetChild(i).GameObject, key, byTag);
            if (found is not null) return found;
        }
        return null;
    }

    private static void CollectTagged(GameObject obj, string tag, List<GameObject> results)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        if (obj.Tag == tag) results.Add(obj);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) CollectTagged(t.GetChild(i).GameObject, tag, results);
    }

    private static void CollectSubtree(GameObject obj, List<GameObject> results)
    {
        results.Add(obj);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) CollectSubtree(t.GetChild(i).GameObject, results);
    }

    private static int CountObjects(GameObject obj)
    {
        var n = 1;
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) n += CountObjects(t.GetChild(i).GameObject);
        return n;
    }
}
