using System.Text;
using System.Text.Json;

namespace Game.Platform;

/// <summary>
/// The data folder's settings.json with its secrets (the mediation SDK key and the consent test devices) replaced
/// by stand-ins, for a copy the game writes elsewhere (a recording). A stand-in is of the same form as what it
/// replaces — a valid key becomes a valid made-up key, a malformed one an empty text, anything else null — so the
/// settings read from the copy decide exactly as the original did: the same SDK starts or does not, the same
/// warnings are logged. A file that is not settings JSON at all is replaced by a text that fails the same way.
/// </summary>
public static class SettingsSecrets
{
    /// <summary>What an unreadable settings file becomes: still unreadable, so its overrides are ignored as before.</summary>
    public const string UnreadableStandIn = "not JSON: the original file could not be read, and it may hold secrets";

    private const string KeyPath = AdSettings.SdkKeySetting;
    private const string DevicesPath = ServiceSettings.TestDeviceIdsSetting;

    public static string WithoutSecrets(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, ServiceSettings.ReadOptions);
        }
        catch (JsonException)
        {
            return UnreadableStandIn;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || Spindle.Storage.JsonText.FindUnreadable(root) is not null) return UnreadableStandIn;
            using var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                Write(json, root, "");
            }
            return Encoding.UTF8.GetString(buffer.ToArray());
        }
    }

    private static void Write(Utf8JsonWriter json, JsonElement e, string path)
    {
        if (path == KeyPath)
        {
            WriteKey(json, e);
            return;
        }
        if (path == DevicesPath && e.ValueKind == JsonValueKind.Array)
        {
            json.WriteStartArray();
            var index = 0;
            foreach (var id in e.EnumerateArray()) WriteDevice(json, id, index++);
            json.WriteEndArray();
            return;
        }
        if (path == DevicesPath)
        {
            json.WriteNullValue();
            return;
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            json.WriteStartObject();
            foreach (var p in e.EnumerateObject())
            {
                json.WritePropertyName(p.Name);
                Write(json, p.Value, path.Length == 0 ? p.Name : path + "." + p.Name);
            }
            json.WriteEndObject();
            return;
        }
        e.WriteTo(json);
    }

    private static void WriteKey(Utf8JsonWriter json, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String) json.WriteNullValue();
        else if (AdSettings.IsMediationSdkKey(e.GetString()!)) json.WriteStringValue(new string('0', 86));
        else json.WriteStringValue("");
    }

    private static void WriteDevice(Utf8JsonWriter json, JsonElement e, int index)
    {
        if (e.ValueKind != JsonValueKind.String) json.WriteNullValue();
        // Distinct stand-ins, in case the number of different devices counts.
        else if (ServiceSettings.IsTestDeviceId(e.GetString()!)) json.WriteStringValue(index.ToString("X32", System.Globalization.CultureInfo.InvariantCulture));
        else json.WriteStringValue("");
    }
}
