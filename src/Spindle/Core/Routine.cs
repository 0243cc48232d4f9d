using Spindle.Platform;

namespace Spindle;

/// <summary>What a routine waits for before its next step.</summary>
public readonly struct Wait
{
    internal enum Kind { Frame, Seconds, Until, While, Routine }

    internal Kind WaitKind { get; }
    internal double Duration { get; }
    internal Func<bool>? Condition { get; }
    internal Routine Other { get; }

    private Wait(Kind kind, double duration, Func<bool>? condition, Routine other = default)
    {
        WaitKind = kind;
        Duration = duration;
        Condition = condition;
        Other = other;
    }

    /// <summary>Resume on the next frame.</summary>
    public static Wait NextFrame => new(Kind.Frame, 0, null);

    /// <summary>Resume on the first frame whose game time is at least <paramref name="seconds"/> later.</summary>
    public static Wait Seconds(double seconds) => new(Kind.Seconds, seconds, null);

    /// <summary>Resume on the first frame (from the next one on) in which <paramref name="condition"/> holds.</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0, condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>Resume on the first frame (from the next one on) in which <paramref name="condition"/> no longer holds.</summary>
    public static Wait While(Func<bool> condition) => new(Kind.While, 0, condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>Resume on the first frame (from the next one on) in which <paramref name="routine"/> is no longer running.</summary>
    public static Wait For(Routine routine) => new(Kind.Routine, 0, null, routine);
}

/// <summary>
/// One step of an allocation-free routine: runs the work up to the next wait, given the host component, the
/// state it was started with and its locals (kept from step to step). Returns false when the routine is done;
/// otherwise sets <paramref name="next"/> to what it waits for before the next step.
/// </summary>
public delegate bool RoutineStep(Component host, object? state, ref RoutineLocals locals, out Wait next);

/// <summary>What a step routine keeps between its steps, in place of an iterator's local variables.</summary>
public struct RoutineLocals
{
    /// <summary>How many steps ran before this one (0 on the first).</summary>
    public int Step;

    public int Int;
    public float Float;
}

/// <summary>
/// A routine started with <see cref="RoutineRunner.Start(Component, IEnumerator{Wait})"/>; keep it to stop it or to
/// ask whether it still runs. The runner reuses a finished routine's storage for later ones: a handle of a
/// finished routine keeps reading as not running and stopping it does nothing, whatever runs there now. The
/// default handle is a routine that never ran.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    private readonly RoutineState? _state;
    private readonly long _serial;

    internal Routine(RoutineState state)
    {
        _state = state;
        _serial = state.Serial;
    }

    public bool IsRunning => Live is { IsRunning: true };

    // The storage, while it still belongs to this routine.
    internal RoutineState? Live => _state is { } s && s.Serial == _serial ? s : null;

    /// <summary>True when both handles were given out for the same storage (for the tests of reuse).</summary>
    internal bool SharesStorageWith(Routine other) => _state is not null && ReferenceEquals(_state, other._state);

    public bool Equals(Routine other) => ReferenceEquals(_state, other._state) && _serial == other._serial;
    public override bool Equals(object? obj) => obj is Routine other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(_state, _serial);
    public static bool operator ==(Routine a, Routine b) => a.Equals(b);
    public static bool operator !=(Routine a, Routine b) => !a.Equals(b);
}

/// <summary>The runner's storage of one routine; reused (with a new serial) once the routine has ended.</summary>
internal sealed class RoutineState
{
    public long Serial;
    public Component Host = null!;
    public IEnumerator<Wait>? Steps;
    public RoutineStep? Step;
    public object? StepState;
    public RoutineLocals Locals;
    public bool IsRunning;
    public Wait Current;
    public double ResumeAt;
    public long StartedFrame;
}

/// <summary>
/// Runs routines. Starting one runs its first step at once; later steps run after the every-frame calls.
/// A routine stops for good when the object of its host component is deactivated or destroyed, and one started
/// on an inactive or destroyed object never runs at all.
/// </summary>
public sealed class RoutineRunner
{
    // Room for a busy level's routines made with the world, so the first burst of hits grows nothing.
    private const int Prepared = 64;

    private readonly List<RoutineState> _routines = new(Prepared);
    private readonly Stack<RoutineState> _free = new(Prepared);
    private readonly HashSet<Component> _refusedHosts = new(ReferenceEqualityComparer.Instance);
    private readonly Clock _clock;
    private long _serial;

    internal RoutineRunner(Clock clock)
    {
        _clock = clock;
        for (var i = 0; i < Prepared; i++) _free.Push(new RoutineState());
    }

    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var r in _routines) if (r.IsRunning) n++;
            return n;
        }
    }

    /// <summary>Starts an iterator routine: each <c>yield return</c> names what it waits for.</summary>
    public Routine Start(Component host, IEnumerator<Wait> steps)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(steps);
        return Begin(host, steps, null, null);
    }

    /// <summary>
    /// Starts a routine made of calls to <paramref name="step"/> with <paramref name="state"/>: the same frames and
    /// order as an iterator routine, without the iterator. With a static or kept delegate and a state object that
    /// already exists, starting one allocates nothing.
    /// </summary>
    public Routine Start(Component host, RoutineStep step, object? state)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(step);
        return Begin(host, null, step, state);
    }

    private Routine Begin(Component host, IEnumerator<Wait>? steps, RoutineStep? step, object? state)
    {
        if (!host.HasGameObject || host.IsDestroyed || !host.GameObject.ActiveInHierarchy)
        {
            // Nothing runs on an inactive object: the routine is handed back already stopped, and the host is
            // named in the log once.
            // Hosts of unloaded scenes are forgotten, so the set stays as small as the live refusals.
            if (_refusedHosts.Count >= 32) _refusedHosts.RemoveWhere(static h => h.IsDestroyed);
            if (_refusedHosts.Add(host))
            {
                Log.Warning($"A routine was not started on '{(host.HasGameObject ? host.GameObject.Name : host.GetType().Name)}' ({host.GetType().Name}): its object is inactive.");
            }
            return default;
        }
        var r = _free.Count > 0 ? _free.Pop() : new RoutineState();
        r.Serial = ++_serial;
        r.Host = host;
        r.Steps = steps;
        r.Step = step;
        r.StepState = state;
        r.Locals = default;
        r.IsRunning = true;
        _routines.Add(r);
        var handle = new Routine(r);
        Advance(r);
        return handle;
    }

    public void Stop(Routine? routine)
    {
        if (routine?.Live is { } r) r.IsRunning = false;
    }

    public void StopAll(Component host)
    {
        foreach (var r in _routines)
        {
            if (r.Host == host) r.IsRunning = false;
        }
    }

    internal void StopAllOn(GameObject obj)
    {
        foreach (var r in _routines)
        {
            if (r.IsRunning && r.Host.HasGameObject && r.Host.GameObject == obj) r.IsRunning = false;
        }
    }

    internal void Resume()
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            var host = r.Host;
            if (host.IsDestroyed || host.GameObject.IsDestroyed || !host.GameObject.ActiveInHierarchy)
            {
                r.IsRunning = false;
                continue;
            }
            if (!IsReady(r)) continue;
            Advance(r);
        }
        RemoveEnded();
    }

    internal void Clear()
    {
        foreach (var r in _routines) r.IsRunning = false;
        RemoveEnded();
        _refusedHosts.Clear();
    }

    // Ended routines leave the list in order and their storage goes back to the pool under a new serial, so the
    // handles given out for them read as ended from now on.
    private void RemoveEnded()
    {
        var write = 0;
        for (var read = 0; read < _routines.Count; read++)
        {
            var r = _routines[read];
            if (r.IsRunning)
            {
                _routines[write++] = r;
                continue;
            }
            r.Serial = ++_serial;
            r.Host = null!;
            r.Steps = null;
            r.Step = null;
            r.StepState = null;
            r.Current = default;
            _free.Push(r);
        }
        _routines.RemoveRange(write, _routines.Count - write);
    }

    private bool IsReady(RoutineState r)
    {
        if (r.StartedFrame >= _clock.FrameCount) return false;
        return r.Current.WaitKind switch
        {
            Wait.Kind.Frame => true,
            Wait.Kind.Seconds => _clock.Time >= r.ResumeAt,
            Wait.Kind.Until => r.Current.Condition!(),
            Wait.Kind.While => !r.Current.Condition!(),
            Wait.Kind.Routine => !r.Current.Other.IsRunning,
            _ => true,
        };
    }

    private void Advance(RoutineState r)
    {
        bool more;
        Wait next;
        try
        {
            if (r.Steps is { } steps)
            {
                more = steps.MoveNext();
                next = more ? steps.Current : default;
            }
            else
            {
                more = r.Step!(r.Host, r.StepState, ref r.Locals, out next);
                r.Locals.Step++;
            }
        }
        catch
        {
            r.IsRunning = false;
            throw;
        }
        if (!more || !r.IsRunning)
        {
            r.IsRunning = false;
            return;
        }
        r.Current = next;
        r.StartedFrame = _clock.FrameCount;
        if (next.WaitKind == Wait.Kind.Seconds) r.ResumeAt = _clock.Time + next.Duration;
    }
}
