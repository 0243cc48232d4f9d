using System.Numerics;
using Spindle;

namespace Game.Sewing;

/// <summary>Spins a flat picture in its own plane.</summary>
public sealed class RotateSprite : Component
{
    public float speed = 50;

    protected override void OnFrame() => Transform.RotateLocal(new Vector3(0, 0, speed * World.Clock.FrameDeltaTime));
}
