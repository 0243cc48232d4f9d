using System.Globalization;
using System.Text;
using Spindle.Platform;

namespace Stitchtime;

/// <summary>
/// A failure that stops the game before or while it starts. A double-clicked program has no terminal, so besides
/// the one line on standard error the failure goes to <c>logs/game.log</c>, to a <c>crash-&lt;time&gt;.txt</c> beside
/// it (what failed, the fix, the version), and, when a window can still open, to a small window of the game's own.
/// </summary>
internal static class StartupFailure
{
    /// <summary>Where the crash file went, or null when no folder would take it (for tests and the window).</summary>
    public static string? LastCrashFile { get; private set; }

    /// <summary>
    /// Says it everywhere a player may look. <paramref name="message"/> is the one line (with its "Fix: …" part when
    /// it has one); <paramref name="fix"/> is used when the message carries none. <paramref name="logsFolder"/> is
    /// the data folder's logs folder, or null when the data folder itself is what failed (the crash file then goes
    /// to the system's temporary folder).
    /// </summary>
    public static void Report(string message, string? fix, string? logsFolder, Exception? detail = null, WindowChance? window = null)
    {
        var (what, how) = Split(message, fix);
        // Into the attached log, not the terminal again.
        var terminal = Log.StderrThreshold;
        Log.StderrThreshold = (LogLevel)int.MaxValue;
        Log.Error("start-up failed: " + what + (how is null ? "" : " " + FixLine(how)));
        Log.StderrThreshold = terminal;
        if (Log.AttachedFile is null && logsFolder is not null) AppendToLog(logsFolder, what, how);

        LastCrashFile = WriteCrashFile(logsFolder ?? Path.GetTempPath(), what, how, detail);
        // Still one line on the terminal.
        var line = message + (fix is not null && !message.Contains(fix, StringComparison.Ordinal) ? ". Fix: " + fix : "");
        Console.Error.WriteLine("stitchtime: " + line + (LastCrashFile is null ? "" : $" (also in {LastCrashFile})"));
        if (window is { } chance && chance.CanOpen) StartupFailureWindow.Show(what, how, LastCrashFile, chance);
    }

    /// <summary>The message before "Fix:" and the fix after it (or the given one).</summary>
    internal static (string What, string? Fix) Split(string message, string? fix)
    {
        var at = message.IndexOf(" Fix: ", StringComparison.Ordinal);
        if (at >= 0) return (message[..at].Trim(), message[(at + 6)..].Trim());
        // "… Fix the syntax; …": the fix is a sentence of its own.
        at = message.IndexOf(". Fix ", StringComparison.Ordinal);
        if (at >= 0) return (message[..(at + 1)].Trim(), message[(at + 2)..].Trim());
        return (message.Trim(), fix);
    }

    /// <summary>The fix as a line of its own: "Fix: …", or the fix's own sentence when it starts with the word.</summary>
    internal static string FixLine(string fix) => fix.StartsWith("Fix ", StringComparison.Ordinal) ? fix : "Fix: " + fix;

    /// <summary>The crash file's text: readable by a player, complete enough for a fault report.</summary>
    internal static string Describe(string what, string? fix, Exception? detail, DateTime utc)
    {
        var text = new StringBuilder();
        text.Append("Stitchtime had to stop.\n\n");
        text.Append("What failed: ").Append(what).Append('\n');
        text.Append(FixLine(fix ?? "send this file with a short note of what you did; it is a fault in the game.")).Append('\n');
        text.Append("\nVersion: ").Append(ProductInfo.Describe()).Append('\n');
        text.Append("Time: ").Append(utc.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture)).Append('\n');
        text.Append("System: ").Append(System.Runtime.InteropServices.RuntimeInformation.OSDescription).Append('\n');
        if (detail is not null) text.Append("\nDetails:\n").Append(detail).Append('\n');
        return text.ToString();
    }

    private static string? WriteCrashFile(string folder, string what, string? fix, Exception? detail)
    {
        var now = DateTime.UtcNow;
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, $"crash-{stamp}.txt");
            for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"crash-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}.txt");
            File.WriteAllText(path, Describe(what, fix, detail, now));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    // The data folder was usable but the log not yet open (a failure before the run began).
    private static void AppendToLog(string logsFolder, string what, string? fix)
    {
        try
        {
            Directory.CreateDirectory(logsFolder);
            var line = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)
                + " [Error] start-up failed: " + what + (fix is null ? "" : " " + FixLine(fix)) + "\n";
            File.AppendAllText(Path.Combine(logsFolder, "game.log"), line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The crash file and the terminal still say it.
        }
    }
}

/// <summary>Whether the failure window may open, and how long it stays when a script started the program.</summary>
internal readonly record struct WindowChance(bool CanOpen, string? ScreenshotPath, int? FrameLimit)
{
    /// <summary>
    /// A window when there is a display to put it on and a person to close it: not headless, not driven by the
    /// built-in player or a replay, unless a screenshot or a frame count says when it closes by itself.
    /// </summary>
    public static WindowChance For(RunOptions options, bool libraryLoads)
    {
        var bounded = options.ScreenshotPath is not null || options.Frames is not null;
        var scripted = options.Autoplay || options.ReplayPath is not null || options.MaxSeconds is not null;
        var open = libraryLoads && !options.Headless && (bounded || !scripted) && DisplayCheck.Problem() is null;
        return new WindowChance(open, options.ScreenshotPath, options.Frames);
    }
}
