using System.Text;
using Spindle.Platform;

namespace Game.Platform;

/// <summary>Where the simulated services append their JSON lines; tests swap the disk for memory.</summary>
public interface ILineStore
{
    /// <summary>Appends one line (a newline is added). Never throws: a lost report must not stop the game.</summary>
    void AppendLine(string path, string line);
}

/// <summary>
/// Appends to real files, creating their folder on first use. A file past <see cref="MaxFileBytes"/> becomes
/// "name.1" (replacing the one before) and a new one starts, so a long session keeps at most twice the cap
/// per service; readers that want everything read "name.1" and then "name".
/// </summary>
public sealed class DiskLineStore : ILineStore
{
    public const long DefaultMaxFileBytes = 4L * 1024 * 1024;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> sizes = new(StringComparer.Ordinal);

    public long MaxFileBytes { get; init; } = DefaultMaxFileBytes;

    public void AppendLine(string path, string line)
    {
        try
        {
            if (!sizes.TryGetValue(path, out var size))
            {
                var folder = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                size = File.Exists(path) ? new FileInfo(path).Length : 0;
            }
            if (size >= MaxFileBytes)
            {
                File.Move(path, path + ".1", overwrite: true);
                size = 0;
            }
            var text = line + "\n";
            File.AppendAllText(path, text, Utf8NoBom);
            sizes[path] = size + Utf8NoBom.GetByteCount(text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Once per file, or a full disk would fill the log as well.
            sizes.Remove(path);
            if (reported.Add(path))
            {
                Log.Warning($"Could not append to {path} ({ex.Message}); reports to it are dropped. Free some disk space or fix the folder's permissions.");
            }
        }
    }
}

/// <summary>Lines kept in memory, readable back by tests.</summary>
public sealed class MemoryLineStore : ILineStore
{
    private readonly object gate = new();
    private readonly Dictionary<string, List<string>> lines = new(StringComparer.Ordinal);

    public void AppendLine(string path, string line)
    {
        lock (gate)
        {
            if (!lines.TryGetValue(path, out var list)) lines[path] = list = new List<string>();
            list.Add(line);
        }
    }

    public IReadOnlyList<string> Lines(string path)
    {
        lock (gate) { return lines.TryGetValue(path, out var list) ? list.ToArray() : Array.Empty<string>(); }
    }
}
