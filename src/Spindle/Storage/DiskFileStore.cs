using System.Text;

namespace Spindle.Storage;

/// <summary>
/// Real files. Writes go to a temporary file in the same folder, reach the disk, then replace the target.
/// The temporary file is always made new (never opened through whatever sits at its name, such as a
/// planted link), and it takes the target's permissions, so a user's chmod survives the save.
/// </summary>
public sealed class DiskFileStore : IFileStore
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static DiskFileStore Instance { get; } = new();

    public bool Exists(string path) => File.Exists(path);

    public string ReadAllText(string path) => File.ReadAllText(path, Utf8NoBom);

    public void WriteAllTextAtomic(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytesAtomic(path, Utf8NoBom.GetBytes(text));
    }

    public void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> utf8)
    {
        ArgumentNullException.ThrowIfNull(path);
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // Same folder as the target so the rename stays on one file system and is atomic. A fixed name
        // means a temp file left by a killed run is simply replaced next time: removed first (a link is
        // removed, not followed), then created only if nothing is there.
        string temp = TempPathFor(full);
        TryDelete(temp);
        try
        {
            // Unbuffered: the bytes go out in one write, and no 4 KB buffer is made for them.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                KeepMode(full, stream);
                stream.Write(utf8);
                // Without this the rename can reach the disk before the data does, and a power
                // cut leaves an empty file under the real name.
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public void MoveAside(string path, string asidePath) => File.Move(path, asidePath, overwrite: false);

    public void Delete(string path) => File.Delete(path);

    internal static string TempPathFor(string path) => path + ".tmp";

    private static void KeepMode(string target, FileStream temp)
    {
        // A first save: the new file gets the usual mode. Asked first rather than caught, because the first
        // exception of a run costs milliseconds; the catch stays for a file removed in between.
        if (OperatingSystem.IsWindows() || !File.Exists(target))
        {
            return;
        }

        try
        {
            File.SetUnixFileMode(temp.SafeFileHandle, File.GetUnixFileMode(target));
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            // Removed since: the new file gets the usual mode.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Harmless: creating the temp file then fails and the write reports it.
        }
    }
}
