using System.Diagnostics;
using Raylib_cs;

namespace GameBench;

/// <summary>
/// The reference frame: an empty Raylib-cs window of the game's size and flags that clears and swaps, paced to
/// 60 frames a second the way the game paces itself. Prints one line: work p50 and p99 in ms and peak memory.
/// </summary>
internal static class EmptyWindow
{
    public static int Run(int frames, bool msaa)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(540, 960, "empty");
        if (!Raylib.IsWindowReady()) return 1;
        var work = new List<double>(frames);
        var frameTicks = Stopwatch.Frequency / 60;
        for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(30, 30, 38, 255));
            Raylib.EndDrawing();
            if (i > 0) work.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            while (Stopwatch.GetTimestamp() - start < frameTicks) Thread.Sleep(1);
        }
        Raylib.CloseWindow();
        work.Sort();
        Console.WriteLine($"{Stats.Rank(work, 50):F3} {Stats.Rank(work, 99):F3} {Stats.PeakResidentMb(Environment.ProcessId) ?? 0:F1}");
        return 0;
    }
}
