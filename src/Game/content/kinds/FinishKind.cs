using System.Numerics;
using Game.Runner;
using Spindle;

namespace Game.Content;

/// <summary>"finish": the end of the run, where the character stops and the level is scored.</summary>
internal sealed class FinishKind : TrackKind
{
    private static readonly Material Line = new("Finish Line", new ColorF(1f, 0.85f, 0.3f)) { Emission = new ColorF(0.25f, 0.2f, 0.05f) };

    public override string Name => "finish";
    public override float DefaultDepth => 4f;
    public override bool EndsTheRun => true;

    // The finish zone: child 0 carries the confetti, as the finish stage's will.
    public override void Build(World world, Transform parent, LevelLayout layout, TrackObject o)
    {
        var finish = world.CreateObject("Finish", parent);
        finish.Tag = PlayerController.FinishTag;
        finish.Transform.LocalPosition = new Vector3(0, 2, o.Z);
        finish.AddComponent<BoxVolume>(b => b.Size = new Vector3(layout.LaneHalfWidth * 2 + 2, 4, o.Depth));
        var confetti = world.CreateObject("Confetti", finish.Transform);
        confetti.Transform.LocalPosition = new Vector3(0, 6, 2);
        confetti.AddComponent<Emitter>(e => Effects.Confetti(e));
        TrackBuilder.Shape(world, "Line", MeshShape.Cube, new Vector3(0, -1.98f, 0), new Vector3(layout.LaneHalfWidth * 2 + 2, 0.04f, o.Depth), Line, finish.Transform);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            TrackBuilder.Shape(world, "Post", MeshShape.Cylinder, new Vector3(side * (layout.LaneHalfWidth + 1), 1, 0), new Vector3(0.4f, 6, 0.4f), TrackBuilder.Rail, finish.Transform);
        }
    }
}
