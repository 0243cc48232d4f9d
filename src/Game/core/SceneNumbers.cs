namespace Game.Core;

/// <summary>
/// The game's scenes by number, declared once: the consent prompt, the loading screen, the level, and the idle
/// area between levels. Every scene change names one of these.
/// </summary>
public static class SceneNumbers
{
    public const int Policy = 0;
    public const int Loading = 1;
    public const int Gameplay = 2;
    public const int Idle = 3;
}
