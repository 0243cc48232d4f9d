using Spindle.Platform;

namespace Stitchtime;

/// <summary>Notes about the machine (a missing file, no audio device) that are worth saying once, not every frame.</summary>
internal static class ProgramLog
{
    private static readonly HashSet<string> Said = new(StringComparer.Ordinal);

    public static void Once(string key, string message)
    {
        lock (Said)
        {
            if (!Said.Add(key)) return;
        }
        Log.Warning(message);
    }
}
