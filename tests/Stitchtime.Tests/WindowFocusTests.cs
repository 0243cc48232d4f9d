using System.Diagnostics;

namespace Stitchtime.Tests;

/// <summary>A run that ends by itself must end even when another window takes the focus from it.</summary>
[Collection(AloneOnTheDisplay.Name)]
public sealed class WindowFocusTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stitchtime-focus-");

    public void Dispose() => _folder.Delete(recursive: true);

    [DisplayFact]
    public void A_bounded_window_run_ends_when_a_second_window_takes_the_focus()
    {
        // Without a window manager the window mapped under the pointer takes the focus: the second window opens
        // over the first while the first is still running, and the first used to be held there for good.
        var firstData = Path.Combine(_folder.FullName, "first");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[ProgramProcess.ProgramDll, "--demo", "--log-controls", "--max-seconds", "8", "--data-dir", firstData])
        {
            start.ArgumentList.Add(a);
        }
        using var first = Process.Start(start)!;
        var firstError = first.StandardError.ReadToEndAsync();
        _ = first.StandardOutput.ReadToEndAsync();
        var log = Path.Combine(firstData, "logs", "game.log");
        try
        {
            // The first window is up and drawing once its controls are laid out.
            WaitForLine(first, log, "] controls: ");

            var second = ProgramProcess.Run("--demo", "--max-seconds", "3", "--data-dir", Path.Combine(_folder.FullName, "second"));
            Assert.True(second.ExitCode == 0, second.Error);
            // The point of the test: the first window did lose the focus while it ran.
            WaitForLine(first, log, "window: focus lost");

            // A guard against the held window, not a speed check: the first run has long passed its eight seconds.
            Assert.True(first.WaitForExit(TimeSpan.FromSeconds(60)), "the first window was still running a minute after the second one closed");
            Assert.True(first.ExitCode == 0, firstError.Result);
        }
        finally
        {
            if (!first.HasExited) first.Kill(entireProcessTree: true);
        }
    }

    // Waits, with a limit, until the program's log has a line with <paramref name="text"/>.
    private static void WaitForLine(Process program, string log, string text)
    {
        var clock = Stopwatch.StartNew();
        while (!HasLine(log, text))
        {
            Assert.False(program.HasExited && !HasLine(log, text), $"the first run ended before its log said '{text}'");
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"the first run's log did not say '{text}' within a minute");
            Thread.Sleep(50);
        }
    }

    private static bool HasLine(string log, string text)
    {
        if (!File.Exists(log)) return false;
        using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd().Contains(text, StringComparison.Ordinal);
    }
}
