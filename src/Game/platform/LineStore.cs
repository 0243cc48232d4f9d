using System.Text;
using Microsoft.Win32.SafeHandles;
using Spindle.Platform;

namespace Game.Platform;

/// <summary>Where the simulated services append their JSON lines; tests swap the disk for memory.</summary>
public interface ILineStore
{
    /// <summary>Appends one line (a newline is added). Never throws: a lost report must not stop the game.</summary>
    void AppendLine(string path, string line);

    /// <summary>The same, for a line already in UTF-8.</summary>
    void AppendLine(string path, ReadOnlySpan<byte> utf8Line) => AppendLine(path, Encoding.UTF8.GetString(utf8Line));
}

/// <summary>
/// Appends to real files, creating their folder on first use. A file past <see cref="MaxFileBytes"/> becomes
/// "name.1" (replacing the one before) and a new one starts, so a long session keeps at most twice the cap
/// per service; readers that want everything read "name.1" and then "name". Each file stays open once written
/// to, and a line goes out in one write from the caller's bytes, so appending allocates nothing.
/// </summary>
public sealed class DiskLineStore : ILineStore, IDisposable
{
    public const long DefaultMaxFileBytes = 4L * 1024 * 1024;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly Dictionary<string, OpenFile> files = new(StringComparer.Ordinal);
    private byte[] scratch = new byte[1024];

    private sealed class OpenFile
    {
        public SafeFileHandle? Handle;
    }

    public long MaxFileBytes { get; init; } = DefaultMaxFileBytes;

    /// <summary>Writes bytes at an offset; the disk's own unless a test stands in a disk that fills up part-way.</summary>
    internal delegate void WriteAt(SafeFileHandle handle, ReadOnlySpan<byte> bytes, long offset);

    internal WriteAt Writer { get; init; } = RandomAccess.Write;

    public void AppendLine(string path, string line)
    {
        var needed = Utf8NoBom.GetMaxByteCount(line.Length) + 1;
        if (scratch.Length < needed) scratch = new byte[needed];
        var length = Utf8NoBom.GetBytes(line, scratch);
        scratch[length] = (byte)'\n';
        Append(path, scratch.AsSpan(0, length + 1));
    }

    public void AppendLine(string path, ReadOnlySpan<byte> utf8Line)
    {
        if (scratch.Length < utf8Line.Length + 1) scratch = new byte[Math.Max(utf8Line.Length + 1, scratch.Length * 2)];
        utf8Line.CopyTo(scratch);
        scratch[utf8Line.Length] = (byte)'\n';
        Append(path, scratch.AsSpan(0, utf8Line.Length + 1));
    }

    // One write of the whole line at the file's end as it is now, so lines of other writers are never overwritten.
    // A write that fails part-way (a full disk) is cut back to where the line began, so the file never ends in half
    // a line that the next append would join; a file that already does (a run killed mid-write long ago) gets a
    // newline first, and the half line stays a line of its own that readers skip.
    private void Append(string path, ReadOnlySpan<byte> line)
    {
        var size = -1L;
        OpenFile? file = null;
        try
        {
            if (!files.TryGetValue(path, out file)) files[path] = file = new OpenFile();
            var opened = file.Handle is null;
            file.Handle ??= Open(path);
            size = RandomAccess.GetLength(file.Handle);
            if (size >= MaxFileBytes)
            {
                file.Handle.Dispose();
                file.Handle = null;
                File.Move(path, path + ".1", overwrite: true);
                file.Handle = Open(path);
                size = 0;
            }
            else if (opened && size > 0 && !EndsInNewline(file.Handle, size))
            {
                RandomAccess.Write(file.Handle, "\n"u8, size);
                size++;
            }
            Writer(file.Handle, line, size);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (size >= 0 && file?.Handle is { } torn) CutBack(torn, size);
            // Once per file, or a full disk would fill the log as well. The file is opened afresh next time.
            if (files.Remove(path, out var broken)) broken.Handle?.Dispose();
            if (reported.Add(path))
            {
                Log.Warning($"Could not append to {path} ({ex.Message}); reports to it are dropped. Free some disk space or fix the folder's permissions.");
            }
        }
    }

    private static bool EndsInNewline(SafeFileHandle handle, long size)
    {
        Span<byte> last = stackalloc byte[1];
        return RandomAccess.Read(handle, last, size - 1) == 1 && last[0] == (byte)'\n';
    }

    private static void CutBack(SafeFileHandle handle, long size)
    {
        try
        {
            if (RandomAccess.GetLength(handle) > size) RandomAccess.SetLength(handle, size);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"A cut line could not be taken back ({ex.Message}); the next start begins a new line after it.");
        }
    }

    private static SafeFileHandle Open(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        return File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
    }

    /// <summary>Closes the open files (the next line opens its file again).</summary>
    public void Dispose()
    {
        foreach (var file in files.Values)
        {
            file.Handle?.Dispose();
            file.Handle = null;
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
