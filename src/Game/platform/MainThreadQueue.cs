namespace Game.Platform;

/// <summary>
/// Lets a simulated service hand a completion back to the main thread. Work posted during one frame runs at
/// the end of the next, the way a platform callback arrives a frame later; posting is safe from any thread.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly object gate = new();
    private List<Action> incoming = new();
    private List<Action> ready = new();
    private List<Action> running = new();

    // Work waiting in incoming or ready; read without the lock so an empty frame costs no lock at all.
    private int waiting;

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (gate)
        {
            incoming.Add(work);
            waiting = incoming.Count + ready.Count;
        }
    }

    /// <summary>True while something posted has not run yet.</summary>
    public bool HasWork
    {
        get { lock (gate) return incoming.Count > 0 || ready.Count > 0; }
    }

    /// <summary>Pieces of posted work run so far.</summary>
    public long RunCount { get; private set; }

    /// <summary>Called once at the end of every frame, on the main thread.</summary>
    public void Pump()
    {
        // Work posted from another thread after this read waits one frame more, as if posted a moment later.
        if (Volatile.Read(ref waiting) == 0) return;
        lock (gate)
        {
            (running, ready) = (ready, running);
            (ready, incoming) = (incoming, ready);
            waiting = ready.Count;
        }
        foreach (var work in running)
        {
            RunCount++;
            work();
        }
        running.Clear();
    }
}
