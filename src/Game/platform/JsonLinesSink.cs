using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Game.Core;

namespace Game.Platform;

/// <summary>
/// One simulated outside service's report file: analytics/&lt;name&gt; in the data folder, one JSON object per
/// line, each starting with the game time "t", the wall-clock "time" (UTC) and the run's "session" id. Always
/// appended at once, never batched. A line is written into a buffer the sink keeps, so reporting allocates
/// nothing: <see cref="Begin"/> hands out the writer with the line's start written, the caller adds its fields,
/// <see cref="End"/> closes the line and appends it. Each world has its own sinks; one sink is for one thread.
/// </summary>
public sealed class JsonLinesSink
{
    public const string Folder = "analytics";

    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly ArrayBufferWriter<byte> buffer = new(512);
    private Utf8JsonWriter? writer;
    private string? pathRoot;
    private string path = "";

    public JsonLinesSink(string fileName) => FileName = fileName;

    public string FileName { get; }

    public string FilePath
    {
        get
        {
            var root = GameContext.DataRoot;
            if (!ReferenceEquals(root, pathRoot))
            {
                path = root.Length == 0 ? Folder + "/" + FileName : Path.Combine(root, Folder, FileName);
                pathRoot = root;
            }
            return path;
        }
    }

    /// <summary>Starts a line: the writer is inside the line's object, after "t", "time" and "session".</summary>
    public Utf8JsonWriter Begin()
    {
        buffer.ResetWrittenCount();
        if (writer is null) writer = new Utf8JsonWriter(buffer, WriterOptions);
        else writer.Reset(buffer);
        writer.WriteStartObject();
        writer.WriteNumber("t", GameContext.HasWorld ? GameContext.World.Clock.Time : 0.0);
        Span<char> time = stackalloc char[32];
        RemoteConfigService.UtcNow().ToUniversalTime().TryFormat(time, out var length, TimeFormat, CultureInfo.InvariantCulture);
        writer.WriteString("time", time[..length]);
        writer.WriteString("session", AnalyticsSession.Id);
        return writer;
    }

    /// <summary>Closes the line begun with <see cref="Begin"/> and appends it.</summary>
    public void End()
    {
        var w = writer ?? throw new InvalidOperationException("End was called without Begin.");
        w.WriteEndObject();
        w.Flush();
        PlatformServices.Lines.AppendLine(FilePath, buffer.WrittenSpan);
    }

    /// <summary>A whole line at once (for reports that are rare enough not to mind the delegate).</summary>
    public void Write(Action<Utf8JsonWriter> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        body(Begin());
        End();
    }
}
