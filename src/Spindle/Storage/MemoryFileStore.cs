/*
 * Maps each path to its text in one dictionary, with one lock around the work on it and on the
 * failure counters. Bytes written through IFileStore arrive here too: the interface's default
 * method decodes them and calls WriteAllTextAtomic, so they count and fail like text. A test arms
 * failures first, then runs the code under test; Put and Get bypass those counters.
 */
namespace Spindle.Storage;

/// <summary>
/// Files held in memory, for tests. <see cref="FailNextWrites"/> makes writes throw as a full
/// disk or a killed process would, leaving the previous contents in place.
/// </summary>
public sealed class MemoryFileStore : IFileStore
{
    private readonly object gate = new();
    /// <summary>
    /// Paths match character by character: "a.json" and "A.json" are two files.
    /// </summary>
    private readonly Dictionary<string, string> files = new(StringComparer.Ordinal);
    private int writesToFail;
    private int readsToFail;

    /// <summary>Successful writes so far.</summary>
    public int WriteCount { get; private set; }

    public IReadOnlyCollection<string> Paths
    {
        // Copies the keys, so a caller can loop over them while files change.
        get { lock (gate) { return [.. files.Keys]; } }
    }

    public void FailNextWrites(int count = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        // Replaces what was left rather than adding: 3, then 1, fails one write; 0 cancels.
        lock (gate) { writesToFail = count; }
    }

    public void FailNextReads(int count = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        lock (gate) { readsToFail = count; }
    }

    /// <summary>Puts contents in place directly (a hand-edited or damaged file), not counted as a write.</summary>
    public void Put(string path, string text)
    {
        lock (gate) { files[path] = text; }
    }

    public string? Get(string path)
    {
        lock (gate) { return files.TryGetValue(path, out var text) ? text : null; }
    }

    public bool Exists(string path)
    {
        lock (gate) { return files.ContainsKey(path); }
    }

    public string ReadAllText(string path)
    {
        lock (gate)
        {
            // Checked before the lookup, so even a missing path uses up one failure.
            if (readsToFail > 0)
            {
                readsToFail--;
                throw new IOException($"Simulated read failure of {path}.");
            }

            return files.TryGetValue(path, out var text)
                ? text
                : throw new FileNotFoundException($"No file {path}.", path);
        }
    }

    public void WriteAllTextAtomic(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        lock (gate)
        {
            // Throws before anything is stored, keeping the old text and WriteCount.
            if (writesToFail > 0)
            {
                writesToFail--;
                throw new IOException($"Simulated write failure of {path}.");
            }

            files[path] = text;
            WriteCount++;
        }
    }

    public void Delete(string path)
    {
        lock (gate)
        {
            files.Remove(path);
        }
    }

    public void MoveAside(string path, string asidePath)
    {
        lock (gate)
        {
            if (!files.Remove(path, out var text))
            {
                throw new FileNotFoundException($"No file {path}.", path);
            }

            if (!files.TryAdd(asidePath, text))
            {
                // The source was already removed above, so a refused move must put it back.
                files[path] = text;
                throw new IOException($"{asidePath} already exists.");
            }
        }
    }
}
