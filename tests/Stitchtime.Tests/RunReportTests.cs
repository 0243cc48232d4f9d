/*
 * Checks how RunReport collects finished levels and frame times and gives them back as JSON,
 * percentiles or a file. Tests feed it through LevelFinished and AddFrameTime, then read it with
 * WriteTo, Write, LevelsJson or Percentile. Frame times go in as seconds and come out as
 * milliseconds, while the totals for game and wall time come from the HostRunResult passed when
 * writing. Percentiles are compared through AssertClose, because the histogram rounds them.
 */
using System.Globalization;
using System.Text.Json;
using Spindle.Hosting;

namespace Stitchtime.Tests;

public class RunReportTests
{
    [Fact]
    public void The_report_holds_levels_frames_and_times_with_invariant_numbers()
    {
        using var report = new RunReport();
        report.LevelFinished(new LevelResult(1, 2, LevelOutcome.Win, 340, 210, 1250, 31.5));
        report.LevelFinished(new LevelResult(2, 0, LevelOutcome.Lose, 90, 120, 1300, 64.25));
        report.LevelFinished(new LevelResult(3, 1, LevelOutcome.Ended, 0, 0, 1300, 70));
        // Frames of 1 to 100 ms, one of each, so the 50th and 99th percentiles are simply 50 and
        // 99 ms.
        for (var i = 1; i <= 100; i++) report.AddFrameTime(i / 1000.0);

        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE"); // a comma culture must not leak into the file
        using var stream = new MemoryStream();
        try
        {
            report.WriteTo(stream, new HostRunResult(100, 70.5, 3.25));
        }
        finally
        {
            // The culture belongs to the thread, which other tests may use next, so it is restored
            // even if writing throws.
            CultureInfo.CurrentCulture = previous;
        }

        var text = System.Text.Encoding.UTF8.GetString(stream.ToArray());
        var root = JsonDocument.Parse(text).RootElement;
        // Lost and ended levels count as completed too, not just wins.
        Assert.Equal(3, root.GetProperty("levelsCompleted").GetInt32());
        var levels = root.GetProperty("levels");
        Assert.Equal(new[] { "win", "lose", "ended" }, levels.EnumerateArray().Select(l => l.GetProperty("result").GetString()));
        var first = levels[0];
        Assert.Equal((1, 2, 340, 210, 1250, 31.5), (first.GetProperty("level").GetInt32(), first.GetProperty("layout").GetInt32(),
            first.GetProperty("playerScore").GetInt32(), first.GetProperty("rivalScore").GetInt32(), first.GetProperty("coins").GetInt32(),
            first.GetProperty("gameSeconds").GetDouble()));
        var frames = root.GetProperty("frames");
        Assert.Equal(100, frames.GetProperty("count").GetInt32());
        AssertClose(50, frames.GetProperty("p50Ms").GetDouble());
        AssertClose(99, frames.GetProperty("p99Ms").GetDouble());
        Assert.Equal(3.25, root.GetProperty("wallSeconds").GetDouble());
        Assert.Equal(70.5, root.GetProperty("gameSeconds").GetDouble());
        // Looks at the raw text, where the German culture would have written "64,25".
        Assert.Contains("64.25", text);
    }

    // Frame times are counted in a fixed histogram: to the microsecond below 1 ms, within 0.1 % above.
    private static void AssertClose(double expected, double actual) =>
        Assert.InRange(actual, expected - Math.Max(0.001, expected * 0.001), expected + Math.Max(0.001, expected * 0.001));

    /// <summary>
    /// The nearest rank is percent / 100 × count, rounded up and counted from 1 in sorted order.
    /// Three values at 50 % give 1.5, so the 2nd, 20 ms; four values at 99 % give 3.96, so the 4th,
    /// 500 ms. With no frames the answer is 0.
    /// </summary>
    [Theory]
    [InlineData(new double[] { }, 50, 0)]
    [InlineData(new[] { 0.016 }, 99, 16)]
    [InlineData(new[] { 0.010, 0.030, 0.020 }, 50, 20)]
    [InlineData(new[] { 0.010, 0.030, 0.020, 0.5 }, 99, 500)]   // one stall shows in p99
    [InlineData(new[] { 0.010, 0.030, 0.020, 0.5 }, 50, 20)]
    [InlineData(new[] { 0.000004, 0.000012, 0.000009 }, 50, 0.009)] // headless steps of microseconds stay exact
    public void Percentiles_use_the_nearest_rank(double[] seconds, double percent, double expectedMs)
    {
        using var report = new RunReport();
        foreach (var s in seconds) report.AddFrameTime(s);

        AssertClose(expectedMs, report.Percentile(percent));
    }

    [Fact]
    public void A_long_run_keeps_its_percentiles_without_keeping_its_frames()
    {
        // A million frames of a seeded spread, with one stall in a hundred: the histogram's p50 and p99 agree
        // with the sorted values' nearest rank, and the report's memory does not grow with the frames.
        var random = new Random(29);
        // Ordinary frames take 12 to 20 ms and stalls 50 to 250 ms. With 10,000 stalls, the 99th
        // percentile is rank 990,000, the slowest ordinary frame; one rank further would be a
        // stall, so a miscount by one shows.
        var values = new double[1_000_000];
        for (var i = 0; i < values.Length; i++) values[i] = i % 100 == 0 ? 0.05 + (random.NextDouble() * 0.2) : 0.012 + (random.NextDouble() * 0.008);
        using var report = new RunReport();
        // One frame goes in before measuring, so whatever the first call allocates is not charged
        // to the loop.
        report.AddFrameTime(values[0]);
        // Counts this thread's allocations only, so tests running in parallel do not disturb the
        // figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Starts at index 1 because the first value is already in; the frame count at the end
        // confirms that none was lost or added twice.
        foreach (var v in values.AsSpan(1)) report.AddFrameTime(v);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var sorted = values.Select(v => v * 1000).ToArray();
        Array.Sort(sorted);
        foreach (var percent in new[] { 50.0, 90, 99, 99.9 })
        {
            // The nearest rank counts from 1 and the array from 0, hence the minus one.
            var exact = sorted[(int)Math.Ceiling(percent / 100 * sorted.Length) - 1];
            AssertClose(exact, report.Percentile(percent));
        }
        // A list of the frames would take 4 MB here; what remains is the runtime's own (compiling the loop).
        Assert.InRange(allocated, 0, 64 * 1024);
        Assert.Equal(values.Length, report.FrameCount);
    }

    [Fact]
    public void A_run_that_writes_no_levels_counts_them_and_keeps_none()
    {
        // With KeepLevels off, a finished level raises the count but its result is not stored, and
        // the JSON is still a valid, empty array.
        using var report = new RunReport { KeepLevels = false };
        for (var i = 1; i <= 500; i++) report.LevelFinished(new LevelResult(i, 0, LevelOutcome.Win, 1, 0, 0, 1));

        Assert.Equal(500, report.LevelsCompleted);
        Assert.Equal(0, report.LevelsKept);
        Assert.Equal("[]", report.LevelsJson());
    }

    [Fact]
    public void Many_levels_come_back_whole_and_in_order_from_outside_memory()
    {
        // More than one read buffer's worth, so lines that straddle two reads are joined again.
        using var report = new RunReport();
        for (var i = 1; i <= 3000; i++)
        {
            // Each field is a different multiple of the level number, so a line joined wrongly or
            // out of order gives values that do not fit its level. The tally entries appear in the
            // JSON under "run".
            report.LevelFinished(new LevelResult(i, i % 20, LevelOutcome.Lose, i * 3, i * 2, i * 10, i / 8.0) { Tally = [new("gatesPassed", i % 7), new("year", 1700 + i)] });
        }

        using var levels = JsonDocument.Parse(report.LevelsJson());
        var all = levels.RootElement.EnumerateArray().ToList();
        Assert.Equal(3000, all.Count);
        Assert.Equal(Enumerable.Range(1, 3000), all.Select(l => l.GetProperty("level").GetInt32()));
        // Index 2998 is level 2999: score 8997, year 4699 and 374.875 seconds.
        Assert.Equal((2999 * 3, 1700 + 2999, 2999 / 8.0), (all[2998].GetProperty("playerScore").GetInt32(), all[2998].GetProperty("run").GetProperty("year").GetInt32(), all[2998].GetProperty("gameSeconds").GetDouble()));
        // Written out twice (a recording's end line and the report): the same both times.
        Assert.Equal(report.LevelsJson(), report.LevelsJson());
    }

    [Fact]
    public void Writing_to_a_file_replaces_it_whole_and_leaves_no_temporary_behind()
    {
        var folder = Directory.CreateTempSubdirectory("stitchtime-report-");
        try
        {
            // The "sub" folder does not exist yet, so the first write has to create it.
            var path = Path.Combine(folder.FullName, "sub", "run.json");
            File.WriteAllText(Path.Combine(folder.FullName, "placeholder"), "");
            using var report = new RunReport();
            report.Write(path, new HostRunResult(1, 1, 1));
            report.LevelFinished(new LevelResult(1, 0, LevelOutcome.Win, 1, 0, 0, 1));
            // The first write held no levels and this one holds one, so reading back a count of 1
            // shows that the old content was replaced.
            report.Write(path, new HostRunResult(2, 2, 2));

            Assert.Equal(1, JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("levelsCompleted").GetInt32());
            // Lists the whole folder, so a leftover temporary file under any name would fail here.
            Assert.Equal(new[] { "run.json" }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
