using System.Numerics;
using Spindle;

namespace Game.Runner;

/// <summary>An obstacle: knocks runners back and wears down by one per contact (the runners count); thread only shakes it.</summary>
public sealed class Obstacle : Component
{
    public int counter = 4;
    public Emitter? scissorParticle;

    protected override void OnParticleHit(GameObject emitter)
    {
        scissorParticle?.Play();
        Transform.ShakeScale(0.2f, new Vector3(0.1f, 0.1f, 0.1f));
    }
}
