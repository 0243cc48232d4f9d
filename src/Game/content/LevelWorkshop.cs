using System.Globalization;
using Spindle;
using Spindle.Platform;
using Spindle.Storage;

namespace Game.Content;

/// <summary>
/// One layout played on its own, for a designer: a level file from anywhere (--level FILE) or the N-th shipped
/// layout (--level N), checked like the shipped ones. While the game runs in a window the file is read again
/// twice a second; a changed file that passes the checker replaces the layout and restarts the level in place,
/// and one that does not keeps the last good layout running and shows the checker's message until it is mended.
/// </summary>
public sealed class LevelWorkshop
{
    public const double PollSeconds = 0.5;

    private readonly List<LevelLayout> _layouts = new(1);
    private string? _lastText;
    private string _goodText;
    private double _nextPoll;

    private LevelWorkshop(string path, string text, LevelLayout layout)
    {
        FilePath = path;
        _lastText = _goodText = text;
        _layouts.Add(layout);
    }

    /// <summary>The file being played and watched.</summary>
    public string FilePath { get; }

    /// <summary>The layouts to play: the one layout, as the only level.</summary>
    public IReadOnlyList<LevelLayout> Layouts => _layouts;

    public LevelLayout Current => _layouts[0];

    public const string BrokenEditHeading = "The level file has a broken edit; the last good version keeps running.";
    public const string UnreadableHeading = "The level file cannot be read; the last good version keeps running.";

    /// <summary>The checker's message for the file as it is on disk now, or null while it is sound.</summary>
    public string? Problem { get; private set; }

    /// <summary>The card's first line over <see cref="Problem"/>: a broken edit, or a file that is gone or cannot be read.</summary>
    public string ProblemHeading { get; private set; } = BrokenEditHeading;

    /// <summary>How many times an edit was taken in.</summary>
    public int Reloads { get; private set; }

    /// <summary>
    /// The layout named by <paramref name="argument"/>: a whole number picks that shipped layout (from 1), anything
    /// else is a path. Throws <see cref="LevelFileException"/> naming the problem and the fix.
    /// </summary>
    public static LevelWorkshop Open(string argument, string contentFolder)
    {
        var path = PathOf(argument, contentFolder);
        var text = Read(path, out var unreadable) ?? throw new LevelFileException($"--level: '{path}' cannot be read: it {unreadable}. Fix: give the path of a level file (content/levels/README.md describes the format).");
        return new LevelWorkshop(path, text, LevelChecker.Check(path, text));
    }

    /// <summary>The file <paramref name="argument"/> names (a shipped layout's number, from 1, or a path), unchecked.</summary>
    public static string PathOf(string argument, string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(argument);
        var path = argument;
        if (int.TryParse(argument, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            var files = Directory.Exists(Path.Combine(contentFolder, LevelLibrary.FolderName))
                ? Directory.GetFiles(Path.Combine(contentFolder, LevelLibrary.FolderName), "*.json")
                : [];
            Array.Sort(files, StringComparer.Ordinal);
            if (n < 1 || n > files.Length)
            {
                throw new LevelFileException($"--level {argument}: there are {files.Length.ToString(CultureInfo.InvariantCulture)} shipped layouts. Fix: give a number from 1 to {files.Length.ToString(CultureInfo.InvariantCulture)}, or the path of a level file.");
            }
            path = files[n - 1];
        }
        return path;
    }

    /// <summary>Reads the file again when it is time; true when an edit was taken in (the caller restarts the level).</summary>
    public bool Poll(double hostTime)
    {
        if (hostTime < _nextPoll) return false;
        _nextPoll = hostTime + PollSeconds;
        var text = Read(FilePath, out var unreadable);
        if (text is null)
        {
            // Deleted, moved, replaced by a folder…: said once, on the card and in the log, until it changes.
            _lastText = null;
            var gone = $"{FilePath}: the level file {unreadable}. Fix: put the level file back at that path.";
            if (gone != Problem)
            {
                Problem = gone;
                ProblemHeading = UnreadableHeading;
                Log.Warning($"{FilePath}: the level file {unreadable}; the last good version keeps running. Fix: put the level file back at that path.");
            }
            return false;
        }
        if (text == _lastText) return false;
        _lastText = text;
        if (text == _goodText)
        {
            // Back as it was: the running layout is that file, so nothing restarts.
            Problem = null;
            Log.Info($"{FilePath} is back as the layout that is running.");
            return false;
        }
        var problems = new List<string>();
        var layout = LevelChecker.CheckAll(FilePath, text, problems);
        if (layout is null)
        {
            Problem = string.Join("\n", problems);
            ProblemHeading = BrokenEditHeading;
            Log.Warning($"The edit of {FilePath} does not pass the checker; the last good version keeps running. {problems[0]}");
            return false;
        }
        Problem = null;
        _goodText = text;
        _layouts[0] = layout;
        Reloads++;
        Log.Info($"Reloaded {FilePath} (\"{layout.Name}\"); the level restarts.");
        return true;
    }

    /// <summary>Restarts the level with the current layout, as the retry button does.</summary>
    public static void Restart(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Load(GameSetup.GameplayScene);
    }

    // The file's text, or null with why not. Only a regular file is opened, and at most a level's worth is read,
    // so a FIFO, a device or a link to /dev/zero put in its place never holds up or floods a frame.
    private static string? Read(string path, out string unreadable)
    {
        unreadable = "";
        try
        {
            return LevelLibrary.ReadText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            unreadable = BoundedFile.NotRegular(path) switch
            {
                BoundedFile.Missing => "is gone (deleted, or moved away)",
                { } other => other,
                null => $"cannot be read ({ex.Message.TrimEnd('.')})",
            };
            return null;
        }
    }
}
