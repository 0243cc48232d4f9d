namespace Game.Core;

/// <summary>
/// Returns every static of the game to its first-use value, as in a fresh process. Tests call it before each
/// case; whoever adds process-wide state adds its reset here.
/// </summary>
internal static class ProcessState
{
    private static readonly List<Action> Resets = new();

    /// <summary>For statics outside this folder (scene managers' registered instances).</summary>
    public static void Register(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    public static void Reset()
    {
        GameConstants.ResetProcessState();
        SaveDataProgress.ResetProcessState();
        GameContext.Reset();
        lock (Resets)
        {
            foreach (var reset in Resets) reset();
        }
    }
}
