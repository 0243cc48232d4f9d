/*
 * Builds the run's closing target: a tagged volume across the lane, a two-part disc standing
 * beyond it and a confetti emitter above. Position along the track comes from the object's z,
 * while its x is ignored because the volume is centred and spans the full width.
 */
using System.Numerics;
using Game.Core;
using Spindle;

namespace Game.Content;

/// <summary>"target": the final target that ends a run without a score comparison; it carries the confetti in its slot.</summary>
internal sealed class TargetKind : TrackKind
{

    private static readonly Material Ring = new("Target Ring", new ColorF(1f, 0.4f, 0.45f)) { Emission = new ColorF(0.2f, 0.05f, 0.05f) };
    private static readonly Material Face = new("Target Face", ColorF.White);

    public override string Name => "target";
    public override float DefaultDepth => 3f;
    public override bool EndsTheRun => true;

    public override void Build(World world, Transform parent, LevelLayout layout, TrackObject o)
    {
        var width = layout.LaneHalfWidth * 2 + 2;
        var target = world.CreateObject("Target", parent);
        target.Tag = Tags.Target;
        target.Transform.LocalPosition = new Vector3(0, 0, o.Z);
        target.AddComponent<BoxVolume>(b =>
        {
            b.Size = new Vector3(width, 4, o.Depth);
            b.Center = new Vector3(0, 2, 0);
        });
        // Half the depth plus 1 places the disc past the volume's far edge: at the default depth
        // of 3 the volume ends at z 1.5 and the disc stands at 2.5.
        var disc = TrackBuilder.Shape(world, "Ring", MeshShape.Cylinder, new Vector3(0, 5, o.Depth / 2 + 1), new Vector3(8, 0.3f, 8), Ring, target.Transform);
        disc.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        // Set 0.2 nearer the start than the ring, so the smaller face shows in front instead of
        // being buried in it.
        var bull = TrackBuilder.Shape(world, "Bull", MeshShape.Cylinder, new Vector3(0, 5, o.Depth / 2 + 0.8f), new Vector3(4, 0.32f, 4), Face, target.Transform);
        bull.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var confetti = SceneSlots.Place(world.CreateObject("Confetti", target.Transform), SceneSlots.Target.Confetti);
        confetti.Transform.LocalPosition = new Vector3(0, 7, 0);
        confetti.AddComponent<Emitter>(Effects.Confetti);
    }
}
