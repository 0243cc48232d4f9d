using System.Numerics;

namespace Stitchtime;

/// <summary>
/// The visible volume: a pyramid from the eye to the fog's end (or the far clip, if nearer), as the camera frames
/// it (its window may sit above or below the camera's axis). Tests are conservative: false only for what lies
/// wholly outside.
/// </summary>
internal readonly struct ViewCone
{
    public readonly Vector3 Eye, Forward, Right, Up;
    private readonly float _far, _bottom, _top, _tanH, _secBottom, _secTop, _secH;

    /// <summary>A view whose window's bottom and top edges are the slopes <paramref name="bottom"/> and <paramref name="top"/> from the axis (see <see cref="Spindle.Camera.FrameWindow"/>), <paramref name="aspect"/> times as wide as tall.</summary>
    public ViewCone(Vector3 eye, Vector3 forward, Vector3 up, float bottom, float top, float aspect, float far)
    {
        Eye = eye;
        Forward = forward;
        Up = up;
        Right = Vector3.Normalize(Vector3.Cross(up, forward));
        _far = far;
        _bottom = bottom;
        _top = top;
        _tanH = (top - bottom) / 2 * aspect;
        _secBottom = MathF.Sqrt(1 + bottom * bottom);
        _secTop = MathF.Sqrt(1 + top * top);
        _secH = MathF.Sqrt(1 + _tanH * _tanH);
    }

    /// <summary>False only when a sphere lies wholly outside the volume (or wholly in the fog).</summary>
    public bool MaySee(Vector3 centre, float radius)
    {
        var d = centre - Eye;
        var z = Vector3.Dot(d, Forward);
        if (z < -radius) return false;
        if (d.LengthSquared() > (_far + radius) * (_far + radius)) return false;
        if (MathF.Abs(Vector3.Dot(d, Right)) > z * _tanH + radius * _secH) return false;
        var y = Vector3.Dot(d, Up);
        return y <= z * _top + radius * _secTop && y >= z * _bottom - radius * _secBottom;
    }

    /// <summary>
    /// False only when a box lined up with the world's axes (its centre and half sizes) lies wholly outside the
    /// volume: behind the eye, past one of the four sides, or all of it past the fog's end. Tighter than a sphere
    /// round a long, flat box such as a stretch of track.
    /// </summary>
    public bool MaySeeBox(Vector3 centre, Vector3 half)
    {
        var d = centre - Eye;
        if (Vector3.Dot(d, Forward) < -Reach(Forward, half)) return false;
        if (NearestDistanceSquared(centre, half) > _far * _far) return false;
        // Each side's plane through the eye, its normal pointing out of the volume.
        return Inside(d, half, Right - Forward * _tanH) && Inside(d, half, -Right - Forward * _tanH)
            && Inside(d, half, Up - Forward * _top) && Inside(d, half, -Up + Forward * _bottom);
    }

    /// <summary>The squared distance from the eye to the nearest point of a box lined up with the world's axes (0 inside it).</summary>
    public float NearestDistanceSquared(Vector3 centre, Vector3 half)
    {
        var outside = Vector3.Max(Vector3.Abs(centre - Eye) - half, Vector3.Zero);
        return outside.LengthSquared();
    }

    /// <summary>The box round a local box (its least and greatest corners) placed by a matrix, lined up with the world's axes.</summary>
    public static void Place(Matrix4x4 model, Vector3 min, Vector3 max, out Vector3 centre, out Vector3 half)
    {
        centre = Vector3.Transform((min + max) / 2, model);
        var h = (max - min) / 2;
        half = new Vector3(
            MathF.Abs(model.M11) * h.X + MathF.Abs(model.M21) * h.Y + MathF.Abs(model.M31) * h.Z,
            MathF.Abs(model.M12) * h.X + MathF.Abs(model.M22) * h.Y + MathF.Abs(model.M32) * h.Z,
            MathF.Abs(model.M13) * h.X + MathF.Abs(model.M23) * h.Y + MathF.Abs(model.M33) * h.Z);
    }

    // How far a box reaches along a direction from its centre.
    private static float Reach(Vector3 direction, Vector3 half) => Vector3.Dot(Vector3.Abs(direction), half);

    private static bool Inside(Vector3 d, Vector3 half, Vector3 outward) => Vector3.Dot(d, outward) <= Reach(outward, half);
}
