using System.Numerics;

namespace Spindle;

/// <summary>
/// Runs the world's tweens once per frame, after timed calls and routines, in the order they were started, so a
/// later tween wins an axis two tweens share. Nothing runs while the world is held. Tweens measure time on the
/// world clock: one started at game time T with delay D and duration L ends on the first frame whose time reaches
/// T + D + L, the same rule timed calls follow, whichever callback started it.
/// Tweens of destroyed objects are dropped without a word; tweens of inactive objects keep running.
/// </summary>
public sealed class TweenRunner
{
    private readonly World _world;
    // Room for a busy level's tweens made with the world, so the first burst of hits grows nothing.
    private const int Prepared = 128;

    private readonly List<TweenState> _tweens = new(Prepared);
    private readonly Stack<TweenState> _free = new(Prepared);

    // Whether each ended tween completed, by serial (a bit each), so a handle still answers once its storage
    // serves another tween. Sized for many levels of tweens; it doubles if a long session outgrows it.
    private ulong[] _completed = new ulong[1024];
    private long _serial;

    internal TweenRunner(World world)
    {
        _world = world;
        for (var i = 0; i < Prepared; i++) _free.Push(new TweenState(this));
    }

    /// <summary>Tweens waiting out a delay or running.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens) if (t.IsActive) n++;
            return n;
        }
    }

    /// <summary>Tweens a float from what <paramref name="getter"/> reads at the start to <paramref name="to"/>
    /// (fill amounts, fades). With an owner, the tween is dropped when the owner is destroyed and killed with it.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float to, float seconds, GameObject? owner = null) =>
        Add(Take().Float(getter ?? throw new ArgumentNullException(nameof(getter)), setter ?? throw new ArgumentNullException(nameof(setter)), to, seconds, owner, _world.Clock.Time));

    /// <summary>Kills every tween owned by <paramref name="owner"/> (with <paramref name="complete"/>, completes them);
    /// returns how many there were.</summary>
    public int Kill(GameObject owner, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var n = 0;
        // Completion callbacks may start tweens; those are new and stay.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Owner != owner || !t.IsActive) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    internal Tween Move(Transform target, Vector3 to, Axes axes, float seconds, bool local)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(Take().Vector(local ? TweenState.Kind.LocalPosition : TweenState.Kind.Position, target, to, axes, seconds, _world.Clock.Time));
    }

    internal Tween Rotate(Transform target, Vector3 eulerDegrees, float seconds, bool local)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(Take().Rotation(local ? TweenState.Kind.LocalRotation : TweenState.Kind.Rotation, target, eulerDegrees, seconds, _world.Clock.Time));
    }

    internal Tween Scale(Transform target, Vector3 to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(Take().Vector(TweenState.Kind.Scale, target, to, Axes.All, seconds, _world.Clock.Time));
    }

    internal Tween Punch(Transform target, Vector3 punch, float seconds, float vibrato, float elasticity)
    {
        ArgumentNullException.ThrowIfNull(target);
        CompleteScaleEffects(target);
        return Add(Take().Punch(target, punch, seconds, vibrato, elasticity, _world.Clock.Time));
    }

    internal Tween Shake(Transform target, Vector3 strength, float seconds, float vibrato, float randomness)
    {
        ArgumentNullException.ThrowIfNull(target);
        CompleteScaleEffects(target);
        return Add(Take().Shake(target, strength, seconds, vibrato, randomness, _world.Random, _world.Clock.Time));
    }

    internal void Update(float deltaSeconds)
    {
        // Progress is read from the clock, which this frame has already advanced by deltaSeconds.
        _ = deltaSeconds;
        var now = _world.Clock.Time;
        // Tweens started by completion callbacks begin next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++) _tweens[i].Advance(now);
        RemoveEnded();
    }

    /// <summary>Whether the ended tween of <paramref name="serial"/> completed (rather than being killed).</summary>
    internal bool EndedComplete(long serial) =>
        serial >> 6 < _completed.Length && (_completed[serial >> 6] & (1UL << (int)(serial & 63))) != 0;

    // Ended tweens leave the list in order; their outcome is noted and their storage pooled under a new serial.
    private void RemoveEnded()
    {
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (!t.IsEnded)
            {
                _tweens[write++] = t;
                continue;
            }
            if (t.IsComplete) NoteComplete(t.Serial);
            t.Release();
            t.Serial = ++_serial;
            _free.Push(t);
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
    }

    private void NoteComplete(long serial)
    {
        var word = serial >> 6;
        if (word >= _completed.Length) Array.Resize(ref _completed, (int)Math.Max(word + 1, _completed.Length * 2L));
        _completed[word] |= 1UL << (int)(serial & 63);
    }

    private TweenState Take()
    {
        var t = _free.Count > 0 ? _free.Pop() : new TweenState(this);
        t.Serial = ++_serial;
        return t;
    }

    // Punches and shakes on one scale never overlap: the running one jumps to its end (the scale it started from)
    // before the next begins, so a punch per hit never drifts the scale.
    private void CompleteScaleEffects(Transform target)
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            if (_tweens[i].IsScaleEffectOn(target)) _tweens[i].Kill(complete: true);
        }
    }

    private Tween Add(TweenState tween)
    {
        // Without a delay a tween starts now, from where its value is now; SetDelay defers that to the delay's end.
        tween.CaptureStart();
        _tweens.Add(tween);
        return new Tween(tween);
    }
}
