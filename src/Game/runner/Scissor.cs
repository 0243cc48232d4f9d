using System.Numerics;
using Spindle;

namespace Game.Runner;

/// <summary>Scissors by the track: they spark and shake when the thread hits them.</summary>
public sealed class Scissor : Component
{
    public Emitter? scissorParticle;

    protected override void OnParticleHit(GameObject emitter)
    {
        scissorParticle?.Play();
        Transform.ShakeScale(0.2f, new Vector3(0.1f, 0.1f, 0.1f));
    }
}
