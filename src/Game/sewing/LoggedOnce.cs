using Spindle.Platform;

namespace Game.Sewing;

/// <summary>Warns about a bad stored value once per key and process, so a broken preference never floods the log.</summary>
internal static class LogOnce
{
    private static readonly HashSet<string> logged = new(StringComparer.Ordinal);

    static LogOnce() => Game.Core.ProcessState.Register(logged.Clear);

    public static void Warning(string key, string message)
    {
        if (logged.Add(key)) Log.Warning(message);
    }
}
