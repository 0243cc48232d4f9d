using System.Diagnostics;
using Spindle;

namespace Stitchtime;

/// <summary>
/// What the run costs the machine, sampled around each world step: managed bytes allocated per frame while a
/// level is being run (frames that begin and end with the run under way and game time running; those on which
/// the game dealt with an ad SDK counted apart), gen-0 collections while the gameplay
/// scene is up, and the time and bytes of each scene load (the step that builds the scene and the first step
/// after it, where its components start). Reads counters only; nothing here allocates per frame, and a long run
/// keeps the first <see cref="LoadsKept"/> loads and counts the rest.
/// </summary>
internal sealed class PlayStats
{
    public const int LoadsKept = 256;

    private readonly List<(int Scene, double Ms, long Bytes)> _loads = new(capacity: 64);
    private long _stepStart;
    private long _bytesAtStart;
    private int _loadsAtStart;
    private bool _runningAtStart;
    private bool _lastStepRan;
    private long _drawStart;
    private bool _afterLoad;
    private double _loadMs;
    private long _loadBytes;
    private int _gen0AtPlayStart = -1;
    private long _serviceAtStart;

    /// <summary>Set by the program: true while a level is being run (under way, not under an overlay).</summary>
    public Func<bool> LevelRunning { get; init; } = static () => false;

    /// <summary>Set by the program: moves whenever the game deals with an outside service (the ad SDKs).</summary>
    public Func<long> ServiceWork { get; init; } = static () => 0;

    /// <summary>Set by the program: true while the gameplay scene is the scene in play.</summary>
    public Func<bool> InPlay { get; init; } = static () => false;

    /// <summary>Running frames of the game's own: frames on which it dealt with an ad SDK are counted apart.</summary>
    public long RunningFrames { get; private set; }
    public long RunningBytes { get; private set; }

    /// <summary>Running frames that allocated anything at all (a game event: a hit, a pickup, a timed call).</summary>
    public long RunningFramesAllocating { get; private set; }

    /// <summary>The largest allocation of one running frame.</summary>
    public long RunningBytesMax { get; private set; }

    /// <summary>Running frames on which the game dealt with an ad SDK (its start, loads, shows, callbacks), and what they allocated.</summary>
    public long ServiceFrames { get; private set; }
    public long ServiceFramesAllocating { get; private set; }
    public long ServiceBytes { get; private set; }

    /// <summary>Drawn running frames (the window) and the managed bytes their drawing allocated.</summary>
    public long DrawnRunningFrames { get; private set; }
    public long DrawBytes { get; private set; }
    public long DrawBytesMax { get; private set; }
    public long DrawsAllocating { get; private set; }

    /// <summary>
    /// Fonts baked by drawing while the gameplay scene is up, after its first drawn frame: a screen or ad that
    /// opened mid-level with a text size nobody prepared (each bake stalls its frame for milliseconds).
    /// </summary>
    public long FontBakesInPlay { get; private set; }

    private int _loadDrawn = -1;

    public int Gen0Collections => _gen0AtPlayStart < 0 ? 0 : GC.CollectionCount(0) - _gen0AtPlayStart;

    /// <summary>The first <see cref="LoadsKept"/> scene loads of the run.</summary>
    public IReadOnlyList<(int Scene, double Ms, long Bytes)> Loads => _loads;

    /// <summary>Every scene load of the run, the ones past <see cref="Loads"/> included.</summary>
    public long LoadCount { get; private set; }

    public void BeforeStep(World world)
    {
        _loadsAtStart = world.Scenes.LoadCount;
        _runningAtStart = LevelRunning();
        _serviceAtStart = ServiceWork();
        _bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
        _stepStart = Stopwatch.GetTimestamp();
    }

    public void AfterStep(World world)
    {
        var ms = Stopwatch.GetElapsedTime(_stepStart).TotalMilliseconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesAtStart;
        if (_afterLoad)
        {
            _afterLoad = false;
            LoadCount++;
            if (_loads.Count < LoadsKept) _loads.Add((world.Scenes.ActiveIndex, _loadMs + ms, _loadBytes + bytes));
        }
        if (world.Scenes.LoadCount != _loadsAtStart)
        {
            _afterLoad = true;
            _loadMs = ms;
            _loadBytes = bytes;
            if (_gen0AtPlayStart < 0 && InPlay()) _gen0AtPlayStart = GC.CollectionCount(0);
            return;
        }
        _lastStepRan = false;
        if (!_runningAtStart || !LevelRunning()) return;
        _lastStepRan = true;
        if (ServiceWork() != _serviceAtStart)
        {
            ServiceFrames++;
            ServiceBytes += bytes;
            if (bytes > 0) ServiceFramesAllocating++;
            return;
        }
        RunningFrames++;
        RunningBytes += bytes;
        if (bytes > 0) RunningFramesAllocating++;
        if (bytes > RunningBytesMax) RunningBytesMax = bytes;
    }

    /// <summary>Around a window frame's drawing: counted when the step before it was a running frame.</summary>
    public void BeforeDraw() => _drawStart = GC.GetAllocatedBytesForCurrentThread();

    public void AfterDraw()
    {
        if (!_lastStepRan) return;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _drawStart;
        DrawnRunningFrames++;
        DrawBytes += bytes;
        if (bytes > 0) DrawsAllocating++;
        if (bytes > DrawBytesMax) DrawBytesMax = bytes;
    }

    /// <summary>After a window frame's drawing: <paramref name="drawBakes"/> is the font cache's count of bakes by drawing so far.</summary>
    public void AfterDrawFonts(World world, long drawBakes)
    {
        var firstOfScene = world.Scenes.LoadCount != _loadDrawn;
        _loadDrawn = world.Scenes.LoadCount;
        if (!firstOfScene && InPlay()) FontBakesInPlay += drawBakes - _drawBakesSeen;
        _drawBakesSeen = drawBakes;
    }

    private long _drawBakesSeen;

    /// <summary>Peak resident memory of this process in megabytes, where the system tells it (Linux); else null.</summary>
    public static double? PeakResidentMegabytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var digits = line.AsSpan(6).Trim().TrimEnd("kB").Trim();
                return long.TryParse(digits, out var kb) ? kb / 1024.0 : null;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}
