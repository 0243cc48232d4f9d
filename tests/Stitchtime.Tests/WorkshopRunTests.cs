/*
 * Runs the built program as a separate process and judges it from outside, by exit code, output,
 * the PNG it draws and its log. The check and the plan run to their end through
 * ProgramProcess.Run. The reload test starts the process itself, because it must edit the level
 * file while the game is running, and follows each step by polling the log. xUnit builds a new
 * instance for each test, so each has its own temporary folder.
 */
using System.Diagnostics;

namespace Stitchtime.Tests;

/// <summary>The level workshop as a designer uses it: --check, --level-map and a level file edited while the window runs.</summary>
public sealed class WorkshopRunTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stitchtime-workshop-run-");

    public void Dispose() => _folder.Delete(recursive: true);

    private string InFolder(string name) => Path.Combine(_folder.FullName, name);

    [Fact]
    public void The_shipped_content_passes_the_check()
    {
        var run = ProgramProcess.Run("--check");

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("passes", run.Output);
    }

    [DisplayFact]
    public void A_plan_is_drawn_for_a_shipped_layout_and_a_missing_one_is_refused()
    {
        var drawn = ProgramProcess.Run("--level-map", "4", "--out", InFolder("plan.png"));
        var missing = ProgramProcess.Run("--level-map", "99", "--out", InFolder("none.png"));

        Assert.True(drawn.ExitCode == 0, drawn.Error);
        var (width, height, pixels) = PngPixels.Read(InFolder("plan.png"));
        Assert.Equal((1500, 1800), (width, height));
        Assert.True(pixels.Distinct().Count() > 50, "the plan has more than a background");
        // A refused layout must give exit code 2, name the number of layouts and leave no image
        // behind.
        Assert.Equal(2, missing.ExitCode);
        Assert.Contains("there are 20 shipped layouts", missing.Error);
        Assert.False(File.Exists(InFolder("none.png")));
    }

    [DisplayFact]
    public void A_level_file_edited_while_the_window_runs_is_reloaded_and_a_broken_edit_keeps_the_last_good_one()
    {
        // The game watches a copy, so the edits never touch the shipped level.
        var level = InFolder("try.json");
        var good = File.ReadAllText(Path.Combine(ProgramProcess.ProgramFolder, "content", "levels", "01-first-stitch.json"));
        File.WriteAllText(level, good);
        var log = Path.Combine(InFolder("data"), "logs", "game.log");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(ProgramProcess.ProgramFolder, "Stitchtime.dll"), "--level", level, "--autoplay", "--data-dir", InFolder("data"), "--max-seconds", "120" }) start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        // Both redirected pipes have to be drained, or the game would block once one filled up.
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            // The first edit waits until the level is in play, so that it is a reload and not the
            // initial load.
            WaitForLog(log, "Scene 2 (Gameplay) is in play", 1);
            // Replace returns the text unchanged when it finds no match, so if the shipped file's
            // name or spacing changes, the next wait runs out.
            File.WriteAllText(level, good.Replace("\"name\": \"First stitch\"", "\"name\": \"First stitch, edited\"", StringComparison.Ordinal));
            WaitForLog(log, "(\"First stitch, edited\"); the level restarts", 1);
            // The log keeps the line from the first start, so the restart shows only as a second
            // occurrence.
            WaitForLog(log, "Scene 2 (Gameplay) is in play", 2);

            // Misspelling the key leaves valid JSON that the checker must turn down.
            File.WriteAllText(level, good.Replace("\"length\":", "\"lenght\":", StringComparison.Ordinal));
            WaitForLog(log, "does not pass the checker; the last good version keeps running", 1);
            Assert.False(game.HasExited, "a broken edit does not stop the game");
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            // Waits for the process to be gone before Dispose deletes the folder holding its log
            // and level.
            game.WaitForExit();
        }
    }

    private static void WaitForLog(string log, string text, int times)
    {
        // A guard against a run that never gets there, not a speed check.
        var deadline = DateTime.UtcNow.AddMinutes(2);
        while (DateTime.UtcNow < deadline)
        {
            if (File.Exists(log))
            {
                // The game still has the log open for writing, so the reader must allow shared
                // writes or the open can fail.
                using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
                var all = reader.ReadToEnd();
                var count = 0;
                // Counts over the whole log on each pass, so times is a total since the run began,
                // not since the last wait.
                for (var i = all.IndexOf(text, StringComparison.Ordinal); i >= 0; i = all.IndexOf(text, i + 1, StringComparison.Ordinal)) count++;
                if (count >= times) return;
            }
            Thread.Sleep(200);
        }
        Assert.Fail($"the log never said \"{text}\" {times} time(s)");
    }
}
