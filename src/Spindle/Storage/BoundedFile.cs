using System.Runtime.InteropServices;
using System.Text;

namespace Spindle.Storage;

/// <summary>
/// Reads a file that comes from outside (a level, a recording, an analytics log) without trusting what sits at
/// its name. Only a regular file is opened — links are followed, and a FIFO, a device such as /dev/zero, a socket
/// or a folder is refused before anything is opened, so nothing blocks and nothing endless is read — and no more
/// than a stated number of bytes is read. Every refusal is an <see cref="IOException"/> whose message says what
/// the path is and the limit, for the caller to put after the file's name.
/// </summary>
/// <remarks>
/// The .NET file API cannot tell a FIFO or a device from a file (both report "Normal"), so the file's type comes
/// from the C library's stat on Linux and macOS: the one call into native code here, and it only reads.
/// </remarks>
public static class BoundedFile
{
    public const long Megabyte = 1 << 20;

    /// <summary>What <see cref="NotRegular"/> says of a path where nothing is.</summary>
    public const string Missing = "does not exist";

    private enum Kind
    {
        Missing,
        Regular,
        Folder,
        Special,
    }

    /// <summary>Why <paramref name="path"/> is not a regular file one can read (following links), or null when it is.</summary>
    public static string? NotRegular(string path) => KindOf(path) switch
    {
        Kind.Regular => null,
        Kind.Missing => Missing,
        Kind.Folder => "is a folder, not a file",
        _ => "is not a regular file (a device, FIFO or socket, or a link to one)",
    };

    /// <summary>True when something other than a regular file (a folder, FIFO, device…) sits at the path, links followed.</summary>
    public static bool IsSpecial(string path) => KindOf(path) is Kind.Folder or Kind.Special;

    /// <summary>The file's bytes, at most <paramref name="maxBytes"/>. Throws <see cref="IOException"/> naming the problem.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (NotRegular(path) is { } problem) throw new IOException(problem);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        if (stream.Length > maxBytes) throw TooLarge(maxBytes);
        // The length is read again as the bytes come: a file that grows while it is read stops at the limit too.
        var buffer = new MemoryStream((int)Math.Min(stream.Length, maxBytes) + 1);
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > maxBytes) throw TooLarge(maxBytes);
            buffer.Write(chunk, 0, read);
        }
        return buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray();
    }

    /// <summary>The file as text, read as File.ReadAllText reads it (UTF-8 unless a byte-order mark says otherwise).</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The file's lines, read as it goes, until <paramref name="maxBytes"/> have been read (then an
    /// <see cref="IOException"/>). A line longer than <paramref name="maxLineBytes"/> comes as null (the caller
    /// counts it as skipped) and is not kept in memory.
    /// </summary>
    public static IEnumerable<string?> ReadLines(string path, long maxBytes, int maxLineBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (NotRegular(path) is { } problem) throw new IOException(problem);
        return Lines(path, maxBytes, maxLineBytes);
    }

    private static IEnumerable<string?> Lines(string path, long maxBytes, int maxLineBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        var line = new MemoryStream();
        var tooLong = false;
        var chunk = new byte[81920];
        long total = 0;
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            total += read;
            if (total > maxBytes) throw TooLarge(maxBytes);
            var start = 0;
            for (var i = 0; i < read; i++)
            {
                if (chunk[i] != (byte)'\n') continue;
                if (!tooLong) line.Write(chunk, start, i - start);
                yield return Take(line, ref tooLong, maxLineBytes);
                start = i + 1;
            }
            if (!tooLong) line.Write(chunk, start, read - start);
            if (line.Length > maxLineBytes)
            {
                tooLong = true;
                line.SetLength(0);
            }
        }
        if (line.Length > 0 || tooLong) yield return Take(line, ref tooLong, maxLineBytes);
    }

    private static string? Take(MemoryStream line, ref bool tooLong, int maxLineBytes)
    {
        string? text = null;
        if (!tooLong && line.Length <= maxLineBytes)
        {
            var bytes = line.GetBuffer().AsSpan(0, (int)line.Length);
            if (bytes.Length > 0 && bytes[^1] == (byte)'\r') bytes = bytes[..^1];
            if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
            text = Encoding.UTF8.GetString(bytes);
        }
        tooLong = false;
        line.SetLength(0);
        return text;
    }

    private static IOException TooLarge(long maxBytes) =>
        new($"is larger than {Describe(maxBytes)}, more than any file of its kind holds");

    private static string Describe(long bytes) =>
        bytes >= Megabyte ? $"{bytes / Megabyte} MB" : $"{bytes / 1024} KB";

    private static Kind KindOf(string path)
    {
        if (Directory.Exists(path)) return Kind.Folder;
        if (!File.Exists(path)) return Kind.Missing;
        if (OperatingSystem.IsWindows())
        {
            return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? Kind.Special : Kind.Regular;
        }
        int mode;
        try
        {
            mode = UnixFileType(path);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without the call (an old musl): what .NET can tell, a file that exists.
            mode = FileTypeRegular;
        }
        return mode switch
        {
            < 0 => Kind.Missing,
            FileTypeRegular => Kind.Regular,
            FileTypeFolder => Kind.Folder,
            _ => Kind.Special,
        };
    }

    private const int FileTypeMask = 0xF000;
    private const int FileTypeRegular = 0x8000;
    private const int FileTypeFolder = 0x4000;

    // The S_IFMT bits of the file (links followed), or -1 when it cannot be asked.
    private static int UnixFileType(string path)
    {
        var name = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, name);
        var buffer = new byte[512];
        if (OperatingSystem.IsMacOS())
        {
            // struct stat with 64-bit inodes (the only one on Apple silicon, "stat$INODE64" on Intel): dev_t (4
            // bytes), then mode_t st_mode.
            var found = RuntimeInformation.OSArchitecture == Architecture.X64 ? StatInode64(name, buffer) : Stat(name, buffer);
            return found == 0 ? BitConverter.ToUInt16(buffer, 4) & FileTypeMask : -1;
        }
        // struct statx is the same on every Linux architecture: stx_mode (16 bits) at byte 28.
        const int atCurrentFolder = -100;
        const uint wantType = 1;
        return StatX(atCurrentFolder, name, 0, wantType, buffer) == 0 ? BitConverter.ToUInt16(buffer, 28) & FileTypeMask : -1;
    }

    [DllImport("libc", EntryPoint = "statx")]
#pragma warning disable SYSLIB1054 // Spindle has no unsafe code, which the generated form needs; every argument is blittable.
    private static extern int StatX(int folder, byte[] path, int flags, uint mask, byte[] result);

    [DllImport("libc", EntryPoint = "stat")]
    private static extern int Stat(byte[] path, byte[] result);

    [DllImport("libc", EntryPoint = "stat$INODE64")]
    private static extern int StatInode64(byte[] path, byte[] result);
#pragma warning restore SYSLIB1054
}
