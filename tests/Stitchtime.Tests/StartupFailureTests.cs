/*
 * Checks that a start which must fail still tells the player why. Three tests run the program as a
 * child process with a broken level file or a missing window library, then read back its exit
 * code, error output, log, crash file or screenshot. The other two call the message splitter and
 * the glibc explanation directly, with no process. Files go in a temporary folder that belongs to
 * one test and is deleted by Dispose.
 */
namespace Stitchtime.Tests;

/// <summary>A failure at start reaches a player who has no terminal: the log, a crash file and a window of its own.</summary>
public sealed class StartupFailureTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the "data" folder and "broken.json" of
    /// one test never meet those of another.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stitchtime-startup-failure-");

    public void Dispose() => _folder.Delete(recursive: true);

    private string InFolder(string name) => Path.Combine(_folder.FullName, name);

    [Theory]
    [InlineData("a.json: field 'x' is wrong. Fix: give a number.", null, "a.json: field 'x' is wrong.", "give a number.")]
    [InlineData("a.json: not valid JSON at line 2 (oops). Fix the syntax; see README.", null, "a.json: not valid JSON at line 2 (oops).", "Fix the syntax; see README.")]
    [InlineData("no display: DISPLAY is not set", "run under xvfb-run", "no display: DISPLAY is not set", "run under xvfb-run")]
    [InlineData("the run failed: boom", null, "the run failed: boom", null)]
    public void A_message_splits_into_what_failed_and_its_fix(string message, string? given, string what, string? fix)
    {
        // A fix given separately is returned as it stands. Otherwise the message is cut where its
        // fix begins: the label "Fix: " is dropped, but "Fix the syntax" stays whole because it is
        // part of the sentence. With neither, the fix is null.
        Assert.Equal((what, fix), StartupFailure.Split(message, given));
    }

    [Fact]
    public void A_broken_level_at_start_is_written_to_the_log_and_a_crash_file_with_the_fix_and_the_version()
    {
        var level = InFolder("broken.json");
        // The text stops inside the objects array, so it fails as JSON before any field can be
        // judged.
        File.WriteAllText(level, """{ "name": "x", "objects": [""");
        var data = InFolder("data");

        var run = ProgramProcess.Run("--headless", "--level", level, "--data-dir", data);

        Assert.Equal(2, run.ExitCode);
        // The log's own lines go to the terminal too; the program's word on it is one line.
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("stitchtime: ", StringComparison.Ordinal));
        Assert.StartsWith("stitchtime: " + level, line);
        var crash = Assert.Single(Directory.GetFiles(Path.Combine(data, "logs"), "crash-*.txt"));
        // The terminal line must also carry the crash file's full path, so the player can find it.
        Assert.Contains(crash, line);
        var text = File.ReadAllText(crash);
        Assert.Contains("What failed: " + level + ": not valid JSON", text);
        Assert.Contains("Fix the syntax", text);
        Assert.Contains("Version: Stitchtime ", text);
        Assert.Contains("start-up failed: " + level, File.ReadAllText(Path.Combine(data, "logs", "game.log")));
    }

    [DisplayFact]
    public void With_a_display_the_failure_shows_in_a_window_of_its_own()
    {
        var level = InFolder("broken.json");
        // This is valid JSON, but an array where a level is an object, so the start fails in
        // another way than with cut-off text.
        File.WriteAllText(level, "[]");
        var shot = InFolder("failure.png");

        var run = ProgramProcess.Run("--level", level, "--data-dir", InFolder("data"), "--screenshot", shot, "--frames", "5");

        Assert.Equal(2, run.ExitCode);
        var (width, height, pixels) = PngPixels.Read(shot);
        Assert.Equal(560, width);
        Assert.True(height >= 300, $"the window is {height} px high");
        // The heading's and the button's wine red on the window's paper: the window drew, not just opened.
        static bool Wine(uint p) => Math.Abs((int)(p >> 24) - 150) <= 4 && Math.Abs((int)(p >> 16 & 255) - 20) <= 4 && Math.Abs((int)(p >> 8 & 255) - 60) <= 4;
        // A pixel holds red in its top byte, then green, then blue; the lowest byte is ignored.
        // Wine is 150, 20, 60, give or take 4 in each channel.
        Assert.True(pixels.Count(Wine) > 2000, "the Close button and the heading are drawn");
        // Flat fills alone give a handful of colours; the smoothed edges of letters add many
        // blends.
        Assert.True(pixels.Distinct().Count() > 20, "there is text on the paper");
    }

    [DisplayFact]
    public void A_window_library_that_cannot_load_is_said_in_one_line_not_a_loader_error()
    {
        var copy = InFolder("program");
        ProgramProcess.CopyFolder(ProgramProcess.ProgramFolder, copy);
        // The library is deleted from a copy, because the other tests run the program from the
        // shared folder.
        foreach (var library in Directory.GetFiles(copy, "libraylib.so", SearchOption.AllDirectories)) File.Delete(library);

        var run = ProgramProcess.RunProgram(Path.Combine(copy, "Stitchtime.dll"), "--data-dir", InFolder("data"), "--frames", "5");

        Assert.Equal(2, run.ExitCode);
        // No filter by prefix here: the whole error output must be a single line, so a loader's
        // stack trace would fail the test.
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("the window library libraylib.so could not be loaded", line);
        Assert.Single(Directory.GetFiles(Path.Combine(InFolder("data"), "logs"), "crash-*.txt"));
    }

    [Fact]
    public void An_older_glibc_than_the_library_needs_is_named_with_the_floor()
    {
        if (!OperatingSystem.IsLinux()) return;
        var message = NativeLibraryCheck.Explain(new Version(2, 31));
        Assert.Contains("needs glibc 2.35 or newer and this system has 2.31", message);
        Assert.Contains("Fix:", message);
        // This machine runs the tests, so its glibc is readable and at or past the floor.
        Assert.True(NativeLibraryCheck.GlibcVersion() >= NativeLibraryCheck.GlibcFloor, $"glibc {NativeLibraryCheck.GlibcVersion()}");
        // 2.36 is past the floor of 2.35, so the glibc version cannot be the reason and the
        // general message is expected.
        Assert.Contains("could not be loaded", NativeLibraryCheck.Explain(new Version(2, 36)));
    }
}
