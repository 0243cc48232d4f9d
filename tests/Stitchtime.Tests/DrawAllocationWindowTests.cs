using System.Text.Json;

namespace Stitchtime.Tests;

/// <summary>
/// Drawing a running level makes no garbage: the busiest layout is played by the built-in player in the window, and
/// the managed bytes of the drawing of each frame of the run are counted by the program (its report's
/// <c>allocation</c>). A group of meshes, a label or a posed character first met mid-level used to allocate on
/// that frame.
/// </summary>
public sealed class DrawAllocationWindowTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stitchtime-draw-");

    public void Dispose() => _folder.Delete(recursive: true);

    [DisplayFact]
    public void The_drawing_of_a_running_level_allocates_nothing()
    {
        var data = Path.Combine(_folder.FullName, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"Level":{"type":"int","value":20}}""");
        var report = Path.Combine(_folder.FullName, "report.json");

        var run = ProgramProcess.Run("--autoplay", "--levels", "1", "--max-seconds", "16", "--seed", "7", "--data-dir", data, "--report", report);

        Assert.True(run.ExitCode == 0, run.Error);
        var allocation = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("allocation");
        var frames = allocation.GetProperty("runningFrames").GetInt64();
        var allocating = allocation.GetProperty("runningFramesWhoseDrawingAllocates").GetInt64();
        var largest = allocation.GetProperty("maxDrawBytesInARunningFrame").GetInt64();
        Assert.True(frames > 100, $"Only {frames} running frames were drawn; the level did not run.");
        // A frame or two may meet a first call of the process (80 bytes once, the first haptic glow).
        Assert.True(allocating <= 2, $"The drawing of {allocating} of {frames} running frames allocated (largest {largest} B).");
        Assert.True(largest <= 128, $"The drawing of a running frame allocated {largest} bytes (bound 128).");
    }
}
