using System.Globalization;
using System.Runtime.ExceptionServices;
using Spindle;
using Spindle.Platform;
using Spindle.Storage;

namespace Game.Content;

/// <summary>
/// One layout played on its own, for a designer: a level file from anywhere (--level FILE) or the N-th shipped
/// layout (--level N), checked like the shipped ones. While the game runs in a window the file is read again
/// twice a second; a changed file that passes the checker replaces the layout and restarts the level in place,
/// and one that does not keeps the last good layout running and shows the checker's message until it is mended.
/// The reading and checking happen on a pool thread: a frame only starts a read when one is due and takes in
/// the finished one at its start, so a slow disk never holds up a frame, and a frame allocates nothing while
/// the file stays as it is.
/// </summary>
public sealed class LevelWorkshop : IThreadPoolWorkItem
{
    public const double PollSeconds = 0.5;

    private readonly List<LevelLayout> _layouts = new(1);
    private readonly Func<string, string> _readFile;
    private double _nextPoll;

    // Set by the frame that starts a read, cleared by the frame that takes in what it found: one read at a time.
    private bool _reading;

    // What the last read found, for the next frame to take in; Unchanged when the file is as it was.
    private Outcome? _finished;
    private readonly ManualResetEventSlim _readDone = new(true);

    // The reader's own record of the file, touched only by the read in flight.
    private string? _lastText;
    private string _goodText;
    private string? _lastGone;

    private LevelWorkshop(string path, string text, LevelLayout layout, Func<string, string> readFile)
    {
        FilePath = path;
        _lastText = _goodText = text;
        _layouts.Add(layout);
        _readFile = readFile;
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
    /// else is a path. Throws <see cref="LevelFileException"/> naming the problem and the fix. The file is read
    /// with <paramref name="readFile"/> when given (a tool's own reader), else as level files are.
    /// </summary>
    public static LevelWorkshop Open(string argument, string contentFolder, Func<string, string>? readFile = null)
    {
        var path = PathOf(argument, contentFolder);
        readFile ??= LevelLibrary.ReadText;
        var text = Read(readFile, path, out var unreadable) ?? throw new LevelFileException($"--level: '{path}' cannot be read: it {unreadable}. Fix: give the path of a level file (content/levels/README.md describes the format).");
        return new LevelWorkshop(path, text, LevelChecker.Check(path, text), readFile);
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

    /// <summary>
    /// Called once a frame: takes in what the last read found, and starts the next read when one is due (twice a
    /// second, never two at once). True when an edit was taken in (the caller restarts the level).
    /// </summary>
    public bool Poll(double hostTime)
    {
        var restart = false;
        if (_reading && Interlocked.Exchange(ref _finished, null) is { } found)
        {
            _reading = false;
            restart = TakeIn(found);
        }
        if (!_reading && hostTime >= _nextPoll)
        {
            _nextPoll = hostTime + PollSeconds;
            _reading = true;
            _readDone.Reset();
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }
        return restart;
    }

    /// <summary>
    /// Waits up to <paramref name="timeout"/> for the read in flight, if any, to finish (the next <see cref="Poll"/>
    /// takes it in); false when it has not. For tools and tests that step frames themselves.
    /// </summary>
    public bool WaitForRead(TimeSpan timeout) => _readDone.Wait(timeout);

    private bool TakeIn(Outcome found)
    {
        switch (found.Kind)
        {
            case OutcomeKind.Unreadable:
                Problem = found.Problem;
                ProblemHeading = UnreadableHeading;
                Log.Warning(found.Message);
                return false;
            case OutcomeKind.Back:
                Problem = null;
                Log.Info(found.Message);
                return false;
            case OutcomeKind.Broken:
                Problem = found.Problem;
                ProblemHeading = BrokenEditHeading;
                Log.Warning(found.Message);
                return false;
            case OutcomeKind.Reloaded:
                Problem = null;
                _layouts[0] = found.Layout!;
                Reloads++;
                Log.Info(found.Message);
                return true;
            case OutcomeKind.Failed:
                found.Failure!.Throw();
                return false;
            default:
                return false;
        }
    }

    // The read itself, on a pool thread; what it finds waits in _finished for the next frame.
    void IThreadPoolWorkItem.Execute()
    {
        Outcome found;
        try
        {
            found = ReadAndCheck();
        }
        catch (Exception ex)
        {
            // Thrown on the frame that takes it in, where the game's own handling sees it, not on the pool thread.
            found = new Outcome(OutcomeKind.Failed, null, "", Failure: ExceptionDispatchInfo.Capture(ex));
        }
        Volatile.Write(ref _finished, found);
        _readDone.Set();
    }

    private Outcome ReadAndCheck()
    {
        var text = Read(_readFile, FilePath, out var unreadable);
        if (text is null)
        {
            // Deleted, moved, replaced by a folder…: said once, on the card and in the log, until it changes.
            _lastText = null;
            var gone = $"{FilePath}: the level file {unreadable}. Fix: put the level file back at that path.";
            if (gone == _lastGone) return Outcome.Unchanged;
            _lastGone = gone;
            return new Outcome(OutcomeKind.Unreadable, gone, $"{FilePath}: the level file {unreadable}; the last good version keeps running. Fix: put the level file back at that path.");
        }
        _lastGone = null;
        if (text == _lastText) return Outcome.Unchanged;
        _lastText = text;
        if (text == _goodText)
        {
            // Back as it was: the running layout is that file, so nothing restarts.
            return new Outcome(OutcomeKind.Back, null, $"{FilePath} is back as the layout that is running.");
        }
        var problems = new List<string>();
        var layout = LevelChecker.CheckAll(FilePath, text, problems);
        if (layout is null)
        {
            return new Outcome(OutcomeKind.Broken, string.Join("\n", problems), $"The edit of {FilePath} does not pass the checker; the last good version keeps running. {problems[0]}");
        }
        _goodText = text;
        return new Outcome(OutcomeKind.Reloaded, null, $"Reloaded {FilePath} (\"{layout.Name}\"); the level restarts.", layout);
    }

    private enum OutcomeKind
    {
        Unchanged,
        Unreadable,
        Back,
        Broken,
        Reloaded,
        Failed,
    }

    private sealed record Outcome(OutcomeKind Kind, string? Problem, string Message, LevelLayout? Layout = null, ExceptionDispatchInfo? Failure = null)
    {
        public static readonly Outcome Unchanged = new(OutcomeKind.Unchanged, null, "");
    }

    /// <summary>Restarts the level with the current layout, as the retry button does.</summary>
    public static void Restart(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Load(GameSetup.GameplayScene);
    }

    // The file's text, or null with why not. Only a regular file is opened, and at most a level's worth is read,
    // so a FIFO, a device or a link to /dev/zero put in its place never holds up or floods a frame.
    private static string? Read(Func<string, string> readFile, string path, out string unreadable)
    {
        unreadable = "";
        try
        {
            return readFile(path);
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
