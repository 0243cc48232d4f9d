using System.Numerics;
using Spindle;

namespace Game.Runner;

/// <summary>
/// Opens and shuts a pair of shears slowly, for looks: the two halves turn about the screw between
/// <see cref="Shut"/> and <see cref="Open"/> degrees from upright, on the world's clock, so every run shows the
/// same snip. Moves two transforms a frame and allocates nothing.
/// </summary>
public sealed class ShearsSnip : Component, IFrameCall
{
    public const float Open = 24f;
    public const float Shut = 9f;
    private const float SnipsPerSecond = 0.8f;

    public Transform? left;
    public Transform? right;

    void IFrameCall.OnFrame()
    {
        var wave = 0.5f + 0.5f * MathF.Sin((float)(World.Clock.Time * SnipsPerSecond % 1.0) * MathF.Tau);
        var angle = Shut + (Open - Shut) * wave;
        if (left is not null) left.LocalEulerAngles = new Vector3(0, 0, angle);
        if (right is not null) right.LocalEulerAngles = new Vector3(0, 0, -angle);
    }
}
