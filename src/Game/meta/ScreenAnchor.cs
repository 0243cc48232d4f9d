using System.Numerics;
using Spindle;

namespace Game.Meta;

/// <summary>
/// Keeps a widget over a point in the world (a pad's ring and price), and hides its content while the
/// followed object is hidden or behind the camera. The widget is anchored at its canvas's top left.
/// </summary>
public sealed class ScreenAnchor : Component
{
    public GameObject? target;
    public Vector3 offset;
    public Spindle.Camera? view;
    public GameObject? content;

    private Widget? widget;
    private Canvas? canvas;

    protected override void OnFirstFrame()
    {
        widget = GetComponent<Widget>();
        canvas = GameObject.GetComponentInParent<Canvas>();
    }

    protected override void OnAfterFrame()
    {
        var shown = target is { ActiveInHierarchy: true } && view is not null && widget is not null && canvas is not null;
        Vector2 at = default;
        if (shown) shown = Project(target!.Transform.Position + offset, out at);
        if (content is not null && content.ActiveSelf != shown) content.SetActive(shown);
        if (shown) widget!.AnchoredPosition = at;
    }

    private bool Project(Vector3 point, out Vector2 canvasPoint)
    {
        canvasPoint = default;
        var eye = view!.Transform;
        var d = point - eye.Position;
        var z = Vector3.Dot(d, eye.Forward);
        if (z <= view.NearClip) return false;
        var screen = World.Input.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0) return false;
        var tanHalf = MathF.Tan(view.FieldOfView * (MathF.PI / 360f));
        var aspect = screen.X / screen.Y;
        var ndcX = Vector3.Dot(d, eye.Right) / (z * tanHalf * aspect);
        var ndcY = Vector3.Dot(d, eye.Up) / (z * tanHalf);
        var pixels = new Vector2((ndcX + 1f) * 0.5f * screen.X, (1f - ndcY) * 0.5f * screen.Y);
        canvasPoint = canvas!.ScreenToCanvas(pixels);
        return true;
    }
}
