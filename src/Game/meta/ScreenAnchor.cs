using System.Numerics;
using Spindle;

namespace Game.Meta;

/// <summary>
/// Keeps a widget over a point in the world (a pad's ring and price), and hides its content while the
/// followed object is hidden or behind the camera. The widget is anchored at its canvas's top left.
/// </summary>
public sealed class ScreenAnchor : Component, IAfterFrameCall
{
    public GameObject? target;
    public Vector3 offset;
    public Spindle.Camera? view;
    public GameObject? content;

    /// <summary>When set, the widget is kept this far (canvas units) inside the canvas's edges instead of leaving it.</summary>
    public Vector2? keepInside;

    private Widget? widget;
    private Canvas? canvas;

    protected override void OnFirstFrame()
    {
        widget = GetComponent<Widget>();
        canvas = GameObject.GetComponentInParent<Canvas>();
    }

    void IAfterFrameCall.OnAfterFrame()
    {
        var shown = target is { ActiveInHierarchy: true } && view is not null && widget is not null && canvas is not null;
        Vector2 at = default;
        if (shown) shown = Project(target!.Transform.Position + offset, out at);
        if (content is not null && content.ActiveSelf != shown) content.SetActive(shown);
        if (shown && keepInside is { } margin)
        {
            var rect = canvas!.Rect;
            var half = widget!.Size * 0.5f + margin;
            at.X = Math.Clamp(at.X, half.X, MathF.Max(half.X, rect.Width - half.X));
            at.Y = Math.Clamp(at.Y, half.Y, MathF.Max(half.Y, rect.Height - half.Y));
        }
        if (shown) widget!.AnchoredPosition = at;
    }

    private bool Project(Vector3 point, out Vector2 canvasPoint)
    {
        canvasPoint = default;
        if (!view!.ToScreen(point, World.Input.ScreenSize, out var pixels)) return false;
        canvasPoint = canvas!.ScreenToCanvas(pixels);
        return true;
    }
}
