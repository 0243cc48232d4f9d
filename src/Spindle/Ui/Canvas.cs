using System.Numerics;

namespace Spindle;

/// <summary>
/// The root of a widget tree. Widgets are laid out on a reference canvas (1080 × 1920 by default) that is
/// scaled to the window keeping its aspect: a window wider than the reference matches its height, a taller
/// one matches its width, so the canvas always covers the whole window and nothing is cut off.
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

    /// <summary>Canvas scale for a window of <paramref name="screenSize"/> pixels.</summary>
    public static float ScaleFor(Vector2 referenceSize, Vector2 screenSize) =>
        MathF.Min(screenSize.X / referenceSize.X, screenSize.Y / referenceSize.Y);

    internal void Fit(Vector2 screenSize)
    {
        // A minimised window has no area; keep the last layout rather than divide by zero.
        if (screenSize.X <= 0 || screenSize.Y <= 0 || ReferenceSize.X <= 0 || ReferenceSize.Y <= 0) return;
        Scale = ScaleFor(ReferenceSize, screenSize);
        Rect = new UiRect(0, 0, screenSize.X / Scale, screenSize.Y / Scale);
    }

    /// <summary>Converts a window position in pixels to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / Scale;

    protected internal override void OnEnabled() => World.Ui.AddCanvas(this);
    protected internal override void OnDisabled() => World.Ui.RemoveCanvas(this);
}
