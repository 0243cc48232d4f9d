using System.Numerics;

namespace Spindle;

/// <summary>
/// A tween started on a world's <see cref="TweenRunner"/>. It reads its start value when it starts (the moment it is
/// made, or when its delay ends), then writes its own value (only its own axes) each frame until it reaches its
/// target on the frame its time is up. Completing and killing are kept apart: a completed tween sits exactly on its
/// end value and has called <see cref="OnComplete"/>; a killed one stays where it stopped and never calls it.
/// The runner reuses an ended tween's storage for later tweens; a handle keeps its meaning after the end (complete
/// or killed, not active) and can no longer change anything, whatever runs in that storage now.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenState? _state;
    private readonly long _serial;

    internal Tween(TweenState state)
    {
        _state = state;
        _serial = state.Serial;
    }

    // The storage, while it still belongs to this tween.
    private TweenState? Live => _state is { } s && s.Serial == _serial ? s : null;

    /// <summary>True when both handles were given out for the same storage (for the tests of reuse).</summary>
    internal bool SharesStorageWith(Tween other) => _state is not null && ReferenceEquals(_state, other._state);

    /// <summary>True while waiting out its delay or running; false once completed, killed or its owner is destroyed.</summary>
    public bool IsActive => Live is { IsActive: true };

    public bool IsComplete => Live is { } s ? s.IsComplete : _state is { } old && old.Runner.EndedComplete(_serial);

    /// <summary>True if it was killed before completing, or dropped because its owner was destroyed.</summary>
    public bool IsKilled => Live is { } s ? s.IsKilled : _state is { } old && !old.Runner.EndedComplete(_serial);

    public Tween SetEase(Ease ease)
    {
        if (Live is { } s) s.Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; the start value is then read when the wait ends.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be 0 seconds or more.");
        if (Live is not { } s || !s.MayDelay)
        {
            throw new InvalidOperationException("This tween is already running; call SetDelay right after creating it, before the next frame.");
        }
        s.SetDelay(seconds);
        return this;
    }

    /// <summary>Sets the action run once when the tween completes (replacing any earlier one); a kill never runs it.</summary>
    public Tween OnComplete(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Live?.SetOnComplete(action);
        return this;
    }

    /// <summary>Stops the tween where it is, or with <paramref name="complete"/> jumps it to its end and completes it.</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    public bool Equals(Tween other) => ReferenceEquals(_state, other._state) && _serial == other._serial;
    public override bool Equals(object? obj) => obj is Tween other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(_state, _serial);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}

/// <summary>The runner's storage of one tween; reused, under a new serial, once the tween has ended.</summary>
internal sealed class TweenState
{
    internal enum Kind : byte
    {
        Float,
        Position,
        LocalPosition,
        Rotation,
        LocalRotation,
        Scale,
        PunchScale,
        ShakeScale,
    }

    // A frame whose time lands within this of the end counts as the end, so float frame steps that sum to
    // 0.99999994 s still finish a 1 s tween on time.
    private const double EndTolerance = 1e-6;

    private Kind _kind;
    private double _createdAt;
    private Transform? _target;
    private Axes _axes;
    private Action? _onComplete;
    private bool _started;
    private bool _updated;

    // Vector kinds: start captured at start, end given. Punch and shake use _end as the punch or strength.
    private Vector3 _from;
    private Vector3 _end;
    private Quaternion _fromRotation;
    private Quaternion _endRotation;

    private Func<float>? _getter;
    private Action<float>? _setter;
    private float _fromValue;
    private float _endValue;

    private float _vibrato;
    private float _elasticity;
    private float _randomness;
    private GameRandom? _random;
    private int _shakeSegments;
    private int _shakeSegment;
    private Vector3 _shakeFrom;
    private Vector3 _shakeTo;
    private Vector3 _shakeDirection;

    internal TweenState(TweenRunner runner) => Runner = runner;

    public TweenRunner Runner { get; }
    public long Serial;
    public GameObject? Owner { get; private set; }
    public float Duration { get; private set; }
    public float Delay { get; private set; }
    public Ease Ease { get; set; } = Ease.OutQuad;

    public bool IsActive => !IsComplete && !IsKilled;

    public bool IsComplete { get; private set; }

    public bool IsKilled => _killed || (!IsComplete && Owner is { IsDestroyed: true });

    private bool _killed;

    internal bool IsEnded => IsComplete || _killed;

    // A delay can be set until the tween's first frame.
    internal bool MayDelay => !_updated && !IsEnded;

    internal void SetDelay(float seconds)
    {
        Delay = seconds;
        if (seconds > 0) _started = false;
    }

    internal void SetOnComplete(Action action) => _onComplete = action;

    public void Kill(bool complete)
    {
        if (IsEnded) return;
        if (complete) Complete();
        else _killed = true;
    }

    // Every field back to a new tween's, so nothing of the last use leaks into this one.
    private TweenState Begin(Kind kind, GameObject? owner, Transform? target, float seconds, double now, Axes axes)
    {
        if (!(seconds >= 0)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A tween needs a duration of 0 seconds or more.");
        _kind = kind;
        Owner = owner;
        _target = target;
        Duration = seconds;
        Delay = 0;
        Ease = Ease.OutQuad;
        _createdAt = now;
        _axes = axes;
        _onComplete = null;
        _started = false;
        _updated = false;
        _killed = false;
        IsComplete = false;
        _from = _end = default;
        _fromRotation = _endRotation = default;
        _getter = null;
        _setter = null;
        _fromValue = _endValue = 0;
        _vibrato = _elasticity = _randomness = 0;
        _random = null;
        _shakeSegments = _shakeSegment = 0;
        _shakeFrom = _shakeTo = _shakeDirection = default;
        return this;
    }

    // Drops the references of an ended tween, so a pooled one keeps nothing of the scene alive.
    internal void Release()
    {
        Owner = null;
        _target = null;
        _onComplete = null;
        _getter = null;
        _setter = null;
        _random = null;
    }

    // ---------------------------------------------------------------- creation

    internal TweenState Float(Func<float> getter, Action<float> setter, float to, float seconds, GameObject? owner, double now)
    {
        Begin(Kind.Float, owner, null, seconds, now, Axes.None);
        _getter = getter;
        _setter = setter;
        _endValue = to;
        return this;
    }

    internal TweenState Vector(Kind kind, Transform target, Vector3 to, Axes axes, float seconds, double now)
    {
        Begin(kind, target.GameObject, target, seconds, now, axes);
        _end = to;
        return this;
    }

    internal TweenState Rotation(Kind kind, Transform target, Vector3 eulerDegrees, float seconds, double now)
    {
        Begin(kind, target.GameObject, target, seconds, now, Axes.All);
        _endRotation = EulerAngles.ToQuaternion(eulerDegrees);
        return this;
    }

    internal TweenState Punch(Transform target, Vector3 punch, float seconds, float vibrato, float elasticity, double now)
    {
        Begin(Kind.PunchScale, target.GameObject, target, seconds, now, Axes.All);
        _end = punch;
        _vibrato = Math.Max(0f, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        return this;
    }

    internal TweenState Shake(Transform target, Vector3 strength, float seconds, float vibrato, float randomness, GameRandom random, double now)
    {
        Begin(Kind.ShakeScale, target.GameObject, target, seconds, now, Axes.All);
        _end = strength;
        _vibrato = Math.Max(0f, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _random = random;
        return this;
    }

    internal bool IsScaleEffectOn(Transform target) =>
        !IsEnded && _target == target && _kind is Kind.PunchScale or Kind.ShakeScale;

    // ---------------------------------------------------------------- the frame

    /// <summary>Advances to game time <paramref name="now"/>.</summary>
    internal void Advance(double now)
    {
        if (IsEnded) return;
        if (Owner is { IsDestroyed: true })
        {
            _killed = true;
            return;
        }
        _updated = true;
        var elapsed = now - _createdAt - Delay;
        if (!_started)
        {
            if (elapsed < -EndTolerance) return;
            CaptureStart();
        }
        if (elapsed >= Duration - EndTolerance)
        {
            Complete();
            return;
        }
        var progress = Math.Clamp((float)(elapsed / Duration), 0f, 1f);
        Write(Easing.Evaluate(Ease, progress));
    }

    private void Complete()
    {
        if (!_started) CaptureStart();
        WriteEnd();
        IsComplete = true;
        _onComplete?.Invoke();
    }

    /// <summary>Reads the start value; a tween without a delay starts the moment it is made.</summary>
    internal void CaptureStart()
    {
        _started = true;
        switch (_kind)
        {
            case Kind.Float: _fromValue = _getter!(); break;
            case Kind.Position: _from = _target!.Position; break;
            case Kind.LocalPosition: _from = _target!.LocalPosition; break;
            case Kind.Rotation: _fromRotation = _target!.Rotation; break;
            case Kind.LocalRotation: _fromRotation = _target!.LocalRotation; break;
            case Kind.Scale:
            case Kind.PunchScale:
            case Kind.ShakeScale:
                _from = _target!.LocalScale;
                break;
        }
    }

    private void Write(float t)
    {
        var target = _target;
        switch (_kind)
        {
            case Kind.Float: _setter!(Lerp(_fromValue, _endValue, t)); break;
            case Kind.Position: target!.Position = Blend(_axes == Axes.All ? default : target.Position, t); break;
            case Kind.LocalPosition: target!.LocalPosition = Blend(_axes == Axes.All ? default : target.LocalPosition, t); break;
            case Kind.Rotation: target!.Rotation = Quaternion.Slerp(_fromRotation, _endRotation, t); break;
            case Kind.LocalRotation: target!.LocalRotation = Quaternion.Slerp(_fromRotation, _endRotation, t); break;
            case Kind.Scale: target!.LocalScale = Blend(_axes == Axes.All ? default : target.LocalScale, t); break;
            case Kind.PunchScale: target!.LocalScale = _from + PunchOffset(t); break;
            case Kind.ShakeScale: target!.LocalScale = _from + ShakeOffset(Math.Clamp(t, 0f, 1f)); break;
        }
    }

    // The end is written as the exact value, never as a blend at t = 1.
    private void WriteEnd()
    {
        var target = _target;
        switch (_kind)
        {
            case Kind.Float: _setter!(_endValue); break;
            case Kind.Position: target!.Position = Pick(target.Position, _end); break;
            case Kind.LocalPosition: target!.LocalPosition = Pick(target.LocalPosition, _end); break;
            case Kind.Rotation: target!.Rotation = _endRotation; break;
            case Kind.LocalRotation: target!.LocalRotation = _endRotation; break;
            case Kind.Scale: target!.LocalScale = Pick(target.LocalScale, _end); break;
            case Kind.PunchScale:
            case Kind.ShakeScale:
                target!.LocalScale = _from;
                break;
        }
    }

    private static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;

    private Vector3 Blend(Vector3 current, float t) => new(
        (_axes & Axes.X) != 0 ? Lerp(_from.X, _end.X, t) : current.X,
        (_axes & Axes.Y) != 0 ? Lerp(_from.Y, _end.Y, t) : current.Y,
        (_axes & Axes.Z) != 0 ? Lerp(_from.Z, _end.Z, t) : current.Z);

    private Vector3 Pick(Vector3 current, Vector3 end) => new(
        (_axes & Axes.X) != 0 ? end.X : current.X,
        (_axes & Axes.Y) != 0 ? end.Y : current.Y,
        (_axes & Axes.Z) != 0 ? end.Z : current.Z);

    // A damped swing: out along the punch, back past the start by the elasticity, dying away to nothing at the end.
    private Vector3 PunchOffset(float t)
    {
        var swings = MathF.Max(1f, _vibrato * Duration);
        var wave = MathF.Sin(2f * MathF.PI * swings * t);
        if (wave < 0f) wave *= _elasticity;
        return _end * (wave * (1f - t));
    }

    // The shake runs through a few points a second, each a random offset within strength that shrinks towards the
    // end; between points it moves in a straight line. Points are drawn as they are reached, so a shake costs a
    // couple of random draws per point and nothing per frame.
    private Vector3 ShakeOffset(float t)
    {
        if (_shakeSegments == 0)
        {
            _shakeSegments = Math.Max(2, (int)MathF.Round(_vibrato * Duration));
            _shakeFrom = Vector3.Zero;
            _shakeTo = ShakePoint(1);
        }
        var position = t * _shakeSegments;
        var segment = Math.Min((int)position, _shakeSegments - 1);
        while (_shakeSegment < segment)
        {
            _shakeSegment++;
            _shakeFrom = _shakeTo;
            _shakeTo = ShakePoint(_shakeSegment + 1);
        }
        var f = position - _shakeSegment;
        return _shakeFrom * (1f - f) + _shakeTo * f;
    }

    private Vector3 ShakePoint(int index)
    {
        if (index >= _shakeSegments) return Vector3.Zero;
        var random = _random!.OnUnitSphere();
        Vector3 direction;
        if (_shakeDirection == Vector3.Zero)
        {
            direction = random;
        }
        else
        {
            // Swing roughly to the other side; randomness (degrees, 0..180) widens the choice.
            var mix = _randomness / 180f;
            direction = -_shakeDirection * (1f - mix) + random * mix;
            var length = direction.Length();
            direction = length > 1e-3f ? direction / length : random;
        }
        _shakeDirection = direction;
        var fade = 1f - (float)index / _shakeSegments;
        return _end * direction * fade;
    }
}

[Flags]
internal enum Axes : byte
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}
