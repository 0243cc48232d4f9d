using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Stitchtime;

/// <summary>
/// Waits for the next frame's start: sleeps until a short margin before it, then spins only that margin, so the
/// wait costs the machine almost nothing and still ends on time. A sleep wakes late by an amount that depends on
/// the system and its load; the margin follows the latest wake-ups seen (at once when one is later, slowly back
/// down when they are early again), so a busy machine spins a little more rather than missing the frame. On
/// Linux and macOS the sleep is the system's own, to the microsecond; Windows sleeps in whole milliseconds.
/// Nothing here allocates.
/// </summary>
internal sealed partial class FramePacer
{
    private static readonly long Microsecond = Stopwatch.Frequency / 1_000_000;

    // Never spin less than this before the due time, nor more than this.
    private static readonly long MinMargin = 100 * Microsecond;
    private static readonly long MaxMargin = 2_000 * Microsecond;

    private long _margin = 300 * Microsecond;

    /// <summary>How late the last wait ended after the time it was asked for, in stopwatch ticks (0 when on time or when nothing was left to wait).</summary>
    public long LastLateTicks { get; private set; }

    /// <summary>The margin spun before a due time, in stopwatch ticks, as last adjusted.</summary>
    public long MarginTicks => _margin;

    public void WaitUntil(long due)
    {
        LastLateTicks = 0;
        var waited = false;
        while (true)
        {
            var now = Stopwatch.GetTimestamp();
            var left = due - now;
            if (left <= 0)
            {
                if (waited) LastLateTicks = -left;
                return;
            }
            waited = true;
            var sleep = left - _margin;
            if (sleep > 0 && Sleep(sleep))
            {
                Follow(Stopwatch.GetTimestamp() - now - sleep);
                continue;
            }
            Thread.SpinWait(16);
        }
    }

    // The margin covers the latest wake-up at once, and comes down by an eighth of the gap when wake-ups are early.
    private void Follow(long late)
    {
        var wanted = Math.Clamp(late + late / 2, MinMargin, MaxMargin);
        _margin = wanted > _margin ? wanted : _margin - (_margin - wanted) / 8;
    }

    // False when the time is too short for this system's sleep (Windows: under a millisecond).
    private static bool Sleep(long ticks)
    {
        if (OperatingSystem.IsWindows())
        {
            var ms = (int)(ticks * 1000 / Stopwatch.Frequency);
            if (ms < 1) return false;
            Thread.Sleep(ms);
            return true;
        }
        var ns = ticks * 1_000_000_000 / Stopwatch.Frequency;
        var request = new TimeSpec { Seconds = (nint)(ns / 1_000_000_000), Nanoseconds = (nint)(ns % 1_000_000_000) };
        // Interrupted by a signal, it wakes early: the caller's loop sleeps again for what is left.
        NanoSleep(in request, out _);
        return true;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "nanosleep")]
    private static partial int NanoSleep(in TimeSpec request, out TimeSpec remaining);
}
