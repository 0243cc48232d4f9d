/*
 * Reads the options, finds every build before measuring anything, then runs the rounds and prints
 * one table with a column per build. Started with --empty-window, the same program is instead the
 * child that measures the reference frame and writes one line, which RunEmptyWindow in the parent
 * parses. Results gather in the Game objects and in two lists of empty-window figures, and Print
 * reads them only after the last round. Progress and errors go to standard error, so standard
 * output holds just the results.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace GameBench;

/// <summary>
/// Measures the game as it is played and prints the figures of each build side by side, runs interleaved
/// (build A, build B, A, B …) so a busy machine weighs on all alike; every figure is the median over rounds.
/// Needs a display (run it under xvfb-run). See bench/README.md.
/// </summary>
public static class Program
{
    /// <summary>
    /// The level each window run starts at; the row titles quote it too.
    /// </summary>
    private const int BusiestLayout = 20;

    public static int Main(string[] args)
    {
        // Must come before the --empty-window branch: the child formats its line with the current
        // culture and the parent parses it as invariant. It also gives the formats in Print and
        // Game that name no culture a decimal point.
        Thread.CurrentThread.CurrentCulture = CultureInfo.InvariantCulture;
        if (args.Length > 0 && args[0] == "--empty-window")
        {
            return EmptyWindow.Run(int.Parse(args[1], CultureInfo.InvariantCulture), args.Contains("--msaa"));
        }
        var builds = new List<string>();
        var rounds = 3;
        var windowSeconds = 30.0;
        // Serves twice: the number of layouts played one by one, and the number of levels in a
        // marathon.
        var layouts = 20;
        var headlessOnly = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard sends an option that comes last without its value to the default case,
                // which reports it and returns 2. The ++i steps over the value so that it isn't
                // read as an option.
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
        // All paths are checked up front, so a mistyped one ends the program before any long run
        // has started.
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
        if (!headlessOnly && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("gamebench: no display; run it under xvfb-run -a -s \"-screen 0 1280x1024x24\" (see bench/README.md).");
            return 2;
        }

        // One array per round: p50 in ms, p99 in ms and peak memory in MB. Both lists stay empty
        // with --headless-only, which is how Print knows to leave out the window rows.
        var empty = new List<double[]>();
        var emptyMsaa = new List<double[]>();
        for (var round = 1; round <= rounds; round++)
        {
            Console.Error.WriteLine($"round {round} of {rounds} (load {File.ReadAllText("/proc/loadavg").Split(' ')[0]})");
            if (!headlessOnly)
            {
                // The reference is measured again in each round, so it meets much the same machine
                // load as the builds it is compared with.
                empty.Add(RunEmptyWindow(msaa: false));
                emptyMsaa.Add(RunEmptyWindow(msaa: true));
                foreach (var g in games) g.Windows.Add(g.RunWindow(BusiestLayout, windowSeconds));
            }
            for (var layout = 1; layout <= layouts; layout++)
            {
                // All builds play a layout before the next layout starts, which keeps runs that
                // are compared close together in time.
                foreach (var g in games) g.Headless.Add(g.RunHeadless(layout));
            }
            foreach (var g in games) g.RunMarathon(layouts);
        }
        Print(games, empty, emptyMsaa, layouts);
        return 0;
    }

    /// <summary>
    /// Starts this program again as a separate process, because peak memory belongs to a whole
    /// process and would otherwise include the benchmark's own.
    /// </summary>
    private static double[] RunEmptyWindow(bool msaa)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // When launched through the dotnet host, the process path is the host, which needs the
        // assembly as its first argument.
        if (self.EndsWith("dotnet", StringComparison.Ordinal)) info.ArgumentList.Add(typeof(Program).Assembly.Location);
        info.ArgumentList.Add("--empty-window");
        // 600 frames at 60 a second take about 10 s; the child leaves the first out of its times.
        info.ArgumentList.Add("600");
        if (msaa) info.ArgumentList.Add("--msaa");
        using var p = Process.Start(info)!;
        // Reading to the end before waiting keeps the child from blocking on a full pipe.
        var line = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        // Gives the three numbers in the order printed. If the window could not open, the child
        // prints nothing and the parse throws.
        return line.Split(' ').Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
    }

    /// <summary>
    /// Walks up from the program's own folder to the first one holding the solution file, so a run
    /// from inside a checkout measures that checkout; without one it falls back to the current
    /// directory.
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
        // Each row holds a function rather than a finished cell. The functions run only when the
        // table is filled, after unwanted rows are removed, so figures that need window runs are
        // not asked for when there are none.
        var rows = new List<(string Figure, string Goal, Func<Game, string> Value)>
        {
            // The reference is measured once per round, not per build: it stands in the goal column.
            ("empty window frame p50 / p99, ms (no MSAA)", $"{emptyP50:F2} / {Stats.Median(empty.Select(e => e[1])):F2}", _ => ""),
            ("empty window frame p50 / p99, ms (MSAA 4x)", $"{Stats.Median(emptyMsaa.Select(e => e[0])):F2} / {Stats.Median(emptyMsaa.Select(e => e[1])):F2}", _ => ""),
            ("empty window resident memory, MB", $"{Stats.Median(empty.Select(e => e[2])):F0}", _ => ""),
            ($"layout {BusiestLayout} window frame work p50, ms (x empty)", "<= 3x empty", g => g.WindowFigure("workP50Ms", "p50Ms", emptyP50)),
            ($"layout {BusiestLayout} window frame work p99, ms", "<= 16.7", g => g.WindowFigure("workP99Ms", "p99Ms", null)),
            ($"layout {BusiestLayout} draw calls p50 / max", "", g => g.DrawCalls()),
            ($"layout {BusiestLayout} corners / triangles sent p50", "", g => g.Corners()),
            ("window peak resident memory, MB", "<= 300", g => $"{Stats.Median(g.Windows.Select(w => w.PeakMb)):F0}"),
            ($"headless level speed, median over {layouts} layouts (min)", ">= 1000x", g => g.Speed()),
            ("allocated bytes per running frame, mean (max frame)", "0", g => g.Allocation()),
            ($"layout {BusiestLayout} window drawing bytes per running frame, mean (max frame), frames that allocate", "0", g => g.DrawAllocation()),
            ($"gen-0 collections in play, over {layouts} levels", "0", g => g.Collections()),
            ("level load, ms, median (max)", "<= 5", g => g.LoadMs()),
            ("level load, KB allocated, median (max)", "<= 1024", g => g.LoadKb()),
        };
        // --headless-only: the rows of the window runs are left out.
        if (empty.Count == 0) rows.RemoveAll(r => r.Figure.Contains("window", StringComparison.Ordinal) || r.Figure.Contains("draw calls", StringComparison.Ordinal) || r.Figure.Contains("corners", StringComparison.Ordinal));
        // The header is an ordinary first row, so the column widths allow for build names too.
        var header = new List<string> { "figure", "goal (reference)" };
        header.AddRange(games.Select(g => g.Name));
        var table = new List<List<string>> { header };
        foreach (var (figure, goal, value) in rows)
        {
            var row = new List<string> { figure, goal };
            // One cell per build, in the order of the header's names; this is where the figures
            // are computed.
            row.AddRange(games.Select(value));
            table.Add(row);
        }
        var widths = Enumerable.Range(0, header.Count).Select(c => table.Max(r => r[c].Length)).ToArray();
        foreach (var (row, i) in table.Select((r, i) => (r, i)))
        {
            Console.WriteLine("| " + string.Join(" | ", row.Select((cell, c) => cell.PadRight(widths[c]))) + " |");
            // The dashes cover the cell and the space on either side of it: a column 4 wide gets
            // 6.
            if (i == 0) Console.WriteLine("|" + string.Join("|", widths.Select(w => new string('-', w + 2))) + "|");
        }
        Console.WriteLine();
        Console.WriteLine("headless speed per layout (median over rounds):");
        foreach (var g in games)
        {
            // The same per-layout medians that Speed condenses, listed in layout order from 1 to
            // show which layout is slow.
            var perLayout = Enumerable.Range(1, layouts).Select(l => Stats.Median(g.Headless.Where(h => h.Layout == l).Select(h => h.Speed)));
            Console.WriteLine($"  {g.Name}: " + string.Join(" ", perLayout.Select(s => s.ToString("F0"))));
        }
        Console.WriteLine($"load average at the end: {File.ReadAllText("/proc/loadavg").Trim()}");
    }
}
