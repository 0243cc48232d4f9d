using System.Numerics;
using Spindle;

namespace Game.Sewing;

/// <summary>The thread running into a sewing machine: drawn in over 2 to 4 s, longer for bigger bundles.</summary>
public sealed class RopeThread : Component
{
    public float fillTime = 2;

    private readonly Action sewing;

    public RopeThread() => sewing = Sewing;

    public void SewingRope(float _time)
    {
        fillTime = MathF.Min(_time / 10f + 2f, 4f);
        GameObject.KillTweens();
        Invoke(nameof(Sewing), 0.05, sewing);
    }

    public void Sewing()
    {
        Transform.LocalScale = new Vector3(5, 1, 1);
        Transform.ScaleTo(Vector3.Zero, fillTime);
    }
}
