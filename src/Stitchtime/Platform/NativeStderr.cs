using System.Runtime.InteropServices;
using Spindle.Platform;

namespace Stitchtime;

/// <summary>
/// Keeps a native library's own chatter out of the terminal: while a call runs, the process's standard error
/// (file descriptor 2, which C libraries write to directly) points at a private temporary file; afterwards every
/// line of it goes to the game's log at debug level. On Windows the call simply runs.
/// </summary>
internal static partial class NativeStderr
{
    private const int StandardError = 2;

    /// <summary>Runs <paramref name="call"/> with its standard error captured; returns the lines it wrote.</summary>
    public static IReadOnlyList<string> Capture(string library, Action call)
    {
        if (OperatingSystem.IsWindows())
        {
            call();
            return [];
        }

        FileStream? sink = null;
        int saved = -1;
        try
        {
            var path = Path.Combine(Path.GetTempPath(), "stitchtime-" + Path.GetRandomFileName());
            // CreateNew and DeleteOnClose: a fresh file nobody else can have placed, gone once read.
            sink = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 4096, FileOptions.DeleteOnClose);
            Console.Error.Flush();
            saved = Dup(StandardError);
            if (saved < 0 || Dup2((int)sink.SafeFileHandle.DangerousGetHandle(), StandardError) < 0)
            {
                call();
                return [];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            // No capture on this machine: the messages reach the terminal as they would have.
            sink?.Dispose();
            call();
            return [];
        }

        try
        {
            call();
        }
        finally
        {
            FlushAll(IntPtr.Zero);
            Dup2(saved, StandardError);
            Close(saved);
        }

        using (sink)
        {
            sink.Position = 0;
            var lines = new StreamReader(sink).ReadToEnd()
                .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            foreach (var line in lines) Log.Debug($"{library}: {line}");
            return lines;
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int target);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "fflush")]
    private static partial int FlushAll(IntPtr stream);
}
