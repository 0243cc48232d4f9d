/*
 * Runs in one of two roles, chosen by the first argument. As a child it opens one reference
 * window, the empty one or the bare scene, and prints a line of numbers; as the driver it starts
 * itself again in those modes through RunSelf and starts the builds through Game. Each round adds
 * its results to the lists held by the Game objects and to two lists for the empty window. Only
 * after the last round does Print reduce those lists to medians and write the table, so a run that
 * throws ends the benchmark without one.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace GameBench;

/// <summary>
/// Measures the game as it is played and prints the figures of each build side by side, runs interleaved
/// (build A, build B, A, B …) so a busy machine weighs on all alike; every figure is the median over rounds.
/// Needs a display (run it under xvfb-run). See bench/README.md.
/// </summary>
public static class Program
{
    /// <summary>
    /// Serves both as the level number given to the window runs and as the 1-based place of the
    /// layout's file in DoubleLength, so the two numberings have to agree.
    /// </summary>
    private const int BusiestLayout = 20;

    /// <summary>
    /// Returns 0 after a full measurement and 2 for a bad argument, a missing build or a missing
    /// display. The two reference modes return their own code, which RunSelf checks in the parent.
    /// </summary>
    public static int Main(string[] args)
    {
        // Plain interpolation such as {x:F1} follows the current culture, here, in Game and in the
        // line EmptyWindow prints. RunSelf parses that line as invariant, so a decimal comma would
        // break the exchange between parent and child.
        Thread.CurrentThread.CurrentCulture = CultureInfo.InvariantCulture;
        if (args.Length > 0 && args[0] == "--empty-window")
        {
            return EmptyWindow.Run(int.Parse(args[1], CultureInfo.InvariantCulture), args.Contains("--msaa"));
        }
        // Needs all five numbers after the mode; with fewer, the arguments fall through to the
        // option loop, which rejects them as unknown.
        if (args.Length > 5 && args[0] == "--bare-scene")
        {
            // The order is draws, triangles, frames, width, height, the same as the caller builds
            // with Ints in the round loop.
            var n = args[1..6].Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
            return BareScene.Run(n[0], n[1], n[2], n[3], n[4]);
        }
        var builds = new List<string>();
        var rounds = 3;
        var windowSeconds = 30.0;
        var layouts = 20;
        var headlessOnly = false;
        for (var i = 0; i < args.Length; i++)
        {
            // A case with a value moves i past it with ++i. An option that comes last without its
            // value fails its guard and lands in default, so a lone "--rounds" is reported as
            // unknown.
            switch (args[i])
            {
                case "--build" when i + 1 < args.Length: builds.Add(args[++i]); break;
                case "--rounds" when i + 1 < args.Length: rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--window-seconds" when i + 1 < args.Length: windowSeconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--layouts" when i + 1 < args.Length: layouts = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--headless-only": headlessOnly = true; break;
                default:
                    Console.Error.WriteLine($"gamebench: unknown argument '{args[i]}'. Usage: [--build DIR]... [--rounds N] [--window-seconds S] [--layouts N] [--headless-only]");
                    return 2;
            }
        }
        if (builds.Count == 0) builds.Add(DefaultBuild());
        var games = new List<Game>();
        foreach (var b in builds)
        {
            var game = Game.Find(b);
            if (game is null)
            {
                Console.Error.WriteLine($"gamebench: no Stitchtime build in '{b}'; pass a checkout (built with -c Release) or its bin/Release/net10.0 folder.");
                return 2;
            }
            games.Add(game);
        }
        // Checked before the first round, so a missing display ends the program at once; headless
        // runs open no window and skip the check.
        if (!headlessOnly && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("gamebench: no display; run it under xvfb-run -a -s \"-screen 0 1280x1024x24\" (see bench/README.md).");
            return 2;
        }

        // Each entry is one child's line: p50, p99, peak memory in MB. With --headless-only both
        // lists stay empty, and Print takes that as its sign to drop the window rows.
        var empty = new List<double[]>();
        var emptyMsaa = new List<double[]>();
        // Made once, from the first build's content, so that every build loads the same file; it
        // has to exist until the last FirstLoadBytes call.
        var longLayout = DoubleLength(games[0]);
        for (var round = 1; round <= rounds; round++)
        {
            // Progress goes to standard error, which leaves standard output to the tables alone.
            Console.Error.WriteLine($"round {round} of {rounds} (load {Load()})");
            if (!headlessOnly)
            {
                // 600 frames paced at 60 a second take about 10 seconds.
                empty.Add(RunSelf(["--empty-window", "600"]));
                emptyMsaa.Add(RunSelf(["--empty-window", "600", "--msaa"]));
                foreach (var g in games)
                {
                    var run = g.RunWindow(BusiestLayout, windowSeconds, Width, Height);
                    g.Windows.Add(run);
                    // The same draws and triangles as this run's median frame, in plain Raylib-cs, right after it.
                    var draws = (int)run.Frames.GetProperty("drawCallsP50").GetDouble();
                    var triangles = (int)run.Frames.GetProperty("trianglesP50").GetDouble();
                    // The draw count includes the ground plane: 101 draws become one plane and 100
                    // spheres. The spheres' detail is rounded to whole rings and slices, so the
                    // triangles can differ from those asked for; the child prints what it really
                    // drew, and that is what gets stored.
                    g.References.Add(ReferenceRun.From(RunSelf(["--bare-scene", .. Ints(draws, triangles, 600, Width, Height)])));
                    g.FullHd.Add(g.RunWindow(BusiestLayout, windowSeconds, FullWidth, FullHeight, EightCores));
                    // Counting fragments costs time, so it has runs of its own; the count moves little, so one round's.
                    if (round == 1)
                    {
                        // NaN stands for a run whose driver wrote no counts; FragmentsFigure
                        // prints "n/a" when all its values are NaN.
                        g.Fragments.Add(g.RunWindow(BusiestLayout, windowSeconds, Width, Height, countFragments: true).FragmentsPerPixel ?? double.NaN);
                        g.FullHdFragments.Add(g.RunWindow(BusiestLayout, windowSeconds, FullWidth, FullHeight, EightCores, countFragments: true).FragmentsPerPixel ?? double.NaN);
                        // This folder is handed over to RunSelf, which reads the dump and then
                        // deletes it.
                        var hud = Directory.CreateTempSubdirectory("gamebench-hud-").FullName;
                        g.ReferenceFragments = RunSelf(["--bare-scene", .. Ints(draws, triangles, 120, Width, Height)], FragmentCounter.Environment(hud), hud, Width * Height).FragmentsPerPixel;
                    }
                }
            }
            for (var layout = 1; layout <= layouts; layout++)
            {
                // The builds take turns within each layout, one process per level, so a change in
                // the machine's load falls on neighbouring runs of all builds.
                foreach (var g in games) g.Headless.Add(g.RunHeadless(layout));
            }
            foreach (var g in games)
            {
                g.RunMarathon(layouts);
                g.LongLoads.Add(g.FirstLoadBytes(longLayout));
            }
        }
        File.Delete(longLayout);
        Print(games, empty, emptyMsaa, layouts);
        return 0;
    }

    /// <summary>
    /// EmptyWindow has the same 540 x 960 written into its own code, so a change here must be made
    /// there too for the comparison to hold.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;
    private const int FullWidth = 1920;
    private const int FullHeight = 1080;
    private const string EightCores = "0-7";

    /// <summary>
    /// The first field of /proc/loadavg is the average over the last minute.
    /// </summary>
    private static string Load() => File.ReadAllText("/proc/loadavg").Split(' ')[0];

    private static string[] Ints(params int[] values) => values.Select(v => v.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// The busiest layout twice over: twice its length, its objects again in the second half (all but the
    /// finish, which moves to the end, and the pop-up zone, one to a layout). Its first load may cost what the
    /// added objects cost; the longer track itself should cost nothing. Made from the first build's copy.
    /// </summary>
    private static string DoubleLength(Game game)
    {
        var folder = Path.Combine(Path.GetDirectoryName(game.Executable)!, "content", "levels");
        // The file is picked by its place in ordinal name order, index 19 for layout 20; a folder
        // with fewer files makes ElementAt throw.
        var source = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).ElementAt(BusiestLayout - 1);
        var layout = JsonNode.Parse(File.ReadAllText(source))!.AsObject();
        // Read before it is doubled, because the old length is also the distance by which the
        // objects are shifted.
        var length = layout["length"]!.GetValue<double>();
        layout["length"] = length * 2;
        layout["name"] = layout["name"]!.GetValue<string>() + " twice over";
        layout.Remove("$schema");
        var objects = layout["objects"]!.AsArray();
        // Loops over a copy of the list, since adding to the array while enumerating it would
        // throw.
        foreach (var o in objects.ToList())
        {
            var kind = o!["kind"]!.GetValue<string>();
            var z = o["z"]!.GetValue<double>() + length;
            // With a length of 300, a finish at 290 moves to 590, and so does a target, while
            // another object at 40 stays and gains a copy at 340. A popup is left as it is, in the
            // first half only.
            if (kind is "finish" or "target") o["z"] = z;
            else if (kind != "popup")
            {
                // A JsonNode can have only one parent, so the same node cannot be added to the
                // array again; the clone has none yet.
                var copy = o.DeepClone();
                copy["z"] = z;
                objects.Add(copy);
            }
        }
        // The process id in the name keeps benchmarks running at the same time from writing to one
        // file.
        var path = Path.Combine(Path.GetTempPath(), $"gamebench-double-{Environment.ProcessId}.json");
        File.WriteAllText(path, layout.ToJsonString());
        return path;
    }

    /// <summary>
    /// For runs without a fragment count: the null folder makes the other overload return before it
    /// looks for a dump.
    /// </summary>
    private static double[] RunSelf(string[] args) => RunSelf(args, null, null, 0) is var r ? r.Values : [];

    /// <summary>
    /// Starts this program again with the given arguments and parses the single line it prints.
    /// When hudFolder is given, it also reads the fragment count from there and deletes the folder.
    /// </summary>
    private static (double[] Values, double? FragmentsPerPixel) RunSelf(string[] args, Dictionary<string, string>? environment, string? hudFolder, int pixels)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Started through the dotnet host, the process path is the host itself, which needs the
        // assembly as its first argument; the program's own executable does not.
        if (self.EndsWith("dotnet", StringComparison.Ordinal)) info.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) info.Environment[key] = value;
        using var p = Process.Start(info)!;
        // Reads to the end before waiting, as a child blocked on a full pipe would never exit.
        var line = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"gamebench: {string.Join(' ', args)} exited with {p.ExitCode}");
        // Every word on standard output must be a number, so anything else printed there makes the
        // parse throw. Both reference modes limit raylib's log to errors before they open the
        // window.
        var values = line.Split(' ').Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        if (hudFolder is null) return (values, null);
        var fragments = FragmentCounter.PerPixelP50(hudFolder, pixels);
        Directory.Delete(hudFolder, recursive: true);
        return (values, fragments);
    }

    /// <summary>
    /// Walks up from the program's own folder to the first one holding Stitchtime.slnx; if the root
    /// is passed without finding it, the current directory is used.
    /// </summary>
    private static string DefaultBuild()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Stitchtime.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? ".";
    }

    private static void Print(List<Game> games, List<double[]> empty, List<double[]> emptyMsaa, int layouts)
    {
        var emptyP50 = Stats.Median(empty.Select(e => e[0]));
        var size = $"{Width} x {Height}";
        // Value runs only when the table is filled, after the --headless-only rows are removed, so
        // a removed row never asks a Game for window data it lacks. Removal goes by case-sensitive
        // words in Figure: a new row that needs a window must contain one of them, and a headless
        // row must contain none.
        var rows = new List<(string Figure, string Goal, Func<Game, string> Value)>
        {
            // The reference is measured once per round, not per build: it stands in the goal column.
            ($"empty window frame p50 / p99, ms (no MSAA), {size}", $"{emptyP50:F2} / {Stats.Median(empty.Select(e => e[1])):F2}", _ => ""),
            ("empty window frame p50 / p99, ms (MSAA 4x)", $"{Stats.Median(emptyMsaa.Select(e => e[0])):F2} / {Stats.Median(emptyMsaa.Select(e => e[1])):F2}", _ => ""),
            ("empty window resident memory, MB", $"{Stats.Median(empty.Select(e => e[2])):F0}", _ => ""),
            ($"layout {BusiestLayout} window frame work p50, ms (x empty), {size}", "", g => g.WindowFigure("workP50Ms", "p50Ms", emptyP50)),
            ($"layout {BusiestLayout} window frame work p99, ms, {size}", "<= 16.7", g => g.WindowFigure("workP99Ms", "p99Ms", null)),
            ("bare Raylib-cs scene of the same draws and triangles: frame work p50 / p99, ms (draws, triangles)", "", g => g.Reference()),
            ($"layout {BusiestLayout} frame work p50 / bare scene's p50, {size}", "<= 1.0x", g => g.AgainstReference()),
            ($"layout {BusiestLayout} process CPU per frame, all threads, ms, {size} (bare scene)", "<= 12", g => g.CpuPerFrame()),
            ($"layout {BusiestLayout} full screen {FullWidth} x {FullHeight} on 8 cores: frame work p50 / p99, ms; CPU per frame, ms", "p99 <= 16.7", g => g.FullScreen()),
            ($"fragment-shader runs per pixel, {size} ({FullWidth} x {FullHeight}) [bare scene]", "<= 2.5", g => g.FragmentsFigure()),
            ($"layout {BusiestLayout} draw calls p50 / max", "", g => g.DrawCalls()),
            ($"layout {BusiestLayout} corners / triangles sent p50", "", g => g.Corners()),
            ("window peak resident memory, MB", "<= 300", g => $"{Stats.Median(g.Windows.Select(w => w.PeakMb)):F0}"),
            ($"headless level speed, one level a process, median over {layouts} layouts (min)", ">= 1000x", g => g.Speed()),
            ($"headless speed, {layouts} levels in one process, whole process (start-up included)", ">= 1500x", g => $"{Stats.Median(g.MarathonSpeeds):F0}x"),
            ("allocated bytes per running frame, mean (max frame)", "0", g => g.Allocation()),
            ($"running frames that allocate, over {layouts} levels", "0", g => g.AllocatingFrames()),
            ($"layout {BusiestLayout} window drawing bytes per running frame, mean (max frame), frames that allocate", "0", g => g.DrawAllocation()),
            ($"gen-0 collections in play, over {layouts} levels", "0", g => g.Collections()),
            ("level load, ms, median (max)", "<= 5", g => g.LoadMs()),
            ("level load, KB allocated, median (max)", "<= 1024", g => g.LoadKb()),
            ($"layout {BusiestLayout} at double length, first load, KB", "<= 1024", g => $"{Stats.Median(g.LongLoads) / 1024:F0}"),
        };
        // --headless-only: the rows of the window runs are left out.
        if (empty.Count == 0) rows.RemoveAll(r => r.Figure.Contains("window", StringComparison.Ordinal) || r.Figure.Contains("draw calls", StringComparison.Ordinal) || r.Figure.Contains("corners", StringComparison.Ordinal)
            || r.Figure.Contains("frame work", StringComparison.Ordinal) || r.Figure.Contains("per pixel", StringComparison.Ordinal) || r.Figure.Contains("CPU", StringComparison.Ordinal));
        var header = new List<string> { "figure", "goal (reference)" };
        header.AddRange(games.Select(g => g.Name));
        var table = new List<List<string>> { header };
        foreach (var (figure, goal, value) in rows)
        {
            var row = new List<string> { figure, goal };
            row.AddRange(games.Select(value));
            table.Add(row);
        }
        // Each column is as wide as its longest cell, header included. Every row therefore needs
        // as many cells as the header: figure, goal and one per build.
        var widths = Enumerable.Range(0, header.Count).Select(c => table.Max(r => r[c].Length)).ToArray();
        foreach (var (row, i) in table.Select((r, i) => (r, i)))
        {
            Console.WriteLine("| " + string.Join(" | ", row.Select((cell, c) => cell.PadRight(widths[c]))) + " |");
            // The separator follows the header only; the 2 added covers the space on either side
            // of a cell, so a width of 6 gives 8 dashes.
            if (i == 0) Console.WriteLine("|" + string.Join("|", widths.Select(w => new string('-', w + 2))) + "|");
        }
        Console.WriteLine();
        Console.WriteLine("headless speed per layout (median over rounds):");
        foreach (var g in games)
        {
            // One median per layout over the rounds, in layout order, which shows the slow layouts
            // that the single figure from Speed hides.
            var perLayout = Enumerable.Range(1, layouts).Select(l => Stats.Median(g.Headless.Where(h => h.Layout == l).Select(h => h.Speed)));
            Console.WriteLine($"  {g.Name}: " + string.Join(" ", perLayout.Select(s => s.ToString("F0"))));
        }
        Console.WriteLine($"load average at the end: {File.ReadAllText("/proc/loadavg").Trim()}");
    }
}
