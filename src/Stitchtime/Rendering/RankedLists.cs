namespace Stitchtime;

/// <summary>
/// Lists handed out again at every scene load, kept from one scene to the next so a load makes none it can reuse:
/// the largest list wanted takes the roomiest list there is, the next the next, and so on. Handed out in any
/// order, every list would in time grow to the largest size any scene ever wanted (a few hundred lists of the
/// largest group's size: the window's memory crept up level after level); by rank, a list grows only to the
/// largest size wanted at its rank, and the lists settle within the first few scenes. The lists left over wait
/// as spares for what a scene adds while it runs.
/// </summary>
internal sealed class RankedLists<T>
{
    private static readonly Comparison<List<T>> RoomierFirst = static (a, b) => b.Capacity.CompareTo(a.Capacity);

    private readonly int _spareCount;
    private readonly int _spareCapacity;

    // Every list made, handed out or spare.
    private readonly List<List<T>> _all = new();
    private readonly Stack<List<T>> _spares = new();
    private readonly List<int> _order = new();
    private int[] _sizes = new int[64];

    /// <param name="spareCount">How many spares wait after a hand-out, at least.</param>
    /// <param name="spareCapacity">The room of a spare made to top them up.</param>
    public RankedLists(int spareCount, int spareCapacity)
    {
        _spareCount = spareCount;
        _spareCapacity = spareCapacity;
    }

    /// <summary>How many lists there are, handed out or spare.</summary>
    public int Lists => _all.Count;

    /// <summary>The room of all the lists together, in items.</summary>
    public long Reserved
    {
        get
        {
            long room = 0;
            foreach (var list in _all) room += list.Capacity;
            return room;
        }
    }

    /// <summary>
    /// Takes every list back, empty, and hands out one per entry of <paramref name="sizes"/>, each with room for at
    /// least that many items: <c>lists[i]</c> is the list for <c>sizes[i]</c>. Lists handed out before are
    /// invalid after this (they are handed out again).
    /// </summary>
    public void HandOut(ReadOnlySpan<int> sizes, List<List<T>> lists)
    {
        foreach (var list in _all) list.Clear();
        _spares.Clear();
        _all.Sort(RoomierFirst);

        // Entries by size, largest first; ties keep their order.
        if (_sizes.Length < sizes.Length) _sizes = new int[Math.Max(sizes.Length, _sizes.Length * 2)];
        sizes.CopyTo(_sizes);
        _order.Clear();
        for (var i = 0; i < sizes.Length; i++) _order.Add(i);
        var sized = _sizes;
        _order.Sort((a, b) => sized[b] != sized[a] ? sized[b].CompareTo(sized[a]) : a.CompareTo(b));

        lists.Clear();
        for (var i = 0; i < sizes.Length; i++) lists.Add(null!);
        for (var rank = 0; rank < _order.Count; rank++)
        {
            var entry = _order[rank];
            var size = sizes[entry];
            List<T> list;
            if (rank < _all.Count)
            {
                list = _all[rank];
                list.EnsureCapacity(size);
            }
            else
            {
                list = new List<T>(size);
                _all.Add(list);
            }
            lists[entry] = list;
        }
        // The smallest lists are the spares, the smallest on top.
        for (var i = sizes.Length; i < _all.Count; i++) _spares.Push(_all[i]);
        while (_spares.Count < _spareCount)
        {
            var spare = new List<T>(_spareCapacity);
            _all.Add(spare);
            _spares.Push(spare);
        }
    }

    /// <summary>A spare list for what a scene adds while it runs (a new one when none is left), empty.</summary>
    public List<T> Spare()
    {
        if (_spares.TryPop(out var spare)) return spare;
        spare = new List<T>(_spareCapacity);
        _all.Add(spare);
        return spare;
    }
}
