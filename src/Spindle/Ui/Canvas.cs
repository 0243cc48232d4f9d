using System.Numerics;

namespace Spindle;

/// <summary>
/// The root of a widget tree. Widgets are laid out on a reference canvas (1080 × 1920 by default) that is
/// scaled to the window keeping its aspect: a window wider than the reference matches its height, a taller
/// one matches its width, so the canvas always covers the whole window and nothing is cut off. A large window
/// draws the widgets somewhat larger, within what its world's <see cref="UiSystem.MinCanvasHeight"/> allows.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceSize = new(1080, 1920);

    public Vector2 ReferenceSize { get; set; } = DefaultReferenceSize;

    /// <summary>The window layer the canvas belongs to (see <see cref="UiLayer"/> for the order).</summary>
    public UiLayer Layer { get; set; } = UiLayer.Screens;

    /// <summary>Within a layer, canvases draw in ascending order; equal orders draw in creation order.</summary>
    public int SortOrder { get; set; }

    /// <summary>Window pixels per canvas unit, as of the last layout.</summary>
    public float Scale { get; private set; } = 0.5f;

    /// <summary>The canvas in its own units (at least the reference size in one direction), as of the last layout.</summary>
    public UiRect Rect { get; private set; } = new(0, 0, 1080, 1920);

    internal int Order { get; set; }

    /// <summary>Canvas scale for a window of <paramref name="screenSize"/> pixels, at the reference size alone.</summary>
    public static float ScaleFor(Vector2 referenceSize, Vector2 screenSize) =>
        MathF.Min(screenSize.X / referenceSize.X, screenSize.Y / referenceSize.Y);

    /// <summary>Window height (pixels) from which a large window grows the widgets, and the one at which they are grown most.</summary>
    public const float GrowFromHeight = 720, GrowFullHeight = 1440;

    /// <summary>How much larger a window of <see cref="GrowFullHeight"/> pixels or more draws the widgets.</summary>
    public const float MaxGrowth = 1.3f;

    /// <summary>
    /// Canvas scale for a window of <paramref name="screenSize"/> pixels when the canvas may be as short as
    /// <paramref name="minHeight"/> units: a large window draws the widgets larger than the reference fit (growing
    /// with its height from <see cref="GrowFromHeight"/> to <see cref="GrowFullHeight"/> pixels, up to
    /// <see cref="MaxGrowth"/>), as long as the canvas keeps the reference width and at least
    /// <paramref name="minHeight"/> units of height, so everything laid out for that still fits the window.
    /// A tall window keeps the reference fit: its width is the reference width already.
    /// </summary>
    public static float ScaleFor(Vector2 referenceSize, Vector2 screenSize, float minHeight)
    {
        var fit = ScaleFor(referenceSize, screenSize);
        var growth = 1 + (MaxGrowth - 1) * Math.Clamp((screenSize.Y - GrowFromHeight) / (GrowFullHeight - GrowFromHeight), 0, 1);
        var cap = MathF.Min(screenSize.X / referenceSize.X, screenSize.Y / Math.Clamp(minHeight, 1, referenceSize.Y));
        return MathF.Max(fit, MathF.Min(fit * growth, cap));
    }

    /// <summary>This canvas's scale for a window of <paramref name="screenSize"/> pixels, as its world lays it out.</summary>
    public float ScaleFor(Vector2 screenSize) => ScaleFor(ReferenceSize, screenSize, World.Ui.MinCanvasHeight);

    internal void Fit(Vector2 screenSize)
    {
        // A minimised window has no area; keep the last layout rather than divide by zero.
        if (screenSize.X <= 0 || screenSize.Y <= 0 || ReferenceSize.X <= 0 || ReferenceSize.Y <= 0) return;
        Scale = ScaleFor(screenSize);
        Rect = new UiRect(0, 0, screenSize.X / Scale, screenSize.Y / Scale);
    }

    /// <summary>Converts a window position in pixels to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / Scale;

    protected internal override void OnEnabled() => World.Ui.AddCanvas(this);
    protected internal override void OnDisabled() => World.Ui.RemoveCanvas(this);
}
