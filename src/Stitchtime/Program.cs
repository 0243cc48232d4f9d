using Spindle;
using Spindle.Hosting;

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
        if (options.DataDir is { } dir && DataDirError(dir) is { } dirError)
        {
            Console.Error.WriteLine("stitchtime: " + dirError);
            return CommandLine.BadUsageExitCode;
        }

        try
        {
            return Run(options);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine("stitchtime: the run failed: " + e.Message);
            return 1;
        }
    }

    private static int Run(RunOptions options)
    {
        var report = new RunReport();
        var world = new World(options.Seed ?? Environment.TickCount);
        // The one place that picks what is played: the demo until the game's scenes plug in.
        IGameSetup setup = new DemoScene();
        var session = new GameSession(report)
        {
            Autoplay = options.Autoplay,
            Headless = options.Headless,
            LevelLimit = options.Levels,
            DataDirectory = options.DataDir,
        };
        world.Scenes.LoadNow(setup.Register(world, session));

        var limits = new RunLimits(options.FrameLimit, options.MaxSeconds);
        bool EnoughLevels() => options.Levels is { } n && report.LevelsCompleted >= n;
        var run = options.Headless ? RunHeadless(world, limits, EnoughLevels, report) : RunWindow(world, options, limits, EnoughLevels, report);

        if (options.ReportPath is { } path) report.Write(path, run);
        return 0;
    }

    private static HostRunResult RunHeadless(World world, RunLimits limits, Func<bool> stopWhen, RunReport report)
    {
        report.FrameTimeSource = "headless";
        var host = new HeadlessHost(world) { StopWhen = stopWhen };
        var last = System.Diagnostics.Stopwatch.GetTimestamp();
        host.FrameCompleted += _ =>
        {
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
            ScreenshotPath = options.ScreenshotPath,
            Drag = options.SyntheticDrag ? SyntheticDragProbe.Script : null,
        };
        using var host = new WindowHost(world, settings, report);
        var probe = options.SyntheticDrag ? new SyntheticDragProbe(world) : null;
        if (probe is not null) host.FrameDrawn += probe.OnFrame;
        var run = host.Run(limits, stopWhen);
        probe?.Print();
        return run;
    }

    private static string? DataDirError(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"--data-dir: cannot use '{dir}' as the data folder ({e.Message}); pick a writable folder";
        }
    }
}
