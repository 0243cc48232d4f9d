/*
 * Feeds levels and frame times into a RunReport, writes it out with a HostRunResult, and checks
 * what comes back from a stream or a file. Most values are read through JsonDocument, so property
 * names and numbers are pinned while spacing and property order are not. Percentiles are also
 * asked for directly, without writing anything. Each test builds its own report, so nothing
 * carries over between them.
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
        var report = new RunReport();
        report.LevelFinished(new LevelResult(1, 2, LevelOutcome.Win, 340, 210, 1250, 31.5));
        report.LevelFinished(new LevelResult(2, 0, LevelOutcome.Lose, 90, 120, 1300, 64.25));
        report.LevelFinished(new LevelResult(3, 1, LevelOutcome.Ended, 0, 0, 1300, 70));
        // Frame times go in as seconds and come out as milliseconds. With 1 to 100 ms added once
        // each, the value equals its rank: p50 is the 50th, 50 ms, and p99 the 99th, 99 ms.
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
            // Put back even when writing throws, or the comma culture would stay on for whatever
            // runs next in this context.
            CultureInfo.CurrentCulture = previous;
        }

        var text = System.Text.Encoding.UTF8.GetString(stream.ToArray());
        var root = JsonDocument.Parse(text).RootElement;
        Assert.Equal(3, root.GetProperty("levelsCompleted").GetInt32());
        var levels = root.GetProperty("levels");
        Assert.Equal(new[] { "win", "lose", "ended" }, levels.EnumerateArray().Select(l => l.GetProperty("result").GetString()));
        var first = levels[0];
        Assert.Equal((1, 2, 340, 210, 1250, 31.5), (first.GetProperty("level").GetInt32(), first.GetProperty("layout").GetInt32(),
            first.GetProperty("playerScore").GetInt32(), first.GetProperty("rivalScore").GetInt32(), first.GetProperty("coins").GetInt32(),
            first.GetProperty("gameSeconds").GetDouble()));
        var frames = root.GetProperty("frames");
        Assert.Equal(100, frames.GetProperty("count").GetInt32());
        Assert.Equal(50, frames.GetProperty("p50Ms").GetDouble(), 3);
        Assert.Equal(99, frames.GetProperty("p99Ms").GetDouble(), 3);
        // Wall and game seconds differ in the host result, so swapping the two would fail here.
        Assert.Equal(3.25, root.GetProperty("wallSeconds").GetDouble());
        Assert.Equal(70.5, root.GetProperty("gameSeconds").GetDouble());
        Assert.Contains("64.25", text);
    }

    /// <summary>
    /// No frames give 0 rather than an error, and the times need not arrive sorted. For four frames
    /// at 99 percent the rank is 3.96, rounded up to the 4th, so 500 ms; interpolating would give
    /// about 486.
    /// </summary>
    [Theory]
    [InlineData(new double[] { }, 50, 0)]
    [InlineData(new[] { 0.016 }, 99, 16)]
    [InlineData(new[] { 0.010, 0.030, 0.020 }, 50, 20)]
    [InlineData(new[] { 0.010, 0.030, 0.020, 0.5 }, 99, 500)]   // one stall shows in p99
    public void Percentiles_use_the_nearest_rank(double[] seconds, double percent, double expectedMs)
    {
        var report = new RunReport();
        foreach (var s in seconds) report.AddFrameTime(s);

        Assert.Equal(expectedMs, report.Percentile(percent), 3);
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
            var report = new RunReport();
            report.Write(path, new HostRunResult(1, 1, 1));
            report.LevelFinished(new LevelResult(1, 0, LevelOutcome.Win, 1, 0, 0, 1));
            // The first write held no levels, so reading one level back proves that the second
            // took its place.
            report.Write(path, new HostRunResult(2, 2, 2));

            Assert.Equal(1, JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("levelsCompleted").GetInt32());
            Assert.Equal(new[] { "run.json" }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
