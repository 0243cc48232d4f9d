using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Spindle;

namespace Stitchtime;

/// <summary>What a recording says about its run before the first frame (the first line of the file).</summary>
internal sealed record ReplayHeader
{
    public const int CurrentFormat = 1;

    public int Format { get; init; } = CurrentFormat;
    public required string Game { get; init; }
    public required string Content { get; init; }
    public int Seed { get; init; }
    public bool Autoplay { get; init; }
    public int? Levels { get; init; }
    public DateTime StartUtc { get; init; }
    public int MemoryMegabytes { get; init; }
    public bool NetworkReachable { get; init; }

    /// <summary>Key names by bit of the frames' "k" mask.</summary>
    public IReadOnlyList<string> Keys { get; init; } = Enum.GetNames<Key>();

    /// <summary>The last minute of a run (an input trail) rather than a whole run; it starts at <see cref="FirstFrame"/>.</summary>
    public bool Partial { get; init; }
    public long FirstFrame { get; init; } = 1;

    /// <summary>The data folder's files at the start, by path relative to the folder ('/' separated).</summary>
    public IReadOnlyDictionary<string, byte[]> Data { get; init; } = new Dictionary<string, byte[]>();
}

/// <summary>One recorded frame: its length, the window's state and the input fed before it, and the world's digest after it.</summary>
internal struct FrameRecord
{
    public long Frame;
    public float Seconds;
    public bool Focused;
    public bool Minimised;
    public Vector2 Pointer;
    public bool PointerDown;
    public ulong Keys;
    public float AxisHorizontal;
    public float AxisVertical;
    public Vector2 Screen;
    public int TouchCount;
    public ulong Digest;

    public void Capture(InputFrame input)
    {
        Pointer = input.Pointer;
        PointerDown = input.PointerDown;
        Keys = input.Keys;
        AxisHorizontal = input.AxisHorizontal;
        AxisVertical = input.AxisVertical;
        Screen = input.ScreenSize;
        TouchCount = input.TouchCount;
    }

    public readonly void FillInput(InputFrame input, ReadOnlySpan<(int Id, Vector2 Position)> touches)
    {
        input.Pointer = Pointer;
        input.PointerDown = PointerDown;
        input.Keys = Keys;
        input.AxisHorizontal = AxisHorizontal;
        input.AxisVertical = AxisVertical;
        input.ScreenSize = Screen;
        input.TouchCount = Math.Min(touches.Length, InputFrame.MaxTouches);
        touches[..input.TouchCount].CopyTo(input.Touches);
    }
}

/// <summary>A recording that cannot be read; the message names the file and the line.</summary>
internal sealed class ReplayFileException(string message) : Exception(message);

/// <summary>
/// The replay file: JSON lines. Line 1 is the header, then one line per frame, and last an "end" line with
/// the run's levels (absent when the run was cut short). docs/replays.md describes every field.
/// </summary>
internal static class ReplayFormat
{
    public const string Magic = "stitchtimeReplay";

    public static void WriteHeader(Utf8JsonWriter json, ReplayHeader h)
    {
        json.WriteStartObject();
        json.WriteNumber(Magic, h.Format);
        json.WriteString("game", h.Game);
        json.WriteString("content", h.Content);
        json.WriteNumber("seed", h.Seed);
        json.WriteBoolean("autoplay", h.Autoplay);
        if (h.Levels is { } levels) json.WriteNumber("levels", levels);
        json.WriteString("startUtc", h.StartUtc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
        json.WriteNumber("memoryMegabytes", h.MemoryMegabytes);
        json.WriteBoolean("networkReachable", h.NetworkReachable);
        json.WriteStartArray("keys");
        foreach (var k in h.Keys) json.WriteStringValue(k);
        json.WriteEndArray();
        if (h.Partial)
        {
            json.WriteBoolean("partial", true);
            json.WriteNumber("firstFrame", h.FirstFrame);
        }
        json.WriteStartObject("data");
        foreach (var (path, bytes) in h.Data.OrderBy(p => p.Key, StringComparer.Ordinal)) json.WriteBase64String(path, bytes);
        json.WriteEndObject();
        json.WriteEndObject();
    }

    public static void WriteFrame(Utf8JsonWriter json, in FrameRecord f, ReadOnlySpan<(int Id, Vector2 Position)> touches)
    {
        json.WriteStartObject();
        json.WriteNumber("f", f.Frame);
        json.WriteNumber("dt", f.Seconds);
        json.WriteStartArray("p");
        json.WriteNumberValue(f.Pointer.X);
        json.WriteNumberValue(f.Pointer.Y);
        json.WriteEndArray();
        if (f.PointerDown) json.WriteNumber("b", 1);
        if (f.Keys != 0) json.WriteNumber("k", f.Keys);
        if (f.AxisHorizontal != 0 || f.AxisVertical != 0)
        {
            json.WriteStartArray("a");
            json.WriteNumberValue(f.AxisHorizontal);
            json.WriteNumberValue(f.AxisVertical);
            json.WriteEndArray();
        }
        json.WriteStartArray("s");
        json.WriteNumberValue(f.Screen.X);
        json.WriteNumberValue(f.Screen.Y);
        json.WriteEndArray();
        if (!f.Focused || f.Minimised)
        {
            json.WriteStartArray("w");
            json.WriteNumberValue(f.Focused ? 1 : 0);
            json.WriteNumberValue(f.Minimised ? 1 : 0);
            json.WriteEndArray();
        }
        if (touches.Length > 0)
        {
            json.WriteStartArray("t");
            foreach (var (id, position) in touches)
            {
                json.WriteStartArray();
                json.WriteNumberValue(id);
                json.WriteNumberValue(position.X);
                json.WriteNumberValue(position.Y);
                json.WriteEndArray();
            }
            json.WriteEndArray();
        }
        Span<char> hex = stackalloc char[16];
        f.Digest.TryFormat(hex, out _, "x16", CultureInfo.InvariantCulture);
        json.WriteString("d", hex);
        json.WriteEndObject();
    }

    /// <summary>A whole recording: header, frames (with their touches), and the end line's report if there is one.</summary>
    public sealed record Recording(ReplayHeader Header, FrameRecord[] Frames, (int Id, Vector2 Position)[][] Touches, string? EndReport);

    public static Recording Read(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException($"--replay: cannot read '{path}': {e.Message}");
        }
        if (lines.Length == 0) throw new ReplayFileException($"--replay: '{path}' is empty; give a file written by --record");
        var header = ReadHeader(path, lines[0]);
        var frames = new List<FrameRecord>(lines.Length);
        var touches = new List<(int, Vector2)[]>(lines.Length);
        string? end = null;
        for (var i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(lines[i]);
                var root = doc.RootElement;
                if (root.TryGetProperty("end", out _))
                {
                    end = root.TryGetProperty("report", out var report) ? report.GetRawText() : null;
                    break;
                }
                frames.Add(ReadFrame(root, out var t));
                touches.Add(t);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException or OverflowException)
            {
                throw new ReplayFileException($"--replay: '{path}' line {i + 1} is not a frame: {e.Message}");
            }
        }
        return new Recording(header, frames.ToArray(), touches.ToArray(), end);
    }

    private static ReplayHeader ReadHeader(string path, string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object || !r.TryGetProperty(Magic, out var format))
            {
                throw new ReplayFileException($"--replay: '{path}' is not a replay (its first line has no \"{Magic}\"); give a file written by --record");
            }
            if (format.GetInt32() != ReplayHeader.CurrentFormat)
            {
                throw new ReplayFileException($"--replay: '{path}' is in replay format {format.GetInt32()}; this game reads format {ReplayHeader.CurrentFormat}");
            }
            var data = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            if (r.TryGetProperty("data", out var d))
            {
                foreach (var p in d.EnumerateObject()) data[p.Name] = p.Value.GetBytesFromBase64();
            }
            return new ReplayHeader
            {
                Game = r.GetProperty("game").GetString() ?? "",
                Content = r.GetProperty("content").GetString() ?? "",
                Seed = r.GetProperty("seed").GetInt32(),
                Autoplay = r.GetProperty("autoplay").GetBoolean(),
                Levels = r.TryGetProperty("levels", out var l) ? l.GetInt32() : null,
                StartUtc = DateTime.Parse(r.GetProperty("startUtc").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal),
                MemoryMegabytes = r.GetProperty("memoryMegabytes").GetInt32(),
                NetworkReachable = r.GetProperty("networkReachable").GetBoolean(),
                Keys = r.GetProperty("keys").EnumerateArray().Select(k => k.GetString() ?? "").ToArray(),
                Partial = r.TryGetProperty("partial", out var partial) && partial.GetBoolean(),
                FirstFrame = r.TryGetProperty("firstFrame", out var first) ? first.GetInt64() : 1,
                Data = data,
            };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException or OverflowException or ArgumentNullException)
        {
            throw new ReplayFileException($"--replay: '{path}' has a broken header (line 1): {e.Message}");
        }
    }

    private static FrameRecord ReadFrame(JsonElement r, out (int, Vector2)[] touches)
    {
        var f = new FrameRecord
        {
            Frame = r.GetProperty("f").GetInt64(),
            Seconds = r.GetProperty("dt").GetSingle(),
            Pointer = Pair(r.GetProperty("p")),
            PointerDown = r.TryGetProperty("b", out var b) && b.GetInt32() != 0,
            Keys = r.TryGetProperty("k", out var k) ? k.GetUInt64() : 0,
            Screen = Pair(r.GetProperty("s")),
            Focused = true,
            Digest = ulong.Parse(r.GetProperty("d").GetString()!, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture),
        };
        if (r.TryGetProperty("a", out var a))
        {
            var axes = Pair(a);
            f.AxisHorizontal = axes.X;
            f.AxisVertical = axes.Y;
        }
        if (r.TryGetProperty("w", out var w))
        {
            f.Focused = w[0].GetInt32() != 0;
            f.Minimised = w[1].GetInt32() != 0;
        }
        touches = r.TryGetProperty("t", out var t)
            ? t.EnumerateArray().Take(InputFrame.MaxTouches).Select(e => (e[0].GetInt32(), new Vector2(e[1].GetSingle(), e[2].GetSingle()))).ToArray()
            : [];
        f.TouchCount = touches.Length;
        return f;
    }

    private static Vector2 Pair(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle());

    /// <summary>Maps a recording's key mask (bits named by its header) onto this game's keys; keys it no longer has are dropped.</summary>
    public static ulong MapKeys(ulong recorded, IReadOnlyList<string> names)
    {
        if (recorded == 0) return 0;
        ulong mapped = 0;
        for (var bit = 0; bit < names.Count && bit < 64; bit++)
        {
            if ((recorded & (1UL << bit)) != 0 && Enum.TryParse<Key>(names[bit], out var key)) mapped |= 1UL << (int)key;
        }
        return mapped;
    }
}
