using Game.Autoplay;
using Game.Content;
using Spindle.Platform;

namespace Stitchtime;

/// <summary>The designers' commands that do not play: --check and --level-map.</summary>
internal static class WorkshopCommands
{
    public const int TrialSeeds = 5;

    private static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// The content folder a designer edits: in a checkout, the checkout's content/ (the copy beside a build is
    /// overwritten by the next build); else the one beside the program.
    /// </summary>
    internal static string EditedContentFolder()
    {
        if (ContentSource.CheckoutOf(AppContext.BaseDirectory) is { } checkout && Directory.Exists(Path.Combine(checkout, "content", LevelLibrary.FolderName)))
        {
            return Path.Combine(checkout, "content");
        }
        return ContentFolder;
    }

    /// <summary>
    /// --check: every content file, or only the files named (--check FILE…, or --check --level FILE|N), every
    /// problem on its own line; 0 when there is none, else 2.
    /// </summary>
    public static int Check(RunOptions options)
    {
        var content = EditedContentFolder();
        var files = new List<string>(options.CheckFiles);
        if (options.Level is { } level)
        {
            try
            {
                files.Add(LevelWorkshop.PathOf(level, content));
            }
            catch (LevelFileException e)
            {
                Console.Error.WriteLine(e.Message);
                Console.Error.WriteLine("check: 1 problem found");
                return CommandLine.BadUsageExitCode;
            }
        }
        var problems = files.Count > 0 ? ContentCheck.RunFiles(files, content) : ContentCheck.Run(content, options.DataDir);
        foreach (var problem in problems) Console.Error.WriteLine(problem);
        if (problems.Count == 0)
        {
            Console.WriteLine(files.Count > 0
                ? $"check: {(files.Count == 1 ? "the file passes" : $"all {files.Count} files pass")}: {string.Join(", ", files)}"
                : $"check: every content file in {content} passes (levels, dresses, settings, remote config)");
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
        // The plan is drawn with the window's renderer: the file is checked first, so a broken one is named anywhere.
        if ((DisplayCheck.Problem() ?? NativeLibraryCheck.Problem()) is { } cannotDraw)
        {
            Console.Error.WriteLine("stitchtime: " + cannotDraw);
            return CommandLine.BadUsageExitCode;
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
