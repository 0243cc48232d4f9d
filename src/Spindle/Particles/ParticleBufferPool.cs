namespace Spindle;

/// <summary>
/// Particle buffers of destroyed emitters, kept by size for the emitters of the next scene: after the first
/// level, emitters that come alive or first play mid-level take a kept buffer instead of allocating one.
/// </summary>
internal sealed class ParticleBufferPool
{
    // More spare buffers of one size than this are left to the collector.
    private const int MaxKeptPerSize = 256;

    private readonly Dictionary<int, Stack<Particle[]>> _bySize = new();

    public Particle[] Rent(int size) =>
        _bySize.TryGetValue(size, out var kept) && kept.Count > 0 ? kept.Pop() : new Particle[size];

    /// <summary>Spare buffers of <paramref name="size"/> particles.</summary>
    public int KeptCount(int size) => _bySize.TryGetValue(size, out var kept) ? kept.Count : 0;

    public void Keep(int size, int count)
    {
        while (KeptCount(size) < Math.Min(count, MaxKeptPerSize)) Return(new Particle[size]);
    }

    public void Return(Particle[] buffer)
    {
        if (buffer.Length == 0) return;
        if (!_bySize.TryGetValue(buffer.Length, out var kept)) _bySize[buffer.Length] = kept = new Stack<Particle[]>();
        if (kept.Count < MaxKeptPerSize) kept.Push(buffer);
    }
}
