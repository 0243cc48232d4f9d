namespace Spindle;

/// <summary>
/// What the engine asks of a sound device. The program implements it with a real device; tests and headless
/// runs use <see cref="SilentAudioBackend"/>. Each <see cref="AudioSource"/> has one voice, named by its source
/// id, plus any number of fire-and-forget one-shots. Volumes arrive with mute already applied.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts the source's voice on <paramref name="clip"/> from its beginning, replacing what it played.</summary>
    void Play(int sourceId, AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int sourceId);
    void Pause(int sourceId);
    void Resume(int sourceId);
    void SetVolume(int sourceId, float volume);
    void SetPitch(int sourceId, float pitch);
    void SetLoop(int sourceId, bool loop);

    /// <summary>True while the source's voice plays (not paused, not finished); one-shots do not count.</summary>
    bool IsPlaying(int sourceId);

    /// <summary>Plays <paramref name="clip"/> once over whatever the source plays; stopping the source cuts it too.</summary>
    void PlayOneShot(int sourceId, AudioClip clip, float volume, float pitch);

    /// <summary>
    /// The source is gone for good: stop it and forget its voice and one-shots, so a device that outlives many
    /// scenes keeps only the voices of sources that still exist. Its id is never used again.
    /// </summary>
    void Release(int sourceId);

    /// <summary>Called once at the end of every frame with the frame's game time (0 while the world is held).</summary>
    void Update(float deltaSeconds);
}
