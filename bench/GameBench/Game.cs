/*
 * Runs one build of the game as a child process with its own throwaway data folder, reads the JSON
 * report the run leaves behind, and turns the collected reports into table cells. Find picks the
 * executable, and the RunWindow, RunHeadless and RunMarathon methods all go through Run. The
 * caller adds window and headless results to their lists, while RunMarathon adds its own. The
 * figure methods are meant to be called after all rounds, as they take medians over whatever the
 * lists hold then. Reports may lack fields, in which case a figure becomes "n/a" or uses a
 * fallback.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace GameBench;

/// <summary>One build of the game under measurement and what its runs gave.</summary>
internal sealed class Game
{
    private Game(string name, string executable)
    {
        Name = name;
        Executable = executable;
    }

    public string Name { get; }
    public string Executable { get; }
    public List<WindowRun> Windows { get; } = new();
    public List<HeadlessRun> Headless { get; } = new();
    public List<JsonElement> Marathons { get; } = new();

    /// <summary>A checkout built with -c Release, or the folder holding the program itself.</summary>
    public static Game? Find(string path)
    {
        var full = Path.GetFullPath(path);
        // The given folder itself is tried first, so a path straight to the program wins over the
        // build output below it.
        foreach (var folder in new[] { full, Path.Combine(full, "src", "Stitchtime", "bin", "Release", "net10.0") })
        {
            // A published Linux build names the program in lower case.
            foreach (var name in new[] { "Stitchtime", "stitchtime" })
            {
                var exe = Path.Combine(folder, name);
                // GetFullPath keeps a trailing slash, and GetFileName would then return an empty
                // name; trimmed, "/work/a/" becomes column "a".
                if (File.Exists(exe)) return new Game(Path.GetFileName(full.TrimEnd('/')), exe);
            }
        }
        return null;
    }

    public WindowRun RunWindow(int level, double seconds)
    {
        var (report, peak) = Run(level, ["--autoplay", "--levels", "1", "--max-seconds", seconds.ToString(CultureInfo.InvariantCulture)]);
        // The allocation part is optional in a report; null here makes DrawAllocation print "n/a".
        return new WindowRun(report.GetProperty("frames"), peak, report.TryGetProperty("allocation", out var allocation) ? allocation : null);
    }

    public HeadlessRun RunHeadless(int level)
    {
        var (report, _) = Run(level, ["--headless", "--autoplay", "--levels", "1"]);
        // Game time played per second of wall time: 60 game seconds in 0.05 s is 1200x.
        var speed = report.GetProperty("gameSeconds").GetDouble() / report.GetProperty("wallSeconds").GetDouble();
        return new HeadlessRun(level, speed, report);
    }

    /// <summary>Twenty levels in one process, from level 1: allocation per frame and collections over a session.</summary>
    public void RunMarathon(int levels)
    {
        var (report, _) = Run(1, ["--headless", "--autoplay", "--levels", levels.ToString(CultureInfo.InvariantCulture)]);
        Marathons.Add(report);
    }

    private (JsonElement Report, double PeakMb) Run(int level, string[] args)
    {
        // A fresh folder per run keeps saved progress from leaking into the next run.
        var data = Directory.CreateTempSubdirectory("gamebench-");
        try
        {
            // The level to start at reaches the game through its preferences file. Doubled braces
            // are literal ones, so level 20 gives {"Level":{"type":"int","value":20}}.
            File.WriteAllText(Path.Combine(data.FullName, "prefs.json"), $"{{\"Level\":{{\"type\":\"int\",\"value\":{level}}}}}");
            var reportPath = Path.Combine(data.FullName, "report.json");
            var info = new ProcessStartInfo(Executable) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            foreach (var a in new[] { "--seed", "7", "--data-dir", data.FullName, "--report", reportPath }) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            // Both redirected streams are read and thrown away. If nobody drained them, a
            // talkative child would block on a full pipe and never exit.
            p.ErrorDataReceived += static (_, _) => { };
            p.OutputDataReceived += static (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // The kernel's figure is itself a high-water mark, so polling every 100 ms only has to
            // catch a late value. Once the process has gone the reading is null, counts as 0, and
            // the maximum so far stands.
            var peak = 0.0;
            while (!p.WaitForExit(100)) peak = Math.Max(peak, Stats.PeakResidentMb(p.Id) ?? 0);
            if (p.ExitCode != 0) throw new InvalidOperationException($"{Name}: the run ({string.Join(' ', args)}) exited with {p.ExitCode}");
            using var doc = JsonDocument.Parse(File.ReadAllText(reportPath));
            // The clone outlives the document, which is disposed on return; the callers keep these
            // elements until the table is printed.
            return (doc.RootElement.Clone(), peak);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Median over the window runs of one per-run percentile, with its ratio to the empty window
    /// when that is known and above zero: 3.0 ms against 1.5 ms gives "3.0 (2.0x)". One run without
    /// the work field switches all runs to the fallback, so the median never mixes the two kinds of
    /// time.
    /// </summary>
    public string WindowFigure(string work, string fallback, double? emptyP50)
    {
        // A build without work times reports frame-to-frame times; above the limiter's 16.7 ms those are the work.
        var hasWork = Windows.All(w => w.Frames.TryGetProperty(work, out _));
        var ms = Stats.Median(Windows.Select(w => w.Frames.GetProperty(hasWork ? work : fallback).GetDouble()));
        var text = ms.ToString("F1", CultureInfo.InvariantCulture) + (hasWork ? "" : " (frame)");
        return emptyP50 is { } e && e > 0 ? $"{text} ({ms / e:F1}x)" : text;
    }

    /// <summary>
    /// Median of the runs' medians, then the highest count of any run. All also holds for an empty
    /// list, where Max would throw, so this needs at least one window run; Print drops the row when
    /// there are none.
    /// </summary>
    public string DrawCalls() => Windows.All(w => w.Frames.TryGetProperty("drawCallsP50", out _))
        ? $"{Stats.Median(Windows.Select(w => w.Frames.GetProperty("drawCallsP50").GetDouble())):F0} / {Windows.Max(w => w.Frames.GetProperty("drawCallsMax").GetDouble()):F0}"
        : "n/a";

    public string Corners() => Windows.All(w => w.Frames.TryGetProperty("cornersP50", out _))
        ? $"{Thousands("cornersP50")} / {Thousands("trianglesP50")}"
        : "n/a";

    /// <summary>
    /// Median in thousands: 12345 becomes "12.3k".
    /// </summary>
    private string Thousands(string field) => (Stats.Median(Windows.Select(w => w.Frames.GetProperty(field).GetDouble())) / 1000).ToString("F1", CultureInfo.InvariantCulture) + "k";

    public string Speed()
    {
        // Rounds are first reduced to one median per layout, so the minimum names the slowest
        // layout and not one unlucky run. Layout medians of 900, 1200 and 1500 print as "1200x
        // (900x)".
        var perLayout = Headless.GroupBy(h => h.Layout).Select(g => Stats.Median(g.Select(h => h.Speed))).ToList();
        return $"{Stats.Median(perLayout):F0}x ({perLayout.Min():F0}x)";
    }

    public string Allocation()
    {
        // The count is tested as well because All is true for an empty list.
        if (!Marathons.All(m => m.TryGetProperty("allocation", out _)) || Marathons.Count == 0) return "n/a";
        var mean = Stats.Median(Marathons.Select(m => m.GetProperty("allocation").GetProperty("bytesPerRunningFrame").GetDouble()));
        var max = Marathons.Max(m => m.GetProperty("allocation").GetProperty("maxBytesInARunningFrame").GetDouble());
        return $"{mean:F1} B ({max:F0} B)";
    }

    /// <summary>The window's drawing of running frames: bytes per frame, the largest frame, frames that allocate.</summary>
    public string DrawAllocation()
    {
        // Passing this test for each run is what allows the Allocation!.Value reads below.
        if (Windows.Count == 0 || !Windows.All(w => w.Allocation is { } a && a.TryGetProperty("drawBytesPerRunningFrame", out _))) return "n/a";
        var mean = Stats.Median(Windows.Select(w => w.Allocation!.Value.GetProperty("drawBytesPerRunningFrame").GetDouble()));
        var max = Windows.Max(w => w.Allocation!.Value.GetProperty("maxDrawBytesInARunningFrame").GetDouble());
        var frames = Stats.Median(Windows.Select(w => w.Allocation!.Value.GetProperty("runningFramesWhoseDrawingAllocates").GetDouble()));
        // The two frame counts are separate medians, so over several rounds they can come from
        // different runs.
        var of = Stats.Median(Windows.Select(w => w.Allocation!.Value.GetProperty("runningFrames").GetDouble()));
        return $"{mean:F1} B ({max:F0} B), {frames:F0} of {of:F0} frames";
    }

    public string Collections() => Marathons.Count == 0 || !Marathons.All(m => m.TryGetProperty("allocation", out _))
        ? "n/a"
        : $"{Stats.Median(Marathons.Select(m => m.GetProperty("allocation").GetProperty("gen0CollectionsInPlay").GetDouble())):F0}";

    /// <summary>
    /// Collects the loads of scene 2 from headless and marathon reports. Each report is one
    /// process: its first such load is cold and the later ones warm, so a report with three gives
    /// one to the cold list and two to the warm.
    /// </summary>
    private List<(double Ms, double Bytes)> Loads(bool cold)
    {
        var loads = new List<(double, double)>();
        foreach (var run in Headless.Select(h => h.Report).Concat(Marathons))
        {
            if (!run.TryGetProperty("sceneLoads", out var list)) continue;
            var first = true;
            foreach (var l in list.EnumerateArray())
            {
                // Other scenes are skipped before the flag is cleared, so they don't use up the
                // first load.
                if (l.GetProperty("scene").GetInt32() != 2) continue;
                if (first == cold) loads.Add((l.GetProperty("ms").GetDouble(), l.GetProperty("bytes").GetDouble()));
                first = false;
            }
        }
        return loads;
    }

    public string LoadMs() => LoadFigure(l => l.Ms, 1, "F1");

    public string LoadKb() => LoadFigure(l => l.Bytes, 1024, "F0");

    private string LoadFigure(Func<(double Ms, double Bytes), double> pick, double unit, string format)
    {
        var cold = Loads(cold: true);
        var warm = Loads(cold: false);
        // A warm load can only follow a cold one in the same report, so no cold loads means no
        // loads at all. An empty warm list alone prints "-".
        if (cold.Count == 0) return "n/a";
        string F(List<(double, double)> l) => l.Count == 0 ? "-" : $"{(Stats.Median(l.Select(pick)) / unit).ToString(format, CultureInfo.InvariantCulture)} ({(l.Max(pick) / unit).ToString(format, CultureInfo.InvariantCulture)})";
        return $"first {F(cold)}, later {F(warm)}";
    }
}

internal sealed record WindowRun(JsonElement Frames, double PeakMb, JsonElement? Allocation);

internal sealed record HeadlessRun(int Layout, double Speed, JsonElement Report);
