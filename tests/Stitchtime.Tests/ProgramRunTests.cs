/*
 * Starts the built program through ProgramProcess with real command lines and judges it by what it
 * leaves behind: exit code, terminal output, JSON report, log, analytics and PNG pictures. Each
 * test works in its own temporary folder, usually handing the program a data folder inside it and
 * reading the files back once the process has ended. Where a test makes several runs, their order
 * can matter, because a later run reads what an earlier one or the test itself put in the data
 * folder. Tests that open a window are skipped when there is no display.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Stitchtime.Tests;

/// <summary>The built program, run as a player or a script would run it.</summary>
public sealed partial class ProgramRunTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, theory rows included, so cases
    /// do not share this folder and Dispose removes it after each one.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stitchtime-run-");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// Only builds the path; nothing is created, which the test of a never-played folder relies on.
    /// </summary>
    private string InFolder(string name) => Path.Combine(_folder.FullName, name);

    [Theory]
    [InlineData("--levels abc", "--levels")]
    [InlineData("--frames", "--frames")]
    [InlineData("--nonsense", "--nonsense")]
    [InlineData("--show nothing", "--show")]
    [InlineData("--headless --screenshot x.png", "--screenshot")]
    public void A_bad_flag_exits_2_with_one_line_naming_it(string args, string flag)
    {
        // Splitting on spaces is enough because no value in the table contains one. The bare
        // --frames case ends up as a flag with its value missing.
        var run = ProgramProcess.Run(args.Split(' '));

        Assert.Equal(2, run.ExitCode);
        // Single fails on no line as well as on two, so a stack trace after the message would be
        // caught.
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(flag, line);
    }

    [Fact]
    public void A_headless_autoplay_run_stops_after_the_asked_levels_and_reports_them()
    {
        var report = InFolder("report.json");

        var run = ProgramProcess.Run("--demo", "--headless", "--autoplay", "--levels", "1", "--seed", "5", "--data-dir", InFolder("data"), "--report", report);

        Assert.True(run.ExitCode == 0, run.Error);
        var root = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal(1, root.GetProperty("levelsCompleted").GetInt32());
        var level = root.GetProperty("levels")[0];
        // The autoplayer may win or lose; either result counts as a completed level.
        Assert.Contains(level.GetProperty("result").GetString(), new[] { "win", "lose" });
        Assert.True(level.GetProperty("playerScore").GetInt32() >= 200);
        // Game time advances by a sixtieth of a second per frame, whatever the real speed: 90
        // frames are 1.5 game seconds. The two are compared after rounding to one decimal.
        Assert.Equal(root.GetProperty("frames").GetProperty("count").GetInt32() / 60.0, root.GetProperty("gameSeconds").GetDouble(), 1);
        Assert.True(File.Exists(Path.Combine(InFolder("data"), "logs", "game.log")));
    }

    [Theory]
    [InlineData(1, 7)]
    [InlineData(20, 3)]
    public void The_executable_the_play_command_starts_plays_a_level_as_the_assembly_does(int level, int seed)
    {
        // In a Release build the executable is compiled separately (native code on Linux): same seed, same level.
        string Levels(string name, Func<string[], ProgramProcess.Outcome> run)
        {
            var data = InFolder(name);
            Directory.CreateDirectory(data);
            // A saved Level preference makes the game begin at that level instead of the first.
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"Level\":{\"type\":\"int\",\"value\":" + level.ToString(CultureInfo.InvariantCulture) + "}}");
            var report = Path.Combine(data, "report.json");
            var outcome = run(["--headless", "--autoplay", "--levels", "1", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--report", report]);
            Assert.True(outcome.ExitCode == 0, name + ": " + outcome.Error);
            var root = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
            Assert.Equal(1, root.GetProperty("levelsCompleted").GetInt32());
            return root.GetProperty("levels").GetRawText();
        }

        var executable = Levels("executable", ProgramProcess.RunExecutable);
        var assembly = Levels("assembly", ProgramProcess.Run);

        // Makes sure the saved level was taken up; without this, two runs that both ignored it
        // would still agree with each other.
        Assert.Contains($"\"level\": {level}", executable);
        // Compares the JSON text itself, so a single differing digit in a score or time fails the
        // test.
        Assert.Equal(assembly, executable);
    }

    [Fact]
    public void The_sdk_key_and_the_test_device_ids_reach_no_file_the_game_writes()
    {
        var data = InFolder("data");
        Directory.CreateDirectory(data);
        // A made-up marker too peculiar to turn up by chance, so a plain text search is enough to
        // find a leak.
        var key = "SecretKey_" + new string('k', 76);
        const string device = "0123456789ABCDEF0123456789ABCDEF";
        var settings = Path.Combine(data, "settings.json");
        // With two dollar signs only doubled braces insert a value; the single ones are the JSON's
        // own.
        File.WriteAllText(settings, $$"""
            { "ads": { "mediation": { "sdkKey": "{{key}}" } },
              "consent": { "testMode": true, "testDeviceIds": ["{{device}}"] } }
            """);
        File.WriteAllText(Path.Combine(data, "remote-config.json"), """{ "Show_Meta": 1 }""");

        var run = ProgramProcess.Run("--headless", "--autoplay", "--levels", "2", "--seed", "4", "--data-dir", data, "--report", InFolder("report.json"));

        Assert.True(run.ExitCode == 0, run.Error);
        // The settings file is left out because the test itself wrote both values there. The
        // report lies outside the data folder and has to be added by hand.
        var written = Directory.GetFiles(data, "*", SearchOption.AllDirectories).Where(f => f != settings).Append(InFolder("report.json")).ToList();
        Assert.Contains(written, f => f.EndsWith(".jsonl", StringComparison.Ordinal)); // analytics were written and looked at
        foreach (var file in written)
        {
            var text = File.ReadAllText(file);
            Assert.False(text.Contains(key, StringComparison.Ordinal), $"{file} holds the SDK key");
            Assert.False(text.Contains(device, StringComparison.Ordinal), $"{file} holds a test device id");
        }
        // The terminal counts as well: neither value may be printed on standard output or standard
        // error.
        Assert.DoesNotContain(key, run.Error + run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain(device, run.Error + run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_stops_at_the_frame_or_game_time_limit_whichever_comes_first()
    {
        var byFrames = InFolder("frames.json");
        var bySeconds = InFolder("seconds.json");

        // Both limits are given each time, with one far out of reach. Here 90 frames come long
        // before 100 seconds; in the next run 0.5 seconds, which is 30 frames at 60 a second, come
        // long before 9000 frames.
        ProgramProcess.Run("--headless", "--frames", "90", "--max-seconds", "100", "--data-dir", InFolder("data"), "--report", byFrames);
        ProgramProcess.Run("--headless", "--frames", "9000", "--max-seconds", "0.5", "--data-dir", InFolder("data"), "--report", bySeconds);

        Assert.Equal(90, JsonDocument.Parse(File.ReadAllText(byFrames)).RootElement.GetProperty("frames").GetProperty("count").GetInt32());
        Assert.Equal(30, JsonDocument.Parse(File.ReadAllText(bySeconds)).RootElement.GetProperty("frames").GetProperty("count").GetInt32());
    }

    [DisplayFact]
    public void The_window_draws_a_scene_saves_a_screenshot_answers_a_drag_and_exits_cleanly()
    {
        var shot = InFolder("shot.png");
        var report = InFolder("window.json");

        var run = ProgramProcess.Run("--demo", "--screenshot", shot, "--frames", "120", "--synthetic-drag", "--data-dir", InFolder("data"), "--report", report);

        Assert.True(run.ExitCode == 0, run.Error);
        var (width, height, pixels) = PngPixels.Read(shot);
        Assert.Equal((540, 960), (width, height));
        var colours = pixels.Distinct().Count();
        // A cleared or flatly drawn window has a handful of colours; shading and blended edges
        // bring hundreds.
        Assert.True(colours > 500, $"the screenshot has only {colours} colours");
        // The sky at the top middle and the track below the runner differ: the scene, not a cleared screen.
        Assert.NotEqual(pixels[200 * width + width / 2], pixels[900 * width + width / 2]);

        // The program prints the runner's x before and after the drag it performs on itself; the
        // pattern captures both numbers.
        var moved = DragLine().Match(run.Output);
        Assert.True(moved.Success, "no drag report in: " + run.Output);
        var before = float.Parse(moved.Groups[1].Value, CultureInfo.InvariantCulture);
        var after = float.Parse(moved.Groups[2].Value, CultureInfo.InvariantCulture);
        // A quarter of a 540 px window: 135 px × 2·5 / (0.8 × 540) = 3.125 units to the right.
        Assert.Equal(3.125f, after - before, 2);

        var frames = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("frames");
        Assert.Equal(120, frames.GetProperty("count").GetInt32());
        // A median frame time of zero would mean that the frames were not timed.
        Assert.True(frames.GetProperty("p50Ms").GetDouble() > 0);

        // The audio library's own lines (a machine without a sound card has dozens) stay out of the terminal;
        // the game's one warning about it is all a player sees, and the log's first line names the version.
        Assert.DoesNotContain("ALSA", run.Error, StringComparison.Ordinal);
        // None on a machine with a sound device, one on a machine without.
        Assert.True(Regex.Count(run.Error, "no audio device") <= 1, run.Error);
        var log = File.ReadAllLines(Path.Combine(InFolder("data"), "logs", "game.log"));
        Assert.Contains("Stitchtime " + Spindle.Platform.ProductInfo.Version, log[0], StringComparison.Ordinal);
        // The lighting shaders compile on the software renderer (a refused one draws the shapes flat).
        Assert.DoesNotContain(log, line => line.Contains("did not compile", StringComparison.Ordinal));
    }

    [DisplayFact]
    public void The_first_window_fits_the_monitor_and_the_next_run_opens_where_the_last_one_closed()
    {
        var data = InFolder("data");
        var placement = Path.Combine(data, "window.json");

        // The time limit closes the window by itself, and closing it leaves window.json for the
        // test to read.
        var first = ProgramProcess.Run("--demo", "--max-seconds", "0.3", "--data-dir", data);

        Assert.True(first.ExitCode == 0, first.Error);
        var fitted = JsonDocument.Parse(File.ReadAllText(placement)).RootElement;
        int width = fitted.GetProperty("width").GetInt32(), height = fitted.GetProperty("height").GetInt32();
        // Sizes are whole pixels, so the ratio is compared to two decimals: 607 by 1080 gives
        // 0.562 and still matches 0.5625.
        Assert.Equal(9.0 / 16, (double)width / height, 2);
        Assert.False(fitted.GetProperty("fullScreen").GetBoolean());

        // Stands for what an earlier run left behind. 400 by 700 is not 9:16, so a window fitted
        // afresh to the monitor could not end up with this size by accident.
        File.WriteAllText(placement, """{ "x": 30, "y": 40, "width": 400, "height": 700, "fullScreen": false }""");
        var second = ProgramProcess.Run("--demo", "--max-seconds", "0.3", "--data-dir", data);

        Assert.True(second.ExitCode == 0, second.Error);
        var kept = JsonDocument.Parse(File.ReadAllText(placement)).RootElement;
        Assert.Equal((400, 700), (kept.GetProperty("width").GetInt32(), kept.GetProperty("height").GetInt32()));
    }

    [Fact]
    public void The_analytics_summary_of_a_played_folder_prints_the_figures_and_draws_a_chart()
    {
        var data = InFolder("data");
        // The summary needs real analytics, so two levels are played first into the same data
        // folder.
        var played = ProgramProcess.Run("--headless", "--autoplay", "--levels", "2", "--seed", "3", "--data-dir", data);
        Assert.True(played.ExitCode == 0, played.Error);

        var run = ProgramProcess.Run("--analytics-summary", data);

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Matches(@"level starts\s+2\n", run.Output);
        Assert.Matches(@"level completions\s+2\n", run.Output);
        Assert.Matches(@"win rate\s+\d+\.\d %", run.Output);
        // The first digit must not be zero, so at least one ad has to be counted.
        Assert.Matches(@"ads shown\s+[1-9]", run.Output);
        Assert.Matches(@"period\s+\d{4}-\d\d-\d\d \d\d:\d\d to ", run.Output);
        // The levels one by one: level 1 and level 2, each started and completed once.
        Assert.Matches(@"\n\s+1\s+1\s+1\s", run.Output);
        Assert.Matches(@"\n\s+2\s+1\s+1\s", run.Output);
        Assert.Matches(@"missions completed\s+\d+\n", run.Output);
        Assert.Matches(@"daily rewards\s+1\n", run.Output); // offered on level 2's start screen
        var (width, height, pixels) = PngPixels.Read(Path.Combine(data, "analytics-summary.png"));
        // The test reads the same analytics itself to learn how tall the chart should be, as its
        // height depends on the number of rows.
        var summary = Game.Platform.AnalyticsSummary.Read(Path.Combine(data, "analytics"));
        // Room for every ad row and both levels' rows below the bars.
        Assert.Equal((900, AnalyticsChart.HeightFor(summary)), (width, height));
        // Two level rows of 26 px below 520 px make 572, which the chart must exceed. This check
        // does not lean on HeightFor, which the expected size above does.
        Assert.True(height > 520 + 2 * 26, $"the chart is {height} px high");
        Assert.True(pixels.Distinct().Count() > 20, "the chart is blank");

        // This folder was never created; the program has to refuse with exit 2 and name it.
        var missing = ProgramProcess.Run("--analytics-summary", InFolder("never-played"));
        Assert.Equal(2, missing.ExitCode);
        Assert.Contains("never-played", missing.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Version_prints_one_line_with_the_version_and_exits_0()
    {
        var run = ProgramProcess.Run("--version");

        Assert.Equal(0, run.ExitCode);
        var line = Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Matches(@"^Stitchtime \d+\.\d+\.\d+ \(", line);
        // Nothing may reach standard error, so a script can read the version from standard output
        // alone.
        Assert.Equal("", run.Error);
    }

    [DisplayFact]
    public void The_wardrobe_page_draws_the_dresses_of_the_catalogue()
    {
        var shot = InFolder("wardrobe.png");

        var run = ProgramProcess.Run("--wardrobe-back", "--screenshot", shot, "--frames", "3", "--data-dir", InFolder("data"));

        Assert.True(run.ExitCode == 0, run.Error);
        // The picture's size is not needed here, only its pixels.
        var (_, _, pixels) = PngPixels.Read(shot);
        // The ground is two pale tones; dresses bring saturated colour (1700's crimson, 1710's teal, ...).
        var vivid = pixels.Count(p =>
        {
            // Red sits in the top byte, then green, then blue; the cast to byte drops the higher
            // bits left by the shift.
            int r = (byte)(p >> 24), g = (byte)(p >> 16), b = (byte)(p >> 8);
            // The gap between the strongest and weakest channel measures saturation: (192, 16, 48)
            // gives 176 and counts as vivid, a pale (230, 225, 215) gives 15 and does not.
            return Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 90;
        });
        Assert.True(vivid > 5000, $"only {vivid} vivid pixels: the dresses are not drawn");
    }

    /// <summary>
    /// Group 1 is x before the drag and group 2 after it, each with an optional minus sign. The
    /// pattern is tied to the wording the program prints, so the two must change together.
    /// </summary>
    [GeneratedRegex(@"synthetic drag: '[^']+' x (-?[\d.]+) -> (-?[\d.]+)")]
    private static partial Regex DragLine();
}
