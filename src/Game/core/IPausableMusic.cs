namespace Game.Core;

/// <summary>The music channel as a full-screen ad sees it: paused while the ad is open, continued where it stopped.</summary>
public interface IPausableMusic
{
    void PauseMusic();
    void ResumeMusic();
}
