using System.Numerics;

namespace Spindle;

/// <summary>
/// Base of everything drawn on a canvas. Layout follows the usual anchor model, in canvas units with y down:
/// the anchors pick a point or span of the parent's rect (0…1 each way, (0,0) top left); <see cref="Size"/>
/// is added to that span; the <see cref="Pivot"/> of the widget sits at the anchor point plus
/// <see cref="AnchoredPosition"/>. The parent rect is the nearest ancestor widget's, or the canvas.
/// Widgets draw in hierarchy order, so later siblings are on top; a canvas's top-level children stack by
/// when they were opened instead (see <see cref="UiLayer"/>).
/// </summary>
public abstract class Widget : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Width and height added to the anchors' span (with equal anchors: the size itself).</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Stops presses from reaching widgets underneath (a modal card). Interactive widgets always do.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>
    /// Lifted above the window's reserved bottom strip (<see cref="UiSystem.BottomInset"/>) whenever its rect
    /// would reach into it: text and marks at the bottom edge stay readable over a strip drawn on top there.
    /// </summary>
    public bool KeepsClearOfBottomInset { get; set; }

    /// <summary>The laid-out rect in canvas units, as of the last layout.</summary>
    public UiRect Rect { get; internal set; }

    /// <summary>The canvas that laid this widget out last, or null if it is not under one.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The rect in window pixels, as of the last layout.</summary>
    public UiRect ScreenRect => Canvas is { } c ? Rect.Scaled(c.Scale) : Rect;

    /// <summary>When the widget last became live, in the widget system's count: later means opened later.</summary>
    internal long OpenedAt { get; private set; }

    /// <summary>When the widget last became live, on the host clock (which runs on while the world is held).</summary>
    internal double OpenedAtSeconds { get; private set; }

    protected internal override void OnEnabled()
    {
        OpenedAt = World.Ui.NextOpening();
        OpenedAtSeconds = World.Clock.HostTime;
    }

    /// <summary>Places the widget with fixed size at a point of its parent (anchor and pivot alike).</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        Size = size;
        AnchoredPosition = offset;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Size = new Vector2(-2 * inset, -2 * inset);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Lays this widget out inside <paramref name="parent"/>.</summary>
    public UiRect Compute(UiRect parent)
    {
        var min = new Vector2(parent.X + AnchorMin.X * parent.Width, parent.Y + AnchorMin.Y * parent.Height);
        var max = new Vector2(parent.X + AnchorMax.X * parent.Width, parent.Y + AnchorMax.Y * parent.Height);
        var size = max - min + Size;
        var pivotPoint = Vector2.Lerp(min, max, Pivot) + AnchoredPosition;
        var topLeft = pivotPoint - Pivot * size;
        return new UiRect(topLeft.X, topLeft.Y, MathF.Max(0, size.X), MathF.Max(0, size.Y));
    }
}
