using System.Globalization;
using System.Numerics;
using Game.Ending;
using Game.Runner;
using Game.Sewing;
using Spindle;

namespace Game.Content;

/// <summary>
/// "finish": the finish stage where both runners' dresses are scored. Child 0 carries the confetti, child 1 is
/// the stage centre, child 2 the dress stand (stand → rack → slots, six of them), child 3 holds the figure whose
/// controller the win sets "Done", child 4 is the winner's spot; the gate and the showcase follow.
/// </summary>
internal sealed class FinishKind : TrackKind
{
    public const int StandSlots = 6;

    private static readonly Material Line = new("Finish Line", new ColorF(0.95f, 0.8f, 0.35f));
    private static readonly Material Stage = new("Stage", new ColorF(0.98f, 0.82f, 0.88f));
    private static readonly Material Belt = new("Stage Belt", new ColorF(0.9f, 0.5f, 0.65f));
    private static readonly Material Rack = new("Rack", new ColorF(0.75f, 0.72f, 0.8f));
    private static readonly Material Glass = new("Showcase", new ColorF(0.8f, 0.9f, 1f, 0.3f));
    private static readonly Material FigureA = new("Figure", new ColorF(0.95f, 0.75f, 0.55f));
    private static readonly Material FigureB = new("Figure Glow", new ColorF(1f, 0.55f, 0.7f)) { Emission = new ColorF(0.3f, 0.08f, 0.15f) };

    public override string Name => "finish";
    public override float DefaultDepth => 4f;
    public override bool EndsTheRun => true;

    public override void Build(World world, Transform parent, LevelLayout layout, TrackObject o)
    {
        var width = layout.LaneHalfWidth * 2 + 2;
        var finish = world.CreateObject("Finish", parent);
        finish.Tag = PlayerController.FinishTag;
        finish.Transform.LocalPosition = new Vector3(0, 0, o.Z);
        finish.AddComponent<BoxVolume>(b =>
        {
            b.Size = new Vector3(width, 4, o.Depth);
            b.Center = new Vector3(0, 2, 0);
        });
        var t = finish.Transform;
        var centreZ = o.Depth / 2 + 8;

        var confetti = world.CreateObject("Confetti", t);
        confetti.Transform.LocalPosition = new Vector3(0, 8, centreZ);
        confetti.AddComponent<Emitter>(e => Effects.Confetti(e));

        var centre = world.CreateObject("Stage Centre", t);
        centre.Transform.LocalPosition = new Vector3(0, 0, centreZ);

        var stand = world.CreateObject("Dress Stand", t);
        stand.Tag = NewEndBlock.StandTag;
        stand.Transform.LocalPosition = new Vector3(0, 5, centreZ + 7);
        stand.AddComponent<DressStand>();
        stand.AddComponent<BoxVolume>(b => b.Size = new Vector3(1, 1, 1));
        stand.AddComponent<MovingBody>();
        var rack = world.CreateObject("Rack", stand.Transform);
        var slots = world.CreateObject("Slots", rack.Transform);
        for (var i = 0; i < StandSlots; i++)
        {
            world.CreateObject("Slot " + (i + 1).ToString(CultureInfo.InvariantCulture), slots.Transform).Transform.LocalPosition = new Vector3(-6.25f + 2.5f * i, 1, 0);
        }
        // The slots come first under the rack: they are its first child.
        TrackBuilder.Shape(world, "Bar", MeshShape.Cube, new Vector3(0, 2.2f, 0), new Vector3(13, 0.2f, 0.2f), Rack, rack.Transform);

        var holder = world.CreateObject("Figure Holder", t);
        holder.Transform.LocalPosition = new Vector3(0, 0, centreZ + 4);
        var figure = world.CreateObject("Figure", holder.Transform);
        figure.AddComponent<Animator>();
        var body = TrackBuilder.Shape(world, "Body", MeshShape.Capsule, new Vector3(0, 2.3f, 0), new Vector3(1.2f, 1.6f, 1.2f), FigureA, figure.Transform);
        figure.AddComponent<PlatformCharacter>(p =>
        {
            p.material1 = FigureA;
            p.material2 = FigureB;
            p.rend = body.GetComponent<MeshRenderer>();
        });

        var spot = world.CreateObject("Winner Spot", t);
        spot.Transform.LocalPosition = new Vector3(0, 1, centreZ + 2);

        var showcase = world.CreateObject("Showcase", t);
        showcase.Transform.LocalPosition = stand.Transform.LocalPosition;
        showcase.AddComponent<BoxVolume>(b => b.Size = new Vector3(14, 6, 3));
        var showAnim = showcase.AddComponent<Animator>();
        showAnim.Enabled = false;
        showcase.AddComponent<ShowCase>();
        TrackBuilder.Shape(world, "Glass", MeshShape.Cube, new Vector3(0, 1.5f, 0), new Vector3(14, 6, 3), Glass, showcase.Transform);

        var gate = world.CreateObject("Ending Gate", t);
        gate.Transform.LocalPosition = new Vector3(0, 0, -6);
        var gateAnim = gate.AddComponent<Animator>();
        gate.AddComponent<BoxVolume>(b => { b.Size = new Vector3(width, 4, 3); b.Center = new Vector3(0, 2, 0); });
        gate.AddComponent<EndingGate>(g => g.gateAnim = gateAnim);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            TrackBuilder.Shape(world, "Post", MeshShape.Cylinder, new Vector3(side * (layout.LaneHalfWidth + 1), 3, 0), new Vector3(0.5f, 6, 0.5f), TrackBuilder.Rail, gate.Transform);
        }
        TrackBuilder.Shape(world, "Lintel", MeshShape.Cube, new Vector3(0, 6, 0), new Vector3(width + 1, 0.6f, 0.6f), TrackBuilder.Rail, gate.Transform);

        // A narrow stripe where the zone begins: the camera looks straight down on this spot at the end.
        TrackBuilder.Shape(world, "Line", MeshShape.Cube, new Vector3(0, 0.02f, -o.Depth / 2 + 0.4f), new Vector3(width, 0.04f, 0.8f), Line, t);
        TrackBuilder.Shape(world, "Stage", MeshShape.Cylinder, new Vector3(0, 0.4f, centreZ), new Vector3(16, 0.8f, 16), Stage, t);
        var belt = TrackBuilder.Shape(world, "Belt", MeshShape.Cube, new Vector3(0, 0.85f, centreZ), new Vector3(3, 0.1f, 12), Belt, t);
        belt.AddComponent<MoveMaterial>(m => m.mat = Belt);
    }
}
