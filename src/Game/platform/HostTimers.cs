namespace Game.Platform;

/// <summary>
/// Delays of the simulated outside services, on the host clock: an SDK keeps loading while the game's world
/// is held under an overlay, as a phone's does. Due work runs at the end of a frame, on the main thread, in
/// the order it falls due; work added while running waits for the next frame.
/// </summary>
public sealed class HostTimers
{
    private readonly List<(double Due, long Sequence, Action Work)> pending = new(32);
    private readonly List<(double Due, long Sequence, Action Work)> due = new(32);
    private long sequence;

    public int PendingCount => pending.Count;

    /// <summary>Pieces of work run so far.</summary>
    public long RunCount { get; private set; }

    public void After(double now, double seconds, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        pending.Add((now + Math.Max(0, seconds), sequence++, work));
    }

    public void Pump(double now)
    {
        if (pending.Count == 0) return;
        due.Clear();
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].Due > now + 1e-9) continue;
            due.Add(pending[i]);
            pending.RemoveAt(i);
        }
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        foreach (var entry in due)
        {
            RunCount++;
            entry.Work();
        }
        due.Clear();
    }
}
