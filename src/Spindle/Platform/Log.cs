using System.Globalization;
using System.Text;

namespace Spindle.Platform;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>
/// The game's one log. Lines go to standard error, to the attached log file and to any
/// open test captures. Safe from any thread; never throws, because a broken log must not
/// take the game down with it. The file is kept to <see cref="MaxFileBytes"/>: past that it
/// becomes "name.1" (replacing the one before) and a new file starts, so the log never holds
/// more than twice the cap however long the game runs.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public const long DefaultMaxFileBytes = 4L * 1024 * 1024;

    private static StreamWriter? file;
    private static string? filePath;
    private static long fileBytes;
    private static long maxFileBytes = DefaultMaxFileBytes;
    private static bool fileFailureReported;
    private static bool stderrFailed;

    // Copy-on-write so the common "no capture" check needs no lock.
    private static volatile LogCapture[] captures = [];

    // Marks the flow of control that opened a capture (and the tasks and threads it starts after), so a capture
    // holds its own flow's lines and not those of tests running beside it in the same process.
    private static readonly AsyncLocal<object?> flowMark = new();

    private static volatile int stderrThreshold = (int)LogLevel.Info;
    private static volatile int fileThreshold = (int)LogLevel.Info;

    public static LogLevel StderrThreshold
    {
        get => (LogLevel)stderrThreshold;
        set => stderrThreshold = (int)value;
    }

    public static LogLevel FileThreshold
    {
        get => (LogLevel)fileThreshold;
        set => fileThreshold = (int)value;
    }

    /// <summary>Size at which the attached file is rotated.</summary>
    public static long MaxFileBytes
    {
        get => Interlocked.Read(ref maxFileBytes);
        set => Interlocked.Exchange(ref maxFileBytes, Math.Max(1024, value));
    }

    /// <summary>The file lines are appended to, or null while none is attached.</summary>
    public static string? AttachedFile
    {
        get { lock (Gate) { return filePath; } }
    }

    // Seams for tests: a fixed clock and a stand-in for standard error.
    internal static Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;
    internal static TextWriter? ErrorOutputOverride { get; set; }

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Raised after an error line is written (the program keeps its input trail then). A handler that logs an
    /// error itself does not raise it again; a handler that throws is ignored.
    /// </summary>
    public static event Action<string>? ErrorLogged;

    [ThreadStatic] private static bool inErrorHandler;

    public static void Write(LogLevel level, string message)
    {
        WriteLine(level, message);
        if (level == LogLevel.Error && !inErrorHandler && ErrorLogged is { } handler)
        {
            inErrorHandler = true;
            try
            {
                handler(message ?? string.Empty);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                WriteLine(LogLevel.Warning, "an error handler failed: " + e.Message);
            }
            finally
            {
                inErrorHandler = false;
            }
        }
    }

    private static void WriteLine(LogLevel level, string message)
    {
        var current = captures;
        bool toStderr = (int)level >= stderrThreshold;
        bool toFile = (int)level >= fileThreshold && Volatile.Read(ref file) is not null;
        if (!toStderr && !toFile && current.Length == 0)
        {
            return;
        }

        message ??= string.Empty;
        if (current.Length > 0)
        {
            var mark = flowMark.Value;
            foreach (var capture in current)
            {
                if (ReferenceEquals(capture.Mark, mark)) capture.Add(level, message);
            }
        }

        if (!toStderr && !toFile)
        {
            return;
        }

        string line = Format(UtcNow(), level, message);
        lock (Gate)
        {
            if (toFile && file is not null)
            {
                WriteToFile(line);
            }

            if (toStderr)
            {
                WriteToStderr(line);
            }
        }
    }

    /// <summary>
    /// Appends lines to <paramref name="path"/> from now on (creating its folder), replacing any
    /// file attached before. Returns false, after saying so on standard error, when it cannot.
    /// </summary>
    public static bool AttachFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        lock (Gate)
        {
            CloseFile();
            fileFailureReported = false;
            try
            {
                string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }

                Open(path);
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                ReportFileFailure(path, ex);
                return false;
            }
        }
    }

    public static void DetachFile()
    {
        lock (Gate)
        {
            CloseFile();
        }
    }

    /// <summary>
    /// Collects every line (all levels) written until disposed by this flow of control: the caller and the tasks
    /// and threads it starts from now on, not other tests running at the same time. Meant for tests.
    /// </summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(flowMark.Value ??= new object());
        lock (Gate)
        {
            captures = [.. captures, capture];
        }

        return capture;
    }

    internal static void Release(LogCapture capture)
    {
        lock (Gate)
        {
            captures = Array.FindAll(captures, c => !ReferenceEquals(c, capture));
        }
    }

    internal static string Format(DateTime utc, LogLevel level, string message) =>
        string.Create(CultureInfo.InvariantCulture, $"{utc:yyyy-MM-dd'T'HH:mm:ss.fff'Z'} [{level}] {message}");

    private static void Open(string path)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        // Flushed per line: a crash should not swallow the lines that explain it.
        file = new StreamWriter(stream, Utf8NoBom) { AutoFlush = true };
        filePath = path;
        fileBytes = stream.Length;
    }

    private static void WriteToFile(string line)
    {
        try
        {
            if (fileBytes >= Interlocked.Read(ref maxFileBytes))
            {
                Rotate();
            }

            file!.WriteLine(line);
            fileBytes += Utf8NoBom.GetByteCount(line) + 1;
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            string path = filePath ?? "the log file";
            CloseFile();
            ReportFileFailure(path, ex);
        }
    }

    // Under the lock. Should the move fail, the file is emptied instead: the cap holds either way.
    private static void Rotate()
    {
        string path = filePath!;
        CloseFile();
        try
        {
            File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            File.WriteAllBytes(path, []);
        }

        Open(path);
    }

    private static void WriteToStderr(string line)
    {
        if (stderrFailed)
        {
            return;
        }

        try
        {
            (ErrorOutputOverride ?? Console.Error).WriteLine(line);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // A closed stderr (a detached launcher) is nobody's problem; stop trying.
            stderrFailed = true;
        }
    }

    private static void ReportFileFailure(string path, Exception ex)
    {
        if (fileFailureReported)
        {
            return;
        }

        fileFailureReported = true;
        WriteToStderr(Format(UtcNow(), LogLevel.Error,
            $"Cannot write the log file {path} ({ex.Message}); logging goes to standard error only. Free some disk space or fix the folder's permissions."));
    }

    private static void CloseFile()
    {
        var old = file;
        file = null;
        filePath = null;
        try
        {
            old?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // The final flush failed; the lines are lost either way.
        }
    }
}

/// <summary>The lines logged while it was open, so a test can say "the log holds X".</summary>
public sealed class LogCapture : IDisposable
{
    private readonly object gate = new();
    private readonly List<(LogLevel Level, string Message)> entries = [];

    internal LogCapture(object mark) => Mark = mark;

    internal object Mark { get; }

    /// <summary>Lines as "[Level] message", in the order they were written.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
            {
                return entries.ConvertAll(e => $"[{e.Level}] {e.Message}");
            }
        }
    }

    public bool Contains(string text) => Count(null, text) > 0;

    public bool Contains(LogLevel level, string text) => Count(level, text) > 0;

    public int Count(LogLevel? level, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        lock (gate)
        {
            int count = 0;
            foreach (var (entryLevel, message) in entries)
            {
                if ((level is null || entryLevel == level) && message.Contains(text, StringComparison.Ordinal))
                {
                    count++;
                }
            }

            return count;
        }
    }

    public void Dispose() => Log.Release(this);

    internal void Add(LogLevel level, string message)
    {
        lock (gate)
        {
            entries.Add((level, message));
        }
    }
}
