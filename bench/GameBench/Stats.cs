/*
 * Holds the arithmetic behind the figures and the memory reading taken while a game runs. Median
 * sorts a copy, whereas Rank relies on its caller having sorted the list.
 */
namespace GameBench;

internal static class Stats
{
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        // Without values the result is NaN, not 0, so missing data can't pass for a good time.
        if (sorted.Length == 0) return double.NaN;
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    public static double Rank(List<double> sorted, double percent)
    {
        if (sorted.Count == 0) return 0;
        // With 599 samples, percent 99 gives rank 594 and so index 593; the clamp covers percent
        // 0.
        var rank = (int)Math.Ceiling(percent / 100.0 * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    /// <summary>Peak resident memory of a running process in MB (Linux /proc), or null once it has gone.</summary>
    public static double? PeakResidentMb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                // The kernel writes kB, so 204800 becomes 200 MB.
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal) && long.TryParse(line[6..].Replace("kB", "").Trim(), out var kb)) return kb / 1024.0;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}
