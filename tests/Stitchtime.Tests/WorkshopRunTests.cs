/*
 * Runs the program the way a level designer does and judges it by its exit code, output, log and
 * written files. Most tests start it through ProgramProcess.Run and look at the results once it
 * has ended. The live-reload test instead keeps a process of its own running, edits the level file
 * under it and follows the log through WaitForLog. Levels to be broken or edited are copies in a
 * temporary folder, so the shipped content is only read.
 */
using System.Diagnostics;

namespace Stitchtime.Tests;

/// <summary>The level workshop as a designer uses it: --check, --level-map and a level file edited while the window runs.</summary>
public sealed class WorkshopRunTests : IDisposable
{
    /// <summary>
    /// Made anew for each test, since xUnit creates an instance per test; Dispose removes it with
    /// all the runs left in it.
    /// </summary>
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

    [Fact]
    public void Check_with_files_checks_exactly_those_and_lists_every_problem()
    {
        var good = Path.Combine(ProgramProcess.ProgramFolder, "content", "levels", "01-first-stitch.json");
        var broken = InFolder("broken.json");
        // Two faults in one file, to show that the check goes on after the first. Replace changes
        // nothing when its text is not found, so the shipped level must keep exactly this spelling
        // of both fields; otherwise the assertions on them fail.
        File.WriteAllText(broken, File.ReadAllText(good).Replace("\"length\": 240", "\"length\": 10", StringComparison.Ordinal).Replace("\"name\": \"First stitch\"", "\"name\": \"\"", StringComparison.Ordinal));
        var missing = InFolder("missing.json");

        var both = ProgramProcess.Run("--check", good, broken, missing);
        var alone = ProgramProcess.Run("--check", good);
        // The file to check can also be named through --level, with nothing after --check.
        var viaLevel = ProgramProcess.Run("--check", "--level", broken);

        Assert.Equal(2, both.ExitCode);
        Assert.Contains(broken + ", field \"length\": 10 is too short", both.Error);
        Assert.Contains(broken + ", field \"name\": is empty", both.Error);
        Assert.Contains(missing + ": no such file", both.Error);
        // Two from the broken file and one for the missing file.
        Assert.Contains("check: 3 problems found", both.Error);
        Assert.DoesNotContain(good, both.Error);
        Assert.DoesNotContain("passes", both.Output);
        Assert.True(alone.ExitCode == 0, alone.Error);
        Assert.Equal("check: the file passes: " + good, alone.Output.Trim());
        Assert.Equal(2, viaLevel.ExitCode);
        Assert.Contains(broken + ", field \"length\"", viaLevel.Error);
    }

    [Fact]
    public void Check_alone_in_a_checkout_reads_the_checkouts_content_not_the_copy_beside_the_build()
    {
        // The test needs the program's folder to lie inside a checkout; with none found, there is
        // no path to compare with.
        var checkout = Game.Content.ContentSource.CheckoutOf(ProgramProcess.ProgramFolder)!;

        var run = ProgramProcess.Run("--check");

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains($"every content file in {Path.Combine(checkout, "content")} passes", run.Output);
    }

    [Fact]
    public void A_workshop_run_shows_no_prompt_ad_or_pop_up_unless_the_settings_ask_for_them()
    {
        var level = Path.Combine(ProgramProcess.ProgramFolder, "content", "levels", "03-hemline.json");
        // Names as they appear in the paths of pressed controls. The slash added below makes each
        // match as a parent in a path, not as the start of a longer name.
        string[] unasked = ["PolicyPanel", "ConsentDialog", "AdFullScreen", "Mrec Frame", "Review Dialog", "Start PopUp"];

        var quiet = InFolder("quiet");
        var run = ProgramProcess.Run("--headless", "--autoplay", "--level", level, "--levels", "5", "--seed", "3", "--data-dir", quiet, "--report", InFolder("quiet.json"));
        var asked = InFolder("asked");
        Directory.CreateDirectory(asked);
        // Written before the run, in the data folder it is given. Level, count and seed equal
        // those of the quiet run, so the settings are what differs.
        File.WriteAllText(Path.Combine(asked, "settings.json"), """{ "workshop": { "prompts": true, "ads": true, "popups": true } }""");
        var loud = ProgramProcess.Run("--headless", "--autoplay", "--level", level, "--levels", "5", "--seed", "3", "--data-dir", asked);

        Assert.True(run.ExitCode == 0, run.Error);
        static string Presses(string data) => string.Join('\n', File.ReadAllLines(Path.Combine(data, "logs", "game.log")).Where(l => l.Contains("autoplay presses ", StringComparison.Ordinal)));
        var presses = Presses(quiet);
        // Five levels: past the review dialog's level (3) and the start pop-up's (4).
        Assert.Contains("\"levelsCompleted\": 5", File.ReadAllText(InFolder("quiet.json")));
        foreach (var thing in unasked) Assert.DoesNotContain(thing + "/", presses);
        // The policy was not answered on the designer's behalf.
        Assert.DoesNotContain("\"policy\"", File.ReadAllText(Path.Combine(quiet, "prefs.json")));
        // The counterpart that gives the quiet result its meaning: if a name in the list were
        // misspelt or its panel never came up, the quiet run would pass for nothing, but this one
        // would fail.
        Assert.True(loud.ExitCode == 0, loud.Error);
        var loudPresses = Presses(asked);
        foreach (var thing in unasked) Assert.Contains(thing + "/", loudPresses);
    }

    [DisplayFact]
    public void A_plan_is_drawn_for_a_shipped_layout_and_a_missing_one_is_refused()
    {
        var drawn = ProgramProcess.Run("--level-map", "4", "--out", InFolder("plan.png"));
        var missing = ProgramProcess.Run("--level-map", "199", "--out", InFolder("none.png"));

        Assert.True(drawn.ExitCode == 0, drawn.Error);
        var (width, height, pixels) = PngPixels.Read(InFolder("plan.png"));
        Assert.Equal((1500, 1800), (width, height));
        Assert.True(pixels.Distinct().Count() > 50, "the plan has more than a background");
        // 199 is beyond the 120 shipped layouts. The refusal must leave no image behind, which the
        // last assertion checks.
        Assert.Equal(2, missing.ExitCode);
        Assert.Contains("there are 120 shipped layouts", missing.Error);
        Assert.False(File.Exists(InFolder("none.png")));
    }

    [DisplayFact]
    public void A_level_file_edited_while_the_window_runs_is_reloaded_and_a_broken_edit_keeps_the_last_good_one()
    {
        var level = InFolder("try.json");
        var good = File.ReadAllText(Path.Combine(ProgramProcess.ProgramFolder, "content", "levels", "01-first-stitch.json"));
        File.WriteAllText(level, good);
        var log = Path.Combine(InFolder("data"), "logs", "game.log");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // The time limit ends the game by itself should the test process die before its finally
        // block runs.
        foreach (var a in new[] { Path.Combine(ProgramProcess.ProgramFolder, "Stitchtime.dll"), "--level", level, "--autoplay", "--data-dir", InFolder("data"), "--max-seconds", "120" }) start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        // Both streams are redirected, so they must be read even though the text is thrown away: a
        // full pipe would block the game in its next write.
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            // The first edit waits until the level is in play; made earlier, it could be read as
            // the starting version and no reload would follow.
            WaitForLog(log, "Scene 2 (Gameplay) is in play", 1);
            File.WriteAllText(level, good.Replace("\"name\": \"First stitch\"", "\"name\": \"First stitch, edited\"", StringComparison.Ordinal));
            WaitForLog(log, "(\"First stitch, edited\"); the level restarts", 1);
            // The log only grows and already holds this line from the first start, so the restart
            // is proved by a second one.
            WaitForLog(log, "Scene 2 (Gameplay) is in play", 2);

            // Misspelling the key leaves valid JSON, so the refusal has to come from the level
            // checker and not from the parser.
            File.WriteAllText(level, good.Replace("\"length\":", "\"lenght\":", StringComparison.Ordinal));
            WaitForLog(log, "does not pass the checker; the last good version keeps running", 1);
            Assert.False(game.HasExited, "a broken edit does not stop the game");
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            // Kill does not wait for the process to end. Dispose deletes the folder next, and the
            // game's log lies in it.
            game.WaitForExit();
        }
    }

    /// <summary>
    /// Polls the log every 200 ms until the text has occurred at least the given number of times
    /// since the run began, and fails the test after two minutes. A log that does not exist yet
    /// counts as not there, since the game creates it some time after it starts.
    /// </summary>
    private static void WaitForLog(string log, string text, int times)
    {
        // A guard against a run that never gets there, not a speed check.
        var deadline = DateTime.UtcNow.AddMinutes(2);
        while (DateTime.UtcNow < deadline)
        {
            if (File.Exists(log))
            {
                // The game still has the log open for writing, so the share mode must allow a
                // writer or the open could fail on platforms that enforce it.
                using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
                var all = reader.ReadToEnd();
                var count = 0;
                // Counts occurrences, not lines, each search starting one character after the last
                // hit.
                for (var i = all.IndexOf(text, StringComparison.Ordinal); i >= 0; i = all.IndexOf(text, i + 1, StringComparison.Ordinal)) count++;
                if (count >= times) return;
            }
            Thread.Sleep(200);
        }
        Assert.Fail($"the log never said \"{text}\" {times} time(s)");
    }
}
