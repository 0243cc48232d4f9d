/*
 * Drives a running game window from outside with the xdotool command and checks that Ctrl+Q ends
 * it in good order. The game is started directly, because ProgramProcess.Run returns only after
 * the exit and the keys must arrive before it. The log is the signal between the two processes:
 * the test polls it until play has begun, sends the keys, then reads the log and the preferences.
 */
using System.Diagnostics;

namespace Stitchtime.Tests;

/// <summary>Ctrl+Q, sent as real key events to the window, quits the way closing the window does.</summary>
[Collection(AloneOnTheDisplay.Name)]
public sealed class QuitKeyWindowTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stitchtime-quit-");

    public void Dispose() => _folder.Delete(recursive: true);

    [DisplayFact]
    public void Ctrl_Q_quits_cleanly_and_keeps_what_the_player_did()
    {
        var data = _folder.FullName;
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])[Path.Combine(ProgramProcess.ProgramFolder, "Stitchtime.dll"), "--data-dir", data, "--press", "Accept@PolicyPanel", "--max-seconds", "120"])
        {
            start.ArgumentList.Add(a);
        }
        using var game = Process.Start(start)!;
        // The text is not used, but both pipes must be drained, or a full one would block the
        // game.
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        try
        {
            var log = Path.Combine(data, "logs", "game.log");
            WaitFor(() => File.Exists(log) && Read(log).Contains("Scene 1 (Loading) is in play.", StringComparison.Ordinal), "the policy to be accepted");
            // The search waits until the window exists and prints one id a line; the first is
            // taken.
            var window = Xdotool("search", "--sync", "--name", "Stitchtime").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            Xdotool("mousemove", "--window", window, "20", "20");
            // Held for a few frames, as a hand presses it: a press and release between two frames is not seen.
            Xdotool("keydown", "ctrl+q");
            Thread.Sleep(200);
            Xdotool("keyup", "ctrl+q");

            // A guard against a window that never closes, not a speed check.
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not quit on Ctrl+Q");
            Assert.Equal(0, game.ExitCode);
            // Shows that the key ended the run, not the --max-seconds limit.
            Assert.Contains("Ctrl+Q: quitting.", Read(log), StringComparison.Ordinal);
            Assert.Contains("\"policy\"", File.ReadAllText(Path.Combine(data, "prefs.json")), StringComparison.Ordinal);
        }
        finally
        {
            // Reached with a live game only when a step above failed; it must be gone before
            // Dispose deletes its folder.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    private static string Read(string path)
    {
        // The game still has the log open for writing, so the reader must allow that sharing.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    private static void WaitFor(Func<bool> done, string what)
    {
        // Waits at most 600 × 100 ms, one minute.
        for (var i = 0; i < 600 && !done(); i++) Thread.Sleep(100);
        Assert.True(done(), "timed out waiting for " + what);
    }

    private static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("could not start xdotool (install it: apt-get install xdotool)");
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30))) p.Kill();
        return output;
    }
}
