using System.Numerics;
using Raylib_cs;
using Spindle;
using SCamera = Spindle.Camera;

namespace Stitchtime;

/// <summary>
/// Draws the world's text labels at their place in the scene, on top of it, sized by their distance, leaving out
/// those that nearer geometry hides (<see cref="LabelOcclusion"/>). Each label's lines are laid out once (in font
/// units, so every size shares the layout) and again only when its text changes.
/// </summary>
internal sealed class LabelDrawer
{
    private readonly FontCache _fonts;
    private readonly TextureCache _textures;
    private readonly List<TextLabel3D> _labels = new();
    private readonly Dictionary<TextLabel3D, TextLayout> _labelLayouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextLabel3D> _stale = new();
    private readonly Stack<TextLayout> _spareLayouts = new();
    private int _layoutsOfLoad = -1;
    private readonly LabelOcclusion _occlusion = new();

    /// <summary>Labels left out last frame because something nearer stood in front of them.</summary>
    public int Hidden { get; private set; }

    public LabelDrawer(FontCache fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    public void Draw(World world, SCamera camera, Vector3 eye, Vector3 forward, Vector2 screen, float pixelsPerUnitAtOne, ref RenderCounters counters)
    {
        if (_layoutsOfLoad != world.Scenes.LoadCount)
        {
            _layoutsOfLoad = world.Scenes.LoadCount;
            PrepareLayouts(world);
            _occlusion.Reset();
        }
        _labels.Clear();
        world.FindComponents(_labels);
        Hidden = 0;
        if (_labels.Count == 0) return;
        var farthest = 0f;
        foreach (var label in _labels) farthest = MathF.Max(farthest, Vector3.Dot(label.Transform.Position - eye, forward));
        _occlusion.Gather(world, eye, forward, farthest);
        counters.DrawCalls++;
        var outline = Game.Content.Palette.LabelOutline.ToRaylib();
        foreach (var label in _labels)
        {
            if (label.TextSpan.Length == 0 || label.Color.A < 0.02f) continue;
            var pos = label.Transform.Position;
            var depth = Vector3.Dot(pos - eye, forward);
            if (depth < 0.2f) continue;
            var size = label.FontSize * label.Transform.LossyScale.Y * pixelsPerUnitAtOne / depth;
            if (size < 3f || size > screen.Y) continue;
            if (!camera.ToScreen(pos, screen, out var at)) continue;
            if (_occlusion.Hidden(eye, pos))
            {
                Hidden++;
                continue;
            }

            var layout = LayoutOf(label);
            var font = _fonts.GetScaled(label.Bold, size);
            var unit = size / FontCache.MeasureSize;
            var lineHeight = size * 1.1f;
            var y = at.Y - lineHeight * layout.LineCount / 2;
            var color = label.Color.ToRaylib();
            // A label fading out takes its outline with it.
            var rim = label.Color.A < 1f ? outline with { A = (byte)(outline.A * label.Color.A) } : outline;
            for (var i = 0; i < layout.LineCount; i++)
            {
                var line = layout.Line(i, out var width);
                counters.SentQuads(line.Length * (label.Outline ? 3 : 1));
                // A price may show a coin for its "$".
                int sign = 0, replaced = 0;
                var coin = label.DollarSprite is not null && DollarGlyph.Find(line, out sign, out replaced);
                var picture = coin ? _textures.Get(label.DollarSprite) : default;
                var w = coin ? DollarGlyph.Width(font, line, sign, replaced, size, width * unit, picture) : width * unit;
                var p = new Vector2(MathF.Round(at.X - w / 2), MathF.Round(y));
                if (label.Outline)
                {
                    var o = MathF.Max(1f, size / 18f);
                    for (var side = -1; side <= 1; side += 2)
                    {
                        var shadow = p + new Vector2(side * o, o);
                        if (coin) DollarGlyph.DrawText(font, line, sign, replaced, shadow, size, rim, picture);
                        else FontCache.Draw(font, line, shadow, size, rim);
                    }
                }
                if (coin) DollarGlyph.Draw(font, line, sign, replaced, p, size, color, picture);
                else FontCache.Draw(font, line, p, size, color);
                y += lineHeight;
            }
        }
    }

    /// <summary>Lets go of the layouts of destroyed labels, keeping them for labels made later.</summary>
    public void ForgetDestroyed()
    {
        _stale.Clear();
        foreach (var label in _labelLayouts.Keys) if (label.IsDestroyed) _stale.Add(label);
        foreach (var label in _stale)
        {
            var layout = _labelLayouts[label];
            layout.Forget();
            _spareLayouts.Push(layout);
            _labelLayouts.Remove(label);
        }
    }

    private TextLayout LayoutOf(TextLabel3D label)
    {
        if (!_labelLayouts.TryGetValue(label, out var layout))
        {
            layout = _spareLayouts.Count > 0 ? _spareLayouts.Pop() : new TextLayout();
            _labelLayouts[label] = layout;
        }
        if (!layout.IsCurrent(label.Revision, 0, label.Bold)) layout.Build(label.TextSpan, label.Revision, 0, _fonts.Get(label.Bold, FontCache.MeasureSize), label.Bold);
        return layout;
    }

    // At a scene's first drawing every label the scene has, live or not, gets its layout, and as many spare ones wait
    // for labels made while the level runs (a popped amount), so no frame of the level makes one. A reused layout is
    // built afresh at its first use.
    private void PrepareLayouts(World world)
    {
        ForgetDestroyed();
        _labels.Clear();
        world.FindComponents(_labels, includeInactive: true);
        var missing = 0;
        foreach (var label in _labels)
        {
            if (!_labelLayouts.ContainsKey(label)) missing++;
        }
        _labelLayouts.EnsureCapacity(_labelLayouts.Count + missing * 2);
        foreach (var label in _labels) LayoutOf(label);
        // As many again for labels made while the level runs.
        while (_spareLayouts.Count < missing) _spareLayouts.Push(new TextLayout());
        _labels.Clear();
    }
}
