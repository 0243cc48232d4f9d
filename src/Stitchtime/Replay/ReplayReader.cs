/*
 * Turns a recording's text into a `ReplayFormat.Recording`, the form `ReplayPlayer` plays. `Read`
 * loads the whole file, splits it into lines and passes each to `Line`, which parses it and hands
 * the JSON root to `ReadHeader`, `ReadFrame` or the end-line branch. The header comes first
 * because the frame numbers expected afterwards count up from its `FirstFrame`. Small helpers such
 * as `Int`, `Float` and `Pair` check kind and range and throw `FieldException` with just a field
 * and a problem; `Line` turns that into a `ReplayFileException` with file and line number. The
 * optional fields and their defaults must stay in step with what `ReplayFormat` leaves out when
 * writing.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Spindle;
using Spindle.Storage;

namespace Stitchtime;

/// <summary>
/// Reads a recording and checks every field before anything is played or written: a damaged, cut or hostile file
/// is refused with a <see cref="ReplayFileException"/> naming the line and the field, so a playback never fails
/// half-way on bad input and exit 1 keeps meaning "the playback parted from the recording".
/// </summary>
internal static class ReplayReader
{
    /// <summary>Past this a file is not a recording (an hour of play is about 20 MB).</summary>
    public const long MaxFileBytes = 256 * BoundedFile.Megabyte;

    /// <summary>The longest frame a recording can hold: the window's cap on one frame's length.</summary>
    public const float MaxFrameSeconds = 0.1f;

    /// <summary>The window's largest size, and far past any pointer position inside it.</summary>
    private const float MaxCoordinate = 1 << 20;

    /// <summary>
    /// Inclusive, while `LatestStart` is exclusive: the last moment of 2199 passes and
    /// 2200-01-01T00:00:00Z is refused.
    /// </summary>
    private static readonly DateTime EarliestStart = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime LatestStart = new(2200, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>A field that fails its check; the reader adds the file and the line.</summary>
    private sealed class FieldException(string field, string problem) : Exception(problem)
    {
        /// <summary>
        /// Empty when the problem concerns the line as a whole; `Line` then leaves the field out of
        /// its message.
        /// </summary>
        public string Field { get; } = field;
    }

    /// <summary>
    /// The result's frames and touches run in parallel, one touch array per frame, and its end
    /// report stays null when the file has no end line.
    /// </summary>
    public static ReplayFormat.Recording Read(string path)
    {
        string text;
        try
        {
            // Decoding does not throw on invalid UTF-8; bad bytes become replacement characters
            // and are left to the later checks.
            text = Encoding.UTF8.GetString(BoundedFile.ReadAllBytes(path, MaxFileBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException($"--replay: cannot read '{path}': {e.Message}; give a file written by --record");
        }
        var lines = text.TrimStart('\uFEFF').Split('\n');
        // Splitting an empty text gives one empty string, so it is the blank first line that
        // reveals an empty file.
        if (lines.Length == 0 || lines[0].Trim().Length == 0) throw new ReplayFileException($"--replay: '{path}' is empty; give a file written by --record");
        var header = Line(path, 1, lines[0], r => ReadHeader(path, r));
        var frames = new List<FrameRecord>();
        var touches = new List<(int, Vector2)[]>();
        string? end = null;
        for (var i = 1; i < lines.Length; i++)
        {
            // The recorder ends every line with a newline, so the split leaves an empty last
            // piece, skipped below. Skipped lines still count towards `number`, which keeps
            // messages in step with a text editor.
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            // Once the end line is read, only empty lines may follow.
            if (end is not null) throw new ReplayFileException($"--replay: '{path}' line {i + 1} comes after the end line; the recording is damaged (give a file written by --record)");
            var number = i + 1;
            Line(path, number, line, root =>
            {
                // The count guards against lost or added lines: after three frames only `"end": 3`
                // is accepted. It is compared with the frames held here, not with the last frame
                // number, which differs when `FirstFrame` is above 1.
                if (root.TryGetProperty("end", out var endCount))
                {
                    if (!endCount.TryGetInt64(out var count) || count != frames.Count) throw new FieldException("end", $"says {endCount.GetRawText()} frames, and the file holds {frames.Count}");
                    if (!root.TryGetProperty("report", out var report) || report.ValueKind != JsonValueKind.Array) throw new FieldException("report", "is not the array of finished levels");
                    // The raw text is a string of its own, so it outlives the document that `Line`
                    // disposes on return.
                    end = report.GetRawText();
                    return 0;
                }
                // With `FirstFrame` 500 and two frames already held, this line must be frame 502,
                // so a gap, repeat or swap is refused. `ReadFrame` throws before either list
                // grows, which keeps both the same length; `ReplayPlayer` indexes them with one
                // counter.
                frames.Add(ReadFrame(root, header.FirstFrame + frames.Count, out var t));
                touches.Add(t);
                return 0;
            });
        }
        return new ReplayFormat.Recording(header, frames.ToArray(), touches.ToArray(), end);
    }

    // Parses one line as a JSON object and reads it; every problem becomes one message naming file, line and field.
    private static T Line<T>(string path, int number, string line, Func<JsonElement, T> read)
    {
        try
        {
            // The document is disposed when this method returns, so `read` must copy out what it
            // keeps and never return a `JsonElement`.
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FieldException("", "is not a JSON object");
            return read(doc.RootElement);
        }
        catch (FieldException e)
        {
            var what = e.Field.Length == 0 ? "" : $", field \"{e.Field}\"";
            throw new ReplayFileException($"--replay: '{path}' line {number}{what}: {e.Message}; the recording is damaged (give a file written by --record)");
        }
        catch (JsonException e)
        {
            throw new ReplayFileException($"--replay: '{path}' line {number} is not JSON ({e.Message}); the recording is damaged (give a file written by --record)");
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            // Every field is checked by kind before it is read; this is the net under a check that was missed.
            throw new ReplayFileException($"--replay: '{path}' line {number} has a field of the wrong kind ({e.Message}); the recording is damaged (give a file written by --record)");
        }
    }

    /// <summary>
    /// A `ReplayFileException` thrown here matches none of the catches in `Line` and reaches the
    /// caller unchanged; these are the cases where "the recording is damaged" would be the wrong
    /// advice.
    /// </summary>
    private static ReplayHeader ReadHeader(string path, JsonElement r)
    {
        if (!r.TryGetProperty(ReplayFormat.Magic, out var format))
        {
            throw new ReplayFileException($"--replay: '{path}' is not a replay (its first line has no \"{ReplayFormat.Magic}\"); give a file written by --record");
        }
        if (!format.TryGetInt32Checked(out var version)) throw new FieldException(ReplayFormat.Magic, "is not a format number");
        // Checked before the other fields, so a file in another format is reported as such and not
        // as one with missing fields.
        if (version != ReplayHeader.CurrentFormat)
        {
            throw new ReplayFileException($"--replay: '{path}' is in replay format {version}; this game reads format {ReplayHeader.CurrentFormat}");
        }
        var levels = Optional(r, "levels") is { } l ? Int(l, "levels", 1, int.MaxValue) : (int?)null;
        var keys = Required(r, "keys");
        // The frames' key mask is a `ulong`, one bit per name, hence 64. The kind is tested first
        // because `GetArrayLength` throws on anything but an array.
        if (keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() > 64) throw new FieldException("keys", "is not a list of at most 64 key names");
        var names = new List<string>();
        foreach (var k in keys.EnumerateArray()) names.Add(k.ValueKind == JsonValueKind.String ? k.GetString()! : throw new FieldException("keys", "holds something other than a key name"));
        var data = Optional(r, "data") is { } d ? Data(d) : new Dictionary<string, byte[]>(StringComparer.Ordinal);
        // `Format` keeps its default, which the version check has just matched. Halving
        // `long.MaxValue` for `firstFrame` leaves room to add the frame count without overflow.
        return new ReplayHeader
        {
            Game = String(r, "game"),
            Content = String(r, "content"),
            Seed = Int(Required(r, "seed"), "seed", int.MinValue, int.MaxValue),
            Autoplay = Bool(Required(r, "autoplay"), "autoplay"),
            AutoplayStyle = Optional(r, "autoplayStyle") is { } style ? Style(style) : Game.Autoplay.AutoplayStyle.Steady,
            Levels = levels,
            StartUtc = Start(Required(r, "startUtc")),
            MemoryMegabytes = Int(Required(r, "memoryMegabytes"), "memoryMegabytes", 0, int.MaxValue),
            NetworkReachable = Bool(Required(r, "networkReachable"), "networkReachable"),
            Keys = names,
            Partial = Optional(r, "partial") is { } partial && Bool(partial, "partial"),
            FirstFrame = Optional(r, "firstFrame") is { } first ? Long(first, "firstFrame", 1, long.MaxValue / 2) : 1,
            Data = data,
        };
    }

    private static Game.Autoplay.AutoplayStyle Style(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String && Game.Autoplay.AutoplayStyles.TryParse(e.GetString(), out var style)) return style;
        throw new FieldException("autoplayStyle", $"is not a style of the built-in player ({string.Join(", ", Game.Autoplay.AutoplayStyles.Names)})");
    }

    private static Dictionary<string, byte[]> Data(JsonElement d)
    {
        if (d.ValueKind != JsonValueKind.Object) throw new FieldException("data", "is not an object of files");
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var p in d.EnumerateObject())
        {
            // The name is judged before its content is decoded; a null refusal means it is
            // accepted.
            if (DataSnapshot.Refusal(p.Name) is { } refused) throw new FieldException("data", $"names a file {refused}");
            if (p.Value.ValueKind != JsonValueKind.String || !p.Value.TryGetBytesFromBase64(out var bytes)) throw new FieldException("data", $"file '{DataSnapshot.Shown(p.Name)}' is not base64 text");
            // `EnumerateObject` yields repeated property names separately, so a duplicate shows up
            // here rather than silently replacing the first.
            if (!files.TryAdd(p.Name, bytes)) throw new FieldException("data", $"names '{DataSnapshot.Shown(p.Name)}' twice");
        }
        // Needs the complete set of names, so it runs after the loop.
        if (DataSnapshot.Collision(files.Keys) is { } collision) throw new FieldException("data", collision);
        return files;
    }

    private static DateTime Start(JsonElement e)
    {
        // A time without an offset is taken as UTC, and one with an offset is converted:
        // 02:00+02:00 becomes 00:00 UTC.
        if (e.ValueKind != JsonValueKind.String
            || !DateTime.TryParse(e.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var start))
        {
            throw new FieldException("startUtc", "is not a UTC time");
        }
        if (start < EarliestStart || start >= LatestStart) throw new FieldException("startUtc", $"is {start.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}, not a time a run was recorded at (years 2000 to 2199)");
        return start;
    }

    /// <summary>
    /// Fields the writer omits get the value that made it omit them: no button, no keys, zero axes,
    /// no touches, focused and not minimised.
    /// </summary>
    private static FrameRecord ReadFrame(JsonElement r, long expected, out (int, Vector2)[] touches)
    {
        var frame = Long(Required(r, "f"), "f", 1, long.MaxValue);
        if (frame != expected) throw new FieldException("f", $"is frame {frame}, and frame {expected} comes here");
        var seconds = Float(Required(r, "dt"), "dt");
        // `Float` has already refused NaN, which would slip through this range test because its
        // comparisons are all false.
        if (seconds is < 0 or > MaxFrameSeconds) throw new FieldException("dt", $"is {seconds.ToString(CultureInfo.InvariantCulture)} s; a frame lasts 0 to {MaxFrameSeconds.ToString(CultureInfo.InvariantCulture)} s");
        // The pointer may be negative, outside the window's top or left edge, but the screen size
        // may not. `Focused` starts true because "w" is written only for an unfocused or minimised
        // window.
        var f = new FrameRecord
        {
            Frame = frame,
            Seconds = seconds,
            Pointer = Pair(Required(r, "p"), "p", -MaxCoordinate),
            PointerDown = Optional(r, "b") is { } b && Int(b, "b", 0, 1) == 1,
            Keys = Optional(r, "k") is { } k ? (k.ValueKind == JsonValueKind.Number && k.TryGetUInt64(out var mask) ? mask : throw new FieldException("k", "is not a key mask")) : 0,
            Screen = Pair(Required(r, "s"), "s", 0),
            Focused = true,
            Digest = Digest(Required(r, "d")),
        };
        if (Optional(r, "a") is { } a)
        {
            var axes = Pair(a, "a", -MaxCoordinate);
            f.AxisHorizontal = axes.X;
            f.AxisVertical = axes.Y;
        }
        if (Optional(r, "w") is { } w)
        {
            if (w.ValueKind != JsonValueKind.Array || w.GetArrayLength() != 2) throw new FieldException("w", "is not [focused, minimised]");
            // For example, `[1,1]` is focused and minimised, and `[0,0]` is neither.
            f.Focused = Int(w[0], "w", 0, 1) == 1;
            f.Minimised = Int(w[1], "w", 0, 1) == 1;
        }
        touches = Optional(r, "t") is { } t ? Touches(t) : [];
        // Counts the touches kept, which `Touches` limits to `InputFrame.MaxTouches`.
        f.TouchCount = touches.Length;
        return f;
    }

    private static (int, Vector2)[] Touches(JsonElement t)
    {
        if (t.ValueKind != JsonValueKind.Array) throw new FieldException("t", "is not a list of touches");
        var list = new List<(int, Vector2)>();
        foreach (var touch in t.EnumerateArray())
        {
            if (touch.ValueKind != JsonValueKind.Array || touch.GetArrayLength() != 3) throw new FieldException("t", "holds a touch that is not [id, x, y]");
            var at = new Vector2(Float(touch[1], "t"), Float(touch[2], "t"));
            if (Math.Abs(at.X) > MaxCoordinate || Math.Abs(at.Y) > MaxCoordinate) throw new FieldException("t", "holds a touch far outside any window");
            // Touches past the limit are dropped without an error, though their shape and position
            // have been checked above.
            if (list.Count < InputFrame.MaxTouches) list.Add((Int(touch[0], "t", int.MinValue, int.MaxValue), at));
        }
        return [.. list];
    }

    private static ulong Digest(JsonElement e)
    {
        // The writer pads to 16 digits, so 255 is stored as `00000000000000ff` and a bare `ff` is
        // refused. `AllowHexSpecifier` permits no sign, spaces or `0x` prefix.
        if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: 16 } hex
            && ulong.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var digest))
        {
            return digest;
        }
        throw new FieldException("d", "is not 16 hex digits");
    }

    /// <summary>
    /// A JSON null counts as present here and is refused by the kind check that follows.
    /// </summary>
    private static JsonElement Required(JsonElement r, string name) =>
        r.TryGetProperty(name, out var value) ? value : throw new FieldException(name, "is missing");

    /// <summary>
    /// A JSON null counts as absent, so callers fall back to their default.
    /// </summary>
    private static JsonElement? Optional(JsonElement r, string name) =>
        r.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null ? value : null;

    private static string String(JsonElement r, string name)
    {
        var e = Required(r, name);
        return e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new FieldException(name, "is not a text");
    }

    private static bool Bool(JsonElement e, string name) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FieldException(name, "is not true or false"),
    };

    /// <summary>
    /// Both bounds are inclusive. A fraction such as 1.5 or a value past 32 bits, such as
    /// 3000000000, fails the parse and gets the same message as one out of range.
    /// </summary>
    private static int Int(JsonElement e, string name, int min, int max) =>
        e.TryGetInt32Checked(out var value) && value >= min && value <= max
            ? value
            : throw new FieldException(name, $"is not a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");

    /// <summary>
    /// The message speaks of frames, so this suits frame numbers only.
    /// </summary>
    private static long Long(JsonElement e, string name, long min, long max) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var value) && value >= min && value <= max
            ? value
            : throw new FieldException(name, "is not a whole number of frames");

    /// <summary>
    /// A number too large for a float, such as 1e60, can parse as infinity, hence the finite test.
    /// </summary>
    private static float Float(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var value) && float.IsFinite(value)
            ? value
            : throw new FieldException(name, "is not a finite number");

    /// <summary>
    /// `min` applies to both parts, and the upper bound is `MaxCoordinate`, 1048576. So `[-5, 10]`
    /// passes as a pointer but not as a screen size, whose `min` is 0.
    /// </summary>
    private static Vector2 Pair(JsonElement e, string name, float min)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw new FieldException(name, "is not a pair of numbers");
        var pair = new Vector2(Float(e[0], name), Float(e[1], name));
        if (pair.X < min || pair.Y < min || pair.X > MaxCoordinate || pair.Y > MaxCoordinate) throw new FieldException(name, "is far outside any window");
        return pair;
    }

    /// <summary>
    /// `TryGetInt32` throws on an element that is not a number; testing the kind first gives false
    /// instead, so the caller can name the field.
    /// </summary>
    private static bool TryGetInt32Checked(this JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }
}
