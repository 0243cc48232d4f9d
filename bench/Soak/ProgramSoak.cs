using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

// The built program's own memory over a long run, read from outside as the system sees it: the soak starts
// the program (headless, or in the window under the display it has), follows its level count in the data
// folder's analytics/levels.jsonl and samples its resident memory, every N levels headless or every M minutes
// in the window. It says whether the last sample is within 10 % of the one at the baseline (level 1,000
// headless, minute 10 in the window), and exits 1 when it is not.
//
//   dotnet run --project bench/Soak -c Release -- --program [--levels 20000] [--every 1000] [--baseline 1000] [--report]
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --project bench/Soak -c Release -- --program --window --minutes 60 (wall minutes)
//       [--every-minutes 5] [--baseline-minutes 10]
internal static class ProgramSoak
{
    private sealed record Sample(double Seconds, int Levels, double RssMb, double PeakMb);

    public static int Run(string[] args)
    {
        var levels = 20_000;
        var every = 1000;
        var baseline = 1000;
        var window = false;
        var minutes = 60.0;
        var everyMinutes = 5.0;
        var baselineMinutes = 10.0;
        var report = false;
        string? program = null;
        string? dataDir = null;
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            double Number() => double.Parse(Next(), CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--program": break;
                case "--exe": program = Next(); break;
                case "--levels": levels = (int)Number(); break;
                case "--every": every = (int)Number(); break;
                case "--baseline": baseline = (int)Number(); break;
                case "--window": window = true; break;
                case "--minutes": minutes = Number(); break;
                case "--every-minutes": everyMinutes = Number(); break;
                case "--baseline-minutes": baselineMinutes = Number(); break;
                case "--report": report = true; break;
                case "--data-dir": dataDir = Next(); break;
                default:
                    Console.Error.WriteLine($"soak: unknown flag '{args[i]}' with --program (flags: --exe PATH --levels N --every N --baseline N --report --window --minutes M --every-minutes M --baseline-minutes M --data-dir DIR)");
                    return 2;
            }
        }
        program ??= FindProgram();
        if (program is null || !File.Exists(program))
        {
            Console.Error.WriteLine("soak: the built program was not found; build it (dotnet build src/Stitchtime -c Release) or name it with --exe PATH");
            return 2;
        }

        var folder = dataDir ?? Directory.CreateTempSubdirectory("stitchtime-soak-").FullName;
        Directory.CreateDirectory(folder);
        var reportPath = Path.Combine(Path.GetTempPath(), $"stitchtime-soak-report-{Environment.ProcessId}.json");
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--autoplay", "--data-dir", folder }) start.ArgumentList.Add(a);
        if (window)
        {
            // The soak ends the window run itself after the minutes of wall time (game time lags them on a slow
            // frame and stops under dialogs).
            foreach (var a in new[] { "--window", "540x960" }) start.ArgumentList.Add(a);
        }
        else
        {
            // A few levels past the last sample, so the sample at the last level is taken while the program still runs.
            foreach (var a in new[] { "--headless", "--levels", (levels + 50).ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
        }
        if (report) foreach (var a in new[] { "--report", reportPath }) start.ArgumentList.Add(a);

        Console.WriteLine($"soak: {program} {string.Join(' ', start.ArgumentList)}");
        using var child = Process.Start(start)!;
        // The program's terminal output is not what is measured; it is drained so the program never blocks on it.
        child.OutputDataReceived += (_, _) => { };
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line && !line.Contains("[Info]", StringComparison.Ordinal)) Console.Error.WriteLine("  program: " + line);
        };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();

        var samples = new List<Sample>();
        var clock = Stopwatch.StartNew();
        var levelsFile = Path.Combine(folder, "analytics", "levels.jsonl");
        var first = -1;
        var nextLevel = every;
        var nextMinute = everyMinutes;
        var hardStop = window ? TimeSpan.FromMinutes(minutes) + TimeSpan.FromSeconds(5) : TimeSpan.FromHours(6);
        var stoppedHere = false;
        while (!child.WaitForExit(200))
        {
            var last = LastLevel(levelsFile);
            if (last > 0 && first < 0) first = last;
            var done = first < 0 ? 0 : last - first + 1;
            var due = window ? clock.Elapsed.TotalMinutes >= nextMinute : done >= nextLevel;
            if (due && Resident(child.Id) is var (rss, peak))
            {
                var s = new Sample(clock.Elapsed.TotalSeconds, done, rss, peak);
                samples.Add(s);
                Console.WriteLine(window
                    ? $"minute {s.Seconds / 60,6:F1}: resident {rss,7:F1} MB (peak {peak,7:F1}), {done} levels"
                    : $"level {done,6}: resident {rss,7:F1} MB (peak {peak,7:F1}), {s.Seconds,7:F1} s");
                if (window) nextMinute += everyMinutes;
                else while (nextLevel <= done) nextLevel += every;
            }
            if (clock.Elapsed > hardStop && !stoppedHere)
            {
                if (!window) Console.Error.WriteLine("soak: the program ran past its time; stopped");
                stoppedHere = true;
                child.Kill();
            }
        }
        child.WaitForExit();
        Console.WriteLine();
        Console.WriteLine($"program exited {child.ExitCode} after {clock.Elapsed.TotalSeconds:F0} s");
        if (report && File.Exists(reportPath))
        {
            using var json = JsonDocument.Parse(File.ReadAllText(reportPath));
            var root = json.RootElement;
            var peakMb = root.TryGetProperty("peakResidentMB", out var p) ? p.GetDouble().ToString("F1", CultureInfo.InvariantCulture) : "n/a";
            Console.WriteLine($"report: {root.GetProperty("levelsCompleted").GetInt32()} levels, {new FileInfo(reportPath).Length / 1024.0:F0} KB, peak resident before writing it {peakMb} MB");
            File.Delete(reportPath);
        }

        // A window run is ended by the soak; headless the program stops itself after its levels.
        var ok = window ? stoppedHere : child.ExitCode == 0;
        var from = window ? samples.FirstOrDefault(s => s.Seconds >= baselineMinutes * 60 - 1) : samples.FirstOrDefault(s => s.Levels >= baseline);
        if (from is not null && samples[^1] != from)
        {
            var to = samples[^1];
            var change = (to.RssMb / from.RssMb - 1) * 100;
            var at = window ? $"minute {from.Seconds / 60:F0}" : $"level {from.Levels}";
            var end = window ? $"minute {to.Seconds / 60:F0}" : $"level {to.Levels}";
            Console.WriteLine($"resident memory: {from.RssMb:F1} MB at {at}, {to.RssMb:F1} MB at {end} ({change:+0.0;-0.0} %; flat is within 10 %)");
            ok &= change <= 10;
        }
        else
        {
            Console.WriteLine("resident memory: too few samples to compare with the baseline");
            ok = false;
        }
        Console.WriteLine(ok ? "soak: ok" : "soak: NOT ok");
        if (dataDir is null) Directory.Delete(folder, recursive: true);
        return ok ? 0 : 1;
    }

    // The built program beside this checkout: bench/Soak/bin/Release/net10.0 → src/Stitchtime/bin/Release/net10.0.
    private static string? FindProgram()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Stitchtime.slnx"))) continue;
            var built = Path.Combine(dir.FullName, "src", "Stitchtime", "bin", "Release", "net10.0");
            return new[] { "Stitchtime", "Stitchtime.exe" }.Select(n => Path.Combine(built, n)).FirstOrDefault(File.Exists);
        }
        return null;
    }

    // The level number of the newest line (the current file, or the one rotated aside while a new one starts).
    private static int LastLevel(string path)
    {
        foreach (var file in new[] { path, path + ".1" })
        {
            try
            {
                using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                var tail = (int)Math.Min(stream.Length, 4096);
                if (tail == 0) continue;
                stream.Seek(-tail, SeekOrigin.End);
                var bytes = new byte[tail];
                stream.ReadExactly(bytes);
                var lines = System.Text.Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries);
                for (var i = lines.Length - 1; i >= 0; i--)
                {
                    try
                    {
                        using var json = JsonDocument.Parse(lines[i]);
                        if (json.RootElement.TryGetProperty("level", out var level)) return level.GetInt32();
                    }
                    catch (JsonException)
                    {
                        // A line cut by the 4 KB window or being written; the one before it will do.
                    }
                }
            }
            catch (IOException)
            {
            }
        }
        return -1;
    }

    private static (double Rss, double Peak)? Resident(int pid)
    {
        try
        {
            double rss = -1, peak = -1;
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line) / 1024.0;
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kb(line) / 1024.0;
            }
            return rss < 0 ? null : (rss, peak);
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static long Kb(string line) => long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
}
