namespace Spindle.Platform;

/// <summary>
/// One running game per data folder: the holder keeps <see cref="FileName"/> in the folder open and locked (an
/// exclusive open; the system's file lock on Linux and macOS, a sharing mode on Windows). The system lets go of it
/// when the process ends however it ends, so a killed game never leaves its folder locked, and the file itself is
/// never removed (removing it would let a third copy lock a new file while a second still waits on the old one).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "in-use.lock";

    private FileStream? _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Why a folder could not be taken.</summary>
    public enum Refusal
    {
        None,

        /// <summary>Another running copy holds it.</summary>
        InUse,

        /// <summary>The lock file cannot be made there (a read-only folder, no room).</summary>
        CannotWrite,
    }

    /// <summary>
    /// Takes the folder, or returns null with <paramref name="refusal"/> and a <paramref name="problem"/> for the
    /// message. The folder must exist.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out Refusal refusal, out string problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        try
        {
            var file = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            refusal = Refusal.None;
            problem = "";
            return new DataFolderLock(file);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            refusal = Refusal.InUse;
            problem = "another copy of the game is using it";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = Refusal.CannotWrite;
            problem = e.Message;
        }
        return null;
    }

    // Windows reports a sharing or lock violation; Linux and macOS the file lock's "would block".
    private static bool IsHeldElsewhere(IOException e)
    {
        var code = e.HResult & 0xFFFF;
        return code is 32 or 33 || (!OperatingSystem.IsWindows() && code is 11 or 35);
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
