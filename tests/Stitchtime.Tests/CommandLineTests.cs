/*
 * Pins down how a command line becomes run options: each test hands CommandLine.Parse an array of
 * arguments and inspects what comes back, without starting the program. An accepted line is read
 * through Options, where anything no flag has set keeps the value of a new RunOptions. A refused
 * line leaves Options null and explains itself in Error. The tests share no state, so they can run
 * in any order.
 */
namespace Stitchtime.Tests;

public class CommandLineTests
{
    [Fact]
    public void No_flags_opens_the_window_and_plays()
    {
        var result = CommandLine.Parse([]);

        Assert.True(result.Ok);
        // Two separate instances are compared, so this relies on RunOptions having value equality;
        // an option parsed to something other than its default makes it fail.
        Assert.Equal(new RunOptions(), result.Options);
        // With neither --frames nor --screenshot there is no limit at all, so no count of frames
        // ends the run.
        Assert.Null(result.Options!.FrameLimit);
    }

    [Fact]
    public void Every_flag_lands_in_its_option()
    {
        // The seed's value starts with a dash and must still be read as a value, unlike a
        // following flag such as --headless, which counts as a missing value in the refusals
        // below.
        var result = CommandLine.Parse(["--headless", "--autoplay", "--levels", "3", "--seed", "-42", "--data-dir", "d", "--report", "r.json", "--frames", "500", "--max-seconds", "12.5"]);

        // Comparing the whole object, not one option at a time, also catches a flag that changes
        // an option it does not own.
        Assert.Equal(new RunOptions
        {
            Headless = true,
            Autoplay = true,
            Levels = 3,
            Seed = -42,
            DataDir = "d",
            ReportPath = "r.json",
            Frames = 500,
            MaxSeconds = 12.5,
        }, result.Options);
    }

    /// <summary>
    /// The 120 is only a default that --screenshot brings: an explicit --frames 30 wins over it,
    /// and --frames 7 works with no screenshot asked for.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screenshot", "s.png" }, 120)]
    [InlineData(new[] { "--screenshot", "s.png", "--frames", "30" }, 30)]
    [InlineData(new[] { "--frames", "7" }, 7)]
    public void A_screenshot_is_taken_after_120_frames_unless_told_otherwise(string[] args, int frames)
    {
        Assert.Equal(frames, CommandLine.Parse(args).Options!.FrameLimit);
    }

    /// <summary>
    /// The folder is optional, so the parser has to look at the next argument before taking it: in
    /// the last row --data-dir is a flag of its own, and the folder stays null instead of becoming
    /// "--data-dir" or "d".
    /// </summary>
    [Theory]
    [InlineData(new[] { "--analytics-summary" }, null)]
    [InlineData(new[] { "--analytics-summary", "runs/a" }, "runs/a")]
    [InlineData(new[] { "--analytics-summary", "--data-dir", "d" }, null)]
    public void The_analytics_summary_takes_an_optional_folder(string[] args, string? folder)
    {
        var options = CommandLine.Parse(args).Options!;

        Assert.True(options.AnalyticsSummary);
        Assert.Equal(folder, options.AnalyticsFolder);
    }

    [Theory]
    [InlineData("540x960", 540, 960, false)]
    [InlineData("720x1280", 720, 1280, false)]
    [InlineData("fit", 0, 0, true)]
    public void The_window_flag_takes_a_size_or_fit(string value, int width, int height, bool fit)
    {
        var options = CommandLine.Parse(["--window", value]).Options!;

        // A fitted window has no size of its own, so WindowSize must be null; the zeros in the
        // "fit" row are not compared.
        Assert.Equal(fit ? null : (width, height), options.WindowSize);
        Assert.Equal(fit, options.WindowFit);
    }

    /// <summary>
    /// Each row gives the arguments, the text that names the culprit and the text that says what is
    /// wrong. A value that cannot be used is quoted back ('abc', '0'), while an absent one gives
    /// "needs", also when another flag stands in its place. Some rows guard number parsing:
    /// 99999999999 does not fit a 32-bit integer, "2,5" must not be read with a decimal comma, and
    /// NaN is a valid double but no usable duration. The rows with two flags refuse combinations
    /// that contradict each other or lack a partner.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--levels", "abc" }, "--levels", "'abc'")]
    [InlineData(new[] { "--levels", "0" }, "--levels", "'0'")]
    [InlineData(new[] { "--levels" }, "--levels", "needs")]
    [InlineData(new[] { "--frames", "-5" }, "--frames", "'-5'")]
    [InlineData(new[] { "--frames", "--headless" }, "--frames", "needs")]
    [InlineData(new[] { "--seed", "12x" }, "--seed", "'12x'")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed", "'99999999999'")]
    [InlineData(new[] { "--max-seconds", "2,5" }, "--max-seconds", "'2,5'")]
    [InlineData(new[] { "--max-seconds", "0" }, "--max-seconds", "'0'")]
    [InlineData(new[] { "--max-seconds", "NaN" }, "--max-seconds", "'NaN'")]
    [InlineData(new[] { "--report" }, "--report", "needs")]
    [InlineData(new[] { "--data-dir", " " }, "--data-dir", "' '")]
    [InlineData(new[] { "--fast" }, "'--fast'", "unknown flag")]
    [InlineData(new[] { "play" }, "'play'", "unexpected argument")]
    [InlineData(new[] { "--headless", "--screenshot", "s.png" }, "--screenshot", "--headless")]
    [InlineData(new[] { "--headless", "--fullscreen" }, "--fullscreen", "--headless")]
    [InlineData(new[] { "--headless", "--press", "Store Button" }, "--press", "--headless")]
    [InlineData(new[] { "--press" }, "--press", "needs")]
    [InlineData(new[] { "--screenshot-on", "Settings" }, "--screenshot-on", "--screenshot")]
    [InlineData(new[] { "--screenshot-texts", "t.json" }, "--screenshot-texts", "--screenshot")]
    [InlineData(new[] { "--screenshot-bare", "b.png" }, "--screenshot-bare", "--screenshot")]
    [InlineData(new[] { "--replay-anyway" }, "--replay-anyway", "--replay FILE")]
    [InlineData(new[] { "--replay", "r.jsonl", "--seed", "3" }, "--seed", "from the recording")]
    [InlineData(new[] { "--replay", "r.jsonl", "--autoplay" }, "--autoplay", "from the recording")]
    [InlineData(new[] { "--record", "a.jsonl", "--replay", "r.jsonl" }, "--record", "--replay")]
    [InlineData(new[] { "--level-map", "3" }, "--level-map", "--out PNG")]
    [InlineData(new[] { "--out", "p.png" }, "--out", "--level-map")]
    [InlineData(new[] { "--level", "3", "--record", "r.jsonl" }, "--level", "--record")]
    [InlineData(new[] { "--window", "540" }, "--window", "WIDTHxHEIGHT")]
    [InlineData(new[] { "--window", "100x100" }, "--window", "at least 180x320")]
    [InlineData(new[] { "--window", "-5x900" }, "--window", "'-5x900'")]
    [InlineData(new[] { "--headless", "--window", "fit" }, "--window", "--headless")]
    [InlineData(new[] { "--autoplay-style", "zigzag" }, "--autoplay-style", "steady, left, right, weave, careless")]
    [InlineData(new[] { "--autoplay-style" }, "--autoplay-style", "needs")]
    [InlineData(new[] { "--replay", "r.jsonl", "--autoplay-style", "left" }, "--autoplay-style", "from the recording")]
    public void A_bad_flag_or_value_is_refused_with_a_line_naming_it(string[] args, string names, string says)
    {
        var result = CommandLine.Parse(args);

        Assert.False(result.Ok);
        Assert.Null(result.Options);
        Assert.Contains(names, result.Error);
        Assert.Contains(says, result.Error);
        // The message has to stay on one line, whatever argument it quotes.
        Assert.DoesNotContain('\n', result.Error!);
    }

    /// <summary>
    /// "Careless" with a capital shows that case does not matter in a style's name. No --autoplay
    /// is passed, so the style alone must turn the built-in player on.
    /// </summary>
    [Theory]
    [InlineData("left", Game.Autoplay.AutoplayStyle.Left)]
    [InlineData("Careless", Game.Autoplay.AutoplayStyle.Careless)]
    public void An_autoplay_style_names_how_the_built_in_player_steers_and_turns_it_on(string name, Game.Autoplay.AutoplayStyle style)
    {
        var o = CommandLine.Parse(["--headless", "--autoplay-style", name]).Options!;
        Assert.True(o.Autoplay);
        Assert.Equal(style, o.AutoplayStyle);
    }

    [Fact]
    public void Presses_keep_their_order_and_panel_and_a_named_screenshot_waits_for_its_panel()
    {
        var o = CommandLine.Parse(["--press", "Store Button@Gameplay UI", "--press", "Close Button@Store", "--press", "Settings Button",
            "--screenshot", "s.png", "--screenshot-on", "Settings"]).Options!;
        // The text after the @ becomes the panel; a press without one gets null there. The list is
        // compared in order, since a later press may depend on the panel an earlier one opened.
        Assert.Equal([("Store Button", "Gameplay UI"), ("Close Button", "Store"), ("Settings Button", (string?)null)], o.Presses);
        Assert.Equal("Settings", o.ScreenshotOn);
        // The default of 120 frames must not apply here, because the picture waits for the panel
        // and not for a frame count.
        Assert.Null(o.FrameLimit);
    }

    [Fact]
    public void Help_lists_every_public_flag()
    {
        Assert.True(CommandLine.Parse(["--help"]).Options!.Help);
        // The names are written out by hand, so a new flag is checked only once it is added to
        // this list.
        foreach (var flag in new[] { "--headless", "--autoplay", "--levels", "--seed", "--data-dir", "--report", "--screenshot", "--frames", "--max-seconds", "--version", "--help", "--press", "--screenshot-on", "--screenshot-texts", "--screenshot-bare", "--autoplay-style" })
        {
            Assert.Contains(flag, CommandLine.Usage);
        }
        // This flag must stay out of the help text; listing it there fails the test.
        Assert.DoesNotContain("--synthetic-drag", CommandLine.Usage);
    }
}
