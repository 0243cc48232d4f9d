using Spindle.Platform;

namespace Spindle;

/// <summary>What a routine waits for before its next step.</summary>
public readonly struct Wait
{
    internal enum Kind { Frame, Seconds, Until }

    internal Kind WaitKind { get; }
    internal double Duration { get; }
    internal Func<bool>? Condition { get; }

    private Wait(Kind kind, double duration, Func<bool>? condition)
    {
        WaitKind = kind;
        Duration = duration;
        Condition = condition;
    }

    /// <summary>Resume on the next frame.</summary>
    public static Wait NextFrame => new(Kind.Frame, 0, null);

    /// <summary>Resume on the first frame whose game time is at least <paramref name="seconds"/> later.</summary>
    public static Wait Seconds(double seconds) => new(Kind.Seconds, seconds, null);

    /// <summary>Resume on the first frame (from the next one on) in which <paramref name="condition"/> holds.</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0, condition ?? throw new ArgumentNullException(nameof(condition)));

    public static Wait While(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new(Kind.Until, 0, () => !condition());
    }

    public static Wait For(Routine routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return new(Kind.Until, 0, () => !routine.IsRunning);
    }
}

/// <summary>A running step-wise routine; keep it to stop it.</summary>
public sealed class Routine
{
    internal Routine(Component host, IEnumerator<Wait> steps)
    {
        Host = host;
        Steps = steps;
    }

    public Component Host { get; }
    public bool IsRunning { get; internal set; } = true;
    internal IEnumerator<Wait> Steps { get; }
    internal Wait Current { get; set; }
    internal double ResumeAt { get; set; }
    internal long StartedFrame { get; set; }
}

/// <summary>
/// Runs routines. Starting one runs its first step at once; later steps run after the every-frame calls.
/// A routine stops for good when the object of its host component is deactivated or destroyed, and one started
/// on an inactive or destroyed object never runs at all.
/// </summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();
    private readonly HashSet<Component> _refusedHosts = new(ReferenceEqualityComparer.Instance);
    private readonly Clock _clock;

    internal RoutineRunner(Clock clock) => _clock = clock;

    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var r in _routines) if (r.IsRunning) n++;
            return n;
        }
    }

    public Routine Start(Component host, IEnumerator<Wait> steps)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(steps);
        var routine = new Routine(host, steps);
        if (!host.HasGameObject || host.IsDestroyed || !host.GameObject.ActiveInHierarchy)
        {
            // Nothing runs on an inactive object: the routine is handed back already stopped, and the host is
            // named in the log once.
            routine.IsRunning = false;
            // Hosts of unloaded scenes are forgotten, so the set stays as small as the live refusals.
            if (_refusedHosts.Count >= 32) _refusedHosts.RemoveWhere(static h => h.IsDestroyed);
            if (_refusedHosts.Add(host))
            {
                Log.Warning($"A routine was not started on '{(host.HasGameObject ? host.GameObject.Name : host.GetType().Name)}' ({host.GetType().Name}): its object is inactive.");
            }
            return routine;
        }
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Routine? routine)
    {
        if (routine is not null) routine.IsRunning = false;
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
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    internal void Clear()
    {
        foreach (var r in _routines) r.IsRunning = false;
        _routines.Clear();
        _refusedHosts.Clear();
    }

    private bool IsReady(Routine r)
    {
        if (r.StartedFrame >= _clock.FrameCount) return false;
        return r.Current.WaitKind switch
        {
            Wait.Kind.Frame => true,
            Wait.Kind.Seconds => _clock.Time >= r.ResumeAt,
            Wait.Kind.Until => r.Current.Condition!(),
            _ => true,
        };
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Steps.MoveNext();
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
        r.Current = r.Steps.Current;
        r.StartedFrame = _clock.FrameCount;
        if (r.Current.WaitKind == Wait.Kind.Seconds) r.ResumeAt = _clock.Time + r.Current.Duration;
    }
}
