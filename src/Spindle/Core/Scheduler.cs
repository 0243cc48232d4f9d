namespace Spindle;

/// <summary>
/// Timed calls by name. A call runs on the first frame whose game time reaches its due time, after the
/// every-frame calls. Calls survive deactivation of their owner, are skipped once it is destroyed, and never
/// coalesce: two pending calls of one name both run.
/// </summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public Component Owner = null!;
        public string Name = "";
        public double Due;
        public double Interval;
        public long Sequence;
        public Action Action = null!;
        public bool Cancelled;
    }

    /// <summary>Calls that can be pending at once before scheduling one more makes garbage.</summary>
    public const int Reserved = 32;

    private readonly List<Entry> _entries = new(Reserved);
    private readonly List<Entry> _due = new(Reserved);
    private readonly Stack<Entry> _free = new(Reserved);
    private readonly Clock _clock;
    private long _sequence;

    internal Scheduler(Clock clock)
    {
        _clock = clock;
        // Made with the world, so the first timed calls of a running level (a bundle's way to its machine) make none.
        for (var i = 0; i < Reserved; i++) _free.Push(new Entry());
    }

    public int PendingCount
    {
        get
        {
            var n = 0;
            foreach (var e in _entries) if (!e.Cancelled) n++;
            return n;
        }
    }

    public void Schedule(Component owner, string name, double delaySeconds, Action action, double intervalSeconds = 0)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(action);
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Owner = owner;
        e.Name = name;
        e.Due = _clock.Time + Math.Max(0, delaySeconds);
        e.Interval = intervalSeconds;
        e.Sequence = _sequence++;
        e.Action = action;
        e.Cancelled = false;
        _entries.Add(e);
    }

    public void Cancel(Component owner, string name)
    {
        foreach (var e in _entries)
        {
            if (e.Owner == owner && e.Name == name) e.Cancelled = true;
        }
    }

    public void CancelAll(Component owner)
    {
        foreach (var e in _entries)
        {
            if (e.Owner == owner) e.Cancelled = true;
        }
    }

    public bool IsPending(Component owner, string name)
    {
        foreach (var e in _entries)
        {
            if (!e.Cancelled && e.Owner == owner && e.Name == name) return true;
        }
        return false;
    }

    internal void RunDue()
    {
        var now = _clock.Time;
        _due.Clear();
        foreach (var e in _entries)
        {
            if (!e.Cancelled && e.Due <= now) _due.Add(e);
        }
        if (_due.Count == 0) { Compact(); return; }
        if (_due.Count > 1) _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));

        foreach (var e in _due)
        {
            if (e.Cancelled) continue;
            if (e.Owner.IsDestroyed || !e.Owner.HasGameObject || e.Owner.GameObject.IsDestroyed)
            {
                e.Cancelled = true;
                continue;
            }
            if (e.Interval > 0) e.Due += e.Interval;
            else e.Cancelled = true;
            e.Action();
        }
        Compact();
    }

    internal void Clear()
    {
        foreach (var e in _entries) e.Cancelled = true;
        Compact();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _entries.Count; read++)
        {
            var e = _entries[read];
            if (e.Cancelled)
            {
                e.Owner = null!;
                e.Action = null!;
                _free.Push(e);
            }
            else
            {
                _entries[write++] = e;
            }
        }
        _entries.RemoveRange(write, _entries.Count - write);
    }
}
