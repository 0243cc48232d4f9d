using System.Globalization;
using System.Text.Json;
using Spindle.Platform;

namespace Game.Platform;

/// <summary>
/// Typed reads of the service settings: the defaults shipped in content/settings.json, overridden key by key
/// by the data folder's settings.json. Keys are dotted paths ("consent.region"). A wrong value in the user's
/// file is reported (file, key, fix) and the shipped default is used; a wrong default falls back to the
/// built-in value. Values never appear in a message, because some settings are identifiers or keys. Every problem
/// goes to the log and into <see cref="Problems"/>.
/// </summary>
public sealed class SettingsSource
{
    private readonly Layer[] layers;
    private readonly List<string> problems;

    /// <param name="layers">Highest priority first: the user's file, then the shipped defaults.</param>
    internal SettingsSource(params Layer[] layers) : this(new List<string>(), layers)
    {
    }

    /// <param name="problems">The problems found so far (reading the files); the reads add theirs.</param>
    /// <param name="layers">Highest priority first: the user's file, then the shipped defaults.</param>
    internal SettingsSource(List<string> problems, params Layer[] layers)
    {
        this.problems = problems;
        this.layers = layers;
    }

    /// <summary>What was wrong with the files and the values read so far, one message each, as the log has them.</summary>
    public IReadOnlyList<string> Problems => problems;

    internal sealed record Layer(string FileName, JsonElement? Root);

    public string String(string key, string fallback, Func<string, bool>? isValid = null, string form = "a text")
    {
        return Read(key, fallback, form, (JsonElement e, out string value) =>
        {
            value = "";
            if (e.ValueKind != JsonValueKind.String) return false;
            value = e.GetString()!;
            return isValid is null || isValid(value);
        });
    }

    public bool Bool(string key, bool fallback) =>
        Read(key, fallback, "true or false", (JsonElement e, out bool value) =>
        {
            value = e.ValueKind == JsonValueKind.True;
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False;
        });

    public int Int(string key, int fallback, int min = int.MinValue, int max = int.MaxValue) =>
        Read(key, fallback, string.Create(CultureInfo.InvariantCulture, $"a whole number from {min} to {max}"), (JsonElement e, out int value) =>
        {
            value = 0;
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value) && value >= min && value <= max;
        });

    public double Double(string key, double fallback, double min = double.MinValue, double max = double.MaxValue) =>
        Read(key, fallback, string.Create(CultureInfo.InvariantCulture, $"a number from {min} to {max}"), (JsonElement e, out double value) =>
        {
            value = 0;
            return e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out value) && double.IsFinite(value) && value >= min && value <= max;
        });

    /// <summary>One of the names of <typeparamref name="TEnum"/>, compared without regard to case.</summary>
    /// <remarks>
    /// The enum is handled through its type, not generically, and the list of names is made only for a message:
    /// the generic forms are compiled afresh for every enum, a few milliseconds each while the game starts.
    /// </remarks>
    public TEnum Choice<TEnum>(string key, TEnum fallback) where TEnum : struct, Enum =>
        Read(key, fallback, null, static () => "one of " + string.Join(", ", Enum.GetNames(typeof(TEnum)).Select(n => "\"" + n + "\"")), (JsonElement e, out TEnum value) =>
        {
            value = default;
            if (e.ValueKind != JsonValueKind.String || int.TryParse(e.GetString(), out _)) return false;
            if (!Enum.TryParse(typeof(TEnum), e.GetString(), ignoreCase: true, out var parsed) || !Enum.IsDefined(typeof(TEnum), parsed)) return false;
            value = (TEnum)parsed;
            return true;
        });

    /// <summary>A list of texts, each of which must pass <paramref name="isValid"/>.</summary>
    public IReadOnlyList<string> StringList(string key, IReadOnlyList<string> fallback, Func<string, bool>? isValid = null, string form = "a list of texts") =>
        Read(key, fallback, form, (JsonElement e, out IReadOnlyList<string> value) =>
        {
            value = Array.Empty<string>();
            if (e.ValueKind != JsonValueKind.Array) return false;
            var list = new List<string>();
            foreach (var item in e.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String) return false;
                var text = item.GetString()!;
                if (isValid is not null && !isValid(text)) return false;
                list.Add(text);
            }
            value = list;
            return true;
        });

    /// <summary>True when some file sets <paramref name="key"/>.</summary>
    public bool Has(string key) => layers.Any(l => Find(l.Root, key) is not null);

    private delegate bool Parser<T>(JsonElement element, out T value);

    private T Read<T>(string key, T fallback, string form, Parser<T> parse) => Read(key, fallback, form, null, parse);

    private T Read<T>(string key, T fallback, string? form, Func<string>? formOf, Parser<T> parse)
    {
        foreach (var layer in layers)
        {
            if (Find(layer.Root, key) is not { } element) continue;
            if (parse(element, out var value)) return value;
            Warn(problems, $"Setting \"{key}\" in {layer.FileName} is not {form ?? formOf!()}; it is ignored and the game uses the next file's value or its built-in one. Fix the value or remove the key.");
        }
        return fallback;
    }

    /// <summary>Logs a problem at <paramref name="level"/> and keeps it in <paramref name="into"/>.</summary>
    internal static void Report(List<string> into, LogLevel level, string message)
    {
        Log.Write(level, message);
        into.Add(message);
    }

    internal static void Warn(List<string> into, string message) => Report(into, LogLevel.Warning, message);

    private static JsonElement? Find(JsonElement? root, string key)
    {
        if (root is not { } current) return null;
        foreach (var part in key.Split('.'))
        {
            if (current.ValueKind != JsonValueKind.Object || !current.TryGetProperty(part, out var next)) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Dotted paths of every leaf value in <paramref name="root"/>.</summary>
    internal static IEnumerable<string> LeafKeys(JsonElement root, string prefix = "")
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            yield return prefix;
            yield break;
        }
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name.StartsWith('_')) continue; // "_comment" entries
            foreach (var leaf in LeafKeys(p.Value, prefix.Length == 0 ? p.Name : prefix + "." + p.Name)) yield return leaf;
        }
    }
}
