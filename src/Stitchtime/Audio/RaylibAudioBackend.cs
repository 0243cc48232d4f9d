/*
 * Maps the source ids and clips of the audio interface onto raylib sounds, loading a clip when it
 * is first played and keeping it until Dispose. Play gives a source one long-lived voice with its
 * own alias, while PlayOneShot borrows an alias from a small pool that belongs to the clip. Both
 * get the base sound through SoundFor, which also remembers failures. Update has to be called
 * regularly, because only there are finished voices noticed and looping ones restarted. TryOpen is
 * the way in, and Dispose closes the device last.
 */
using Raylib_cs;
using Spindle;

namespace Stitchtime;

/// <summary>
/// Plays the world's sound on Raylib's audio device. Clips made of samples become 16-bit sounds; asset clips
/// are loaded from content/. Each source's voice is a sound alias of its own, so two sources can play one clip;
/// looping voices are restarted when they run out (music loops this way). A released source's aliases are
/// unloaded with it: the device keeps voices only for sources that still exist, however many scenes came and went.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Pool size for each clip: a fifth overlapping shot of one clip takes over the alias of the
    /// first.
    /// </summary>
    private const int OneShotVoices = 4;

    private readonly string _contentFolder;
    /// <summary>
    /// Null is a stored result too: the clip has no playable sound, and later plays skip the load.
    /// Keys compare by reference, so two equal clip objects load separately.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound?> _sounds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Next is the index of the alias the coming shot will use. The pool belongs to the clip and is
    /// shared by the sources that play it.
    /// </summary>
    private readonly Dictionary<AudioClip, (Sound[] Voices, int Next)> _oneShots = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Borrowed aliases, kept here only so that Stop can silence them. The pools in _oneShots own
    /// them, so nothing is unloaded through this table.
    /// </summary>
    private readonly Dictionary<int, List<Sound>> _oneShotsBySource = new();

    private sealed class Voice
    {
        public Sound Sound;
        public bool Loop;
        public bool Paused;
        /// <summary>
        /// Set by Play and cleared by Stop, or by Update once a voice that does not loop has run
        /// out. It stays true during a pause.
        /// </summary>
        public bool Active;

        // The source's own alias of each clip it has played (a source plays one or two clips in its life).
        public readonly List<(AudioClip Clip, Sound Alias)> Aliases = new(2);
    }

    private RaylibAudioBackend(string contentFolder) => _contentFolder = contentFolder;

    /// <summary>The device, or null (said once in the log) when this machine has none.</summary>
    public static RaylibAudioBackend? TryOpen(string contentFolder)
    {
        // The audio library reports every device it could not open on standard error; those lines go to the log.
        NativeStderr.Capture("audio library", Raylib.InitAudioDevice);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend(contentFolder);
        ProgramLog.Once("audio", "no audio device found; the game runs silent.");
        return null;
    }

    /// <summary>
    /// The old sound stops before the new clip is looked up, so a clip that cannot be loaded leaves
    /// the source silent and inactive.
    /// </summary>
    public void Play(int sourceId, AudioClip clip, float volume, float pitch, bool loop)
    {
        Stop(sourceId);
        var voice = VoiceOf(sourceId);
        if (AliasFor(voice, clip) is not { } sound) return;
        voice.Sound = sound;
        voice.Loop = loop;
        voice.Paused = false;
        voice.Active = true;
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, Math.Max(0.01f, pitch));
        Raylib.PlaySound(sound);
    }

    public void Stop(int sourceId)
    {
        if (_voices.TryGetValue(sourceId, out var voice) && voice.Active)
        {
            Raylib.StopSound(voice.Sound);
            voice.Active = false;
        }
        if (_oneShotsBySource.TryGetValue(sourceId, out var shots))
        {
            foreach (var s in shots) Raylib.StopSound(s);
            shots.Clear();
        }
    }

    /// <summary>
    /// Stopping comes first so that no alias is unloaded while it plays. One-shot aliases stay
    /// loaded, since their clip's pool goes on using them.
    /// </summary>
    public void Release(int sourceId)
    {
        Stop(sourceId);
        _oneShotsBySource.Remove(sourceId);
        if (!_voices.Remove(sourceId, out var voice)) return;
        foreach (var (_, alias) in voice.Aliases) Raylib.UnloadSoundAlias(alias);
        voice.Aliases.Clear();
    }

    public void Pause(int sourceId)
    {
        // Acts only on the source's main voice; one-shots play on through a pause.
        if (!_voices.TryGetValue(sourceId, out var voice) || !voice.Active || voice.Paused) return;
        voice.Paused = true;
        Raylib.PauseSound(voice.Sound);
    }

    public void Resume(int sourceId)
    {
        if (!_voices.TryGetValue(sourceId, out var voice) || !voice.Active || !voice.Paused) return;
        voice.Paused = false;
        Raylib.ResumeSound(voice.Sound);
    }

    public void SetVolume(int sourceId, float volume)
    {
        if (_voices.TryGetValue(sourceId, out var voice) && voice.Active) Raylib.SetSoundVolume(voice.Sound, volume);
    }

    public void SetPitch(int sourceId, float pitch)
    {
        if (_voices.TryGetValue(sourceId, out var voice) && voice.Active) Raylib.SetSoundPitch(voice.Sound, Math.Max(0.01f, pitch));
    }

    public void SetLoop(int sourceId, bool loop)
    {
        // Takes effect when the sound next runs out and Update reads the flag. The next Play
        // overwrites it.
        if (_voices.TryGetValue(sourceId, out var voice)) voice.Loop = loop;
    }

    /// <summary>
    /// Answers from the flags, not the device, so a sound that has just ended still counts as
    /// playing until the next Update. One-shots do not count.
    /// </summary>
    public bool IsPlaying(int sourceId) =>
        _voices.TryGetValue(sourceId, out var voice) && voice.Active && !voice.Paused;

    public void PlayOneShot(int sourceId, AudioClip clip, float volume, float pitch)
    {
        if (SoundFor(clip) is not { } sound) return;
        if (!_oneShots.TryGetValue(clip, out var pool))
        {
            var voices = new Sound[OneShotVoices];
            for (var i = 0; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(sound);
            pool = (voices, 0);
        }
        var shot = pool.Voices[pool.Next];
        // Steps round the pool: 0, 1, 2, 3, then (3 + 1) % 4 = 0 again.
        _oneShots[clip] = (pool.Voices, (pool.Next + 1) % pool.Voices.Length);
        Raylib.SetSoundVolume(shot, volume);
        Raylib.SetSoundPitch(shot, Math.Max(0.01f, pitch));
        Raylib.PlaySound(shot);
        if (!_oneShotsBySource.TryGetValue(sourceId, out var list)) _oneShotsBySource[sourceId] = list = new List<Sound>(OneShotVoices);
        // Shots that end by themselves are not taken off the list, so it is capped at 8. The
        // oldest entry is forgotten, not stopped.
        if (list.Count >= OneShotVoices * 2) list.RemoveAt(0);
        list.Add(shot);
    }

    public void Update(float deltaSeconds)
    {
        foreach (var voice in _voices.Values)
        {
            // The pause test comes before the device is asked, so a paused voice is not mistaken
            // for a finished one and restarted or ended.
            if (!voice.Active || voice.Paused || Raylib.IsSoundPlaying(voice.Sound)) continue;
            if (voice.Loop) Raylib.PlaySound(voice.Sound);
            else voice.Active = false;
        }
    }

    public void Dispose()
    {
        // Aliases share the sample data of their base sound, so both kinds of alias go before the
        // sounds, and the device closes after them all.
        foreach (var voice in _voices.Values) foreach (var (_, alias) in voice.Aliases) Raylib.UnloadSoundAlias(alias);
        foreach (var (voices, _) in _oneShots.Values) foreach (var v in voices) Raylib.UnloadSoundAlias(v);
        foreach (var sound in _sounds.Values) if (sound is { } s) Raylib.UnloadSound(s);
        _voices.Clear();
        _oneShotsBySource.Clear();
        _oneShots.Clear();
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private Voice VoiceOf(int sourceId)
    {
        if (!_voices.TryGetValue(sourceId, out var voice)) _voices[sourceId] = voice = new Voice();
        return voice;
    }

    /// <summary>
    /// Finds the alias this voice already has for the clip, or makes one and stores it in the
    /// voice, so replaying a clip loads nothing new. Null means the clip has no sound.
    /// </summary>
    private Sound? AliasFor(Voice voice, AudioClip clip)
    {
        foreach (var (known, alias) in voice.Aliases) if (ReferenceEquals(known, clip)) return alias;
        if (SoundFor(clip) is not { } sound) return null;
        var made = Raylib.LoadSoundAlias(sound);
        voice.Aliases.Add((clip, made));
        return made;
    }

    private Sound? SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var known)) return known;
        var sound = clip.HasSamples ? FromSamples(clip) : FromAsset(clip);
        _sounds[clip] = sound;
        return sound;
    }

    private static Sound? FromSamples(AudioClip clip)
    {
        var samples = clip.Samples;
        if (samples.Length == 0) return null;
        var pcm = new short[samples.Length];
        // Clamping keeps the product inside the range of a short: 1.5 becomes 32767, -1 becomes
        // -32767, and 0.5 becomes 16383 because the cast drops the fraction.
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        // The array is pinned while raylib reads it through the raw pointer, so the garbage
        // collector cannot move it.
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(samples.Length / clip.Channels), // raylib counts frames here
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // The sound keeps its own copy of the samples.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private Sound? FromAsset(AudioClip clip)
    {
        var path = Path.Combine(_contentFolder, clip.Asset!);
        if (!File.Exists(path))
        {
            ProgramLog.Once("sound:" + clip.Asset, $"sound '{clip.Name}' wants '{path}', which is missing; it stays silent.");
            return null;
        }
        var sound = Raylib.LoadSound(path);
        // A file that exists but does not decode gives null, which SoundFor stores like a missing
        // one.
        return Raylib.IsSoundValid(sound) ? sound : null;
    }
}
