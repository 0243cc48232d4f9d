using System.Numerics;
using Spindle;

namespace Game.Meta;

/// <summary>
/// The bouncing arrow over the idle area's next pad: it follows the far end of the guide line the walker
/// keeps up to date, and hides while the line has no target yet.
/// </summary>
public sealed class GuideArrow : Component, IFrameCall
{
    public LineRenderer? line;
    public GameObject? head;
    /// <summary>Lies on the ground by the walker and nudges towards the pad, for when the pad is out of view.</summary>
    public GameObject? pointer;
    public float pointerDistance = 1.7f;
    public float height = 1.3f;
    public float bounce = 0.7f;
    public float bouncesPerSecond = 1.6f;

    void IFrameCall.OnFrame()
    {
        if (line is null || head is null) return;
        var points = line.Points;
        var aimed = points.Length >= 2 && points[0] != points[1];
        if (head.ActiveSelf != aimed) head.SetActive(aimed);
        var away = aimed ? points[0] - points[1] : Vector3.Zero;
        away.Y = 0;
        var far = away.LengthSquared() > 2.5f * 2.5f;
        if (pointer is not null && pointer.ActiveSelf != far) pointer.SetActive(far);
        if (!aimed) return;
        var phase = (float)(World.Clock.Time * bouncesPerSecond % 1.0);
        var hop = MathF.Abs(MathF.Sin(phase * MathF.PI));
        head.Transform.Position = points[0] + new Vector3(0, height + bounce * hop, 0);
        head.Transform.LocalEulerAngles = new Vector3(0, (float)(World.Clock.Time * 90.0 % 360.0), 0);
        if (pointer is null || !far) return;
        var direction = Vector3.Normalize(away);
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z));
        var flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        pointer.Transform.Rotation = Quaternion.Concatenate(flat, yaw);
        pointer.Transform.Position = points[1] + direction * (pointerDistance + 0.4f * hop) - new Vector3(0, 0.3f, 0);
    }
}
