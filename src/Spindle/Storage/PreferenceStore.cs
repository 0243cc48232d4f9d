using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Spindle.Platform;

namespace Spindle.Storage;

/// <summary>
/// Typed key-value preferences backed by one JSON file. Changes are kept in memory and
/// written shortly after (<see cref="FlushIfDue"/>, called once a frame), at most once per
/// <see cref="MinWriteIntervalSeconds"/>, and whenever the game asks (<see cref="Flush"/>: at
/// quit, when a scene loads). A value keeps the type it was set with: an int read as a float
/// gives the default. File trouble is logged once per spell of trouble, never thrown; main
/// thread only.
/// </summary>
/// <remarks>
/// File layout, keys sorted:
/// <code>{ "Coins": { "type": "int", "value": 100 }, "Render": { "type": "float", "value": 0.2 } }</code>
/// Floats are written in their shortest exact form; NaN and infinities as the strings
/// "NaN", "Infinity" and "-Infinity".
/// </remarks>
public sealed class PreferenceStore
{
    public const double DefaultFlushDelaySeconds = 0.5;

    /// <summary>Writes that come due sooner than this after the last one wait; changes made meanwhile share one write.</summary>
    public const double DefaultMinWriteIntervalSeconds = 15.0;

    /// <summary>After a failed write, wait this long before trying again so a full disk does not flood the log.</summary>
    public const double RetryDelaySeconds = 5.0;

    // Relaxed escaping keeps "Zoë" readable; the file is never embedded in a web page.
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly JsonDocumentOptions ReaderOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly IFileStore files;
    private readonly Func<DateTime> utcNow;
    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    private readonly List<string> sortedKeys = new();
    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private Utf8JsonWriter? writer;
    private bool dirty;
    private bool writeFailing;
    private double lastWriteAt = double.NegativeInfinity;

    // Host time at which the pending change is due to be written; NaN until FlushIfDue first sees it.
    private double dueAt = double.NaN;

    public PreferenceStore(IFileStore files, string path, Func<DateTime>? utcNow = null)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.files = files;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        FilePath = path;
        Load();
    }

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    public string FilePath { get; }

    public double FlushDelaySeconds { get; set; } = DefaultFlushDelaySeconds;

    public double MinWriteIntervalSeconds { get; set; } = DefaultMinWriteIntervalSeconds;

    /// <summary>
    /// Runs just before every write; returning false postpones the write as a failed one would. The game
    /// writes its other save file here first, so the two files never disagree in the player's disfavour.
    /// </summary>
    public Func<bool>? BeforeWrite { get; set; }

    /// <summary>
    /// While this holds (a level being run), a due write waits, up to <see cref="MaxPostponeSeconds"/> past its due
    /// time, so a save neither stalls a frame with its flush to disk nor makes garbage on one. <see cref="Flush"/>
    /// writes at once regardless.
    /// </summary>
    public Func<bool>? Busy { get; set; }

    public const double DefaultMaxPostponeSeconds = 60.0;

    public double MaxPostponeSeconds { get; set; } = DefaultMaxPostponeSeconds;

    /// <summary>Files written so far, and their bytes (for the benchmarks).</summary>
    public long WritesDone { get; private set; }

    public long BytesWritten { get; private set; }

    /// <summary>Goes up by one on every set or delete that changed something; a cheap "did anything change" check.</summary>
    public long ChangeCount { get; private set; }

    /// <summary>True while some change has not reached the file.</summary>
    public bool IsDirty => dirty;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out var v) ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Value(Kind.String, 0, 0f, value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key))
        {
            Changed();
        }
    }

    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            Changed();
        }
    }

    /// <summary>Notes an unsaved change; the next due <see cref="FlushIfDue"/> writes it.</summary>
    public void MarkDirty() => dirty = true;

    /// <summary>
    /// Writes when there is an unsaved change first seen at least <see cref="FlushDelaySeconds"/>
    /// of host time ago. Call once a frame with the host clock (not the game clock, which stops
    /// under overlays). Returns true when it wrote.
    /// </summary>
    public bool FlushIfDue(double nowSeconds)
    {
        if (!dirty)
        {
            return false;
        }

        if (double.IsNaN(dueAt))
        {
            dueAt = Math.Max(nowSeconds + FlushDelaySeconds, lastWriteAt + MinWriteIntervalSeconds);
        }

        if (nowSeconds < dueAt)
        {
            return false;
        }

        if (Busy is { } busy && nowSeconds < dueAt + MaxPostponeSeconds && busy())
        {
            return false;
        }

        bool written = TryWrite();
        if (written)
        {
            lastWriteAt = nowSeconds;
        }
        else
        {
            dueAt = nowSeconds + Math.Max(RetryDelaySeconds, FlushDelaySeconds);
        }

        return written;
    }

    /// <summary>Writes now if anything is unsaved (used at quit). Returns false only when a write failed.</summary>
    public bool Flush()
    {
        if (!dirty)
        {
            return true;
        }

        bool written = TryWrite();
        if (!written)
        {
            dueAt = double.NaN;
        }

        return written;
    }

    private bool TryGet(string key, Kind kind, out Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.SameAs(value))
        {
            return;
        }

        values[key] = value;
        Changed();
    }

    private void Changed()
    {
        ChangeCount++;
        MarkDirty();
    }

    private bool TryWrite()
    {
        if (BeforeWrite is { } before && !before())
        {
            return false;
        }

        Serialize();
        try
        {
            files.WriteAllBytesAtomic(FilePath, buffer.WrittenSpan);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Once per spell of trouble: a full disk would otherwise repeat this at every retry.
            if (!writeFailing)
            {
                writeFailing = true;
                Log.Error($"Could not save the settings to {FilePath} ({ex.Message}). The previous file is unchanged and the game keeps the new values; it will keep trying and say when it works again. Free some disk space or fix the folder's permissions.");
            }

            return false;
        }

        if (writeFailing)
        {
            writeFailing = false;
            Log.Info($"The settings are saved to {FilePath} again.");
        }

        WritesDone++;
        BytesWritten += buffer.WrittenCount;
        dirty = false;
        dueAt = double.NaN;
        return true;
    }

    // Into the reused buffer: a save makes next to no garbage.
    private void Serialize()
    {
        Span<char> digits = stackalloc char[32];
        sortedKeys.Clear();
        sortedKeys.AddRange(values.Keys);
        sortedKeys.Sort(StringComparer.Ordinal);
        buffer.ResetWrittenCount();
        if (writer is null)
        {
            writer = new Utf8JsonWriter(buffer, WriterOptions);
        }
        else
        {
            writer.Reset(buffer);
        }

        {
            writer.WriteStartObject();
            foreach (string key in sortedKeys)
            {
                var value = values[key];
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case Kind.Int:
                        writer.WriteString("type", "int");
                        writer.WriteNumber("value", value.Int);
                        break;
                    case Kind.Float:
                        writer.WriteString("type", "float");
                        if (float.IsFinite(value.Float))
                        {
                            // "R" is the shortest text that parses back to the same bits, -0 included.
                            writer.WritePropertyName("value");
                            value.Float.TryFormat(digits, out int length, "R", CultureInfo.InvariantCulture);
                            writer.WriteRawValue(digits[..length], skipInputValidation: true);
                        }
                        else
                        {
                            writer.WriteString("value", value.Float.ToString(CultureInfo.InvariantCulture));
                        }

                        break;
                    default:
                        writer.WriteString("type", "string");
                        writer.WriteString("value", value.Text);
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.Flush();
        }

        buffer.Write("\n"u8);
    }

    private void Load()
    {
        if (!files.Exists(FilePath))
        {
            return;
        }

        JsonDocument document;
        try
        {
            string text = files.ReadAllText(FilePath);
            document = JsonDocument.Parse(text, ReaderOptions);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or DecoderFallbackException)
        {
            SetAside(ex.Message);
            return;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside($"the top level is {document.RootElement.ValueKind}, not an object");
                return;
            }

            // A text that cannot be read (a lone \ud800 escape) costs only its own entry, as a wrong type does:
            // the level and the coins beside it are kept.
            foreach (var property in document.RootElement.EnumerateObject())
            {
                string name;
                try
                {
                    name = property.Name;
                }
                catch (InvalidOperationException)
                {
                    Log.Warning($"A setting in {FilePath} was skipped: its name {JsonText.Problem}. The other settings are kept; to keep this one, {JsonText.Fix} while the game is closed.");
                    continue;
                }

                if (JsonText.FindUnreadable(property.Value) is { } bad)
                {
                    var where = ReferenceEquals(bad[^1], JsonText.AKey) ? "one of its keys" : "its " + JsonText.Describe(bad);
                    Log.Warning($"Setting \"{name}\" in {FilePath} was skipped: {where} {JsonText.Problem}. It reads as its default until the game sets it again; to keep it, {JsonText.Fix} while the game is closed.");
                    continue;
                }

                if (TryReadValue(property.Value, out var value, out string problem))
                {
                    values[name] = value;
                }
                else
                {
                    Log.Warning($"Setting \"{name}\" in {FilePath} was skipped: {problem}. It reads as its default until the game sets it again.");
                }
            }
        }
    }

    private static bool TryReadValue(JsonElement element, out Value value, out string problem)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
            || !element.TryGetProperty("value", out var raw))
        {
            problem = "expected {\"type\": ..., \"value\": ...}";
            return false;
        }

        switch (type.GetString())
        {
            case "int":
                if (raw.ValueKind == JsonValueKind.Number && raw.TryGetInt32(out int i))
                {
                    value = new Value(Kind.Int, i, 0f, null);
                    problem = "";
                    return true;
                }

                problem = "an int needs a whole number between -2147483648 and 2147483647";
                return false;
            case "float":
                if (TryReadFloat(raw, out float f))
                {
                    value = new Value(Kind.Float, 0, f, null);
                    problem = "";
                    return true;
                }

                problem = "a float needs a number (or \"NaN\", \"Infinity\", \"-Infinity\")";
                return false;
            case "string":
                if (raw.ValueKind == JsonValueKind.String)
                {
                    value = new Value(Kind.String, 0, 0f, raw.GetString());
                    problem = "";
                    return true;
                }

                problem = "a string needs a quoted text";
                return false;
            default:
                problem = "the type must be \"int\", \"float\" or \"string\"";
                return false;
        }
    }

    private static bool TryReadFloat(JsonElement raw, out float result)
    {
        result = 0f;
        if (raw.ValueKind == JsonValueKind.Number)
        {
            // Parse the text ourselves so an out-of-range number is refused rather than turned into infinity.
            return float.TryParse(raw.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out result)
                && float.IsFinite(result);
        }

        if (raw.ValueKind == JsonValueKind.String)
        {
            switch (raw.GetString())
            {
                case "NaN": result = float.NaN; return true;
                case "Infinity": result = float.PositiveInfinity; return true;
                case "-Infinity": result = float.NegativeInfinity; return true;
            }
        }

        return false;
    }

    private void SetAside(string reason)
    {
        if (!BadFile.KeepAside(files, FilePath, utcNow(), out var aside, out var problem))
        {
            Log.Error($"The settings file {FilePath} could not be read ({reason}) nor moved aside ({problem}). The game started with default settings and will overwrite it at the next save; copy it away now to keep it.");
            return;
        }

        Log.Warning($"The settings file {FilePath} could not be read ({reason}). The game started with default settings; the old file was kept at {aside}. To use it again, repair it and move it back while the game is closed.");
    }

    private readonly record struct Value(Kind Kind, int Int, float Float, string? Text)
    {
        // Bitwise for floats, so NaN equals NaN and -0 is a change from 0.
        public bool SameAs(Value other) =>
            Kind == other.Kind && Int == other.Int
            && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float)
            && string.Equals(Text, other.Text, StringComparison.Ordinal);
    }
}
