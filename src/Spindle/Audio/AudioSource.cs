namespace Spindle;

/// <summary>
/// Plays a clip on the world's sound device: one voice (<see cref="Play"/>, looping or not) plus fire-and-forget
/// one-shots. A source only sounds while it is live; switching it off or destroying it stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private int _sourceId;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1; changes reach a playing voice at once.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_sourceId != 0) Backend.SetVolume(_sourceId, EffectiveVolume);
        }
    }

    /// <summary>Playback rate: 1 is as recorded, 2 an octave up and twice as fast.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (_sourceId != 0) Backend.SetPitch(_sourceId, value);
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_sourceId != 0) Backend.SetLoop(_sourceId, value);
        }
    }

    /// <summary>Keeps playing, silently; unmuting brings the sound back where it is.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_sourceId != 0) Backend.SetVolume(_sourceId, EffectiveVolume);
        }
    }

    /// <summary>Plays <see cref="Clip"/> each time the source becomes live.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>The voice's id on the device; assigned when the source first plays.</summary>
    public int SourceId => _sourceId != 0 ? _sourceId : (_sourceId = World.Audio.Register(this));

    /// <summary>True while the voice plays: not paused, not stopped, not past the end of a clip that does not loop.</summary>
    public bool IsPlaying => _sourceId != 0 && Backend.IsPlaying(_sourceId);

    private IAudioBackend Backend => World.Audio.Backend;

    private float EffectiveVolume => _mute ? 0f : _volume;

    /// <summary>Plays <see cref="Clip"/> from its start. A source that is not live stays silent.</summary>
    public void Play()
    {
        var clip = Clip ?? throw new InvalidOperationException(
            $"The audio source on '{GameObject.Name}' has no clip; set Clip before Play, or call PlayOneShot(clip).");
        // A sound asked of a hidden object is not heard, as with any switched-off source.
        if (!IsLive) return;
        Backend.Play(SourceId, clip, EffectiveVolume, _pitch, _loop);
    }

    public void Stop()
    {
        if (_sourceId != 0) Backend.Stop(_sourceId);
    }

    public void Pause()
    {
        if (_sourceId != 0) Backend.Pause(_sourceId);
    }

    public void UnPause()
    {
        if (_sourceId != 0) Backend.Resume(_sourceId);
    }

    /// <summary>Plays <paramref name="clip"/> once at <see cref="Volume"/> × <paramref name="volumeScale"/>, over the voice.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsLive) return;
        Backend.PlayOneShot(SourceId, clip, EffectiveVolume * Math.Max(0f, volumeScale), _pitch);
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable && Clip is not null) Play();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed()
    {
        if (_sourceId == 0) return;
        World.Audio.Unregister(this, _sourceId);
    }
}
