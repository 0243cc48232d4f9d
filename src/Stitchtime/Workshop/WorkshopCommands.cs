using Game.Autoplay;
using Game.Content;
using Spindle.Platform;

namespace Stitchtime;

/// <summary>The designers' commands that do not play: --check and --level-map.</summary>
internal static class WorkshopCommands
{
    public const int TrialSeeds = 5;

    private static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>--check: every content file, every problem on its own line; 0 when there is none, else 2.</summary>
    public static int Check(RunOptions options)
    {
        var problems = ContentCheck.Run(ContentFolder, options.DataDir);
        foreach (var problem in problems) Console.Error.WriteLine(problem);
        if (problems.Count == 0)
        {
            Console.WriteLine($"check: every content file in {ContentFolder} passes (levels, dresses, settings, remote config)");
            return 0;
        }
        Console.Error.WriteLine($"check: {problems.Count} problem{(problems.Count == 1 ? "" : "s")} found");
        return CommandLine.BadUsageExitCode;
    }

    /// <summary>--level-map FILE|N --out PNG: plays the layout at seeds 1–5 headless, then draws its plan.</summary>
    public static int LevelMap(RunOptions options)
    {
        LevelLayout layout;
        try
        {
            layout = LevelWorkshop.Open(options.LevelMap!, ContentFolder).Current;
        }
        catch (LevelFileException e)
        {
            Console.Error.WriteLine("stitchtime: " + e.Message);
            return LevelFileException.ExitCode;
        }
        var threshold = Log.StderrThreshold;
        Log.StderrThreshold = LogLevel.Error;
        var trials = new List<TrialResult>();
        try
        {
            for (var seed = 1; seed <= TrialSeeds; seed++) trials.Add(LayoutTrial.Run(layout, seed));
        }
        finally
        {
            Log.StderrThreshold = threshold;
        }
        if (LevelPlan.Draw(layout, trials, options.OutPath!, ContentFolder) is { } problem)
        {
            Console.Error.WriteLine("stitchtime: --level-map: " + problem);
            return CommandLine.BadUsageExitCode;
        }
        Console.WriteLine($"level-map: {layout.Name} → {options.OutPath}");
        return 0;
    }
}
