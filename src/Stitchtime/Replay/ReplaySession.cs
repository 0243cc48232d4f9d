using Game.Platform;
using Spindle;
using Spindle.Platform;

namespace Stitchtime;

/// <summary>
/// The program's side of recording and playback for one run: it reads and checks the recording, restores the
/// recorded data folder, holds the run's outside facts, and at the end says whether the playback kept to it.
/// Every run keeps the last minute of input (see <see cref="ReplayRecorder"/>); a playback keeps none.
/// </summary>
internal sealed class ReplaySession : IDisposable
{
    private readonly RunOptions _options;
    private readonly string _contentFolder;
    private ReplayFormat.Recording? _recording;

    public ReplaySession(RunOptions options, string contentFolder)
    {
        _options = options;
        _contentFolder = contentFolder;
    }

    public ReplayRecorder? Recorder { get; private set; }
    public ReplayPlayer? Player { get; private set; }

    public int Seed { get; private set; }
    public bool Autoplay { get; private set; }
    public Game.Autoplay.AutoplayStyle AutoplayStyle { get; private set; }
    public int? Levels { get; private set; }

    /// <summary>A fresh folder for a playback given no --data-dir, so the player's own data is never touched.</summary>
    public static string NewReplayDataFolder() => Directory.CreateTempSubdirectory("stitchtime-replay-").FullName;

    /// <summary>Removes the folder <see cref="NewReplayDataFolder"/> made, once the playback is over (a failure only warns).</summary>
    public static void RemoveReplayDataFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"stitchtime: --replay: could not remove the playback's temporary data folder '{folder}' ({e.Message}); delete it by hand");
        }
    }

    /// <summary>Before the world exists: reads and checks the recording and restores its data folder. Throws <see cref="ReplayFileException"/>.</summary>
    public void Prepare(DataFolder folder)
    {
        Seed = _options.Seed ?? Environment.TickCount;
        Autoplay = _options.Autoplay;
        AutoplayStyle = _options.AutoplayStyle ?? Game.Autoplay.AutoplayStyle.Steady;
        Levels = _options.Levels;
        if (_options.ReplayPath is not { } path) return;

        var recording = ReplayReader.Read(path);
        var problem = Mismatch(path, recording.Header);
        if (problem is not null)
        {
            if (!_options.ReplayAnyway) throw new ReplayFileException(problem + "; add --replay-anyway to play it all the same and see where it parts");
            Console.Error.WriteLine("stitchtime: " + problem + "; playing it anyway");
        }
        if (Directory.Exists(folder.Root) && Directory.EnumerateFileSystemEntries(folder.Root).Any(e => Path.GetFileName(e) is not ("logs" or DataFolderLock.FileName)))
        {
            throw new ReplayFileException($"--replay: the data folder '{folder.Root}' is not empty; a playback starts from the recorded data, so give an empty --data-dir (or none)");
        }
        try
        {
            if (DataSnapshot.Restore(folder.Root, recording.Header.Data) is { } unsafeName) throw new ReplayFileException($"--replay: '{path}': {unsafeName}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"--replay: cannot restore the recorded data files into '{folder.Root}': {e.Message}; give a --data-dir on a disk with room that you can write to");
        }
        _recording = recording;
        Seed = recording.Header.Seed;
        Autoplay = recording.Header.Autoplay;
        AutoplayStyle = recording.Header.AutoplayStyle;
        Levels = recording.Header.Levels;
    }

    /// <summary>After the game is registered and before its first scene loads: holds the facts and starts the recorder or the player.</summary>
    public void Start(World world, DataFolder folder, Func<World, long> counters, bool game)
    {
        if (_recording is { } recording)
        {
            if (game) new RunFacts(recording.Header.StartUtc, recording.Header.MemoryMegabytes, recording.Header.NetworkReachable).Hold(world);
            Player = new ReplayPlayer(recording, counters);
            return;
        }
        var facts = game ? RunFacts.Measure(DateTime.UtcNow) : new RunFacts(DateTime.UtcNow, 0, false);
        if (game && _options.RecordPath is not null) facts.Hold(world);
        var header = new ReplayHeader
        {
            Game = BuildIdentity.Version,
            Content = BuildIdentity.ContentDigest(_contentFolder),
            Seed = Seed,
            Autoplay = Autoplay,
            AutoplayStyle = AutoplayStyle,
            Levels = Levels,
            StartUtc = facts.StartUtc,
            MemoryMegabytes = facts.MemoryMegabytes,
            NetworkReachable = facts.NetworkReachable,
            Data = _options.RecordPath is null ? new Dictionary<string, byte[]>() : Snapshot(folder.Root),
        };
        Recorder = new ReplayRecorder(header, _options.RecordPath, Path.Combine(folder.Root, "replays", ReplayRecorder.TrailFileName), counters);
    }

    /// <summary>At the end of the run: the recording's end line, the trail, and for a playback the verdict (exit code).</summary>
    public int Finish(RunReport report)
    {
        if (Recorder is { } recorder)
        {
            recorder.Finish(report.WriteLevels);
            return 0;
        }
        if (Player is not { } player) return 0;
        var path = _options.ReplayPath;
        string? parted = null;
        if (player.DivergedAtFrame is { } frame)
        {
            parted = $"the playback parted from '{path}' at frame {frame} (game time {player.DivergedAtSeconds:0.000} s)";
        }
        else if (!player.Finished)
        {
            parted = $"the playback stopped after {player.Played} of the {player.FrameCount} recorded frames";
        }
        else if (player.RecordedLevels is { } levels && levels != report.LevelsJson())
        {
            parted = $"the playback finished other levels than '{path}' recorded: recorded {levels}, played {report.LevelsJson()}";
        }
        if (parted is null && player.FrameCount == 0)
        {
            Console.WriteLine($"replay: '{path}' holds 0 frames (it was cut short before its first frame was written): nothing to play");
            return 0;
        }
        if (parted is null)
        {
            Console.WriteLine($"replay: all {player.FrameCount} frames of '{path}' matched the recording" + (player.RecordedLevels is null ? " (the recording was cut short: it has no end line)" : ""));
            return 0;
        }
        Console.Error.WriteLine("stitchtime: --replay: " + parted);
        Log.Warning("replay: " + parted);
        return _options.ReplayAnyway ? 0 : 1;
    }

    public void Dispose() => Recorder?.Dispose();

    // The data files the recording starts from; one that cannot be read stops the run before its first frame.
    private Dictionary<string, byte[]> Snapshot(string root)
    {
        try
        {
            return DataSnapshot.Take(root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new OutsideFailure($"--record: cannot keep the data folder's files in '{_options.RecordPath}': {e.Message.TrimEnd('.')}; move that file out of the data folder or mend its permissions, or record from another --data-dir", e);
        }
    }

    private string? Mismatch(string path, ReplayHeader header)
    {
        if (header.Partial) return $"--replay: '{path}' is the last minute of a run (from frame {header.FirstFrame}), not a whole run, so it cannot be played exactly from its start";
        if (header.Game != BuildIdentity.Version) return $"--replay: '{path}' was recorded by Stitchtime {header.Game}, and this is {BuildIdentity.Version}";
        var content = BuildIdentity.ContentDigest(_contentFolder);
        if (header.Content != content) return $"--replay: '{path}' was recorded with content digest {header.Content[..Math.Min(12, header.Content.Length)]}…, and this game's content (levels, dresses, settings) has digest {content[..12]}…";
        return null;
    }
}
