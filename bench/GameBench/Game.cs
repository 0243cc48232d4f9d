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

    /// <summary>
    /// The busiest layout played by the built-in player in a window of <paramref name="width"/> ×
    /// <paramref name="height"/> (the size is passed, so the game never fits itself to the bench's screen), on
    /// the CPUs <paramref name="cpus"/> names (taskset's list; null for all). With <paramref name="countFragments"/>
    /// the renderer counts its fragment-shader runs (Mesa's Gallium HUD, dumped per frame): that run is for the
    /// count only, as the counting itself costs time.
    /// </summary>
    public WindowRun RunWindow(int level, double seconds, int width, int height, string? cpus = null, bool countFragments = false)
    {
        var args = new List<string> { "--autoplay", "--levels", "1", "--max-seconds", seconds.ToString(CultureInfo.InvariantCulture), "--window", $"{width}x{height}" };
        var hud = countFragments ? Directory.CreateTempSubdirectory("gamebench-hud-") : null;
        try
        {
            var run = Run(level, [.. args], cpus, hud is null ? null : FragmentCounter.Environment(hud.FullName));
            var frames = run.Report.GetProperty("frames");
            // The game's own figure covers its frames after the first; a build without it is measured from outside,
            // over the whole process (start-up included), and marked so.
            var cpu = frames.TryGetProperty("cpuMsPerFrame", out var c) ? (c.GetDouble(), true)
                : (run.CpuSeconds * 1000 / Math.Max(1, frames.GetProperty("count").GetDouble()), false);
            var fragments = hud is null ? (double?)null : FragmentCounter.PerPixelP50(hud.FullName, width * height);
            return new WindowRun(frames, run.PeakMb, run.Report.TryGetProperty("allocation", out var allocation) ? allocation : null, cpu.Item1, cpu.Item2, fragments);
        }
        finally
        {
            hud?.Delete(recursive: true);
        }
    }

    public HeadlessRun RunHeadless(int level)
    {
        var run = Run(level, ["--headless", "--autoplay", "--levels", "1"]);
        var speed = run.Report.GetProperty("gameSeconds").GetDouble() / run.Report.GetProperty("wallSeconds").GetDouble();
        return new HeadlessRun(level, speed, run.Report);
    }

    /// <summary>
    /// Twenty levels in one process, from level 1: allocation per frame and collections over a session, and the
    /// game seconds played per second of the whole process (start-up and exit included).
    /// </summary>
    public void RunMarathon(int levels)
    {
        var run = Run(1, ["--headless", "--autoplay", "--levels", levels.ToString(CultureInfo.InvariantCulture)]);
        Marathons.Add(run.Report);
        MarathonSpeeds.Add(run.Report.GetProperty("gameSeconds").GetDouble() / run.WallSeconds);
    }

    /// <summary>One headless level of <paramref name="layoutFile"/> in a new process: what its first load allocates, in bytes.</summary>
    public double FirstLoadBytes(string layoutFile)
    {
        var run = Run(1, ["--headless", "--autoplay", "--levels", "1", "--level", layoutFile]);
        foreach (var l in run.Report.GetProperty("sceneLoads").EnumerateArray())
        {
            if (l.GetProperty("scene").GetInt32() == 2) return l.GetProperty("bytes").GetDouble();
        }
        throw new InvalidOperationException($"{Name}: the run of {layoutFile} reported no gameplay load");
    }

    public List<double> MarathonSpeeds { get; } = new();
    public List<double> LongLoads { get; } = new();
    public List<ReferenceRun> References { get; } = new();
    public List<WindowRun> FullHd { get; } = new();
    public List<double> Fragments { get; } = new();
    public List<double> FullHdFragments { get; } = new();

    private ProcessRun Run(int level, string[] args, string? cpus = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        var data = Directory.CreateTempSubdirectory("gamebench-");
        try
        {
            File.WriteAllText(Path.Combine(data.FullName, "prefs.json"), $"{{\"Level\":{{\"type\":\"int\",\"value\":{level}}}}}");
            var reportPath = Path.Combine(data.FullName, "report.json");
            var info = new ProcessStartInfo(cpus is null ? Executable : "taskset") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            if (cpus is not null)
            {
                info.ArgumentList.Add("-c");
                info.ArgumentList.Add(cpus);
                info.ArgumentList.Add(Executable);
            }
            foreach (var a in args) info.ArgumentList.Add(a);
            foreach (var a in new[] { "--seed", "7", "--data-dir", data.FullName, "--report", reportPath }) info.ArgumentList.Add(a);
            foreach (var (key, value) in environment ?? new Dictionary<string, string>()) info.Environment[key] = value;
            var wall = Stopwatch.StartNew();
            using var p = Process.Start(info)!;
            p.ErrorDataReceived += static (_, _) => { };
            p.OutputDataReceived += static (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var peak = 0.0;
            var cpu = 0.0;
            // taskset execs the program, so the process is the game either way.
            while (!p.WaitForExit(100))
            {
                peak = Math.Max(peak, Stats.PeakResidentMb(p.Id) ?? 0);
                cpu = Math.Max(cpu, Stats.CpuSeconds(p.Id) ?? 0);
            }
            var wallSeconds = wall.Elapsed.TotalSeconds;
            if (p.ExitCode != 0) throw new InvalidOperationException($"{Name}: the run ({string.Join(' ', args)}) exited with {p.ExitCode}");
            using var doc = JsonDocument.Parse(File.ReadAllText(reportPath));
            return new ProcessRun(doc.RootElement.Clone(), peak, cpu, wallSeconds);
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

    public double? ReferenceFragments { get; set; }

    public string Reference() => References.Count == 0 ? "n/a"
        : $"{Stats.Median(References.Select(r => r.P50)):F1} / {Stats.Median(References.Select(r => r.P99)):F1} ({Stats.Median(References.Select(r => (double)r.Draws)):F0}, {Stats.Median(References.Select(r => (double)r.Triangles)) / 1000:F1}k)";

    /// <summary>Each round's window run against the bare scene run right after it, the median of those ratios.</summary>
    public string AgainstReference()
    {
        if (References.Count != Windows.Count || References.Count == 0) return "n/a";
        var ratios = Windows.Zip(References, (w, r) => w.Frames.GetProperty(w.Frames.TryGetProperty("workP50Ms", out _) ? "workP50Ms" : "p50Ms").GetDouble() / r.P50);
        return $"{Stats.Median(ratios):F2}x";
    }

    public string CpuPerFrame() => Windows.Count == 0 ? "n/a"
        : $"{Stats.Median(Windows.Select(w => w.CpuMsPerFrame)):F1}{(Windows.All(w => w.CpuOwnFigure) ? "" : " (whole process)")} ({Stats.Median(References.Select(r => r.CpuMs)):F1})";

    public string FullScreen()
    {
        if (FullHd.Count == 0) return "n/a";
        string Work(string field, string fallback) => Stats.Median(FullHd.Select(w => w.Frames.GetProperty(w.Frames.TryGetProperty(field, out _) ? field : fallback).GetDouble())).ToString("F1", CultureInfo.InvariantCulture);
        return $"{Work("workP50Ms", "p50Ms")} / {Work("workP99Ms", "p99Ms")}; {Stats.Median(FullHd.Select(w => w.CpuMsPerFrame)):F1}{(FullHd.All(w => w.CpuOwnFigure) ? "" : " (whole process)")}";
    }

    public string FragmentsFigure() => Fragments.Count == 0 || Fragments.All(double.IsNaN) ? "n/a (not a Gallium driver)"
        : $"{Stats.Median(Fragments):F2} ({Stats.Median(FullHdFragments):F2}) [{ReferenceFragments:F2}]";

    public string AllocatingFrames()
    {
        if (Marathons.Count == 0 || !Marathons.All(m => m.TryGetProperty("allocation", out var a) && a.TryGetProperty("runningFramesThatAllocate", out _))) return "n/a";
        double Median(string field) => Stats.Median(Marathons.Select(m => m.GetProperty("allocation").GetProperty(field).GetDouble()));
        var own = $"{Median("runningFramesThatAllocate"):F0} of {Median("runningFrames"):F0}";
        // A build that counts the frames dealing with the ad SDKs apart says how many of those allocated.
        return Marathons.All(m => m.GetProperty("allocation").TryGetProperty("adSdkFrames", out _))
            ? $"{own}; ad SDK frames {Median("adSdkFramesThatAllocate"):F0} of {Median("adSdkFrames"):F0}, {Median("adSdkBytes") / 1024:F1} KB"
            : own;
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

internal sealed record WindowRun(JsonElement Frames, double PeakMb, JsonElement? Allocation, double CpuMsPerFrame, bool CpuOwnFigure, double? FragmentsPerPixel);

internal sealed record ProcessRun(JsonElement Report, double PeakMb, double CpuSeconds, double WallSeconds);

internal sealed record HeadlessRun(int Layout, double Speed, JsonElement Report);

/// <summary>What the bare Raylib-cs scene printed: frame work p50 and p99, CPU per frame, draws and triangles drawn.</summary>
internal sealed record ReferenceRun(double P50, double P99, double CpuMs, int Draws, int Triangles)
{
    public static ReferenceRun From(double[] v) => new(v[0], v[1], v[2], (int)v[3], (int)v[4]);
}
