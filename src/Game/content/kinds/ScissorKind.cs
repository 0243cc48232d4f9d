/*
 * Builds a pair of scissors as a root with a particle-hit volume, a spark burst and two mirrored
 * blade and handle pairs. The kind declares no fields of its own, so a level can vary only its
 * position and depth. The sparks are created before the Scissor component because that component
 * is given a reference to them.
 */
using System.Numerics;
using Game.Runner;
using Spindle;

namespace Game.Content;

/// <summary>"scissor": an open pair of scissors that cuts the thread stream: it swallows the thread that hits it.</summary>
internal sealed class ScissorKind : TrackKind
{
    private static readonly Material Blade = new("Blade", new ColorF(0.82f, 0.85f, 0.9f)) { Emission = new ColorF(0.08f, 0.08f, 0.1f) };
    private static readonly Material Handle = new("Handle", new ColorF(0.95f, 0.3f, 0.45f));

    public override string Name => "scissor";
    public override float DefaultDepth => 1f;

    public override void Build(World world, Transform parent, LevelLayout layout, TrackObject o)
    {
        var scissor = world.CreateObject("Scissor", parent);
        scissor.Transform.LocalPosition = new Vector3(o.X, 0, o.Z);
        var sparks = Looks.Burst(world, scissor.Transform, "Sparks", new Vector3(0, 2f, -0.3f), new ColorF(1f, 0.95f, 0.6f));
        scissor.AddComponent<BoxVolume>(b =>
        {
            b.Size = new Vector3(1.6f, 4f, o.Depth);
            b.Center = new Vector3(0, 2f, 0);
            b.TakesParticleHits = true;
        });
        scissor.AddComponent<Scissor>(s => s.scissorParticle = sparks);
        // The side factor mirrors each half: the first pass puts a blade at x -0.35 tilted by -18
        // degrees, the second at 0.35 tilted by 18. Handles use only the mirrored offset, as their
        // quarter turn is the same on both sides.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var blade = TrackBuilder.Shape(world, "Blade", MeshShape.Cube, new Vector3(side * 0.35f, 2.6f, 0), new Vector3(0.22f, 2.4f, 0.1f), Blade, scissor.Transform);
            blade.Transform.LocalEulerAngles = new Vector3(0, 0, side * 18);
            var ring = TrackBuilder.Shape(world, "Handle", MeshShape.Cylinder, new Vector3(side * 0.45f, 0.9f, 0), new Vector3(0.7f, 0.15f, 0.7f), Handle, scissor.Transform);
            ring.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        }
    }
}
