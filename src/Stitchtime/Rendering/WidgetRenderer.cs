using System.Numerics;
using Raylib_cs;
using Spindle;
using SImage = Spindle.Image;

namespace Stitchtime;

/// <summary>
/// Draws the world's canvases: each widget in draw order, scaled from canvas units to window pixels.
/// Text layouts are kept per label and rebuilt only when the label's revision or width changes.
/// </summary>
internal sealed class WidgetRenderer
{
    private const int RadialSegments = 48;

    private readonly FontCache _fonts;
    private readonly TextureCache _textures;
    private readonly Dictionary<Label, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Label> _stale = new();
    private readonly Dictionary<Label, (int Revision, float Width, float Height, float TextScale, float Size)> _fits = new(ReferenceEqualityComparer.Instance);
    private float _textScale = 1f;
    private long _frames;
    private int _layoutsOfLoad = -1;
    private readonly List<Label> _allLabels = new();
    private int _preparedLoad = -1;
    private Vector2 _preparedScreen;
    private float _preparedTextScale;

    /// <summary>Leaves the labels out (a screenshot of what the screen's texts are drawn over).</summary>
    public bool SkipLabels { get; set; }

    /// <summary>When set, each label drawn adds its text's box in window pixels, in draw order.</summary>
    public List<DrawnText>? Texts { get; set; }

    public WidgetRenderer(FontCache fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    public void Draw(World world, Vector2 screenSize)
    {
        // Lay out again: the frame's code may have moved, shown or hidden widgets since input was dispatched.
        world.Ui.Layout(screenSize);
        if (_layoutsOfLoad != world.Scenes.LoadCount)
        {
            _layoutsOfLoad = world.Scenes.LoadCount;
            PrepareLayouts(world);
        }
        _textScale = Math.Clamp(world.Display.TextScale, 1f, 2f);
        Rlgl.DisableBackfaceCulling();
        var list = world.Ui.DrawList;
        Texts?.Clear();
        for (var i = 0; i < list.Count; i++)
        {
            var w = list[i];
            if (w.Canvas is not { } canvas || !w.IsLive) continue;
            var s = canvas.Scale;
            var rect = w.Rect.Scaled(s);
            var k = Popped(w, canvas, s, ref rect);
            if (k <= 0.01f) continue;
            switch (w)
            {
                case Panel p: DrawPanel(p, rect, s * k); break;
                case SImage img: DrawImage(img, rect); break;
                case Label l when !SkipLabels: DrawLabel(l, rect, s * k, popped: k != 1f, i); break;
                case Button b: DrawButton(b, rect, s * k); break;
                case Slider sl: DrawSlider(sl, rect, s); break;
                case Toggle t: DrawToggle(t, rect); break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (++_frames % 600 == 0) ForgetDestroyedLabels();
        PrepareFonts(world, screenSize);
    }

    /// <summary>
    /// After a scene load (or a change of window size or text size), queues the fonts of every label of the scene,
    /// switched-off screens and panels included, and bakes one a frame: the screens that open later (an ad, the
    /// level's end) then find their fonts baked instead of baking several in the frame they open.
    /// </summary>
    private void PrepareFonts(World world, Vector2 screenSize)
    {
        if (world.Scenes.LoadCount != _preparedLoad || screenSize != _preparedScreen || _textScale != _preparedTextScale)
        {
            _preparedLoad = world.Scenes.LoadCount;
            _preparedScreen = screenSize;
            _preparedTextScale = _textScale;
            _allLabels.Clear();
            world.FindComponents(_allLabels, includeInactive: true);
            foreach (var l in _allLabels)
            {
                if (l.GameObject.GetComponentInParent<Canvas>() is not { } canvas) continue;
                var scale = canvas.ScaleFor(screenSize);
                _fonts.Prepare(l.Bold, l.FontSize * scale);
                // The text-size setting draws a label larger where its box has room.
                if (_textScale > 1.001f) _fonts.Prepare(l.Bold, l.FontSize * _textScale * scale);
            }
            _allLabels.Clear();
            // A label mid-pop (and every world-space label) is drawn from the ladder of its weight.
            _fonts.PrepareLadder(bold: true);
            _fonts.PrepareLadder(bold: false);
        }
        _fonts.BakeNext();
    }

    // A widget is drawn scaled as its object and its parents up to the canvas are, each about its own middle, so
    // a pop or a punch tween on a card or a button shows. Layout and presses go by the unscaled rect.
    private static float Popped(Widget w, Canvas canvas, float canvasScale, ref UiRect rect)
    {
        var k = 1f;
        for (var t = w.Transform; t is not null && !ReferenceEquals(t, canvas.Transform); t = t.Parent)
        {
            var sc = t.LocalScale;
            if (sc.X == 1f && sc.Y == 1f) continue;
            var owner = ReferenceEquals(t, w.Transform) ? w : t.GameObject.GetComponent<Widget>();
            if (owner is null) continue;
            var c = owner.Rect.Scaled(canvasScale).Center;
            rect = new UiRect(c.X + (rect.X - c.X) * sc.X, c.Y + (rect.Y - c.Y) * sc.Y, rect.Width * sc.X, rect.Height * sc.Y);
            k *= (MathF.Abs(sc.X) + MathF.Abs(sc.Y)) / 2f;
        }
        return k;
    }

    private static void DrawPanel(Panel p, UiRect r, float scale)
    {
        if (p.Color.A <= 0) return;
        RoundedRect(r, p.CornerRadius * scale, p.Color.ToRaylib());
    }

    private void DrawImage(SImage img, UiRect r)
    {
        if (img.Color.A <= 0) return;
        var tex = _textures.Get(img.Sprite);
        var color = img.Color.ToRaylib();
        if (img.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(img, r, tex, color);
            return;
        }
        var filled = img.FilledRect(r);
        if (filled.Width <= 0 || filled.Height <= 0) return;
        // The source rect is cut like the destination, so a bar's picture is revealed, not squeezed.
        var source = new Rectangle(
            (filled.X - r.X) / r.Width * tex.Width, (filled.Y - r.Y) / r.Height * tex.Height,
            filled.Width / r.Width * tex.Width, filled.Height / r.Height * tex.Height);
        Raylib.DrawTexturePro(tex, source, filled.ToRaylib(), Vector2.Zero, 0, color);
    }

    /// <summary>A pie from the image's centre out to its rect's edges, revealing the picture as a clock hand would.</summary>
    private static void DrawRadial(SImage img, UiRect r, Texture2D tex, Color color)
    {
        var (start, sweep) = img.RadialSweep();
        if (sweep == 0) return;
        var segments = Math.Max(1, (int)MathF.Ceiling(RadialSegments * MathF.Abs(sweep) / 360f));
        var center = r.Center;
        // Quads with a doubled corner: rlgl keeps the texture across quads, not across a switch to triangles.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var previous = EdgePoint(r, start);
        for (var i = 1; i <= segments; i++)
        {
            var next = EdgePoint(r, start + sweep * i / segments);
            Vertex(r, center);
            Vertex(r, previous);
            Vertex(r, next);
            Vertex(r, next);
            previous = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 EdgePoint(UiRect r, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var hw = r.Width / 2;
        var hh = r.Height / 2;
        var t = MathF.Min(MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X), MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y));
        return r.Center + d * t;
    }

    private static void Vertex(UiRect r, Vector2 p)
    {
        Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawLabel(Label l, UiRect r, float scale, bool popped, int drawIndex)
    {
        if (l.TextSpan.Length == 0 || l.Color.A <= 0) return;
        var fontSize = FittedSize(l, r, scale);
        var layout = LayoutOf(l, l.Wrap ? r.Width / scale : 0, fontSize);
        var pixelSize = fontSize * scale;
        // A label mid-pop changes size every frame: it takes the nearest of a few baked sizes instead of its own.
        var font = popped ? _fonts.GetScaled(l.Bold, pixelSize) : _fonts.Get(l.Bold, pixelSize);
        var lineHeight = pixelSize * TextFit.LineHeight;
        var unit = pixelSize / FontCache.MeasureSize;
        var total = lineHeight * layout.LineCount - (lineHeight - pixelSize);
        var y = l.VerticalAlignment switch
        {
            VerticalAlign.Top => r.Y,
            VerticalAlign.Bottom => r.Bottom - total,
            _ => r.Y + (r.Height - total) / 2,
        };
        var color = l.Color.ToRaylib();
        // The rim: the text drawn eight times round its place in the outline's colour, then the text on top.
        var rim = l.Outline.A > 0 ? MathF.Max(1f, MathF.Round(pixelSize * TextFit.OutlineRim)) : 0f;
        var outline = (l.Outline with { A = l.Outline.A * l.Color.A }).ToRaylib();
        float left = float.MaxValue, right = float.MinValue, top = y;
        for (var i = 0; i < layout.LineCount; i++)
        {
            var line = layout.Line(i, out var width);
            var w = width * unit;
            // An amount may show a coin for its "$".
            int at = 0, replaced = 0;
            var coin = l.DollarSprite is not null && DollarGlyph.Find(line, out at, out replaced);
            var picture = coin ? _textures.Get(l.DollarSprite) : default;
            if (coin) w = DollarGlyph.Width(font, line, at, replaced, pixelSize, w, picture);
            var x = l.Alignment switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.Right - w,
                _ => r.X + (r.Width - w) / 2,
            };
            // Whole pixels keep the glyphs sharp.
            var place = new Vector2(MathF.Round(x), MathF.Round(y));
            left = MathF.Min(left, place.X - rim);
            right = MathF.Max(right, place.X + w + rim);
            if (rim > 0)
            {
                for (var k = 0; k < 8; k++)
                {
                    var (sin, cos) = MathF.SinCos(k * MathF.PI / 4);
                    var around = place + new Vector2(MathF.Round(cos * rim), MathF.Round(sin * rim));
                    if (coin) DollarGlyph.DrawText(font, line, at, replaced, around, pixelSize, outline, picture);
                    else FontCache.Draw(font, line, around, pixelSize, outline);
                }
            }
            if (coin) DollarGlyph.Draw(font, line, at, replaced, place, pixelSize, color, picture);
            else FontCache.Draw(font, line, place, pixelSize, color);
            y += lineHeight;
        }
        if (Texts is not null && right > left) Texts.Add(new DrawnText(l, drawIndex, new UiRect(left, MathF.Round(top) - rim, right - left, total + 2 * rim), pixelSize));
    }

    /// <summary>
    /// The label's size under the text-size setting: as large as asked where the text still fits its box, else the
    /// largest step down that fits, and never below the label's own size (which is what it had without the setting).
    /// </summary>
    private float FittedSize(Label l, UiRect r, float scale)
    {
        if (_textScale <= 1.001f) return l.FontSize;
        var width = r.Width / scale;
        var height = r.Height / scale;
        if (_fits.TryGetValue(l, out var fit) && fit.Revision == l.Revision && fit.TextScale == _textScale
            && MathF.Abs(fit.Width - width) < 0.5f && MathF.Abs(fit.Height - height) < 0.5f)
        {
            return fit.Size;
        }
        var size = TextFit.FittedSize(l, width, height, _textScale, new LayoutLines(this));
        _fits[l] = (l.Revision, width, height, _textScale, size);
        return size;
    }

    // The fitting rule measures through the label's own layout, as it is then drawn.
    private readonly struct LayoutLines(WidgetRenderer renderer) : TextFit.ILines
    {
        public (int Count, float Widest) Lines(Label label, float size, float wrapWidth)
        {
            var layout = renderer.LayoutOf(label, wrapWidth, size);
            var widest = 0f;
            for (var i = 0; i < layout.LineCount; i++)
            {
                layout.Line(i, out var w);
                widest = MathF.Max(widest, w);
            }
            return (layout.LineCount, widest * size / FontCache.MeasureSize);
        }
    }

    private TextLayout LayoutOf(Label l, float wrapWidthCanvas, float fontSize)
    {
        if (!_layouts.TryGetValue(l, out var layout))
        {
            layout = new TextLayout();
            _layouts[l] = layout;
        }
        var wrap = wrapWidthCanvas <= 0 ? 0 : wrapWidthCanvas / fontSize * FontCache.MeasureSize;
        if (!layout.IsCurrent(l.Revision, wrap, l.Bold))
        {
            layout.Build(l.TextSpan, l.Revision, wrap, _fonts.Get(l.Bold, FontCache.MeasureSize), l.Bold);
        }
        return layout;
    }

    private static void DrawButton(Button b, UiRect r, float scale)
    {
        var radius = b.CornerRadius * scale;
        var depth = MathF.Max(2f, 10f * scale);
        var pressed = b.IsPressed && b.IsHovered;
        var color = b.CurrentColor;
        if (b.Interactable && !pressed)
        {
            // A darker lip under the button; pressing sinks the face onto it.
            RoundedRect(r with { Y = r.Y + depth }, radius, color.Scaled(0.7f).ToRaylib());
            RoundedRect(r, radius, color.ToRaylib());
        }
        else
        {
            RoundedRect(r with { Y = r.Y + (pressed ? depth * 0.6f : 0) }, radius, color.ToRaylib());
        }
    }

    private static void DrawSlider(Slider s, UiRect r, float scale)
    {
        var trackH = MathF.Max(4f, r.Height * 0.35f);
        var track = new UiRect(r.X, r.Center.Y - trackH / 2, r.Width, trackH);
        RoundedRect(track, trackH / 2, s.CurrentColor.Scaled(0.75f).ToRaylib());
        RoundedRect(track with { Width = track.Width * s.Value }, trackH / 2, s.FillColor.ToRaylib());
        var handle = new Vector2(r.X + r.Width * s.Value, r.Center.Y);
        var radius = s.HandleSize * scale / 2;
        Raylib.DrawCircleV(handle + new Vector2(0, radius * 0.12f), radius, new Color(0, 0, 0, 60));
        Raylib.DrawCircleV(handle, radius, (s.IsPressed ? s.HandleColor.Scaled(0.9f) : s.HandleColor).ToRaylib());
    }

    private static void DrawToggle(Toggle t, UiRect r)
    {
        var radius = r.Height / 2;
        RoundedRect(r, radius, (t.IsOn ? t.OnColor : t.CurrentColor.Scaled(0.7f)).ToRaylib());
        var knob = new Vector2(t.IsOn ? r.Right - radius : r.X + radius, r.Center.Y);
        Raylib.DrawCircleV(knob, radius * 0.8f, Color.White);
    }

    private static void RoundedRect(UiRect r, float radius, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var rect = r.ToRaylib();
        if (radius <= 0.5f)
        {
            Raylib.DrawRectangleRec(rect, color);
            return;
        }
        var roundness = Math.Clamp(2f * radius / MathF.Min(r.Width, r.Height), 0f, 1f);
        Raylib.DrawRectangleRounded(rect, roundness, 12, color);
    }

    private void ForgetDestroyedLabels()
    {
        _stale.Clear();
        foreach (var label in _layouts.Keys) if (label.IsDestroyed) _stale.Add(label);
        foreach (var label in _stale) { _layouts.Remove(label); _fits.Remove(label); }
    }

    // At a scene's first drawing every label the scene has, live or not, gets its (blank) layout, so one that first
    // shows mid-level (a panel opening, a popped amount) makes none on that frame; it is laid out at its first draw.
    private void PrepareLayouts(World world)
    {
        ForgetDestroyedLabels();
        _allLabels.Clear();
        world.FindComponents(_allLabels, includeInactive: true);
        _layouts.EnsureCapacity(_allLabels.Count);
        _fits.EnsureCapacity(_allLabels.Count);
        foreach (var l in _allLabels)
        {
            if (!_layouts.ContainsKey(l)) _layouts[l] = new TextLayout();
        }
        _allLabels.Clear();
    }
}
