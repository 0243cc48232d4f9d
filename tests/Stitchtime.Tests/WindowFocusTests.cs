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
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[ProgramProcess.ProgramDll, "--demo", "--max-seconds", "2", "--data-dir", Path.Combine(_folder.FullName, "first")])
        {
            start.ArgumentList.Add(a);
        }
        using var first = Process.Start(start)!;
        var firstError = first.StandardError.ReadToEndAsync();
        _ = first.StandardOutput.ReadToEndAsync();
        Thread.Sleep(1500);

        var second = ProgramProcess.Run("--demo", "--max-seconds", "3", "--data-dir", Path.Combine(_folder.FullName, "second"));

        Assert.True(second.ExitCode == 0, second.Error);
        // A guard against the held window, not a speed check: the first run has long passed its two seconds.
        var ended = first.WaitForExit(TimeSpan.FromSeconds(60));
        if (!ended) first.Kill(entireProcessTree: true);
        Assert.True(ended, "the first window was still running a minute after the second one closed");
        Assert.True(first.ExitCode == 0, firstError.Result);
    }
}
