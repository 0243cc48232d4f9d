using System.Numerics;

namespace Spindle;

/// <summary>
/// The view. The window draws through the first live camera (creation order), looking along the object's
/// forward (+z) with its up (+y).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>The sky colour at the top of the view; it pales toward the horizon.</summary>
    public ColorF Background { get; set; } = new(0.45f, 0.7f, 0.95f);

    /// <summary>An endless ground at <see cref="GroundHeight"/>, or null for none.</summary>
    public ColorF? GroundColor { get; set; } = new(0.55f, 0.75f, 0.45f);

    public float GroundHeight { get; set; } = -0.5f;

    /// <summary>The ground's texture, tinted by <see cref="GroundColor"/>: a name as materials use.</summary>
    public string GroundTexture { get; set; } = "checker";

    /// <summary>
    /// Moves the drawn picture without moving the camera: the middle of the picture looks this share of the
    /// half field of view above the camera's axis (0: centred), so what the camera aims at sits lower on the screen.
    /// </summary>
    public float FrameShift { get; set; }

    /// <summary>Draws the view this many times closer than the field of view gives (1: as set).</summary>
    public float FrameZoom { get; set; } = 1f;

    /// <summary>The drawn view's bottom and top edges, as slopes from the camera's axis at distance 1.</summary>
    public (float Bottom, float Top) FrameWindow
    {
        get
        {
            var tanHalf = MathF.Tan(FieldOfView * (MathF.PI / 360f));
            var half = tanHalf / MathF.Max(0.05f, FrameZoom);
            var middle = FrameShift * tanHalf;
            return (middle - half, middle + half);
        }
    }

    /// <summary>
    /// Where <paramref name="point"/> is drawn in a window of <paramref name="screen"/> pixels (y down), as the
    /// window draws through this camera; false when it is behind the near plane.
    /// </summary>
    public bool ToScreen(Vector3 point, Vector2 screen, out Vector2 pixels)
    {
        pixels = default;
        var eye = Transform;
        var d = point - eye.Position;
        var z = Vector3.Dot(d, eye.Forward);
        if (z <= NearClip || screen.X <= 0 || screen.Y <= 0) return false;
        var (bottom, top) = FrameWindow;
        var half = (top - bottom) / 2;
        var middle = (top + bottom) / 2;
        var ndcX = Vector3.Dot(d, eye.Right) / (z * half * screen.X / screen.Y);
        var ndcY = (Vector3.Dot(d, eye.Up) / z - middle) / half;
        pixels = new Vector2((ndcX + 1f) * 0.5f * screen.X, (1f - ndcY) * 0.5f * screen.Y);
        return true;
    }
}
