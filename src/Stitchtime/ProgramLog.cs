namespace Stitchtime;

/// <summary>The program's own notes (missing files, no audio device), each said once, on standard error.</summary>
internal static class ProgramLog
{
    private static readonly HashSet<string> Said = new(StringComparer.Ordinal);

    public static void Once(string key, string message)
    {
        lock (Said)
        {
            if (!Said.Add(key)) return;
        }
        Info(message);
    }

    public static void Info(string message) => Console.Error.WriteLine("stitchtime: " + message);
}
