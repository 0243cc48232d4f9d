namespace Game.Core;

/// <summary>
/// Returns the game to its first-use state, as in a fresh process: the game's own shared state
/// (<see cref="GameConstants"/> and its save file's bookkeeping), which is process-wide, and this flow's world,
/// which is forgotten, so its per-world services (<see cref="GameContext.Services"/>) start over with the next
/// world. Tests call it before each case. New state belongs in a per-world service, not here.
/// </summary>
internal static class ProcessState
{
    public static void Reset()
    {
        GameConstants.ResetProcessState();
        SaveDataProgress.ResetProcessState();
        GameContext.Reset();
    }
}
