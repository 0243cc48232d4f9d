namespace Stitchtime;

/// <summary>
/// Counts of non-negative values in fixed buckets, for percentiles over a run of any length: the memory is fixed
/// (128 KB) whether it sees ten values or a hundred million. Values are counted in whole units of
/// <c>unit</c>; below 1,024 units every unit has its own bucket (exact), above it each power of two is split in
/// 1,024, so a percentile is at most 0.1 % below the value it stands for. Values past 2^40 units are counted as
/// 2^40; NaN and negative values as 0. The lowest and highest value seen are kept exactly, and a percentile never
/// leaves them.
/// </summary>
internal sealed class Histogram
{
    private const int SubBits = 10;
    private const int SubBuckets = 1 << SubBits;
    private const int TopBit = 40;
    private const long Top = 1L << TopBit;

    private readonly int[] _counts = new int[SubBuckets + ((TopBit - SubBits + 1) * SubBuckets)];
    private readonly double _unit;

    /// <param name="unit">The size of one unit in the values' own measure (0.001 for milliseconds kept to the microsecond).</param>
    public Histogram(double unit)
    {
        if (!(unit > 0)) throw new ArgumentOutOfRangeException(nameof(unit), unit, "A histogram's unit must be above 0 (1 for whole counts).");
        _unit = unit;
    }

    public long Count { get; private set; }

    public double Min { get; private set; }

    public double Max { get; private set; }

    public void Add(double value)
    {
        if (!(value >= 0)) value = 0;
        var units = value / _unit >= Top ? Top : (long)(value / _unit);
        _counts[IndexOf(units)]++;
        if (Count == 0 || value < Min) Min = value;
        if (Count == 0 || value > Max) Max = value;
        Count++;
    }

    /// <summary>The value at or below which <paramref name="percent"/> % of the values fall (nearest rank); 0 when empty.</summary>
    public double Percentile(double percent)
    {
        if (Count == 0) return 0;
        var rank = Math.Clamp((long)Math.Ceiling(percent / 100.0 * Count), 1, Count);
        long seen = 0;
        for (var i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen >= rank) return Math.Clamp(LowerEdge(i) * _unit, Min, Max);
        }
        return Max;
    }

    private static int IndexOf(long units)
    {
        if (units < SubBuckets) return (int)units;
        var bit = 63 - (int)long.LeadingZeroCount(units);
        var shift = bit - SubBits;
        return SubBuckets + (shift * SubBuckets) + (int)((units >> shift) - SubBuckets);
    }

    private static long LowerEdge(int index)
    {
        if (index < SubBuckets) return index;
        var shift = (index - SubBuckets) / SubBuckets;
        var sub = (index - SubBuckets) % SubBuckets;
        return (long)(SubBuckets + sub) << shift;
    }
}
