using System.Runtime.CompilerServices;

namespace Spindle;

/// <summary>
/// What a game keeps per world beside the engine's own parts: one service of each type (its outside services,
/// its registered managers, its counters), made on first use, kept for the world's life and gone with it, so
/// two worlds in one process never share one. A service is any class with a parameterless constructor that
/// starts in its first-use state. Reading one is an array index, with no allocation after the first use.
/// Not thread-safe: like the rest of a world, it belongs to the thread that steps it.
/// </summary>
public sealed class WorldServices
{
    private static int typeCount;
    private object?[] _slots = new object?[16];

    /// <summary>This world's <typeparamref name="T"/>, made now if it has none yet.</summary>
    public T Get<T>() where T : class, new()
    {
        var index = Slot<T>.Index;
        var slots = _slots;
        // Slot<T> holds only a T: no cast (a cast asks the runtime's cast cache, see TypeMatch).
        if (index < slots.Length && slots[index] is { } found) return Unsafe.As<T>(found);
        var made = new T();
        Store(index, made);
        return made;
    }

    /// <summary>
    /// Makes this world's <typeparamref name="T"/> now, if it has none yet, so its first use later (mid-level) makes
    /// nothing.
    /// </summary>
    public void Prepare<T>() where T : class, new() => Get<T>();

    /// <summary>Puts <paramref name="service"/> in place of this world's <typeparamref name="T"/>.</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        Store(Slot<T>.Index, service);
    }

    /// <summary>True once this world has a <typeparamref name="T"/> (made by <see cref="Get{T}"/> or put with <see cref="Set{T}"/>).</summary>
    public bool Has<T>() where T : class
    {
        var index = Slot<T>.Index;
        return index < _slots.Length && _slots[index] is T;
    }

    private void Store(int index, object service)
    {
        if (index >= _slots.Length) Array.Resize(ref _slots, Math.Max(index + 1, _slots.Length * 2));
        _slots[index] = service;
    }

    // One index per service type for the whole process; the services themselves are per world.
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref typeCount) - 1;
    }
}
