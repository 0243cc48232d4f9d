using System.Text;
using System.Text.Json;
using Spindle.Hosting;
using Spindle.Storage;

namespace Stitchtime;

/// <summary>
/// Collects what the run did (finished levels from the game, frame times from the host) and writes the
/// JSON summary asked for with --report.
/// </summary>
internal sealed class RunReport : IRunReport, IDisposable
{
    // Frame figures are counted in fixed histograms, never kept frame by frame, so an hour in the window or
    // 20,000 levels headless costs the same memory as the first minute.
    private readonly ReportLevels _levels = new();
    private readonly Histogram _frameMs = new(unit: 0.001);
    private readonly Histogram _workMs = new(unit: 0.001);
    private readonly Histogram _drawCalls = new(unit: 1);
    private readonly Histogram _corners = new(unit: 1);
    private readonly Histogram _triangles = new(unit: 1);
    private int _levelsCompleted;

    public int LevelsCompleted => _levelsCompleted;

    /// <summary>
    /// Whether each finished level is kept for the report's "levels" (a report, a recording or a playback wants
    /// them); a run that writes none keeps only the count.
    /// </summary>
    public bool KeepLevels { get; init; } = true;

    /// <summary>"window" for real frame-to-frame times, "headless" for the time each fixed step took.</summary>
    public string FrameTimeSource { get; set; } = "window";

    public void LevelFinished(LevelResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        _levelsCompleted++;
        if (KeepLevels) _levels.Add(result);
    }

    public void Dispose() => _levels.Dispose();

    /// <summary>The finished levels kept for writing out (none when <see cref="KeepLevels"/> is off).</summary>
    public int LevelsKept => _levels.Count;

    public void AddFrameTime(double seconds) => _frameMs.Add(seconds * 1000.0);

    /// <summary>
    /// A drawn frame: frame-to-frame time, the work in it (without the frame limiter's wait), its draw calls and
    /// the corners and triangles its scene sent.
    /// </summary>
    public void AddWindowFrame(double seconds, double workSeconds, int drawCalls, int corners, int triangles)
    {
        AddFrameTime(seconds);
        _workMs.Add(workSeconds * 1000.0);
        _drawCalls.Add(drawCalls);
        _corners.Add(corners);
        _triangles.Add(triangles);
    }

    /// <summary>
    /// The process's CPU time (all threads: the renderer's too) at the end of the window's first frame and of its
    /// last: what the frames after the first cost the machine, the frame limiter's spinning included.
    /// </summary>
    public TimeSpan CpuAtFirstFrame { get; set; }
    public TimeSpan CpuAtLastFrame { get; set; }

    private int _waits;
    private int _waitsLate;
    private double _lateSum;
    private double _lateMax;

    /// <summary>How late the frame limiter's wait ended after the next frame's due time (0 when on time).</summary>
    public void AddWaitLateness(double seconds)
    {
        _waits++;
        _lateSum += seconds;
        _lateMax = Math.Max(_lateMax, seconds);
        if (seconds > LateWait) _waitsLate++;
    }

    // A wait that ends later than this shows: the frame is that much late for its display.
    private const double LateWait = 0.00025;

    /// <summary>The window's OpenGL renderer and whether it multisampled (a window run).</summary>
    public string? Renderer { get; set; }
    public bool? Multisampled { get; set; }

    /// <summary>Allocation, collection and scene-load figures of the run, when the program sampled them.</summary>
    public PlayStats? Stats { get; set; }

    public long FrameCount => _frameMs.Count;

    /// <summary>Presses the built-in player made through the screen, and how many of them landed on something else.</summary>
    /// <summary>Missions the game paid during the run.</summary>
    public int MissionsCompleted { get; private set; }

    public void MissionCompleted() => MissionsCompleted++;

    public int PressesTotal { get; private set; }

    public int PressesCovered { get; private set; }

    public void ControlPressed(bool covered)
    {
        PressesTotal++;
        if (covered) PressesCovered++;
    }

    /// <summary>
    /// The frame time at or below which <paramref name="percent"/> % of frames fall (nearest rank), in ms; to the
    /// microsecond below 1 ms and within 0.1 % above (<see cref="Histogram"/>).
    /// </summary>
    public double Percentile(double percent) => _frameMs.Percentile(percent);

    /// <summary>Written aside and renamed into place, through the same safe write as the game's own files.</summary>
    public void Write(string path, HostRunResult run)
    {
        using var buffer = new MemoryStream();
        WriteTo(buffer, run);
        DiskFileStore.Instance.WriteAllBytesAtomic(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    public void WriteTo(Stream stream, HostRunResult run)
    {
        // Utf8JsonWriter formats numbers invariantly whatever the user's culture.
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("levelsCompleted", LevelsCompleted);
        json.WritePropertyName("levels");
        WriteLevels(json);
        json.WriteStartObject("frames");
        json.WriteNumber("count", run.Frames);
        json.WriteString("source", FrameTimeSource);
        json.WriteNumber("p50Ms", Math.Round(Percentile(50), 3));
        json.WriteNumber("p99Ms", Math.Round(Percentile(99), 3));
        if (_workMs.Count > 0)
        {
            json.WriteNumber("workP50Ms", Math.Round(_workMs.Percentile(50), 3));
            json.WriteNumber("workP99Ms", Math.Round(_workMs.Percentile(99), 3));
            json.WriteNumber("drawCallsP50", Math.Round(_drawCalls.Percentile(50)));
            json.WriteNumber("drawCallsMax", Math.Round(_drawCalls.Max));
            json.WriteNumber("cornersP50", Math.Round(_corners.Percentile(50)));
            json.WriteNumber("cornersMax", Math.Round(_corners.Max));
            json.WriteNumber("trianglesP50", Math.Round(_triangles.Percentile(50)));
            json.WriteNumber("trianglesMax", Math.Round(_triangles.Max));
            json.WriteNumber("cpuMsPerFrame", Math.Round((CpuAtLastFrame - CpuAtFirstFrame).TotalMilliseconds / _workMs.Count, 3));
            if (_waits > 0)
            {
                json.WriteNumber("waitLateMeanMs", Math.Round(_lateSum * 1000 / _waits, 4));
                json.WriteNumber("waitLateMaxMs", Math.Round(_lateMax * 1000, 3));
                json.WriteNumber("waitsLateOverQuarterMs", _waitsLate);
            }
            if (Stats is { } drawn) json.WriteNumber("fontBakesInPlay", drawn.FontBakesInPlay);
        }
        json.WriteEndObject();
        json.WriteStartObject("missions");
        json.WriteNumber("completed", MissionsCompleted);
        json.WriteEndObject();
        json.WriteStartObject("presses");
        json.WriteNumber("total", PressesTotal);
        json.WriteNumber("covered", PressesCovered);
        json.WriteEndObject();
        if (Renderer is not null) json.WriteString("renderer", Renderer);
        if (Multisampled is { } msaa) json.WriteBoolean("antiAliasing", msaa);
        if (Stats is { } stats) WriteStats(json, stats);
        json.WriteNumber("wallSeconds", Math.Round(run.WallSeconds, 3));
        json.WriteNumber("gameSeconds", Math.Round(run.GameSeconds, 3));
        json.WriteEndObject();
    }

    /// <summary>The finished levels as a JSON array (the report's "levels"; a recording's end line keeps the same).</summary>
    public void WriteLevels(Utf8JsonWriter json) => _levels.WriteTo(json);

    /// <summary>The levels array as compact JSON text.</summary>
    public string LevelsJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer)) WriteLevels(json);
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteStats(Utf8JsonWriter json, PlayStats stats)
    {
        if (PlayStats.PeakResidentMegabytes() is { } peak) json.WriteNumber("peakResidentMB", Math.Round(peak, 1));
        json.WriteStartObject("allocation");
        json.WriteNumber("runningFrames", stats.RunningFrames);
        json.WriteNumber("bytesPerRunningFrame", stats.RunningFrames == 0 ? 0 : Math.Round(stats.RunningBytes / (double)stats.RunningFrames, 1));
        json.WriteNumber("maxBytesInARunningFrame", stats.RunningBytesMax);
        json.WriteNumber("runningFramesThatAllocate", stats.RunningFramesAllocating);
        json.WriteNumber("adSdkFrames", stats.ServiceFrames);
        json.WriteNumber("adSdkFramesThatAllocate", stats.ServiceFramesAllocating);
        json.WriteNumber("adSdkBytes", stats.ServiceBytes);
        json.WriteNumber("gen0CollectionsInPlay", stats.Gen0Collections);
        if (stats.DrawnRunningFrames > 0)
        {
            json.WriteNumber("drawBytesPerRunningFrame", Math.Round(stats.DrawBytes / (double)stats.DrawnRunningFrames, 1));
            json.WriteNumber("maxDrawBytesInARunningFrame", stats.DrawBytesMax);
            json.WriteNumber("runningFramesWhoseDrawingAllocates", stats.DrawsAllocating);
        }
        json.WriteEndObject();
        json.WriteNumber("sceneLoadCount", stats.LoadCount);
        json.WriteStartArray("sceneLoads");
        foreach (var (scene, ms, bytes) in stats.Loads)
        {
            json.WriteStartObject();
            json.WriteNumber("scene", scene);
            json.WriteNumber("ms", Math.Round(ms, 3));
            json.WriteNumber("bytes", bytes);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    public static string OutcomeName(LevelOutcome outcome) => outcome switch
    {
        LevelOutcome.Win => "win",
        LevelOutcome.Lose => "lose",
        _ => "ended",
    };
}
