using System.Numerics;
using Spindle;

namespace Game.Sewing;

/// <summary>Spins a flat picture in its own plane.</summary>
public sealed class RotateSprite : Component, IFrameCall
{
    public float speed = 50;

    void IFrameCall.OnFrame() => Transform.RotateLocal(new Vector3(0, 0, speed * World.Clock.FrameDeltaTime));
}
