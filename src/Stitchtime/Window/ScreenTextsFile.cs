using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Spindle;
using Spindle.Storage;

namespace Stitchtime;

/// <summary>
/// --screenshot-texts: the texts of the screenshot's frame as JSON, to check from outside what each is read against:
/// its object, text, colour and outline, size in pixels, weight, the box its letters cover in window pixels, and
/// whether it is on the front screen (drawn over the front-most cover that fills the window and stops presses).
/// </summary>
internal static class ScreenTextsFile
{
    /// <summary>Returns null once the whole file is on disk, else why it is not.</summary>
    public static string? Write(string path, World world, IReadOnlyList<DrawnText> texts, Vector2 screen)
    {
        var list = world.Ui.DrawList;
        var cover = -1;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i].ScreenRect;
            if (list[i] is Panel { BlocksSteering: true } && r.X <= 0 && r.Y <= 0 && r.Right >= screen.X && r.Bottom >= screen.Y) cover = i;
        }
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("width", screen.X);
            json.WriteNumber("height", screen.Y);
            json.WriteStartArray("texts");
            foreach (var t in texts)
            {
                json.WriteStartObject();
                json.WriteString("object", UiSystem.Describe(t.Label));
                json.WriteString("text", t.Label.Text);
                json.WriteString("color", Hex(t.Label.Color));
                json.WriteString("outline", Hex(t.Label.Outline));
                json.WriteNumber("pixelSize", MathF.Round(t.PixelSize, 2));
                json.WriteBoolean("bold", t.Label.Bold);
                json.WriteBoolean("front", t.DrawIndex > cover);
                json.WriteNumber("x", t.Box.X);
                json.WriteNumber("y", t.Box.Y);
                json.WriteNumber("w", t.Box.Width);
                json.WriteNumber("h", t.Box.Height);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        var full = Path.GetFullPath(path);
        try
        {
            DiskFileStore.Instance.WriteAllBytesAtomic(full, buffer.ToArray());
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"could not write '{full}': {e.Message.TrimEnd('.')}; free some space on its disk or pick a file in a folder you can write to";
        }
    }

    private static string Hex(ColorF c)
    {
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"#{B(c.R):x2}{B(c.G):x2}{B(c.B):x2}{B(c.A):x2}");
    }
}
