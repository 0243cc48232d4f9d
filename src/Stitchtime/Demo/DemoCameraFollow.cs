/*
 * Places the camera at a fixed offset from its target each frame, easing only x, then turns it
 * toward a point ahead of that target.
 */
using System.Numerics;
using Spindle;

namespace Stitchtime.Demo;

/// <summary>Keeps the camera behind and above its target, easing sideways so steering reads as movement.</summary>
internal sealed class DemoCameraFollow : Component, IAfterFrameCall
{
    public Transform? Target { get; set; }
    public Vector3 Offset { get; set; } = new(0, 8.5f, -10.5f);
    public Vector3 LookAhead { get; set; } = new(0, 0, 9f);

    void IAfterFrameCall.OnAfterFrame()
    {
        if (Target is null) return;
        var target = Target.Position;
        var wanted = target * new Vector3(0.6f, 0, 1) + Offset;
        var current = Transform.Position;
        // Exponential easing compounds evenly, so the frame rate does not change the pace: at 1/60
        // s each step closes about 12.5% of the sideways gap.
        var t = 1f - MathF.Exp(-8f * World.Clock.DeltaTime);
        var pos = new Vector3(current.X + (wanted.X - current.X) * t, wanted.Y, wanted.Z);
        Transform.Position = pos;
        Look(target * new Vector3(0.6f, 0, 1) + LookAhead - pos);
    }

    private void Look(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        // A downward direction has a negative y, so the minus turns it into a positive pitch.
        var pitch = -MathF.Asin(d.Y) * 180f / MathF.PI;
        Transform.LocalEulerAngles = new Vector3(pitch, yaw, 0);
    }
}
