using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Game.Core;

namespace Game.Platform;

/// <summary>
/// One simulated outside service's report file: analytics/&lt;name&gt; in the data folder, one JSON object per
/// line, each starting with the game time "t", the wall-clock "time" (UTC) and the run's "session" id. Always
/// appended at once, never batched.
/// </summary>
public sealed class JsonLinesSink
{
    public const string Folder = "analytics";

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public JsonLinesSink(string fileName) => FileName = fileName;

    public string FileName { get; }

    public string FilePath => GameContext.DataRoot.Length == 0
        ? Folder + "/" + FileName
        : Path.Combine(GameContext.DataRoot, Folder, FileName);

    public void Write(Action<Utf8JsonWriter> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("t", GameContext.HasWorld ? GameContext.World.Clock.Time : 0.0);
            writer.WriteString("time", AnalyticsSession.Now());
            writer.WriteString("session", AnalyticsSession.Id);
            body(writer);
            writer.WriteEndObject();
        }
        PlatformServices.Lines.AppendLine(FilePath, Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
    }
}
