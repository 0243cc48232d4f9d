using System.Numerics;
using Game.Content;
using Game.Core;
using Spindle;

namespace Game.Tests.Flow;

/// <summary>
/// Every text the front screen of every screen state draws reads against what is drawn behind it, in both palettes:
/// 4.5:1, or 3:1 for large text (24 px, or 18.66 px bold, as drawn in the window). What is behind a text is the
/// stack of panels, plates, buttons and bars the window draws under it, blended as the window blends them, at points
/// across the text's measured box. A text with nothing opaque behind it sits over the 3D scene or a picture; those
/// are measured in the real window (Stitchtime.Tests' screen contrast test) and here only listed.
/// </summary>
public sealed class ScreenContrastTests
{
    public static TheoryData<int, int, string, string> States()
    {
        var data = new TheoryData<int, int, string, string>();
        foreach (var (w, h) in (ReadOnlySpan<(int, int)>)[(540, 960), (1280, 720), (1920, 1080)])
        {
            foreach (var palette in Palette.Choices)
            {
                foreach (var state in ScreenWalkStates) data.Add(w, h, state, palette);
            }
        }
        return data;
    }

    // Every state the screen walk visits.
    private static readonly string[] ScreenWalkStates = [.. ScreenWalkTests.States().Select(row => row.Data.Item3).Distinct()];

    [Theory]
    [MemberData(nameof(States))]
    public void Every_text_of_the_front_screen_reads_against_what_is_drawn_behind_it(int width, int height, string state, string palette)
    {
        try
        {
            var rig = new ScreenRig(level: state == "level 1 start" ? 1 : 2, window: new Vector2(width, height),
                prefs: p => p.SetString(PrefKeys.ColourPalette, palette), missions: ScreenWalkTests.MissionsFor(state));
            Assert.Equal(palette, Palette.Current);
            ScreenWalkTests.Enter(rig, state);
            rig.Driver.Step(40); // cards grow in, the banner arrives

            var texts = Measure(rig.World);
            var poor = texts.Where(t => t.Ratio is { } r && r < t.Needed).Select(t => t.ToString()).ToList();

            Assert.True(texts.Any(t => t.Ratio is not null), $"{state}: no text with a backdrop of its own was measured");
            Assert.True(poor.Count == 0, $"{state} at {width} × {height}, {palette}:\n" + string.Join("\n", poor));
        }
        finally
        {
            Palette.Use(Palette.Standard);
        }
    }

    [Fact]
    public void A_text_is_measured_against_the_blend_of_what_lies_under_it_and_a_dim_one_fails()
    {
        var driver = new Spindle.Testing.WorldDriver(screenSize: new Vector2(540, 960));
        var world = driver.World;
        var screen = world.CreateObject("Screen");
        screen.AddComponent<Canvas>();
        var card = world.CreateObject("Card", screen.Transform).AddComponent<Panel>(p =>
        {
            p.Place(Vector2.Zero, new Vector2(800, 400));
            p.Color = new ColorF(0.2f, 0.2f, 0.3f);
        });
        // A half see-through white veil over the dark card.
        var veil = world.CreateObject("Veil", card.Transform).AddComponent<Panel>(p =>
        {
            p.Place(Vector2.Zero, new Vector2(800, 400));
            p.Color = new ColorF(1f, 1f, 1f, 0.5f);
        });
        world.CreateObject("Title", veil.Transform).AddComponent<Label>(l =>
        {
            l.Place(Vector2.Zero, new Vector2(700, 100));
            l.Text = "Dim words";
            l.FontSize = 40;
        });
        driver.Step();

        var text = Assert.Single(Measure(world));

        // White over the veil on (0.2, 0.2, 0.3): the backdrop is (0.6, 0.6, 0.65), 2.82:1 where small text needs 4.5:1.
        Assert.NotNull(text.Ratio);
        Assert.Equal(2.82f, text.Ratio.Value, 2);
        Assert.Equal(Contrast.MinimumForText, text.Needed);
        veil.Color = veil.Color with { A = 0f };
        Assert.True(Assert.Single(Measure(world)).Ratio >= Contrast.MinimumForText);
        card.Color = card.Color with { A = 0.6f };
        Assert.Null(Assert.Single(Measure(world)).Ratio); // the 3D scene shows through: the picture decides
    }

    /// <summary>One text of the front screen: its contrast against the worst point of its backdrop (null where the 3D scene or a picture shows through).</summary>
    internal sealed record Text(Label Label, UiRect Box, float PixelSize, float? Ratio, float Needed, string Behind)
    {
        public override string ToString() =>
            $"{UiSystem.Describe(Label)} \"{Label.Text}\" ({PixelSize:0.#} px{(Label.Bold ? " bold" : "")}) {Ratio:0.00}:1, needs {Needed}:1, on {Behind}";
    }

    private static readonly Lazy<TextBox> Fonts = new(() => TextBox.Load(Path.Combine(AppContext.BaseDirectory, "content", "fonts")));

    // Large text as the web's guidelines count it: 24 px, or 18.66 px bold.
    internal static float Needed(Label label, float pixelSize) =>
        pixelSize >= 24f || (label.Bold && pixelSize >= 18.66f) ? 3f : Contrast.MinimumForText;

    /// <summary>Every text drawn over the front-most full-window cover, measured against what is drawn under it.</summary>
    internal static List<Text> Measure(World world)
    {
        var ui = world.Ui;
        ui.Layout();
        var list = ui.DrawList;
        var size = world.Input.ScreenSize;
        var textScale = world.Display.TextScale;
        var cover = -1;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i].ScreenRect;
            if (list[i] is Panel { BlocksSteering: true } && r.X <= 0 && r.Y <= 0 && r.Right >= size.X && r.Bottom >= size.Y) cover = i;
        }
        var texts = new List<Text>();
        for (var i = Math.Max(cover, 0); i < list.Count; i++)
        {
            if (list[i] is not Label { IsLive: true, Canvas: { } canvas } label || label.TextSpan.IsEmpty || string.IsNullOrWhiteSpace(label.Text) || label.Color.A <= 0.01f) continue;
            var box = Fonts.Value.Bounds(label, textScale).Scaled(canvas.Scale);
            if (box.Width <= 0 || box.Height <= 0) continue;
            var pixelSize = Fonts.Value.Size(label, textScale) * canvas.Scale;
            float? worst = float.MaxValue;
            var behind = "";
            var open = false;
            // Points across the box, kept a little inside its edges (the glyphs' own margins).
            for (var k = 0; k < 21; k++)
            {
                var p = new Vector2(box.X + box.Width * (0.08f + 0.84f * (k % 7) / 6f), box.Y + box.Height * (0.25f + 0.25f * (k / 7)));
                var (dark, light, under, through) = Backdrop(list, i, p);
                // What shows through from an unknown layer may be anything from black to white: the worst of
                // that range counts, and where the range holds the text's own brightness nothing can be said.
                var text = Contrast.Luminance(Contrast.Over(label.Color, dark));
                var textOnLight = Contrast.Luminance(Contrast.Over(label.Color, light));
                float ratio;
                if (MathF.Min(text, textOnLight) > Contrast.Luminance(light) || MathF.Max(text, textOnLight) < Contrast.Luminance(dark))
                {
                    ratio = MathF.Min(Contrast.Ratio(Contrast.Over(label.Color, dark), dark), Contrast.Ratio(Contrast.Over(label.Color, light), light));
                }
                else ratio = 1f;
                // An outlined text reads against its opaque rim where the backdrop does not carry it.
                if (label.Outline.A >= 0.9f) ratio = MathF.Max(ratio, Contrast.Ratio(label.Color, label.Outline));
                if (ratio < worst)
                {
                    worst = ratio;
                    behind = under;
                    open = through;
                }
            }
            if (worst < Needed(label, pixelSize) && open) worst = null;
            texts.Add(new Text(label, box, pixelSize, worst, Needed(label, pixelSize), behind));
        }
        return texts;
    }

    private const string Unknown = "what shows through from ";

    /// <summary>
    /// The colour the window shows at <paramref name="point"/> under the widget at <paramref name="index"/> of the
    /// draw list: every widget drawn before it there, blended from the top down until the stack is opaque. Where
    /// the stack does not close over the 3D scene, or a picture of unknown colours lies in it, what shows through
    /// is taken as black for <c>Dark</c> and white for <c>Light</c>: the two ends of what the window can show.
    /// </summary>
    private static (ColorF Dark, ColorF Light, string Under, bool Open) Backdrop(IReadOnlyList<Widget> list, int index, Vector2 point)
    {
        // Front to back: what is seen so far (premultiplied) and how much of what lies below still shows.
        float r = 0, g = 0, b = 0, through = 1f;
        string? top = null;
        var rest = "the 3D scene";
        for (var j = index - 1; j >= 0 && through > 0.001f; j--)
        {
            var w = list[j];
            if (!w.IsLive || w.Canvas is not { } canvas) continue;
            var rect = w.ScreenRect;
            ColorF colour;
            switch (w)
            {
                case Panel p when p.Color.A > 0 && Inside(rect, point):
                    colour = p.Color;
                    break;
                case Spindle.Image img when img.Color.A > 0 && Inside(img.FillMethod == FillMethod.Radial360 ? rect : img.FilledRect(rect), point):
                    if (SpriteAlpha(img.Sprite, rect, point) is not { } alpha)
                    {
                        rest = $"the picture '{img.Sprite}' of {UiSystem.Describe(img)}";
                        j = -1;
                        continue;
                    }
                    colour = img.Color with { A = img.Color.A * alpha };
                    break;
                case Button button when Inside(rect, point):
                    colour = button.CurrentColor;
                    break;
                // The lip under a button's face, a shade darker.
                case Button button when button.Interactable && Inside(rect with { Y = rect.Y + MathF.Max(2f, 10f * canvas.Scale) }, point):
                    colour = Darker(button.CurrentColor);
                    break;
                case Toggle t when Inside(rect, point):
                    colour = t.IsOn ? t.OnColor : Darker(t.CurrentColor);
                    break;
                default:
                    continue;
            }
            var a = Math.Clamp(colour.A, 0f, 1f);
            if (a <= 0) continue;
            top ??= UiSystem.Describe(w);
            r += through * a * colour.R;
            g += through * a * colour.G;
            b += through * a * colour.B;
            through *= 1f - a;
        }
        var under = through > 0.001f ? (top is null ? Unknown + rest : $"{top} ({Unknown}{rest}, {through * 100:0.#} %)") : top!;
        return (new ColorF(r, g, b), new ColorF(r + through, g + through, b + through), under, through > 0.001f);
    }

    // How opaque the game's plain pictures are at a point of their rect: "white" all over, "circle" inside its disc,
    // "fade" from its top down. Null for a picture whose colours are its own.
    private static float? SpriteAlpha(string? sprite, UiRect rect, Vector2 point)
    {
        switch (sprite)
        {
            case null or "" or "white": return 1f;
            case "circle":
                var dx = (point.X - rect.Center.X) / (rect.Width / 2);
                var dy = (point.Y - rect.Center.Y) / (rect.Height / 2);
                return dx * dx + dy * dy <= 1f ? 1f : 0f;
            case "fade":
                var t = 1f - Math.Clamp((point.Y - rect.Y) / rect.Height, 0f, 1f);
                return t * t * (3 - 2 * t);
            default: return null;
        }
    }

    private static ColorF Darker(ColorF c) => new(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, c.A);

    private static bool Inside(UiRect r, Vector2 p) => p.X >= r.X && p.X <= r.Right && p.Y >= r.Y && p.Y <= r.Bottom;
}
