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
        if (due.Count == 0) return;
        // Seldom more than one or two fall due together: an insertion sort by due time, then by order of adding.
        for (var i = 1; i < due.Count; i++)
        {
            var entry = due[i];
            var at = i;
            while (at > 0 && Earlier(entry, due[at - 1]))
            {
                due[at] = due[at - 1];
                at--;
            }
            due[at] = entry;
        }
        for (var i = 0; i < due.Count; i++)
        {
            RunCount++;
            due[i].Work();
        }
        due.Clear();
    }

    private static bool Earlier((double Due, long Sequence, Action Work) a, (double Due, long Sequence, Action Work) b)
    {
        var byDue = a.Due.CompareTo(b.Due);
        return byDue < 0 || (byDue == 0 && a.Sequence < b.Sequence);
    }
}
