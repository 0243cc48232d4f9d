using System.Numerics;
using Game.Core;
using Game.Runner;
using Spindle;

namespace Game.Content;

/// <summary>"obstacle": a giant spool that knocks the runners back and breaks after a number of contacts.</summary>
internal sealed class ObstacleKind : TrackKind
{
    private static readonly Material Wood = new("Spool", new ColorF(0.78f, 0.58f, 0.36f));
    private static readonly Material Yarn = new("Spool Yarn", new ColorF(0.85f, 0.25f, 0.35f));

    public override string Name => "obstacle";
    public override float DefaultDepth => 1.5f;
    // A runner steers past a spool that leaves a gap, in the air as on the ground, and then never comes down.
    public override bool EndsAJump(TrackObject o, LevelLayout layout)
    {
        var half = o.Number("width") / 2;
        return o.X - half <= -layout.LaneHalfWidth && o.X + half >= layout.LaneHalfWidth;
    }

    public override IReadOnlyList<KindField> Fields =>
    [
        new("counter", FieldType.Integer, 4) { Min = 1, Max = 100, Meaning = "contacts it takes before it breaks" },
        new("width", FieldType.Number, 3f) { Min = 0.5f, Max = 20, Meaning = "extent across the lane" },
    ];

    // The hit effect the character's contact plays has its slot. The volume reaches as high as a ramp's: a jump
    // carries the runner far above the spool, and the spool must still meet it there to bring the jump down.
    public override void Build(World world, Transform parent, LevelLayout layout, TrackObject o)
    {
        var width = o.Number("width");
        var obstacle = world.CreateObject("Obstacle", parent);
        obstacle.Tag = Tags.Obstacle;
        obstacle.Transform.LocalPosition = new Vector3(o.X, 0, o.Z);
        var hit = Looks.Burst(world, obstacle.Transform, "Hit Effect", new Vector3(0, 1.5f, -0.5f), new ColorF(1f, 0.85f, 0.4f));
        SceneSlots.Place(hit.GameObject, SceneSlots.Obstacle.HitEffect);
        obstacle.AddComponent<BoxVolume>(b =>
        {
            b.Size = new Vector3(width, JumpKind.Reach, o.Depth);
            b.Center = new Vector3(0, JumpKind.Reach / 2, 0);
            b.TakesParticleHits = true;
        });
        obstacle.AddComponent<Obstacle>(ob =>
        {
            ob.counter = o.Integer("counter");
            ob.scissorParticle = hit;
        });
        var spool = TrackBuilder.Shape(world, "Yarn", MeshShape.Cylinder, new Vector3(0, 1.5f, 0), new Vector3(o.Depth * 0.9f, width * 0.9f, o.Depth * 0.9f), Yarn, obstacle.Transform);
        spool.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var end = TrackBuilder.Shape(world, "End", MeshShape.Cylinder, new Vector3(side * width / 2, 1.5f, 0), new Vector3(3f, 0.2f, 3f), Wood, obstacle.Transform);
            end.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        }
    }
}
