namespace Spindle;

/// <summary>
/// A device that makes no sound but keeps the books: what each source plays, at what volume and pitch, and where
/// in the clip it is, advanced with game time so a clip that is not looping stops playing at its end. Every play
/// is logged (the newest <see cref="LogCapacity"/> kept) so tests can ask what was heard.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public const int LogCapacity = 1024;

    // Frame steps are floats; a voice within this of its clip's end has reached it.
    private const double EndTolerance = 1e-6;

    private readonly Dictionary<int, Voice> _voices = new();
    // Sized up front, so a play never grows them mid-level.
    private readonly List<OneShot> _oneShots = new(64);
    private readonly List<PlayedSound> _log = new(LogCapacity);

    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public float Volume;
        public float Pitch;
        public bool Loop;
        public bool Playing;
        public bool Paused;
        public double Position;
    }

    private struct OneShot
    {
        public int SourceId;
        public float Duration;
        public float Pitch;
        public double Position;
    }

    /// <summary>Game seconds this backend has been updated for.</summary>
    public double Time { get; private set; }

    /// <summary>Plays and one-shots in the order they started, oldest first.</summary>
    public IReadOnlyList<PlayedSound> Played => _log;

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => _oneShots.Count;

    public void ClearLog() => _log.Clear();

    /// <summary>The latest play of the clip named <paramref name="clipName"/>, or null if it never played.</summary>
    public PlayedSound? LastPlayed(string clipName)
    {
        for (var i = _log.Count - 1; i >= 0; i--)
        {
            if (_log[i].Clip.Name == clipName) return _log[i];
        }
        return null;
    }

    public int PlayCount(string clipName)
    {
        var n = 0;
        foreach (var p in _log) if (p.Clip.Name == clipName) n++;
        return n;
    }

    /// <summary>Seconds into its clip the source's voice is, or null when it has no clip.</summary>
    public double? PositionOf(int sourceId) => _voices.TryGetValue(sourceId, out var v) ? v.Position : null;

    public float VolumeOf(int sourceId) => _voices.TryGetValue(sourceId, out var v) ? v.Volume : 0f;

    public float PitchOf(int sourceId) => _voices.TryGetValue(sourceId, out var v) ? v.Pitch : 1f;

    public bool IsPaused(int sourceId) => _voices.TryGetValue(sourceId, out var v) && v.Playing && v.Paused;

    public void Play(int sourceId, AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_voices.TryGetValue(sourceId, out var voice))
        {
            voice = new Voice();
            _voices.Add(sourceId, voice);
        }
        voice.Clip = clip;
        voice.Volume = volume;
        voice.Pitch = pitch;
        voice.Loop = loop;
        voice.Playing = true;
        voice.Paused = false;
        voice.Position = 0;
        Log(new PlayedSound(sourceId, clip, volume, pitch, loop, OneShot: false, Time));
    }

    public void Stop(int sourceId)
    {
        if (_voices.TryGetValue(sourceId, out var voice))
        {
            voice.Playing = false;
            voice.Paused = false;
            voice.Position = 0;
        }
        var write = 0;
        for (var i = 0; i < _oneShots.Count; i++)
        {
            if (_oneShots[i].SourceId != sourceId) _oneShots[write++] = _oneShots[i];
        }
        _oneShots.RemoveRange(write, _oneShots.Count - write);
    }

    public void Release(int sourceId)
    {
        Stop(sourceId);
        _voices.Remove(sourceId);
    }

    /// <summary>Sources with a voice on this device (played at least once and not released).</summary>
    public int VoiceCount => _voices.Count;

    public void Pause(int sourceId)
    {
        if (_voices.TryGetValue(sourceId, out var voice) && voice.Playing) voice.Paused = true;
    }

    public void Resume(int sourceId)
    {
        if (_voices.TryGetValue(sourceId, out var voice)) voice.Paused = false;
    }

    public void SetVolume(int sourceId, float volume)
    {
        if (_voices.TryGetValue(sourceId, out var voice)) voice.Volume = volume;
    }

    public void SetPitch(int sourceId, float pitch)
    {
        if (_voices.TryGetValue(sourceId, out var voice)) voice.Pitch = pitch;
    }

    public void SetLoop(int sourceId, bool loop)
    {
        if (_voices.TryGetValue(sourceId, out var voice)) voice.Loop = loop;
    }

    public bool IsPlaying(int sourceId) => _voices.TryGetValue(sourceId, out var voice) && voice.Playing && !voice.Paused;

    public void PlayOneShot(int sourceId, AudioClip clip, float volume, float pitch)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _oneShots.Add(new OneShot { SourceId = sourceId, Duration = clip.Duration, Pitch = pitch });
        Log(new PlayedSound(sourceId, clip, volume, pitch, Loop: false, OneShot: true, Time));
    }

    public void Update(float deltaSeconds)
    {
        if (!(deltaSeconds > 0)) return;
        Time += deltaSeconds;
        foreach (var voice in _voices.Values)
        {
            if (!voice.Playing || voice.Paused) continue;
            voice.Position += deltaSeconds * (double)MathF.Abs(voice.Pitch);
            var length = (double)voice.Clip.Duration;
            if (voice.Position < length - EndTolerance) continue;
            if (!voice.Loop) { voice.Playing = false; voice.Position = length; }
            else if (length > 0) voice.Position %= length;
        }
        var write = 0;
        for (var i = 0; i < _oneShots.Count; i++)
        {
            var shot = _oneShots[i];
            shot.Position += deltaSeconds * (double)MathF.Abs(shot.Pitch);
            if (shot.Position < shot.Duration - EndTolerance) _oneShots[write++] = shot;
        }
        _oneShots.RemoveRange(write, _oneShots.Count - write);
    }

    private void Log(PlayedSound sound)
    {
        // Drop the older half at once so a long headless run keeps a bounded log without shifting it every play.
        if (_log.Count >= LogCapacity) _log.RemoveRange(0, LogCapacity / 2);
        _log.Add(sound);
    }
}

/// <summary>One start of a sound, as the silent backend saw it; <see cref="Time"/> is its game time.</summary>
public readonly record struct PlayedSound(int SourceId, AudioClip Clip, float Volume, float Pitch, bool Loop, bool OneShot, double Time);
