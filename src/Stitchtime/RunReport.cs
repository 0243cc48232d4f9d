using System.Text.Json;
using Spindle.Hosting;

namespace Stitchtime;

/// <summary>
/// Collects what the run did (finished levels from the game, frame times from the host) and writes the
/// JSON summary asked for with --report.
/// </summary>
internal sealed class RunReport : IRunReport
{
    private readonly List<LevelResult> _levels = new();
    private readonly List<float> _frameMs = new(capacity: 4096);

    public int LevelsCompleted => _levels.Count;

    public IReadOnlyList<LevelResult> Levels => _levels;

    /// <summary>"window" for real frame-to-frame times, "headless" for the time each fixed step took.</summary>
    public string FrameTimeSource { get; set; } = "window";

    public void LevelFinished(LevelResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        _levels.Add(result);
    }

    public void AddFrameTime(double seconds) => _frameMs.Add((float)(seconds * 1000.0));

    public int FrameCount => _frameMs.Count;

    /// <summary>Presses the built-in player made through the screen, and how many of them landed on something else.</summary>
    public int PressesTotal { get; private set; }

    public int PressesCovered { get; private set; }

    public void ControlPressed(bool covered)
    {
        PressesTotal++;
        if (covered) PressesCovered++;
    }

    /// <summary>The frame time at or below which <paramref name="percent"/> % of frames fall (nearest rank), in ms.</summary>
    public double Percentile(double percent)
    {
        if (_frameMs.Count == 0) return 0;
        var sorted = _frameMs.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public void Write(string path, HostRunResult run)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = full + ".tmp";
        using (var stream = File.Create(temp))
        {
            WriteTo(stream, run);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, full, overwrite: true);
    }

    public void WriteTo(Stream stream, HostRunResult run)
    {
        // Utf8JsonWriter formats numbers invariantly whatever the user's culture.
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("levelsCompleted", LevelsCompleted);
        json.WriteStartArray("levels");
        foreach (var level in _levels)
        {
            json.WriteStartObject();
            json.WriteNumber("level", level.Level);
            json.WriteNumber("layout", level.Layout);
            json.WriteString("result", OutcomeName(level.Result));
            json.WriteNumber("playerScore", level.PlayerScore);
            json.WriteNumber("rivalScore", level.RivalScore);
            json.WriteNumber("coins", level.Coins);
            json.WriteNumber("gameSeconds", Math.Round(level.GameSeconds, 3));
            if (level.Tally.Count > 0)
            {
                json.WriteStartObject("run");
                foreach (var (name, count) in level.Tally) json.WriteNumber(name, count);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteStartObject("frames");
        json.WriteNumber("count", run.Frames);
        json.WriteString("source", FrameTimeSource);
        json.WriteNumber("p50Ms", Math.Round(Percentile(50), 3));
        json.WriteNumber("p99Ms", Math.Round(Percentile(99), 3));
        json.WriteEndObject();
        json.WriteStartObject("presses");
        json.WriteNumber("total", PressesTotal);
        json.WriteNumber("covered", PressesCovered);
        json.WriteEndObject();
        json.WriteNumber("wallSeconds", Math.Round(run.WallSeconds, 3));
        json.WriteNumber("gameSeconds", Math.Round(run.GameSeconds, 3));
        json.WriteEndObject();
    }

    public static string OutcomeName(LevelOutcome outcome) => outcome switch
    {
        LevelOutcome.Win => "win",
        LevelOutcome.Lose => "lose",
        _ => "ended",
    };
}
