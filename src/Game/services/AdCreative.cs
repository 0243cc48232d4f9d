using System.Numerics;
using Spindle;

namespace Game.Services;

/// <summary>
/// What a demonstration ad shows, so it reads as an ad card and not as a blank box: a made-up product with its
/// picture, a line of copy and a call-to-action, in a frame of the game's palette, and always the plain words
/// "Demonstration ad" and the simulated network. Nothing here is loaded or tracked; the products do not exist.
/// The whole card belongs to the control it sits on: its parts take no presses of their own.
/// </summary>
internal sealed class AdCreative
{
    /// <summary>A made-up advertiser.</summary>
    public sealed record Product(string Name, string Copy, string Action, ColorF Tint);

    /// <summary>
    /// The position matters: entry i is shown with picture i of _pictures, here spool, bolts,
    /// thimble. A fourth product without a fourth picture would leave the tile empty, since no
    /// picture index would match.
    /// </summary>
    public static readonly Product[] Products =
    [
        new("Bobbin & Co.", "Thread that never tangles.", "Shop now", new ColorF(0.98f, 0.45f, 0.6f)),
        new("Velvet Lane", "Fabric by the metre, delivered tomorrow.", "Browse", new ColorF(0.55f, 0.45f, 0.9f)),
        new("Thimble Club", "Learn to sew, ten minutes a day.", "Try free", new ColorF(0.3f, 0.72f, 0.62f)),
    ];

    // Each product's call-to-action button: a shade of its tint that carries the white words, worked out once.
    private static readonly ColorF[] ActionColours = [.. Products.Select(p => Content.Palette.UnderWhiteText(p.Tint))];

    private static readonly ColorF Paper = new(1f, 0.97f, 0.95f);
    private static readonly ColorF Frame = new(0.93f, 0.8f, 0.86f);
    /// <summary>
    /// Starting colour of all text made by Text, and of the action button until Show gives it the
    /// product's tint.
    /// </summary>
    private static readonly ColorF Ink = new(0.16f, 0.14f, 0.24f);
    private static readonly ColorF Wood = new(0.86f, 0.66f, 0.46f);

    private readonly Label _name;
    private readonly Label _copy;
    private readonly Label _action;
    private readonly Label _network;
    private readonly Panel _tile;
    private readonly Panel _button;
    private readonly GameObject[] _pictures;

    /// <summary>Builds the card inside <paramref name="parent"/>: a strip for a banner, else a tall card.</summary>
    public AdCreative(World world, Transform parent, bool strip)
    {
        var frame = Panel(world, "Ad Frame", parent, Frame, p => { p.Stretch(); p.CornerRadius = strip ? 0 : 36; });
        var card = Panel(world, "Ad Card", frame.Transform, Paper, p => { p.Stretch(strip ? 8 : 10); p.CornerRadius = strip ? 0 : 30; });
        if (strip)
        {
            _tile = Panel(world, "Picture", card.Transform, Paper, p => { p.Place(new Vector2(0, 0.5f), new Vector2(130, 130), new Vector2(18, 0)); p.CornerRadius = 24; });
            _name = Text(world, "Name", card.Transform, 44, true, p => p.Place(new Vector2(0, 0.5f), new Vector2(600, 60), new Vector2(170, -6)));
            _copy = Text(world, "Copy", card.Transform, 28, false, p => p.Place(new Vector2(0, 0.5f), new Vector2(600, 44), new Vector2(170, 44)));
            _button = Panel(world, "Action", card.Transform, Ink, p => { p.Place(new Vector2(1, 0.5f), new Vector2(220, 90), new Vector2(-20, 6)); p.CornerRadius = 45; });
            _network = Text(world, "Network", card.Transform, 22, true, p => p.Place(new Vector2(0, 0), new Vector2(640, 32), new Vector2(170, 8)));
        }
        else
        {
            _tile = Panel(world, "Picture", card.Transform, Paper, p => p.CornerRadius = 28);
            _name = Text(world, "Name", card.Transform, 56, true, static _ => { });
            _copy = Text(world, "Copy", card.Transform, 36, false, static _ => { });
            _button = Panel(world, "Action", card.Transform, Ink, static _ => { });
            _network = Text(world, "Network", card.Transform, 22, true, static _ => { });
        }
        _network.Color = Content.Palette.AdSmallPrint;
        _action = Text(world, "Label", _button.Transform, strip ? 36 : 44, true, p => p.Stretch());
        _action.Color = ColorF.White;
        _pictures = [Spool(world, _tile.Transform), Bolts(world, _tile.Transform), Thimble(world, _tile.Transform)];
        _strip = strip;
        if (!strip) Fit(FullSize);
    }

    /// <summary>The size of card the tall layout is drawn for at its largest, in canvas units.</summary>
    public static readonly Vector2 FullSize = new(780, 650);

    /// <summary>Below this width the card turns compact: smaller type, a slimmer button.</summary>
    public const float CompactWidth = 640;

    /// <summary>Below this height the line of copy is left out, so the name, the picture and the button keep their room.</summary>
    public const float CopyHeight = 560;

    private readonly bool _strip;
    private Vector2 _fitted;

    /// <summary>
    /// Lays the tall card out for a card of <paramref name="size"/> canvas units: top down, the network's line,
    /// the picture taking what is left, the name, the line of copy (only in a card at least <see cref="CopyHeight"/>
    /// high) and the call to action. A card narrower than <see cref="CompactWidth"/> uses smaller type, so every
    /// text keeps to its box at every text size.
    /// </summary>
    public void Fit(Vector2 size)
    {
        if (_strip || size == _fitted) return;
        _fitted = size;
        var inner = size - new Vector2(20, 20); // the card sits 10 inside its frame
        var compact = inner.X < CompactWidth - 20;
        var withCopy = size.Y >= CopyHeight;

        // The networks' names are long: two lines' room in a full card, three in a compact one.
        _network.FontSize = compact ? 18 : 22;
        var networkHeight = compact ? 66f : 50f;
        var y = 12f;
        Stack(_network, inner.X - 40, networkHeight, ref y, 8);

        _action.FontSize = compact ? 36 : 44;
        var buttonHeight = compact ? 70f : 88f;
        var bottom = inner.Y - (compact ? 16 : 22);
        _button.Place(new Vector2(0.5f, 0), new Vector2(MathF.Min(360, inner.X - 80), buttonHeight), new Vector2(0, bottom - buttonHeight));
        _button.CornerRadius = buttonHeight / 2;
        bottom -= buttonHeight + (compact ? 10 : 14);

        _copy.GameObject.SetActive(withCopy);
        if (withCopy)
        {
            _copy.FontSize = compact ? 30 : 36;
            var copyHeight = compact ? 72f : 84f;
            _copy.Place(new Vector2(0.5f, 0), new Vector2(inner.X - 60, copyHeight), new Vector2(0, bottom - copyHeight));
            bottom -= copyHeight + 4;
        }

        _name.FontSize = compact ? 44 : 56;
        var nameHeight = compact ? 56f : 70f;
        _name.Place(new Vector2(0.5f, 0), new Vector2(inner.X - 40, nameHeight), new Vector2(0, bottom - nameHeight));
        bottom -= nameHeight + 8;

        // The picture fills what is left between the network's line and the name.
        _tile.Place(new Vector2(0.5f, 0), new Vector2(inner.X - 70, MathF.Max(0, bottom - y)), new Vector2(0, y));
        _tile.GameObject.SetActive(bottom - y >= 40);
    }

    private static void Stack(Widget widget, float width, float height, ref float y, float gap)
    {
        widget.Place(new Vector2(0.5f, 0), new Vector2(width, height), new Vector2(0, y));
        y += height + gap;
    }

    /// <summary>Shows <paramref name="product"/>, marked as a demonstration of <paramref name="network"/>.</summary>
    public void Show(int product, string network, ColorF? accent = null)
    {
        var index = (product % Products.Length + Products.Length) % Products.Length;
        var p = Products[index];
        _name.Text = p.Name;
        _copy.Text = p.Copy;
        _action.Text = p.Action;
        _network.Text = "Demonstration ad · " + network;
        _button.Color = ActionColours[index];
        _tile.Color = Lighten(accent ?? p.Tint);
        for (var i = 0; i < _pictures.Length; i++) _pictures[i].SetActive(i == Array.IndexOf(Products, p));
    }

    /// <summary>
    /// Moves each channel three quarters of the way to white: 0 becomes 0.75, 0.3 becomes 0.825 and
    /// 1 stays 1. The alpha of the given colour is not carried over.
    /// </summary>
    private static ColorF Lighten(ColorF c) => new(0.75f + 0.25f * c.R, 0.75f + 0.25f * c.G, 0.75f + 0.25f * c.B);

    // A spool of rose thread.
    private static GameObject Spool(World world, Transform tile)
    {
        // The parts of each picture are placed by anchors, as fractions of the tile, so one
        // drawing fits both the small strip tile and the large card tile.
        var art = Group(world, tile, "Spool Picture");
        Panel(world, "Thread", art, new ColorF(0.98f, 0.45f, 0.6f), p => { p.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0)); p.AnchorMin = new Vector2(0.36f, 0.2f); p.AnchorMax = new Vector2(0.64f, 0.8f); p.Size = Vector2.Zero; p.CornerRadius = 10; });
        // These are the centres of the two flanges. With 0.06 either way they cover 0.10 to 0.22
        // and 0.78 to 0.90, overlapping the thread (0.2 to 0.8) by 0.02 so that no gap shows
        // between them.
        foreach (var y in (ReadOnlySpan<float>)[0.16f, 0.84f])
        {
            Panel(world, "Flange", art, Wood, p => { p.AnchorMin = new Vector2(0.28f, y - 0.06f); p.AnchorMax = new Vector2(0.72f, y + 0.06f); p.Size = Vector2.Zero; p.CornerRadius = 8; });
        }
        return art.GameObject;
    }

    // Folded bolts of fabric, stacked.
    private static GameObject Bolts(World world, Transform tile)
    {
        var art = Group(world, tile, "Bolts Picture");
        ColorF[] colours = [new(0.55f, 0.45f, 0.9f), new(0.48f, 0.72f, 0.94f), new(0.99f, 0.8f, 0.4f), new(0.98f, 0.6f, 0.48f)];
        for (var i = 0; i < colours.Length; i++)
        {
            var c = colours[i];
            // The tops are 0.18, 0.34, 0.50 and 0.66. Each bolt is 0.14 high, which leaves 0.02
            // between neighbours, and the widths shrink from 0.56 to 0.44 down the stack. The
            // callback reads i itself, which all turns of a for loop share, so it has to run
            // before the loop moves on.
            var top = 0.18f + 0.16f * i;
            Panel(world, "Bolt", art, c, p => { p.AnchorMin = new Vector2(0.22f + 0.02f * i, top); p.AnchorMax = new Vector2(0.78f - 0.02f * i, top + 0.14f); p.Size = Vector2.Zero; p.CornerRadius = 8; });
        }
        return art.GameObject;
    }

    // A thimble with a needle leaning on it.
    private static GameObject Thimble(World world, Transform tile)
    {
        var art = Group(world, tile, "Thimble Picture");
        Panel(world, "Thimble", art, new ColorF(0.78f, 0.8f, 0.86f), p => { p.AnchorMin = new Vector2(0.34f, 0.32f); p.AnchorMax = new Vector2(0.66f, 0.82f); p.Size = Vector2.Zero; p.CornerRadius = 40; });
        // The rim is 0.03 wider than the body on each side and ends at 0.84, just past the body's
        // 0.82, so it covers the body's lower edge.
        Panel(world, "Rim", art, new ColorF(0.62f, 0.64f, 0.72f), p => { p.AnchorMin = new Vector2(0.31f, 0.74f); p.AnchorMax = new Vector2(0.69f, 0.84f); p.Size = Vector2.Zero; p.CornerRadius = 8; });
        world.CreateObject("Needle", art).AddComponent<Image>(i =>
        {
            i.Sprite = Content.UiBuild.NeedleSprite;
            i.AnchorMin = new Vector2(0.62f, 0.12f);
            i.AnchorMax = new Vector2(0.78f, 0.88f);
            i.Size = Vector2.Zero;
        });
        return art.GameObject;
    }

    /// <summary>
    /// A clear panel over the whole tile serves as the common parent: one SetActive on it shows or
    /// hides the complete picture, and the fractions of its children are measured against the full
    /// tile.
    /// </summary>
    private static Transform Group(World world, Transform tile, string name)
    {
        var group = world.CreateObject(name, tile).AddComponent<Panel>(p => { p.Color = ColorF.Clear; p.Stretch(); });
        return group.Transform;
    }

    /// <summary>
    /// The colour is set before the callback runs, so place may override it.
    /// </summary>
    private static Panel Panel(World world, string name, Transform parent, ColorF color, Action<Panel> place) =>
        world.CreateObject(name, parent).AddComponent<Panel>(p =>
        {
            p.Color = color;
            place(p);
        });

    /// <summary>
    /// Text starts in Ink with wrapping on; place runs last and may change any of it.
    /// </summary>
    private static Label Text(World world, string name, Transform parent, float size, bool bold, Action<Label> place) =>
        world.CreateObject(name, parent).AddComponent<Label>(l =>
        {
            l.FontSize = size;
            l.Bold = bold;
            l.Wrap = true;
            l.Color = Ink;
            place(l);
        });
}
