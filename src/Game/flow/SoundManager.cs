using Game.Core;
using Spindle;

namespace Game.Flow;

/// <summary>
/// The one persistent audio player. Effects are one-shots over the effects channel, so a new one never cuts one
/// that is playing; feedback cues have a channel of their own. The music has two channels and crossfades between
/// its three loops: the menus' before a run starts, the run's while it is under way, the finish's once the run is
/// over (the finish reached, or the runner stopped for good at a target).
/// </summary>
public sealed class SoundManager : Component, IFrameCall
{
    /// <summary>How long one loop takes to give way to the next.</summary>
    public const float CrossfadeSeconds = 1.5f;

    // A runner standing still this long after the start has ended its run (a target layout has no finish line).
    private const float StoppedSeconds = 1.5f;

    // Each world keeps its own (GameContext.Services); the static names reach the one of the world in play.
    private sealed class State
    {
        public SoundManager? Instance;
    }

    private static State S => Game.Core.GameContext.Services.Get<State>();

    public static SoundManager? Instance { get => S.Instance; set => S.Instance = value; }

    public AudioSource? EffectsSource;
    public AudioSource? MusicSource;

    /// <summary>The second music channel, which the next loop fades in on.</summary>
    public AudioSource? MusicSourceB;

    /// <summary>Plays the short cues of feedback over the effects, without cutting them.</summary>
    public AudioSource? CueSource;
    public float LowPitchRange = 0.95f;
    public float HighPitchRange = 1.05f;
    public AudioClip? s_music;
    public AudioClip? s_hit;
    public AudioClip? s_spin;
    public AudioClip? s_gate;
    public AudioClip? s_penalty;
    public AudioClip? s_cash;
    public AudioClip? s_coin;
    public AudioClip? s_menuMusic;
    public AudioClip? s_finishMusic;

    private AudioSource? activeMusic;
    private AudioSource? fadingMusic;
    private float fade = 1f;
    private float musicVolume = -1f;
    private float stopped;

    /// <summary>The registered manager while it is alive; null otherwise.</summary>
    public static SoundManager? Live => IsAlive(Instance) ? Instance : null;

    protected override void OnCreate()
    {
        if (!IsAlive(Instance)) Instance = this;
        else if (!ReferenceEquals(Instance, this)) Destroy(GameObject);
        if (Transform.Parent is null) World.KeepAcrossScenes(GameObject);
    }

    /// <summary>An effect, over whatever else plays; the effects channel's <see cref="AudioSource.Clip"/> names the latest.</summary>
    public void Play(AudioClip? clip)
    {
        if (!GameConstants.Sound || clip is null || EffectsSource is null) return;
        EffectsSource.Clip = clip;
        EffectsSource.Pitch = 1f;
        EffectsSource.PlayOneShot(clip);
    }

    /// <summary>A feedback cue at <paramref name="pitch"/>, on top of whatever the effects voice plays.</summary>
    public void PlayCue(AudioClip? clip, float pitch = 1f, float volume = 1f)
    {
        if (!GameConstants.Sound || clip is null || CueSource is null) return;
        CueSource.Pitch = pitch;
        CueSource.PlayOneShot(clip, volume);
    }

    /// <summary>The clip of a gate passed: a bonus chimes, a penalty buzzes.</summary>
    public AudioClip? GateClip(float value) => value >= 0 ? s_gate : s_penalty;

    /// <summary>The music's volume before the crossfade (the settings' music level); both channels follow it.</summary>
    public float MusicVolume
    {
        get => musicVolume >= 0 ? musicVolume : MusicSource?.Volume ?? 1f;
        set
        {
            musicVolume = Math.Clamp(value, 0f, 1f);
            ApplyMusicVolumes();
        }
    }

    /// <summary>The loop playing (or fading in), or null when the music is off.</summary>
    public AudioClip? CurrentMusic => activeMusic is { IsPlaying: true } a ? a.Clip : null;

    /// <summary>Starts the loop for where the game stands, from its beginning, at once.</summary>
    public void PlayMusic()
    {
        if (!GameConstants.Music || MusicSource is null || WantedMusic() is not { } clip) return;
        fadingMusic?.Stop();
        fadingMusic = null;
        activeMusic ??= MusicSource;
        fade = 1f;
        StartLoop(activeMusic, clip);
        ApplyMusicVolumes();
    }

    public void StopMusic()
    {
        MusicSource?.Stop();
        MusicSourceB?.Stop();
        fadingMusic = null;
    }

    public void PauseMusic()
    {
        MusicSource?.Pause();
        MusicSourceB?.Pause();
    }

    public void ResumeMusic()
    {
        MusicSource?.UnPause();
        MusicSourceB?.UnPause();
    }

    // Allocates nothing: it compares clips and sets two volumes.
    void IFrameCall.OnFrame()
    {
        if (!GameConstants.Music || activeMusic is not { IsPlaying: true } active) return;
        var dt = World.Clock.FrameDeltaTime;
        stopped = GameConstants.LevelStarted && !GameConstants.IsPlayerMoving ? stopped + dt : 0f;
        if (WantedMusic() is { } wanted && !ReferenceEquals(wanted, active.Clip) && MusicSourceB is not null)
        {
            fadingMusic?.Stop();
            fadingMusic = active;
            activeMusic = ReferenceEquals(active, MusicSource) ? MusicSourceB : MusicSource;
            StartLoop(activeMusic!, wanted);
            fade = 0f;
        }
        if (fade < 1f)
        {
            fade = MathF.Min(1f, fade + dt / CrossfadeSeconds);
            if (fade >= 1f)
            {
                fadingMusic?.Stop();
                fadingMusic = null;
            }
        }
        ApplyMusicVolumes();
    }

    private AudioClip? WantedMusic()
    {
        if (!GameConstants.LevelStarted) return s_menuMusic ?? s_music;
        var over = GameConstants.reachFinish || stopped >= StoppedSeconds;
        return over ? s_finishMusic ?? s_music : s_music;
    }

    private static void StartLoop(AudioSource source, AudioClip clip)
    {
        source.Clip = clip;
        source.Loop = true;
        source.Play();
    }

    private void ApplyMusicVolumes()
    {
        if (musicVolume < 0) musicVolume = MusicSource?.Volume ?? 1f;
        var level = musicVolume;
        if (activeMusic is not null) activeMusic.Volume = level * fade;
        if (fadingMusic is not null) fadingMusic.Volume = level * (1f - fade);
        else
        {
            var idle = ReferenceEquals(activeMusic, MusicSource) ? MusicSourceB : MusicSource;
            if (idle is not null && activeMusic is not null) idle.Volume = level;
        }
    }

    public void RandomSoundEffect(AudioClip[] clips)
    {
        if (clips is not { Length: > 0 } || EffectsSource is null) return;
        var random = World.Random;
        EffectsSource.Pitch = random.Range(LowPitchRange, HighPitchRange);
        EffectsSource.Clip = clips[random.Range(0, clips.Length)];
        EffectsSource.Play();
    }

    private static bool IsAlive(SoundManager? m) => m is not null && !m.IsDestroyed && !m.GameObject.IsDestroyRequested;
}
