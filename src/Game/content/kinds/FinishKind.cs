using System.Numerics;
using Game.Runner;
using Spindle;

namespace Game.Content;

/// <summary>"finish": the end of the run, where both runners step onto the stage and the level is scored.</summary>
internal sealed class FinishKind : TrackKind
{
    private static readonly Material Line = new("Finish Line", new ColorF(1f, 0.85f, 0.3f)) { Emission = new ColorF(0.25f, 0.2f, 0.05f) };
    private static readonly Material Stage = new("Stage", new ColorF(0.98f, 0.72f, 0.82f));
    private static readonly Material Carpet = new("Carpet", new ColorF(0.85f, 0.15f, 0.3f));
    private static readonly Material Form = new("Dress Form", new ColorF(0.95f, 0.92f, 0.85f));

    /// <summary>How far past the finish line the stage's centre lies.</summary>
    public const float StageDistance = 9f;

    public const float StageHeight = 5f;

    public override string Name => "finish";
    public override float DefaultDepth => 4f;
    public override bool EndsTheRun => true;

    // The character's handler reaches these by index: 0 confetti, 1 the stage's centre, 3 the holder of the
    // judge's figure (its first child animates), 4 the winner's spot.
    public override void Build(World world, Transform parent, LevelLayout layout, TrackObject o)
    {
        var width = layout.LaneHalfWidth * 2 + 2;
        var finish = world.CreateObject("Finish", parent);
        finish.Tag = PlayerController.FinishTag;
        finish.Transform.LocalPosition = new Vector3(0, 2, o.Z);
        finish.AddComponent<BoxVolume>(b => b.Size = new Vector3(width, 4, o.Depth));

        var confetti = world.CreateObject("Confetti", finish.Transform);
        confetti.Transform.LocalPosition = new Vector3(0, 6, 2);
        confetti.AddComponent<Emitter>(e => Effects.Confetti(e));

        var centre = world.CreateObject("Stage Centre", finish.Transform);
        var at = new Vector3(0, -2, o.Depth / 2 + StageDistance);
        centre.Transform.LocalPosition = at;

        TrackBuilder.Shape(world, "Line", MeshShape.Cube, new Vector3(0, -1.98f, 0), new Vector3(width, 0.04f, o.Depth), Line, finish.Transform);

        var holder = world.CreateObject("Judge", finish.Transform);
        holder.Transform.LocalPosition = at + new Vector3(0, StageHeight, 4.5f);
        var figure = world.CreateObject("Dress Form", holder.Transform);
        figure.AddComponent<Animator>();
        TrackBuilder.Shape(world, "Torso", MeshShape.Capsule, new Vector3(0, 1.6f, 0), new Vector3(0.9f, 0.8f, 0.7f), Form, figure.Transform);
        TrackBuilder.Shape(world, "Stand", MeshShape.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(0.15f, 1f, 0.15f), Carpet, figure.Transform);

        var spot = world.CreateObject("Winner Spot", finish.Transform);
        spot.Transform.LocalPosition = at + new Vector3(0, StageHeight, 2f);

        TrackBuilder.Shape(world, "Stage", MeshShape.Cube, at + new Vector3(0, StageHeight / 2, 0), new Vector3(width + 4, StageHeight, 12), Stage, finish.Transform);
        TrackBuilder.Shape(world, "Carpet", MeshShape.Cube, at + new Vector3(0, StageHeight + 0.02f, 0), new Vector3(3, 0.04f, 12), Carpet, finish.Transform);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            TrackBuilder.Shape(world, "Post", MeshShape.Cylinder, new Vector3(side * (layout.LaneHalfWidth + 1), 1, 0), new Vector3(0.4f, 6, 0.4f), TrackBuilder.Rail, finish.Transform);
        }
    }
}
