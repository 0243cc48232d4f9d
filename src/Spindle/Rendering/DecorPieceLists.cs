namespace Spindle;

/// <summary>
/// Piece lists of destroyed decor batches, kept for the next scene's batches so a level load does not grow a new
/// list of hundreds of pieces each time. A returned list is cleared; the largest are handed out first.
/// </summary>
internal sealed class DecorPieceLists
{
    // More spare lists than this are left to the collector.
    private const int MaxKept = 16;

    private readonly List<List<DecorPiece>> _kept = new(MaxKept);

    public List<DecorPiece> Rent()
    {
        if (_kept.Count == 0) return new List<DecorPiece>();
        var last = _kept.Count - 1;
        var list = _kept[last];
        _kept.RemoveAt(last);
        return list;
    }

    public void Return(List<DecorPiece> list)
    {
        list.Clear();
        if (_kept.Count == MaxKept) return;
        // Sorted by capacity, smallest first, so Rent takes the largest.
        var at = _kept.Count;
        while (at > 0 && _kept[at - 1].Capacity > list.Capacity) at--;
        _kept.Insert(at, list);
    }
}
