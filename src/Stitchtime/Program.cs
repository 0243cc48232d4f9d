using Spindle;
using Spindle.Hosting;
using Spindle.Platform;

namespace Stitchtime;

public static class Program
{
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
        if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine("stitchtime: " + noDisplay);
            return CommandLine.BadUsageExitCode;
        }
        if (options.ReportPath is { } reportPath && RunReport.CannotWrite(reportPath) is { } reportProblem)
        {
            Console.Error.WriteLine($"stitchtime: --report: cannot write '{reportPath}': {reportProblem}");
            return CommandLine.BadUsageExitCode;
        }
        DataFolder folder;
        try
        {
            folder = DataFolder.Resolve(options.DataDir);
            Directory.CreateDirectory(folder.Root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            var flag = options.DataDir is null ? "data folder" : "--data-dir";
            Console.Error.WriteLine($"stitchtime: {flag}: cannot use '{options.DataDir ?? "the default folder"}': {e.Message}");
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
        catch (Game.Content.LevelFileException e)
        {
            Log.Error(e.Message);
            Console.Error.WriteLine("stitchtime: " + e.Message);
            return Game.Content.LevelFileException.ExitCode;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("the run failed: " + e);
            Console.Error.WriteLine("stitchtime: the run failed: " + e.Message);
            return 1;
        }
        finally
        {
            Log.DetachFile();
        }
    }

    private static int Run(RunOptions options, DataFolder folder)
    {
        var report = new RunReport();
        var world = new World(options.Seed ?? Environment.TickCount);
        report.Stats = new PlayStats
        {
            LevelRunning = static () => Game.Core.GameConstants.LevelStarted && !Game.Core.GameConstants.reachFinish,
            InPlay = () => world.Scenes.ActiveIndex == Game.Flow.GameManager.GameplayScene,
        };
        // The one place that picks what is played: the game, or the engine's demo track for renderer checks.
        IGameSetup setup = options.Demo ? new DemoScene()
            : options.Wardrobe ? new Game.Content.WardrobeLineup(options.WardrobeBack, options.WardrobeCharacters)
            : new Game.StitchtimeSetup();
        var session = new GameSession(report)
        {
            Autoplay = options.Autoplay,
            Headless = options.Headless,
            LevelLimit = options.Levels,
            DataFolder = folder,
        };
        world.Scenes.LoadNow(setup.Register(world, session));
        if (options.LogControls) _ = new ControlLog(world);

        var limits = new RunLimits(options.FrameLimit, options.MaxSeconds);
        bool EnoughLevels() => options.Levels is { } n && report.LevelsCompleted >= n && !session.HoldStop;
        // Headless, --max-seconds also counts the host clock, which runs on while a dialog holds game time:
        // with nobody to answer the dialog the run would otherwise never end.
        bool HeadlessStop() => EnoughLevels() || (options.MaxSeconds is { } t && world.Clock.HostTime >= t);
        var run = options.Headless ? RunHeadless(world, limits, HeadlessStop, report) : RunWindow(world, options, limits, EnoughLevels, report);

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
        return 0;
    }

    private static HostRunResult RunHeadless(World world, RunLimits limits, Func<bool> stopWhen, RunReport report)
    {
        report.FrameTimeSource = "headless";
        var host = new HeadlessHost(world) { StopWhen = stopWhen };
        var last = System.Diagnostics.Stopwatch.GetTimestamp();
        var stats = report.Stats;
        host.FrameStarting += w => stats?.BeforeStep(w);
        host.FrameCompleted += w =>
        {
            stats?.AfterStep(w);
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            report.AddFrameTime((now - last) / (double)System.Diagnostics.Stopwatch.Frequency);
            last = now;
        };
        try
        {
            return host.Run(limits);
        }
        finally
        {
            world.NotifyQuit();
        }
    }

    private static HostRunResult RunWindow(World world, RunOptions options, RunLimits limits, Func<bool> stopWhen, RunReport report)
    {
        var settings = new WindowSettings
        {
            Autoplay = options.Autoplay,
            FullScreen = options.FullScreen,
            ScreenshotPath = options.ScreenshotPath,
            Drag = options.SyntheticDrag ? SyntheticDragProbe.Script : null,
            AntiAliasing = Game.Platform.GraphicsSettings.From(Game.Platform.PlatformServices.Settings).AntiAliasing,
        };
        using var host = new WindowHost(world, settings, report) { Stats = report.Stats };
        var probe = options.SyntheticDrag ? new SyntheticDragProbe(world) : null;
        if (probe is not null) host.FrameDrawn += probe.OnFrame;
        var run = host.Run(limits, stopWhen);
        report.Renderer = host.Renderer;
        report.Multisampled = host.Multisampled;
        probe?.Print();
        return run;
    }
}
