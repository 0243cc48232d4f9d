using Game.Core;
using Spindle;

namespace Game.Flow;

/// <summary>The one persistent audio player: an effects channel and a music channel.</summary>
public sealed class SoundManager : Component
{
    // Each world keeps its own (GameContext.Services); the static names reach the one of the world in play.
    private sealed class State
    {
        public SoundManager? Instance;
    }

    private static State S => Game.Core.GameContext.Services.Get<State>();

    public static SoundManager? Instance { get => S.Instance; set => S.Instance = value; }

    public AudioSource? EffectsSource;
    public AudioSource? MusicSource;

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

    /// <summary>The registered manager while it is alive; null otherwise.</summary>
    public static SoundManager? Live => IsAlive(Instance) ? Instance : null;

    protected override void OnCreate()
    {
        if (!IsAlive(Instance)) Instance = this;
        else if (!ReferenceEquals(Instance, this)) Destroy(GameObject);
        if (Transform.Parent is null) World.KeepAcrossScenes(GameObject);
    }

    public void Play(AudioClip? clip)
    {
        if (!GameConstants.Sound || clip is null || EffectsSource is null) return;
        EffectsSource.Clip = clip;
        EffectsSource.Pitch = 1f;
        EffectsSource.Play();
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

    public void PlayMusic()
    {
        if (!GameConstants.Music || MusicSource is null || s_music is null) return;
        MusicSource.Clip = s_music;
        MusicSource.Loop = true;
        MusicSource.Play();
    }

    public void StopMusic() => MusicSource?.Stop();

    public void PauseMusic() => MusicSource?.Pause();

    public void ResumeMusic() => MusicSource?.UnPause();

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
