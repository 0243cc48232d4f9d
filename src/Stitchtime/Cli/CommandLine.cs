using System.Globalization;

namespace Stitchtime;

/// <summary>What the command line asked for.</summary>
internal sealed record RunOptions
{
    public bool Headless { get; init; }
    public bool Autoplay { get; init; }

    /// <summary>--autoplay-style NAME: how the built-in player steers (it also turns --autoplay on).</summary>
    public Game.Autoplay.AutoplayStyle? AutoplayStyle { get; init; }
    public int? Levels { get; init; }
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    public string? ReportPath { get; init; }
    public string? ScreenshotPath { get; init; }
    public int? Frames { get; init; }
    public double? MaxSeconds { get; init; }
    public bool Help { get; init; }

    /// <summary>Writes every sound and the music as WAV files into this folder, then exits.</summary>
    public string? ExportSoundsDir { get; init; }
    public bool Version { get; init; }

    /// <summary>--window WxH: a fixed window size; --window fit: fit the monitor. Either way nothing is remembered.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    public bool WindowFit { get; init; }

    /// <summary>--analytics-summary [DIR]: summarise DIR's analytics (the data folder when DIR is left out) and exit.</summary>
    public bool AnalyticsSummary { get; init; }
    public string? AnalyticsFolder { get; init; }
    public bool FullScreen { get; init; }

    /// <summary>--record FILE: write the run's input frame by frame to FILE.</summary>
    public string? RecordPath { get; init; }

    /// <summary>--replay FILE: play a recording back; with --replay-anyway, even when it was made by another version or content.</summary>
    public string? ReplayPath { get; init; }
    public bool ReplayAnyway { get; init; }

    /// <summary>--level FILE|N: play one level file, or the N-th shipped layout, on its own (reloaded on change in the window).</summary>
    public string? Level { get; init; }

    /// <summary>--level-map FILE|N --out PNG: draw the layout's plan to PNG and exit.</summary>
    public string? LevelMap { get; init; }
    public string? OutPath { get; init; }

    /// <summary>--generate N --out DIR: make N layouts from the generator's rules, each proven by the built-in player.</summary>
    public int? Generate { get; init; }

    /// <summary>--first N: the number of the first generated layout (its place in the level order; the difficulty counts from it).</summary>
    public int? GenerateFirst { get; init; }

    /// <summary>--length L: the generated track's length, roughly (the number of machines follows from it).</summary>
    public float? GenerateLength { get; init; }

    /// <summary>--style NAME: prove with this style of the built-in player only.</summary>
    public string? ProofStyle { get; init; }

    /// <summary>--target-wins MIN-MAX: the attentive styles' win band in per cent.</summary>
    public (double Min, double Max)? TargetWins { get; init; }

    /// <summary>--prove FILE…: play the layouts named at seeds 1–5 in every style (or --style's) and say whether each meets the race goals.</summary>
    public IReadOnlyList<string> ProveFiles { get; init; } = [];

    /// <summary>--jobs J: processes to share the work (default: one per core).</summary>
    public int? Jobs { get; init; }

    /// <summary>--generate-part I/C: this process makes every C-th number from the I-th on (the command starts these itself).</summary>
    public (int Index, int Count)? GeneratePart { get; init; }

    /// <summary>--check: check every content file, list every problem, exit 0 or 2.</summary>
    public bool Check { get; init; }

    /// <summary>--check FILE…: the files to check instead of the whole content folder (empty: all of it).</summary>
    public IReadOnlyList<string> CheckFiles { get; init; } = [];

    /// <summary>Feeds a scripted drag through the window's input, for the window test (not listed in --help).</summary>
    public bool SyntheticDrag { get; init; }

    /// <summary>Logs where each control that takes a press sits on screen, whenever that changes (not listed in --help).</summary>
    public bool LogControls { get; init; }

    /// <summary>Plays the engine's demo track instead of the game, for the renderer's own checks (not listed in --help).</summary>
    public bool Demo { get; init; }

    /// <summary>Shows every dress of the catalogue in rows, from the front or from behind (not listed in --help).</summary>
    public bool Wardrobe { get; init; }
    public bool WardrobeBack { get; init; }

    /// <summary>Shows the store's characters beside their portraits (not listed in --help).</summary>
    public bool WardrobeCharacters { get; init; }

    /// <summary>--show PIECE: one visual piece on a page of its own (a track piece, or a panel over the level).</summary>
    public string? Show { get; init; }

    /// <summary>--press CONTROL[@PANEL], in order: controls pressed through the window as a person would.</summary>
    public IReadOnlyList<(string Control, string? Panel)> Presses { get; init; } = [];

    /// <summary>--screenshot-on NAME: take the screenshot once the named object has been on screen for a second.</summary>
    public string? ScreenshotOn { get; init; }

    /// <summary>--screenshot-texts FILE: with the screenshot, its texts (colour, size, box in window pixels) as JSON.</summary>
    public string? ScreenshotTextsPath { get; init; }

    /// <summary>--screenshot-bare FILE: with the screenshot, the same frame drawn without the screen's texts.</summary>
    public string? ScreenshotBarePath { get; init; }

    /// <summary>Frames to run: --frames, or 120 when a screenshot is asked for without --max-seconds.</summary>
    public int? FrameLimit => Frames ?? (ScreenshotPath is not null && MaxSeconds is null && ScreenshotOn is null ? CommandLine.DefaultScreenshotFrames : null);
}

/// <summary>The outcome of parsing: options, or a one-line error naming the flag.</summary>
internal readonly record struct ParseResult(RunOptions? Options, string? Error)
{
    public bool Ok => Error is null;
}

internal static class CommandLine
{
    public const int DefaultScreenshotFrames = 120;
    public const int BadUsageExitCode = 2;

    public const string Usage = """
        Usage: stitchtime [flags]

          (no flags)          open the window and play
          --headless          no window; the clock runs as fast as the machine allows
          --fullscreen        open the window over the whole screen (F11 switches while playing)
          --autoplay          the built-in player plays (with or without a window)
          --autoplay-style S  the built-in player plays in style S: steady (the default), left or right
                              (hugs that edge), weave (swings from edge to edge) or careless (misjudges every
                              second row of gates, takes the exit in front of it); implies --autoplay
          --levels N          stop after N completed levels
          --seed S            the run's random seed (a whole number)
          --data-dir DIR      use DIR as the data folder
          --report FILE       at exit, write a JSON summary of the run to FILE
          --export-sounds DIR write every sound and the music as WAV files into DIR, then exit
          --screenshot FILE   save a PNG after --frames frames (default 120) or --max-seconds of game time, then exit
          --screenshot-on NAME  with --screenshot: save it once the object NAME (a panel) has been on screen for a second
          --screenshot-texts FILE  with --screenshot: also write the frame's texts (colour, size, box in pixels) as JSON
          --screenshot-bare FILE   with --screenshot: also save the same frame drawn without the screen's texts
          --press CONTROL[@PANEL]  press a named control through the window, as a person would (repeatable, in order)
          --frames N          stop after N frames
          --max-seconds T     stop after T seconds of game time (headless: or of the host clock, which runs on while a dialog holds the game)
          --record FILE       write the run's input, frame by frame, to FILE (see docs/replays.md)
          --replay FILE       play a recording back exactly (with a window, or with --headless)
          --replay-anyway     with --replay: go on even if the version or content differs, and say where it parts
          --window WxH|fit    open the window at W × H pixels, or fitted to the monitor, and remember nothing
                              (otherwise the window comes back where it was; screenshots are 540 × 960)
          --level FILE|N      play one level file (any path), or the N-th shipped layout, on its own; in the
                              window the file is reloaded when it changes
          --level-map FILE|N --out PNG
                              draw a top-down plan of a layout with its figures to PNG, then exit
          --generate N --out DIR [--seed S] [--first N] [--style NAME] [--target-wins MIN-MAX] [--length L] [--jobs J]
                              make N layouts from content/generator/rules.json, each proven by the built-in
                              player at seeds 1-5 (in every style, or NAME's), into DIR with their proof
                              table (DIR/generated/README.md); exit 0, or 2 when one could not be proven
          --prove FILE… [--style NAME] [--target-wins MIN-MAX]
                              play each layout at seeds 1-5 as the generator's proof does and print its
                              row; exit 0 when every one meets the goals, else 2
          --check [FILE…]     check every content file (levels, dresses, settings, remote config; in a
                              checkout, the checkout's content/), or only the files named (with --level
                              FILE, that one); list every problem, exit 0 or 2
          --analytics-summary [DIR]
                              print level starts, completions, win rate and ad revenue by network and format over
                              DIR's analytics (default: the data folder), write DIR/analytics-summary.png, exit
          --show PIECE        show one visual piece on a page of its own: gates, machine (one, two and three
                              stars), bundles, end-blocks, finish, or a panel (panel-level-complete,
                              panel-claim, panel-store, panel-settings, panel-pet-offer, panel-power-up,
                              panel-start-offer, panel-score, panel-result, panel-no-internet)
          --version           print the game's version and exit
          --help              show this text
        """;

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new RunOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            string? error = null;
            switch (flag)
            {
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--version": o = o with { Version = true }; break;
                case "--analytics-summary":
                    // The folder is optional: the next argument is it unless it is another flag.
                    var folder = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? PathValue(args, ref i, flag, "a data folder", out error) : null;
                    o = o with { AnalyticsSummary = true, AnalyticsFolder = folder };
                    break;
                case "--window":
                    var size = WindowValue(args, ref i, flag, out error);
                    o = size == (0, 0) ? o with { WindowFit = true } : o with { WindowSize = size };
                    break;
                case "--headless": o = o with { Headless = true }; break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--autoplay-style":
                    var styleName = Value(args, ref i, flag, "a style: " + string.Join(", ", Game.Autoplay.AutoplayStyles.Names), out error);
                    if (error is not null) break;
                    if (Game.Autoplay.AutoplayStyles.TryParse(styleName, out var style)) o = o with { Autoplay = true, AutoplayStyle = style };
                    else error = $"--autoplay-style has no style \"{styleName}\"; give one of: {string.Join(", ", Game.Autoplay.AutoplayStyles.Names)}";
                    break;
                case "--fullscreen": o = o with { FullScreen = true }; break;
                case "--synthetic-drag": o = o with { SyntheticDrag = true }; break;
                case "--demo": o = o with { Demo = true }; break;
                case "--log-controls": o = o with { LogControls = true }; break;
                case "--wardrobe": o = o with { Wardrobe = true }; break;
                case "--show":
                    var shown = Value(args, ref i, flag, "a piece: " + string.Join(", ", Game.Content.PieceShowcase.Pieces), out error);
                    if (error is null && shown is not null && !Game.Content.PieceShowcase.Pieces.Contains(shown))
                    {
                        error = $"--show has no piece \"{shown}\"; give one of: {string.Join(", ", Game.Content.PieceShowcase.Pieces)}";
                    }
                    o = o with { Show = shown };
                    break;
                case "--wardrobe-back": o = o with { Wardrobe = true, WardrobeBack = true }; break;
                case "--wardrobe-characters": o = o with { Wardrobe = true, WardrobeCharacters = true }; break;
                case "--levels": o = o with { Levels = PositiveInt(args, ref i, flag, out error) }; break;
                case "--frames": o = o with { Frames = PositiveInt(args, ref i, flag, out error) }; break;
                case "--seed": o = o with { Seed = AnyInt(args, ref i, flag, out error) }; break;
                case "--max-seconds": o = o with { MaxSeconds = PositiveSeconds(args, ref i, flag, out error) }; break;
                case "--data-dir": o = o with { DataDir = PathValue(args, ref i, flag, "a folder", out error) }; break;
                case "--report": o = o with { ReportPath = PathValue(args, ref i, flag, "a file name", out error) }; break;
                case "--record": o = o with { RecordPath = PathValue(args, ref i, flag, "a file name", out error) }; break;
                case "--replay": o = o with { ReplayPath = PathValue(args, ref i, flag, "a file written by --record", out error) }; break;
                case "--replay-anyway": o = o with { ReplayAnyway = true }; break;
                case "--level": o = o with { Level = PathValue(args, ref i, flag, "a level file or a layout number", out error) }; break;
                case "--level-map": o = o with { LevelMap = PathValue(args, ref i, flag, "a level file or a layout number", out error) }; break;
                case "--out": o = o with { OutPath = PathValue(args, ref i, flag, "a PNG file name or, with --generate, a folder", out error) }; break;
                case "--generate": o = o with { Generate = PositiveInt(args, ref i, flag, out error) }; break;
                case "--prove":
                    var proven = new List<string>(o.ProveFiles);
                    while (error is null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        if (PathValue(args, ref i, flag, "a level file", out error) is { } file) proven.Add(file);
                    }
                    if (proven.Count == 0) error ??= "--prove needs one or more level files";
                    o = o with { ProveFiles = proven };
                    break;
                case "--first": o = o with { GenerateFirst = PositiveInt(args, ref i, flag, out error) }; break;
                case "--jobs": o = o with { Jobs = PositiveInt(args, ref i, flag, out error) }; break;
                case "--length":
                    var length = PositiveInt(args, ref i, flag, out error);
                    if (length is < 150 or > 1500) error ??= "--length takes a track length from 150 to 1500";
                    o = o with { GenerateLength = length };
                    break;
                case "--style":
                    var proofStyle = Value(args, ref i, flag, "a style: " + string.Join(", ", Game.Autoplay.AutoplayStyles.Names), out error);
                    if (error is null && !Game.Autoplay.AutoplayStyles.TryParse(proofStyle, out _)) error = $"--style has no style \"{proofStyle}\"; give one of: {string.Join(", ", Game.Autoplay.AutoplayStyles.Names)}";
                    o = o with { ProofStyle = proofStyle?.ToLowerInvariant() };
                    break;
                case "--target-wins":
                    o = o with { TargetWins = Band(Value(args, ref i, flag, "a win band in per cent, such as 55-90", out error), ref error) };
                    break;
                case "--generate-part":
                    var partText = Value(args, ref i, flag, "INDEX/COUNT", out error) ?? "";
                    var slash = partText.IndexOf('/', StringComparison.Ordinal);
                    if (error is null && slash > 0 && int.TryParse(partText.AsSpan(0, slash), NumberStyles.None, CultureInfo.InvariantCulture, out var partIndex)
                        && int.TryParse(partText.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var partCount) && partIndex < partCount)
                    {
                        o = o with { GeneratePart = (partIndex, partCount) };
                    }
                    else error ??= "--generate-part takes INDEX/COUNT, such as 0/4";
                    break;
                case "--check":
                    // The files named after it, up to the next flag.
                    var named = new List<string>(o.CheckFiles);
                    while (error is null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        if (PathValue(args, ref i, flag, "a content file", out error) is { } file) named.Add(file);
                    }
                    o = o with { Check = true, CheckFiles = named };
                    break;
                case "--screenshot": o = o with { ScreenshotPath = PathValue(args, ref i, flag, "a PNG file name", out error) }; break;
                case "--export-sounds": o = o with { ExportSoundsDir = PathValue(args, ref i, flag, "a folder", out error) }; break;
                case "--screenshot-on": o = o with { ScreenshotOn = Value(args, ref i, flag, "an object's name", out error) }; break;
                case "--screenshot-texts": o = o with { ScreenshotTextsPath = PathValue(args, ref i, flag, "a JSON file name", out error) }; break;
                case "--screenshot-bare": o = o with { ScreenshotBarePath = PathValue(args, ref i, flag, "a PNG file name", out error) }; break;
                case "--press":
                    if (Value(args, ref i, flag, "a control's name", out error) is { } press) o = o with { Presses = [.. o.Presses, ScriptedPresses.Parse(press)] };
                    break;
                default:
                    error = flag.StartsWith('-')
                        ? $"unknown flag '{flag}'; see --help for the flags"
                        : $"unexpected argument '{flag}'; flags start with -- (see --help)";
                    break;
            }
            if (error is not null) return new ParseResult(null, error);
        }
        if (o.Headless && o.ScreenshotPath is not null)
        {
            return new ParseResult(null, "--screenshot needs a window; drop --headless");
        }
        if (o.Headless && o.Presses.Count > 0)
        {
            return new ParseResult(null, "--press needs a window; drop --headless");
        }
        if (o.ScreenshotOn is not null && o.ScreenshotPath is null)
        {
            return new ParseResult(null, "--screenshot-on needs --screenshot FILE");
        }
        if ((o.ScreenshotTextsPath is not null || o.ScreenshotBarePath is not null) && o.ScreenshotPath is null)
        {
            return new ParseResult(null, $"{(o.ScreenshotTextsPath is not null ? "--screenshot-texts" : "--screenshot-bare")} needs --screenshot FILE");
        }
        if (ReplayConflict(o) is { } conflict) return new ParseResult(null, conflict);
        if (o.Headless && (o.WindowSize is not null || o.WindowFit))
        {
            return new ParseResult(null, "--window needs a window; drop --headless");
        }
        if (o.Headless && o.FullScreen)
        {
            return new ParseResult(null, "--fullscreen needs a window; drop --headless");
        }
        return new ParseResult(o, null);
    }

    private static string? ReplayConflict(RunOptions o)
    {
        if (o.ReplayAnyway && o.ReplayPath is null) return "--replay-anyway goes with --replay FILE";
        if (o.LevelMap is not null && o.OutPath is null) return "--level-map needs --out PNG, the file to draw the plan to";
        if (o.Generate is not null && o.OutPath is null) return "--generate needs --out DIR, the folder to write the layouts to";
        if (o.OutPath is not null && o.LevelMap is null && o.Generate is null) return "--out goes with --level-map FILE|N or --generate N";
        if (o.Generate is null && (o.GenerateFirst is not null || o.GenerateLength is not null || o.Jobs is not null || o.GeneratePart is not null))
        {
            return "--first, --length and --jobs go with --generate N";
        }
        if (o.Generate is null && o.ProveFiles.Count == 0 && (o.ProofStyle is not null || o.TargetWins is not null))
        {
            return "--style and --target-wins go with --generate N or --prove FILE…";
        }
        if (o.Level is not null && (o.RecordPath is not null || o.ReplayPath is not null)) return "--level does not go with --record or --replay: a recording covers the shipped level order only";
        if (o.ReplayPath is null) return null;
        if (o.RecordPath is not null) return "--record and --replay do not go together; replay first, then record a new run";
        if (o.Seed is not null) return "--seed comes from the recording when replaying; drop it";
        if (o.Autoplay) return (o.AutoplayStyle is null ? "--autoplay" : "--autoplay-style") + " comes from the recording when replaying; drop it";
        if (o.Levels is not null) return "--levels comes from the recording when replaying; drop it";
        return null;
    }

    private static string? Value(IReadOnlyList<string> args, ref int i, string flag, string what, out string? error)
    {
        if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
        {
            error = $"{flag} needs {what} after it";
            return null;
        }
        error = null;
        return args[++i];
    }

    // "55-90" (per cent) or one figure, the middle of a band 30 points wide.
    private static (double Min, double Max)? Band(string? text, ref string? error)
    {
        if (text is null) return null;
        var dash = text.IndexOf('-', StringComparison.Ordinal);
        double min, max;
        if (dash > 0 && double.TryParse(text.AsSpan(0, dash), NumberStyles.Float, CultureInfo.InvariantCulture, out min)
            && double.TryParse(text.AsSpan(dash + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out max)) { }
        else if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var middle)) (min, max) = (middle - 15, middle + 15);
        else
        {
            error = $"--target-wins takes a band in per cent such as 55-90, not '{text}'";
            return null;
        }
        if (min is < 0 or > 100 || max is < 0 or > 100 || min >= max)
        {
            error = $"--target-wins: {text} is not a band inside 0-100 with the lower end first";
            return null;
        }
        return (min / 100, max / 100);
    }

    private static int? PositiveInt(IReadOnlyList<string> args, ref int i, string flag, out string? error)
    {
        var text = Value(args, ref i, flag, "a whole number of at least 1", out error);
        if (text is null) return null;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1) return n;
        error = $"{flag}: '{text}' is not a whole number of at least 1";
        return null;
    }

    private static int? AnyInt(IReadOnlyList<string> args, ref int i, string flag, out string? error)
    {
        var text = Value(args, ref i, flag, "a whole number", out error);
        if (text is null) return null;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return n;
        error = $"{flag}: '{text}' is not a whole number between {int.MinValue} and {int.MaxValue}";
        return null;
    }

    // (0, 0) stands for "fit".
    private static (int, int)? WindowValue(IReadOnlyList<string> args, ref int i, string flag, out string? error)
    {
        var text = Value(args, ref i, flag, "a size such as 540x960, or fit", out error);
        if (text is null) return null;
        if (text == "fit") return (0, 0);
        var parts = text.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w >= WindowPlacement.MinWidth && h >= WindowPlacement.MinHeight && w <= 16384 && h <= 16384)
        {
            return (w, h);
        }
        error = $"{flag}: '{text}' is not a window size; write WIDTHxHEIGHT (at least {WindowPlacement.MinWidth}x{WindowPlacement.MinHeight}, for example 540x960) or fit";
        return null;
    }

    private static double? PositiveSeconds(IReadOnlyList<string> args, ref int i, string flag, out string? error)
    {
        var text = Value(args, ref i, flag, "a number of seconds", out error);
        if (text is null) return null;
        if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s)) return s;
        error = $"{flag}: '{text}' is not a number of seconds above 0 (write 2.5, not 2,5)";
        return null;
    }

    private static string? PathValue(IReadOnlyList<string> args, ref int i, string flag, string what, out string? error)
    {
        var text = Value(args, ref i, flag, what, out error);
        if (text is null) return null;
        if (text.Trim().Length == 0 || text.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            error = $"{flag}: '{text}' is not a usable path";
            return null;
        }
        return text;
    }
}
