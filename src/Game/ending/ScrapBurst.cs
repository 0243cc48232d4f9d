using System.Numerics;
using Spindle;

namespace Game.Ending;

/// <summary>
/// A broken end block's scraps and buttons flying apart, looks only: once the pieces' group is switched on, each
/// child flies out from where it sits on its own arc (its direction from the block's middle, up and out), turning,
/// and falls back to the floor, where it rests. Moves transforms only; allocates nothing.
/// </summary>
public sealed class ScrapBurst : Component, IFrameCall
{
    private const float Gravity = 18f;
    private const float Outward = 4.5f;
    private const float Upward = 7f;

    private float age;

    protected override void OnEnabled() => age = 0;

    void IFrameCall.OnFrame()
    {
        var dt = World.Clock.FrameDeltaTime;
        age += dt;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var piece = t.GetChild(i);
            var p = piece.LocalPosition;
            if (p.Y <= 0.05f && age > 0.1f) continue;
            var away = new Vector3(p.X, 0, p.Z);
            away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : new Vector3(0, 0, -1);
            var rise = Upward * (0.7f + 0.1f * (i % 4)) - Gravity * age;
            p += (away * Outward * (0.8f + 0.1f * (i % 3)) + new Vector3(0, rise, 0)) * dt;
            if (p.Y < 0.05f) p.Y = 0.05f;
            piece.LocalPosition = p;
            piece.RotateLocal(new Vector3(200 + 40 * (i % 5), 130, 90) * dt);
        }
    }
}
