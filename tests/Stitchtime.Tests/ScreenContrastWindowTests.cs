using System.Text.Json;
using Spindle;

namespace Stitchtime.Tests;

/// <summary>
/// The screens' texts read against what the window really draws behind them, over the 3D scene and pictures too:
/// the program saves a screen state with its texts' boxes and the same frame drawn without its texts, and every
/// pixel a text's letters cover is measured against the pixel under it: 4.5:1, or 3:1 for large text (24 px, or
/// 18.66 px bold). The worst twentieth of a text's letter pixels may be lower (a stray pixel of the scene).
/// </summary>
[Collection(AloneOnTheDisplay.Name)]
public sealed class ScreenContrastWindowTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stitchtime-contrast-");

    public void Dispose() => _folder.Delete(recursive: true);

    [DisplayTheory]
    [InlineData("start, level 1", 1, "Standard")]
    [InlineData("start, level 1", 1, "Colour-blind")]
    [InlineData("daily reward", 2, "Standard")]
    [InlineData("settings", 2, "Colour-blind")]
    [InlineData("panel-score", 1, "Standard")]
    [InlineData("panel-result", 1, "Colour-blind")]
    [InlineData("panel-level-complete", 1, "Standard")]
    public void Every_text_on_the_screen_reads_against_the_pixels_drawn_under_it(string state, int level, string palette)
    {
        var data = Path.Combine(_folder.FullName, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), $$"""
            { "Level": { "type": "int", "value": {{level}} }, "policy": { "type": "int", "value": 1 }, "ReviewOnLevel": { "type": "int", "value": 99 },
              "ColourPalette": { "type": "string", "value": "{{palette}}" } }
            """);
        File.WriteAllText(Path.Combine(data, "settings.json"), """{ "consent": { "region": "Other" }, "ads": { "mediation": { "fillRate": 1 } } }""");
        string[] reach = state switch
        {
            "start, level 1" => ["--screenshot-on", "Gameplay UI"],
            "daily reward" => ["--screenshot-on", "Daily Reward"],
            // A panel over the first level, on a page of its own.
            _ when state.StartsWith("panel-", StringComparison.Ordinal) => ["--show", state, "--frames", "60"],
            _ => ["--press", "Claim Button@Daily Reward", "--press", "Settings Button@Gameplay UI", "--screenshot-on", "Settings"],
        };
        var shot = Path.Combine(_folder.FullName, "shot.png");
        var bare = Path.Combine(_folder.FullName, "bare.png");
        var texts = Path.Combine(_folder.FullName, "texts.json");

        var run = ProgramProcess.Run([.. reach, "--data-dir", data, "--screenshot", shot, "--screenshot-texts", texts, "--screenshot-bare", bare, .. (reach[0] == "--show" ? (string[])[] : ["--max-seconds", "90"])]);

        Assert.True(run.ExitCode == 0, run.Error);
        var measured = Measure(PngPixels.Read(shot), PngPixels.Read(bare), File.ReadAllText(texts));
        var poor = measured.Where(t => t.Ratio < t.Needed).Select(t => t.ToString()).ToList();
        Assert.True(measured.Count >= 2, $"{state}: only {measured.Count} texts on the front screen");
        Assert.True(poor.Count == 0, $"{state}, {palette}:\n" + string.Join("\n", poor));
    }

    [Fact]
    public void The_letters_are_measured_against_the_pixels_under_them()
    {
        // A 20 × 10 grey frame; a white text's letters over its left half, a text that drew nothing on the right.
        const uint grey = 0x808080FF, white = 0xFFFFFFFF;
        var bare = Enumerable.Repeat(grey, 200).ToArray();
        var shot = bare.ToArray();
        for (var y = 2; y < 8; y++) for (var x = 2; x < 8; x++) shot[y * 20 + x] = white;
        const string texts = """
            { "texts": [
              { "object": "A", "text": "on grey", "color": "#ffffffff", "outline": "#00000000", "pixelSize": 14, "bold": false, "front": true, "x": 0, "y": 0, "w": 10, "h": 10 },
              { "object": "B", "text": "unseen", "color": "#ffffffff", "outline": "#00000000", "pixelSize": 14, "bold": false, "front": true, "x": 10, "y": 0, "w": 10, "h": 10 },
              { "object": "C", "text": "behind a cover", "color": "#ffffffff", "outline": "#00000000", "pixelSize": 14, "bold": false, "front": false, "x": 0, "y": 0, "w": 10, "h": 10 } ] }
            """;

        var measured = Measure((20, 10, shot), (20, 10, bare), texts);

        Assert.Equal(["A", "B"], measured.Select(t => t.Object));
        Assert.Equal(Contrast.Ratio(ColorF.White, new ColorF(128 / 255f, 128 / 255f, 128 / 255f)), measured[0].Ratio, 3);
        Assert.Equal(Contrast.MinimumForText, measured[0].Needed);
        Assert.Equal(0, measured[1].Ratio); // no letter pixel seen: reported, never passed
    }

    internal sealed record Measured(string Object, string Text, float PixelSize, bool Bold, float Ratio, float Needed, int Pixels)
    {
        public override string ToString() => $"{Object} \"{Text}\" ({PixelSize:0.#} px{(Bold ? " bold" : "")}) {Ratio:0.00}:1 over {Pixels} letter pixels, needs {Needed}:1";
    }

    /// <summary>Each front text's contrast: at the twentieth-worst of the pixels its letters changed, against the pixel under each.</summary>
    internal static List<Measured> Measure((int Width, int Height, uint[] Pixels) shot, (int Width, int Height, uint[] Pixels) bare, string textsJson)
    {
        Assert.Equal((shot.Width, shot.Height), (bare.Width, bare.Height));
        using var doc = JsonDocument.Parse(textsJson);
        var list = new List<Measured>();
        foreach (var t in doc.RootElement.GetProperty("texts").EnumerateArray())
        {
            if (!t.GetProperty("front").GetBoolean()) continue;
            Assert.True(ColorF.TryParseHex(t.GetProperty("color").GetString(), out var colour));
            Assert.True(ColorF.TryParseHex(t.GetProperty("outline").GetString(), out var outline));
            var size = t.GetProperty("pixelSize").GetSingle();
            var bold = t.GetProperty("bold").GetBoolean();
            int x0 = Math.Max(0, (int)MathF.Floor(t.GetProperty("x").GetSingle())), y0 = Math.Max(0, (int)MathF.Floor(t.GetProperty("y").GetSingle()));
            int x1 = Math.Min(shot.Width, (int)MathF.Ceiling(t.GetProperty("x").GetSingle() + t.GetProperty("w").GetSingle()));
            int y1 = Math.Min(shot.Height, (int)MathF.Ceiling(t.GetProperty("y").GetSingle() + t.GetProperty("h").GetSingle()));
            var ratios = new List<float>();
            for (var y = y0; y < y1; y++)
            {
                for (var x = x0; x < x1; x++)
                {
                    var (drawn, under) = (shot.Pixels[y * shot.Width + x], bare.Pixels[y * shot.Width + x]);
                    // A letter's pixel is the backdrop moved toward the text's colour; anything else that differs
                    // (a needle or a runner a moment further on in the second drawing) is not a letter.
                    if (Difference(drawn, under) <= 24 || Distance(Colour(drawn), colour) >= Distance(Colour(under), colour)) continue;
                    var backdrop = Colour(under);
                    var ratio = Contrast.Ratio(Contrast.Over(colour, backdrop), backdrop);
                    // An outlined text reads against its opaque rim where the backdrop does not carry it.
                    if (outline.A >= 0.9f) ratio = MathF.Max(ratio, Contrast.Ratio(colour, outline));
                    ratios.Add(ratio);
                }
            }
            ratios.Sort();
            var worst = ratios.Count == 0 ? 0f : ratios[ratios.Count / 20];
            var needed = size >= 24f || (bold && size >= 18.66f) ? 3f : Contrast.MinimumForText;
            list.Add(new Measured(t.GetProperty("object").GetString()!, t.GetProperty("text").GetString()!, size, bold, worst, needed, ratios.Count));
        }
        return list;
    }

    private static int Difference(uint a, uint b)
    {
        var d = 0;
        for (var shift = 8; shift <= 24; shift += 8) d = Math.Max(d, Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)));
        return d;
    }

    private static float Distance(ColorF a, ColorF b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    private static ColorF Colour(uint p) => ColorF.FromBytes((byte)(p >> 24), (byte)(p >> 16), (byte)(p >> 8));
}
