using System.Numerics;
using Game.Core;
using Spindle;

namespace Game.Content;

/// <summary>Small helpers for the scene builders' widgets, on the 1080 × 1920 reference canvas.</summary>
internal static class UiBuild
{
    public static readonly ColorF Ink = Theme.Ink;
    public static readonly ColorF Rose = Theme.Rose;
    public static readonly ColorF Paper = Theme.Paper;
    public static readonly ColorF Backdrop = Theme.Backdrop;

    /// <summary>The game's one coin, drawn by the window in its own gold (tint it white).</summary>
    public const string CoinSprite = "coin";

    /// <summary>The settings' cog and the store's bag, white line icons from content/sprites (Tabler Icons, MIT).</summary>
    public const string SettingsIcon = "icon-settings";

    public const string StoreIcon = "icon-store";

    /// <summary>A sewing needle pointing down, drawn by the window: the multiplier's pointer.</summary>
    public const string NeedleSprite = "needle";

    /// <summary>White fading from opaque at the top to clear at the bottom, drawn by the window: veils and shadows.</summary>
    public const string FadeSprite = "fade";

    /// <summary>Every press answers: the button's object (and what it holds) pops and ticks.</summary>
    public static Button PopOnPress(Button button)
    {
        button.Clicked += () =>
        {
            if (button.IsDestroyed) return;
            button.Transform.LocalScale = Vector3.One;
            button.Transform.PunchScale(new Vector3(0.12f, 0.12f, 0f), 0.25f, vibrato: 4);
            Flow.SoundManager.Live?.PlayCue(Flow.SoundBank.ClickClip);
        };
        return button;
    }

    /// <summary>A canvas on <paramref name="layer"/> (see <see cref="UiLayer"/> for what goes where).</summary>
    public static Transform Canvas(World world, string name, UiLayer layer = UiLayer.Screens, int sortOrder = 0)
    {
        var obj = world.CreateObject(name);
        obj.AddComponent<Canvas>(c =>
        {
            c.Layer = layer;
            c.SortOrder = sortOrder;
        });
        return obj.Transform;
    }

    /// <summary>A button that starts a rewarded video is usable only when a video was ready as it appeared.</summary>
    public static Button VideoButton(Button button)
    {
        // While no video is ready the button waits with three pulsing dots at its side, so it reads as loading,
        // not as switched off.
        var world = button.World;
        var dots = world.CreateObject("Loading", button.Transform);
        var images = new Image[3];
        for (var k = 0; k < 3; k++)
        {
            images[k] = world.CreateObject("Dot", dots.Transform).AddComponent<Image>();
            images[k].Sprite = "circle";
            images[k].RaycastTarget = false;
            images[k].Place(new Vector2(0.5f, 0.86f), new Vector2(16, 16), new Vector2((k - 1) * 26, 0));
        }
        dots.AddComponent<Game.Services.LoadingDots>(d => d.dots = images);
        // Waiting, it keeps a pale shade of its own colour rather than the grey of a switched-off button.
        var own = button.NormalColor;
        button.DisabledColor = new ColorF(0.55f + 0.45f * own.R * 0.6f, 0.55f + 0.45f * own.G * 0.6f, 0.55f + 0.45f * own.B * 0.6f, 0.9f);
        dots.SetActive(false);
        button.GameObject.AddComponent<Game.Services.AdsButton>(a =>
        {
            a.ClickableButton = button;
            a.Loading = dots;
        });
        return button;
    }

    // The widgets below are set up after they are added, not in a configure call: a screen has hundreds, and a
    // closure each would be garbage at every level load. Adding a widget reads none of these settings.
    public static Panel Panel(World world, string name, Transform parent, ColorF color, Action<Panel>? place = null)
    {
        var p = world.CreateObject(name, parent).AddComponent<Panel>();
        p.Color = color;
        if (place is null) p.Stretch();
        else place(p);
        return p;
    }

    /// <summary>
    /// Holds a widget placed at a share of the canvas's height (anchor and pivot alike) where that share puts it on a
    /// canvas of the reference height, as a fixed distance from the top: the head of a screen keeps its spacing when
    /// a large window makes the canvas shorter, and stays together at the top of a taller one.
    /// </summary>
    public static T AtHead<T>(T widget) where T : Widget
    {
        ArgumentNullException.ThrowIfNull(widget);
        var y = widget.AnchorMin.Y;
        var top = y * (Spindle.Canvas.DefaultReferenceSize.Y - widget.Size.Y) + widget.AnchoredPosition.Y;
        widget.AnchorMin = widget.AnchorMin with { Y = 0 };
        widget.AnchorMax = widget.AnchorMax with { Y = 0 };
        widget.Pivot = widget.Pivot with { Y = 0 };
        widget.AnchoredPosition = widget.AnchoredPosition with { Y = top };
        return widget;
    }

    public static Label Label(World world, string name, Transform parent, string text, float fontSize, Vector2 anchor, Vector2 size, Vector2 offset = default, bool bold = false)
    {
        var l = world.CreateObject(name, parent).AddComponent<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Bold = bold;
        l.Wrap = true;
        l.Color = Ink;
        l.Place(anchor, size, offset);
        return l;
    }

    public static Button Button(World world, string name, Transform parent, string caption, Vector2 anchor, Vector2 size, Vector2 offset, ColorF color, ColorF captionColor)
    {
        var button = world.CreateObject(name, parent).AddComponent<Button>();
        button.NormalColor = color;
        button.HoverColor = color.WithAlpha(0.9f);
        button.PressedColor = color.WithAlpha(0.75f);
        button.Place(anchor, size, offset);
        var label = SceneSlots.Place(world.CreateObject("Caption", button.Transform), SceneSlots.Captioned.Caption).AddComponent<Label>();
        label.Text = caption;
        label.FontSize = 52;
        label.Bold = true;
        label.Color = captionColor;
        // White captions get a rim of the button's own colour, deeper: they read as pressed into a toy button.
        if (captionColor == Theme.OnFill) label.Outline = new ColorF(color.R * 0.55f, color.G * 0.55f, color.B * 0.55f);
        label.Stretch();
        PopOnPress(button);
        return button;
    }
}
