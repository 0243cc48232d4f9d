using Spindle;
using Spindle.Hosting;
using Spindle.Platform;

namespace Stitchtime;

public static class Program
{
    // Every sound and the music as WAV files, named after the clips.
    private static int ExportSounds(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var clip in Game.Flow.SoundBank.All)
            {
                var path = Path.Combine(folder, clip.Name + ".wav");
                File.WriteAllBytes(path, WavFile.Encode(clip));
                var peak = 0f;
                foreach (var v in clip.Samples) peak = MathF.Max(peak, MathF.Abs(v));
                var dbfs = peak > 0 ? 20 * MathF.Log10(peak) : float.NegativeInfinity;
                Console.WriteLine(FormattableString.Invariant($"{path}  {clip.Duration:0.00} s  peak {dbfs:0.0} dBFS"));
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"stitchtime: --export-sounds: cannot write into '{folder}': {e.Message}; name a folder you can write to.");
            return CommandLine.BadUsageExitCode;
        }
    }

    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine("stitchtime: " + parsed.Error);
            return CommandLine.BadUsageExitCode;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(ProductInfo.Describe());
            return 0;
        }
        if (options.ExportSoundsDir is { } soundsDir) return ExportSounds(soundsDir);
        if (options.AnalyticsSummary) return SummariseAnalytics(options);
        if (options.Check) return WorkshopCommands.Check(options);
        if (OutputProblem(options) is { } output)
        {
            Console.Error.WriteLine("stitchtime: " + output);
            return CommandLine.BadUsageExitCode;
        }
        if (options.LevelMap is not null) return WorkshopCommands.LevelMap(options);
        if (options.Generate is not null) return GenerateCommand.Run(options);
        if (options.ProveFiles.Count > 0) return GenerateCommand.Prove(options);
        if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
        {
            StartupFailure.Report(noDisplay, null, LogsFolderOrNull(options));
            return CommandLine.BadUsageExitCode;
        }
        if (!options.Headless && NativeLibraryCheck.Problem() is { } noLibrary)
        {
            StartupFailure.Report(noLibrary, null, LogsFolderOrNull(options));
            return CommandLine.BadUsageExitCode;
        }
        DataFolder folder;
        string? replayFolder = null;
        try
        {
            if (options.ReplayPath is not null && options.DataDir is null) options = options with { DataDir = replayFolder = ReplaySession.NewReplayDataFolder() };
            folder = DataFolder.Resolve(options.DataDir);
            MustWriteInto(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            if (options.DataDir is not null)
            {
                Console.Error.WriteLine($"stitchtime: --data-dir: cannot use '{options.DataDir}': {e.Message.TrimEnd('.')}; give a folder you can write to");
                return CommandLine.BadUsageExitCode;
            }
            // The player's own folder: nobody typed it, so say it where a player looks (the crash file goes to the temporary folder).
            StartupFailure.Report($"data folder: cannot use the default folder: {e.Message}", "free some space or mend the folder's permissions, or start with --data-dir and a folder you can write to", null,
                window: WindowChance.For(options, libraryLoads: !options.Headless));
            return CommandLine.BadUsageExitCode;
        }

        // One running copy per data folder: two would delete each other's temporary files and mix their log and
        // analytics lines. The system lets go of the lock when this process ends, a kill included.
        using var folderLock = DataFolderLock.TryTake(folder.Root, out var refusal, out var lockProblem);
        if (folderLock is null)
        {
            Console.Error.WriteLine(refusal == DataFolderLock.Refusal.InUse
                ? $"stitchtime: the data folder '{folder.Root}' is in use by another copy of the game; close that one first, or give this one a folder of its own with --data-dir DIR."
                : $"stitchtime: {(options.DataDir is null ? "data folder" : "--data-dir")}: cannot use '{folder.Root}': {lockProblem}; name a folder you can write to with --data-dir DIR.");
            return CommandLine.BadUsageExitCode;
        }

        try
        {
            // The file keeps the debug lines too (a native library's own messages); the terminal stays short.
            Log.FileThreshold = LogLevel.Debug;
            Log.AttachFile(Path.Combine(folder.LogsFolder, "game.log"));
            Log.Info(ProductInfo.Describe());
            return Run(options, folder);
        }
        catch (ReplayFileException e)
        {
            return OneLine(e.Message, CommandLine.BadUsageExitCode);
        }
        catch (OutsideFailure e)
        {
            return OneLine(e.Message, CommandLine.BadUsageExitCode);
        }
        catch (Game.Content.LevelFileException e)
        {
            // One line on the terminal, naming the source file; the log, a crash file and a window say it too.
            StartupFailure.Report(e.Message, null, folder.LogsFolder, window: WindowChance.For(options, libraryLoads: !options.Headless));
            return Game.Content.LevelFileException.ExitCode;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("the run failed: " + e);
            StartupFailure.Report("the run failed: " + e.Message, null, folder.LogsFolder, e, WindowChance.For(options, libraryLoads: !options.Headless));
            return 1;
        }
        finally
        {
            s_replays?.Dispose();
            s_replays = null;
            Log.DetachFile();
            if (replayFolder is not null)
            {
                // The lock's file is in the folder: let go first, so the folder can go on every system.
                folderLock.Dispose();
                ReplaySession.RemoveReplayDataFolder(replayFolder);
            }
        }
    }

    // One line on the terminal, naming the file and the fix; the log file keeps it too.
    private static int OneLine(string message, int exitCode)
    {
        var terminal = Log.StderrThreshold;
        Log.StderrThreshold = (LogLevel)int.MaxValue;
        Log.Error(message);
        Log.StderrThreshold = terminal;
        Console.Error.WriteLine("stitchtime: " + message);
        return exitCode;
    }

    // Every output flag's file, checked before the run (and before the window opens).
    private static string? OutputProblem(RunOptions options)
    {
        (string Flag, string? Path)[] outputs = [("--report", options.ReportPath), ("--record", options.RecordPath), ("--screenshot", options.ScreenshotPath),
            ("--screenshot-texts", options.ScreenshotTextsPath), ("--screenshot-bare", options.ScreenshotBarePath), ("--out", options.Generate is null ? options.OutPath : null)]; // --generate's --out is a folder of its own
        List<string>? dataFolders = null;
        foreach (var (flag, path) in outputs)
        {
            if (path is null) continue;
            dataFolders ??= OutputPaths.DataFolders(options.DataDir);
            if (OutputPaths.Problem(path, dataFolders) is { } problem) return $"{flag}: cannot write '{path}': {problem}";
        }
        return null;
    }

    // The folder is made, and a file and the logs folder can be made in it: a read-only or pseudo folder
    // (/proc/self) is refused here, before the log or any save fails half-way.
    private static void MustWriteInto(DataFolder folder)
    {
        Directory.CreateDirectory(folder.Root);
        var probe = Path.Combine(folder.Root, ".stitchtime-probe-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
        {
        }
        _ = folder.LogsFolder;
    }

    // The data folder's logs folder for a failure before the run, or null when the folder cannot be had.
    private static string? LogsFolderOrNull(RunOptions options)
    {
        try
        {
            return DataFolder.Resolve(options.DataDir).LogsFolder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
    }

    // Outlives Run, so an error logged while the program unwinds still keeps the last minute of input.
    private static ReplaySession? s_replays;

    private static int Run(RunOptions options, DataFolder folder)
    {
        // The finished levels are kept only where something writes them out: a report, a recording, a playback's check.
        using var report = new RunReport { KeepLevels = options.ReportPath is not null || options.RecordPath is not null || options.ReplayPath is not null };
        var replays = s_replays = new ReplaySession(options, Path.Combine(AppContext.BaseDirectory, "content"));
        replays.Prepare(folder);
        var world = new World(replays.Seed);
        var workshop = options.Level is { } level ? Game.Content.LevelWorkshop.Open(level, Path.Combine(AppContext.BaseDirectory, "content")) : null;
        // The one place that picks what is played: the game, or the engine's demo track for renderer checks.
        IGameSetup setup = options.Demo ? new Demo.DemoScene()
            : options.Wardrobe ? new Game.Content.WardrobeLineup(options.WardrobeBack, options.WardrobeCharacters)
            : options.Show is { } piece ? new Game.Content.PieceShowcase(piece)
            : new Game.StitchtimeSetup { Workshop = workshop, AutoplayStyle = replays.AutoplayStyle };
        report.Stats = new PlayStats
        {
            LevelRunning = () => setup.LevelRunning(world),
            InPlay = () => setup.InPlay(world),
            ServiceWork = () => setup.ServiceWork(world),
        };
        var session = new GameSession(report)
        {
            Autoplay = replays.Autoplay,
            Headless = options.Headless,
            DataFolder = folder,
        };
        var first = setup.Register(world, session);
        replays.Start(world, folder, Game.Platform.RunFacts.Counters, setup is Game.StitchtimeSetup);
        world.Scenes.LoadNow(first);
        if (options.LogControls) _ = new ControlLog(world);

        var limits = new RunLimits(options.FrameLimit, options.MaxSeconds);
        bool EnoughLevels() => (replays.Levels is { } n && report.LevelsCompleted >= n && setup.RunMayStop(world)) || replays.Player?.Finished == true;
        // Headless, --max-seconds also counts the host clock, which runs on while a dialog holds game time:
        // with nobody to answer the dialog the run would otherwise never end.
        bool HeadlessStop() => EnoughLevels() || (options.MaxSeconds is { } t && world.Clock.HostTime >= t);
        var hooks = new FrameHooks(replays.Recorder, replays.Player, report.Stats);
        var run = options.Headless ? RunHeadless(world, limits, HeadlessStop, report, replays, hooks) : RunWindow(world, options, folder, limits, EnoughLevels, report, replays, hooks, setup, workshop);
        var verdict = replays.Finish(report);

        if (options.ReportPath is { } path)
        {
            try
            {
                report.Write(path, run);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                Log.Error($"The run finished but its report could not be written to {path} ({e.Message}).");
                Console.Error.WriteLine($"stitchtime: --report: the run finished but '{path}' could not be written ({e.Message}). Pick a file in a folder you can write to.");
                return CommandLine.BadUsageExitCode;
            }
        }
        return verdict;
    }

    // Reads only: the folder's analytics are summed up, printed and drawn beside them.
    private static int SummariseAnalytics(RunOptions options)
    {
        try
        {
            // A folder given for the analytics wins over the data folder. Neither is created here.
            var root = options.AnalyticsFolder is { } given ? Path.GetFullPath(given) : DataFolder.Resolve(options.DataDir).Root;
            var summary = Game.Platform.AnalyticsSummary.Read(Path.Combine(root, Game.Platform.JsonLinesSink.Folder));
            Console.Write(summary.Describe(root));
            var chart = Path.Combine(root, "analytics-summary.png");
            var font = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans.ttf");
            // A null result means the chart was written. The text summary has already been printed
            // by then, so a chart failure costs only the picture.
            if (AnalyticsChart.Write(summary, font, chart) is { } problem)
            {
                Console.Error.WriteLine("stitchtime: --analytics-summary: " + problem);
                return CommandLine.BadUsageExitCode;
            }
            Console.WriteLine($"  chart: {chart}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Console.Error.WriteLine($"stitchtime: --analytics-summary: {e.Message}");
            return CommandLine.BadUsageExitCode;
        }
    }

    private static HostRunResult RunHeadless(World world, RunLimits limits, Func<bool> stopWhen, RunReport report, ReplaySession replays, FrameHooks hooks)
    {
        report.FrameTimeSource = "headless";
        var events = new WindowEvents(replays.Autoplay);
        var host = new HeadlessHost(world)
        {
            StopWhen = stopWhen,
            NextFrameSeconds = () =>
            {
                var dt = HeadlessHost.FrameSeconds;
                hooks.Play(world, events, ref dt);
                hooks.Record(world, dt, focused: true, minimised: false);
                return dt;
            },
        };
        var last = System.Diagnostics.Stopwatch.GetTimestamp();
        host.FrameStarting += hooks.BeforeStep;
        host.FrameCompleted += w =>
        {
            hooks.AfterStep(w);
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            report.AddFrameTime((now - last) / (double)System.Diagnostics.Stopwatch.Frequency);
            last = now;
        };
        try
        {
            // A recording cut short before its first frame has nothing to play.
            if (replays.Player is { FrameCount: 0 }) return new HostRunResult(0, world.Clock.Time, 0);
            return host.Run(limits);
        }
        finally
        {
            world.NotifyQuit();
        }
    }

    private static HostRunResult RunWindow(World world, RunOptions options, DataFolder folder, RunLimits limits, Func<bool> stopWhen, RunReport report, ReplaySession replays, FrameHooks hooks, IGameSetup setup, Game.Content.LevelWorkshop? workshop)
    {
        // Screenshots and asked-for sizes are the same every run; only a player's window is remembered.
        var remember = options.ScreenshotPath is null && options.WindowSize is null && !options.WindowFit;
        var settings = new WindowSettings
        {
            Width = options.WindowSize?.Width ?? 540,
            Height = options.WindowSize?.Height ?? 960,
            FitMonitor = options.WindowFit,
            PlacementPath = remember ? folder.PathOf(WindowPlacement.FileName) : null,
            Autoplay = replays.Autoplay,
            FullScreen = options.FullScreen,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotTextsPath = options.ScreenshotTextsPath,
            ScreenshotBarePath = options.ScreenshotBarePath,
            Drag = options.SyntheticDrag ? SyntheticDragProbe.Script : null,
            Presses = options.Presses.Count > 0 ? new ScriptedPresses(options.Presses) : null,
            // A recorded run keeps the focus rule its playback follows.
            Bounded = options.RecordPath is null && (options.FrameLimit is not null || options.MaxSeconds is not null || options.SyntheticDrag),
            ScreenshotOn = options.ScreenshotOn,
            AntiAliasing = setup.AntiAliasing(world) switch
            {
                true => Game.Platform.AntiAliasing.On,
                false => Game.Platform.AntiAliasing.Off,
                null => Game.Platform.AntiAliasing.Auto,
            },
        };
        using var host = new WindowHost(world, settings, report) { Stats = report.Stats, Hooks = hooks, Workshop = workshop };
        var probe = options.SyntheticDrag ? new SyntheticDragProbe(world) : null;
        if (probe is not null) host.FrameDrawn += probe.OnFrame;
        var run = host.Run(limits, stopWhen);
        report.Renderer = host.Renderer;
        report.Multisampled = host.Multisampled;
        probe?.Print();
        return run;
    }
}
