using System.Buffers;
using System.Text.Json;
using Spindle.Hosting;

namespace Stitchtime;

/// <summary>
/// The finished levels a report or a recording writes out, kept outside memory: each level goes as one compact JSON
/// line into a temporary file nobody else can see (removed as soon as it is open, so even a killed run leaves
/// nothing), and is read back only when written out. A run of 20,000 levels holds no more in memory than a run of
/// one. Where no temporary file can be made, the lines stay in memory.
/// </summary>
internal sealed class ReportLevels : IDisposable
{
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private readonly Utf8JsonWriter _writer;
    private Stream? _store;

    public ReportLevels() => _writer = new Utf8JsonWriter(_line);

    public int Count { get; private set; }

    public void Add(LevelResult level)
    {
        ArgumentNullException.ThrowIfNull(level);
        _line.ResetWrittenCount();
        _writer.Reset(_line);
        WriteLevel(_writer, level);
        _writer.Flush();
        var store = _store ??= OpenStore();
        store.Write(_line.WrittenSpan);
        store.WriteByte((byte)'\n');
        Count++;
    }

    /// <summary>The levels as a JSON array, in the order they finished.</summary>
    public void WriteTo(Utf8JsonWriter json)
    {
        ArgumentNullException.ThrowIfNull(json);
        json.WriteStartArray();
        if (_store is { } store)
        {
            store.Flush();
            var end = store.Position;
            store.Position = 0;
            var buffer = new byte[64 * 1024];
            var held = 0;
            while (store.Position < end)
            {
                if (held == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2); // a line longer than the buffer
                var read = store.Read(buffer, held, (int)Math.Min(buffer.Length - held, end - store.Position));
                if (read <= 0) break;
                held += read;
                var start = 0;
                for (int newline; (newline = Array.IndexOf(buffer, (byte)'\n', start, held - start)) >= 0; start = newline + 1)
                {
                    // Written again through the writer, so an indented report stays indented.
                    using var level = JsonDocument.Parse(buffer.AsMemory(start, newline - start));
                    level.RootElement.WriteTo(json);
                }
                Array.Copy(buffer, start, buffer, 0, held - start);
                held -= start;
            }
            store.Position = end;
        }
        json.WriteEndArray();
    }

    public static void WriteLevel(Utf8JsonWriter json, LevelResult level)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(level);
        json.WriteStartObject();
        json.WriteNumber("level", level.Level);
        json.WriteNumber("layout", level.Layout);
        json.WriteString("result", RunReport.OutcomeName(level.Result));
        json.WriteNumber("playerScore", level.PlayerScore);
        json.WriteNumber("rivalScore", level.RivalScore);
        json.WriteNumber("coins", level.Coins);
        json.WriteNumber("gameSeconds", Math.Round(level.GameSeconds, 3));
        if (level.Tally.Count > 0)
        {
            json.WriteStartObject("run");
            foreach (var (name, count) in level.Tally) json.WriteNumber(name, count);
            json.WriteEndObject();
        }
        json.WriteEndObject();
    }

    private static Stream OpenStore()
    {
        try
        {
            var path = Path.Combine(Path.GetTempPath(), $"stitchtime-levels-{Environment.ProcessId}-{Guid.NewGuid():N}.jsonl");
            var file = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 16 * 1024, FileOptions.DeleteOnClose);
            // Windows removes it when the handle closes, however the process ends; elsewhere it goes now and the open
            // handle keeps it readable.
            if (!OperatingSystem.IsWindows()) File.Delete(path);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Spindle.Platform.Log.Debug($"The run's levels are kept in memory: no temporary file could be made ({e.Message}).");
            return new MemoryStream();
        }
    }

    public void Dispose()
    {
        _writer.Dispose();
        _store?.Dispose();
        _store = null;
    }
}
