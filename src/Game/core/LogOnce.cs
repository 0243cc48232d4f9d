using Spindle.Platform;

namespace Game.Core;

/// <summary>Warns about a bad stored value once per key and world, so a broken preference never floods the log.</summary>
internal static class LogOnce
{
    // Each world keeps its own (GameContext.Services); the static names reach the one of the world in play.
    private sealed class State
    {
        public readonly HashSet<string> logged = new(StringComparer.Ordinal);
    }

    private static State S => GameContext.Services.Get<State>();

    private static HashSet<string> logged => S.logged;

    public static void Warning(string key, string message)
    {
        if (logged.Add(key)) Log.Warning(message);
    }
}
