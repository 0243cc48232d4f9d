using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Spindle;

/// <summary>
/// An animation controller as data: bool, float, int and trigger parameters, layer weights, a speed, and one
/// named clip at a time whose end raises an event. The desktop program reads these to pose its models; the
/// game only sets them and listens for clip ends.
/// <para>
/// Clip time advances by the frame's time × <see cref="Speed"/> in the every-frame pass, so it stands still while
/// the controller is disabled, its object is inactive or the world is held. A clip played at game time T ends on
/// the first frame whose time reaches T + length / speed, whichever callback played it.
/// </para>
/// </summary>
public sealed class Animator : Component, IFrameCall
{
    // Frame steps are floats; a clip that lands within this of its end has ended.
    private const double EndTolerance = 1e-6;

    // Room for the usual switches and triggers up front, so the first Jump or Spin of a level grows nothing.
    private readonly Dictionary<string, bool> _bools = new(8, StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TriggerState> _triggers = new(4, StringComparer.Ordinal);
    // The base layer and one more (an unset layer reads 0), so the runners' upper-body layer grows nothing mid-level.
    private float[] _layerWeights = [1f, 0f];

    private double _clipTime;
    private float _clipLength;
    private Action? _onClipEnd;
    private long _clipPlayedFrame = -1;

    private struct TriggerState
    {
        public bool IsSet;
        public int Count;
        public double LastTime;
    }

    /// <summary>Playback speed; 0 freezes the clip. Negative speeds are not supported and read as 0.</summary>
    public float Speed { get; set; } = 1f;

    public string? CurrentClip { get; private set; }

    /// <summary>True from <see cref="Play"/> until the clip reaches its length or is stopped.</summary>
    public bool IsPlaying { get; private set; }

    public float ClipLength => _clipLength;
    public float ClipTime => (float)_clipTime;
    public float ClipNormalizedTime => _clipLength > 0 ? (float)(_clipTime / _clipLength) : (CurrentClip is null || IsPlaying ? 0f : 1f);

    // ---------------------------------------------------------------- parameters

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetInteger(string name, int value) => _ints[name] = value;
    public int GetInteger(string name) => _ints.GetValueOrDefault(name);

    /// <summary>Sets the trigger until it is consumed or reset, and counts it with the game time it was set.</summary>
    public void SetTrigger(string name)
    {
        ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(_triggers, name, out _);
        state.IsSet = true;
        state.Count++;
        state.LastTime = World.Clock.Time;
    }

    public void ResetTrigger(string name)
    {
        ref var state = ref CollectionsMarshal.GetValueRefOrNullRef(_triggers, name);
        if (!Unsafe.IsNullRef(ref state)) state.IsSet = false;
    }

    public bool IsTriggerSet(string name) => _triggers.TryGetValue(name, out var state) && state.IsSet;

    /// <summary>For the pose code: true once per setting of the trigger, which it then clears.</summary>
    public bool ConsumeTrigger(string name)
    {
        ref var state = ref CollectionsMarshal.GetValueRefOrNullRef(_triggers, name);
        if (Unsafe.IsNullRef(ref state) || !state.IsSet) return false;
        state.IsSet = false;
        return true;
    }

    /// <summary>How many times the trigger has been set since the controller was made.</summary>
    public int TriggerCount(string name) => _triggers.TryGetValue(name, out var state) ? state.Count : 0;

    /// <summary>Game time the trigger was last set, or null if it never was; lets a one-shot pose run its course.</summary>
    public double? TriggerTime(string name) => _triggers.TryGetValue(name, out var state) && state.Count > 0 ? state.LastTime : null;

    // ---------------------------------------------------------------- layers

    /// <summary>Sets a layer's weight, clamped to 0..1. Layer 0 starts at 1, other layers at 0.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        if (layer >= _layerWeights.Length)
        {
            var grown = new float[layer + 1];
            _layerWeights.CopyTo(grown, 0);
            _layerWeights = grown;
        }
        _layerWeights[layer] = Math.Clamp(weight, 0f, 1f);
    }

    public float GetLayerWeight(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        return layer < _layerWeights.Length ? _layerWeights[layer] : 0f;
    }

    // ---------------------------------------------------------------- clips

    /// <summary>
    /// Plays <paramref name="clip"/>, <paramref name="seconds"/> long at speed 1, from its start, replacing the
    /// current clip (whose end event is then never raised). <paramref name="onEnd"/> runs once when it ends.
    /// </summary>
    public void Play(string clip, float seconds, Action? onEnd = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!(seconds >= 0)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clip needs a length of 0 seconds or more.");
        CurrentClip = clip;
        _clipLength = seconds;
        _clipTime = 0;
        _onClipEnd = onEnd;
        IsPlaying = true;
        _clipPlayedFrame = HasGameObject ? World.Clock.FrameCount : -1;
    }

    /// <summary>Stops the clip where it is, without its end event.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _onClipEnd = null;
    }

    void IFrameCall.OnFrame()
    {
        if (!IsPlaying) return;
        // The frame that played the clip does not count towards it.
        if (World.Clock.FrameCount == _clipPlayedFrame) return;
        _clipTime += (double)World.Clock.FrameDeltaTime * Math.Max(0f, Speed);
        if (_clipTime < _clipLength - EndTolerance) return;
        _clipTime = _clipLength;
        IsPlaying = false;
        var onEnd = _onClipEnd;
        _onClipEnd = null;
        // Cleared first: the handler may play the next clip.
        onEnd?.Invoke();
    }
}
