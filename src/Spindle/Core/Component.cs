namespace Spindle;

/// <summary>
/// Base of every behaviour attached to a scene object. The world calls, in this order:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object is first effectively active;</item>
/// <item><see cref="OnEnabled"/> each time the component becomes live (enabled and effectively active);</item>
/// <item><see cref="OnFirstFrame"/> once, at the start of the first frame in which it is live;</item>
/// <item><see cref="IPhysicsStepCall.OnPhysicsStep"/> every 0.02 s physics step, before motion and contacts;</item>
/// <item><see cref="IFrameCall.OnFrame"/> every frame, then timed calls and routines, then tweens;</item>
/// <item><see cref="IAfterFrameCall.OnAfterFrame"/> every frame after tweens;</item>
/// <item><see cref="OnDisabled"/> when it stops being live; <see cref="OnDestroyed"/> when destroyed.</item>
/// </list>
/// Trigger enter and exit reach the components of both objects; a particle hit reaches the hit object's
/// components with the emitter's object.
/// The three per-frame calls are interfaces (<see cref="IPhysicsStepCall"/>, <see cref="IFrameCall"/>,
/// <see cref="IAfterFrameCall"/>): a component says which it takes, the compiler holds it to the method, and the
/// world, which calls only those, sees it from the type at once.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached; add it with GameObject.AddComponent.");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is not null && !IsDestroyed) World.SyncComponent(this);
        }
    }

    /// <summary>True while the component is enabled on an effectively active object and has been told so.</summary>
    public bool IsLive { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool QueuedForStart { get; set; }
    internal CallbackMask Callbacks { get; set; }

    /// <summary>Components that must keep running their every-frame step while the world is held (pause panels, dialogs).</summary>
    public virtual bool RunsWhileHeld => false;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnTriggerEnter(TriggerVolume other) { }
    protected internal virtual void OnTriggerExit(TriggerVolume other) { }
    protected internal virtual void OnParticleHit(GameObject emitter) { }
    protected internal virtual void OnFocusChanged(bool focused) { }
    protected internal virtual void OnPauseChanged(bool paused) { }
    protected internal virtual void OnQuitting() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    // Timed calls: by name, surviving deactivation, skipped once this object is destroyed.
    public void Invoke(string name, double delaySeconds, Action action) => World.Scheduler.Schedule(this, name, delaySeconds, action);
    public void InvokeRepeating(string name, double delaySeconds, double intervalSeconds, Action action) =>
        World.Scheduler.Schedule(this, name, delaySeconds, action, intervalSeconds);
    public void CancelInvoke(string name) => World.Scheduler.Cancel(this, name);
    public void CancelInvoke() => World.Scheduler.CancelAll(this);
    public bool IsInvoking(string name) => World.Scheduler.IsPending(this, name);

    // Routines: hosted by this component, stopped for good when its object is deactivated or destroyed.
    public Routine StartRoutine(IEnumerator<Wait> routine) => World.Routines.Start(this, routine);
    public Routine StartRoutine(RoutineStep step, object? state) => World.Routines.Start(this, step, state);
    public void StopRoutine(Routine? routine) => World.Routines.Stop(routine);
    public void StopAllRoutines() => World.Routines.StopAll(this);

    public GameObject Instantiate(string name, Transform? parent = null) => World.CreateObject(name, parent);
    public void Destroy(GameObject target) => World.Destroy(target);
    public void Destroy(GameObject target, double delaySeconds) => World.Destroy(target, delaySeconds);

    internal void Attach(GameObject owner) => _gameObject = owner;

    internal bool ShouldBeLive => _enabled && !IsDestroyed && _gameObject is { ActiveInHierarchy: true, IsDestroyed: false };

    internal bool HasGameObject => _gameObject is not null;

}

/// <summary>A component called at every physics step, before motion and contacts.</summary>
public interface IPhysicsStepCall
{
    void OnPhysicsStep();
}

/// <summary>A component called every frame, before timed calls, routines and tweens.</summary>
public interface IFrameCall
{
    void OnFrame();
}

/// <summary>A component called every frame after tweens.</summary>
public interface IAfterFrameCall
{
    void OnAfterFrame();
}

[Flags]
internal enum CallbackMask
{
    None = 0,
    PhysicsStep = 1,
    Frame = 2,
    AfterFrame = 4,
    FirstFrame = 8,
}
