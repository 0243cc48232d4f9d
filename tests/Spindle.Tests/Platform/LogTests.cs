/*
 * Tests the process-wide Log: its file output with size cap, its stderr output, its thresholds and
 * its captures. Each test starts with stderr redirected to a StringWriter, and Dispose puts the
 * shared settings back so that the next test begins from the same state. Tests that read the log
 * file detach it first and then compare the lines on disk. Captures are tested across tasks as
 * well, because they follow the flow of control that opened them.
 */
using System.Text.RegularExpressions;
using Spindle.Platform;

namespace Spindle.Tests.Platform;

// The log is process-wide; these tests swap its outputs and must run alone.
[CollectionDefinition(nameof(LogTests), DisableParallelization = true)]
public class LogTestsCollection;

[Collection(nameof(LogTests))]
public sealed class LogTests : IDisposable
{
    private readonly StringWriter stderr = new();
    /// <summary>
    /// Field initialisers run before the constructor body and before the test, so these two hold
    /// the thresholds as they were before the test changed them.
    /// </summary>
    private readonly LogLevel savedStderrThreshold = Log.StderrThreshold;
    private readonly LogLevel savedFileThreshold = Log.FileThreshold;

    public LogTests() => Log.ErrorOutputOverride = stderr;

    public void Dispose()
    {
        // Detaching comes first, so the file is let go before the remaining settings change back.
        Log.DetachFile();
        Log.ErrorOutputOverride = null;
        Log.UtcNow = () => DateTime.UtcNow;
        Log.StderrThreshold = savedStderrThreshold;
        Log.FileThreshold = savedFileThreshold;
        Log.MaxFileBytes = Log.DefaultMaxFileBytes;
    }

    [Fact]
    public void A_long_session_keeps_the_log_under_twice_the_cap_with_the_newest_lines()
    {
        using var temp = new TempFolder();
        string path = Path.Combine(temp.Path, "game.log");
        Log.StderrThreshold = LogLevel.Error;
        Log.FileThreshold = LogLevel.Info;
        Log.MaxFileBytes = 4096;
        File.WriteAllText(path, new string('x', 5000) + "\n"); // a file already past the cap from an earlier run

        // Attaching to the oversized file must succeed. Its 5001 bytes already exceed the cap of
        // 4096, and since just two files may remain at the end, the old content has to give way.
        Assert.True(Log.AttachFile(path));
        for (var i = 0; i < 1000; i++) Log.Info($"line {i}");
        Log.DetachFile();

        var current = File.ReadAllLines(path);
        var older = File.ReadAllLines(path + ".1");
        // The allowance of 100 bytes leaves room for about one line past the cap, as a log line
        // here is far shorter than that.
        Assert.True(new FileInfo(path).Length <= 4096 + 100 && new FileInfo(path + ".1").Length <= 4096 + 100);
        Assert.EndsWith("[Info] line 999", current[^1], StringComparison.Ordinal);
        // The older file ends where the current one starts: no line lost at the turn.
        var lastOlder = int.Parse(older[^1][(older[^1].LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.EndsWith($"[Info] line {lastOlder + 1}", current[0], StringComparison.Ordinal);
        Assert.Equal(["game.log", "game.log.1"], Directory.GetFiles(temp.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Lines_reach_the_file_and_stderr_stamped_in_utc_above_their_thresholds()
    {
        using var temp = new TempFolder();
        // The test does not create the "logs" folder itself, so attaching has to cope with a path
        // whose folder is missing.
        string path = Path.Combine(temp.Path, "logs", "game.log");
        // A fixed clock makes the stamps exact; the 7 milliseconds check that the fraction is
        // padded to three digits, as .007.
        Log.UtcNow = () => new DateTime(2026, 12, 23, 16, 0, 0, 7, DateTimeKind.Utc);
        Log.StderrThreshold = LogLevel.Warning;
        Log.FileThreshold = LogLevel.Info;

        Assert.True(Log.AttachFile(path));
        Log.Debug("quiet");
        Log.Info("Level 3 loaded");
        Log.Warning("Coins low");
        Log.DetachFile();

        Assert.Equal(
            ["2026-12-23T16:00:00.007Z [Info] Level 3 loaded", "2026-12-23T16:00:00.007Z [Warning] Coins low"],
            File.ReadAllLines(path));
        // The Info line passes the file's threshold but not the Warning threshold of stderr, so
        // stderr holds one line where the file holds two. Debug reaches neither.
        Assert.Equal("2026-12-23T16:00:00.007Z [Warning] Coins low" + Environment.NewLine, stderr.ToString());
    }

    [Fact]
    public void A_capture_sees_every_level_until_disposed()
    {
        // The capture still receives Debug although stderr is set to Error, so captures do not
        // depend on that threshold.
        Log.StderrThreshold = LogLevel.Error;
        var capture = Log.Capture();
        Log.Debug("tiny detail");
        Log.Error("big trouble");
        capture.Dispose();
        Log.Info("after");

        Assert.True(capture.Contains(LogLevel.Debug, "tiny detail"));
        Assert.False(capture.Contains(LogLevel.Info, "tiny detail"));
        // Lines stays readable after Dispose, and "after" is absent because it was logged once the
        // capture had closed.
        Assert.Equal(["[Debug] tiny detail", "[Error] big trouble"], capture.Lines);
    }

    [Fact]
    public async Task A_capture_holds_its_own_flows_lines_and_not_those_of_a_test_beside_it()
    {
        Log.StderrThreshold = LogLevel.Error;
        using var go = new ManualResetEventSlim();
        // Another flow of control, started before the capture opens, as a test beside this one would be.
        var beside = Task.Factory.StartNew(() =>
        {
            // Holds the task until the main flow has its capture open, so that both are open while
            // "beside" is logged. The ten seconds keep a failure from hanging the run.
            Assert.True(go.Wait(TimeSpan.FromSeconds(10)));
            using var own = Log.Capture();
            Log.Warning("beside");
            return own.Lines;
        }, TestContext.Current.CancellationToken, TaskCreationOptions.LongRunning, TaskScheduler.Default);

        using var capture = Log.Capture();
        Log.Info("mine");
        go.Set();
        var besideLines = await beside;
        // Task.Run starts inside the capture's flow and carries its context along, so this line
        // counts as the test's own even on another thread.
        await Task.Run(() => Log.Info("from work I started"), TestContext.Current.CancellationToken);

        Assert.Equal(["[Info] mine", "[Info] from work I started"], capture.Lines);
        Assert.Equal(["[Warning] beside"], besideLines);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_once_and_never_throws()
    {
        using var temp = new TempFolder();
        // An ordinary file stands where the path needs a folder, so opening "game.log" beneath it
        // has to fail.
        string blocker = temp.File("not-a-folder");
        File.WriteAllText(blocker, "");

        Assert.False(Log.AttachFile(Path.Combine(blocker, "game.log")));
        Log.Error("still works");
        Log.Error("and again");

        // Two errors are logged after the failed attach, yet the message appears once: the failure
        // is not reported again for each line.
        Assert.Single(Regex.Matches(stderr.ToString(), "Cannot write the log file"));
        Assert.Contains("[Error] and again", stderr.ToString(), StringComparison.Ordinal);
        Assert.Null(Log.AttachedFile);
    }

    [Fact]
    public void Logging_from_many_threads_keeps_lines_whole()
    {
        using var temp = new TempFolder();
        string path = temp.File("game.log");
        Log.StderrThreshold = LogLevel.Error;
        Log.FileThreshold = LogLevel.Info;
        Assert.True(Log.AttachFile(path));

        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 200; i++)
            {
                Log.Info($"thread {t} line {i}");
            }
        });
        // Parallel.For returns after its iterations have finished, so no thread is still logging
        // when the file is detached and read.
        Log.DetachFile();

        string[] lines = File.ReadAllLines(path);
        // Eight threads of 200 lines make 1600. The count catches lost or split lines, and the
        // pattern below, anchored at both ends, catches lines mixed together.
        Assert.Equal(1600, lines.Length);
        Assert.All(lines, line => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[Info\] thread \d line \d+$", line));
    }
}
