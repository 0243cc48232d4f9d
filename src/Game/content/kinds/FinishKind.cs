using System.Globalization;
using System.Numerics;
using Game.Core;
using Game.Ending;
using Game.Runner;
using Game.Sewing;
using Spindle;

namespace Game.Content;

/// <summary>
/// "finish": the finish stage where both runners' dresses are scored. Its slots (<see cref="SceneSlots.Finish"/>)
/// hold the confetti, the stage centre, the dress stand (stand → rack → slots, six of them), the holder of the
/// figure whose controller the win sets "Done", and the winner's spot; the gate and the showcase follow.
/// </summary>
internal sealed class FinishKind : TrackKind
{
    /// <summary>
    /// The slot positions and the bar's length in Build are worked out for six, so a different
    /// count needs new numbers there too.
    /// </summary>
    public const int StandSlots = 6;

    /// <summary>The height of the stage's floor.</summary>
    public const float StageTop = 0.8f;

    private static readonly Material Line = new("Finish Line", new ColorF(0.95f, 0.8f, 0.35f));
    private static readonly Material Stage = new("Stage", new ColorF(0.98f, 0.82f, 0.88f));
    private static readonly Material Rack = new("Rack", new ColorF(0.75f, 0.72f, 0.8f));
    private static readonly Material Glass = new("Showcase", new ColorF(0.8f, 0.9f, 1f, 0.3f));
    private static readonly Material FigureA = new("Figure", new ColorF(0.95f, 0.75f, 0.55f));
    private static readonly Material FormCloth = new("Dress Form", new ColorF(0.95f, 0.78f, 0.6f));
    private static readonly Material Gold = new("Gold", new ColorF(0.95f, 0.75f, 0.3f)) { Emission = new ColorF(0.12f, 0.08f, 0.02f) };
    private static readonly Material Bulb = new("Bulb", new ColorF(1f, 0.96f, 0.8f)) { Emission = new ColorF(0.9f, 0.85f, 0.6f) };
    private static readonly Material BulbPink = new("Pink Bulb", new ColorF(1f, 0.6f, 0.8f)) { Emission = new ColorF(0.8f, 0.35f, 0.55f) };
    private static readonly Material Backdrop = new("Backdrop", new ColorF(0.45f, 0.2f, 0.45f));
    private static readonly Material Curtain = new("Curtain", new ColorF(0.85f, 0.2f, 0.45f));
    private static readonly Material Lamp = new("Lamp", new ColorF(0.2f, 0.18f, 0.25f));
    private static readonly Material FigureB = new("Figure Glow", new ColorF(1f, 0.55f, 0.7f)) { Emission = new ColorF(0.3f, 0.08f, 0.15f) };

    public override string Name => "finish";
    public override float DefaultDepth => 4f;
    public override bool EndsTheRun => true;

    public override void Build(World world, Transform parent, LevelLayout layout, TrackObject o)
    {
        var width = layout.LaneHalfWidth * 2 + 2;
        var finish = world.CreateObject("Finish", parent);
        finish.Tag = Tags.Finish;
        finish.Transform.LocalPosition = new Vector3(0, 0, o.Z);
        finish.AddComponent<BoxVolume>(b =>
        {
            b.Size = new Vector3(width, 4, o.Depth);
            b.Center = new Vector3(0, 2, 0);
        });
        var t = finish.Transform;
        var centreZ = o.Depth / 2 + 8;

        var confetti = SceneSlots.Place(world.CreateObject("Confetti", t), SceneSlots.Finish.Confetti);
        confetti.Transform.LocalPosition = new Vector3(0, 8, centreZ);
        confetti.AddComponent<Emitter>(e => Effects.Confetti(e));

        // The finish places the runners above the centre, so the centre lies that far below the stage's top:
        // they stand on the stage, not in the air over it.
        var centre = SceneSlots.Place(world.CreateObject("Stage Centre", t), SceneSlots.Finish.Centre);
        centre.Transform.LocalPosition = new Vector3(0, StageTop - PlayerController.FinishArrivalHeight, centreZ);

        var stand = SceneSlots.Place(world.CreateObject("Dress Stand", t), SceneSlots.Finish.Stand);
        stand.Tag = Tags.Stand;
        stand.Transform.LocalPosition = new Vector3(0, 5, centreZ + 7);
        stand.AddComponent<DressStand>();
        stand.AddComponent<BoxVolume>(b => b.Size = new Vector3(1, 1, 1));
        stand.AddComponent<MovingBody>();
        var rack = SceneSlots.Place(world.CreateObject("Rack", stand.Transform), SceneSlots.Stand.Rack);
        var slots = SceneSlots.Place(world.CreateObject("Slots", rack.Transform), SceneSlots.Stand.Slots);
        for (var i = 0; i < StandSlots; i++)
        {
            world.CreateObject("Slot " + (i + 1).ToString(CultureInfo.InvariantCulture), slots.Transform).Transform.LocalPosition = new Vector3(-6.25f + 2.5f * i, 1, 0);
        }
        // The slots come first under the rack: they have its slot.
        TrackBuilder.Shape(world, "Bar", MeshShape.Cube, new Vector3(0, 2.2f, 0), new Vector3(13, 0.2f, 0.2f), Rack, rack.Transform);

        var holder = SceneSlots.Place(world.CreateObject("Figure Holder", t), SceneSlots.Finish.FigureHolder);
        holder.Transform.LocalPosition = new Vector3(0, 0, centreZ + 4);
        var figure = SceneSlots.Place(world.CreateObject("Figure", holder.Transform), SceneSlots.Finish.Figure);
        figure.AddComponent<Animator>();
        // A tailor's dress form on its pole: the torso is the part that glows.
        var body = TrackBuilder.Shape(world, "Body", MeshShape.Flare, new Vector3(0, 3.1f, 0), new Vector3(1.5f, 1.7f, 1.2f), FigureA, figure.Transform);
        TrackBuilder.Shape(world, "Bust", MeshShape.Sphere, new Vector3(0, 3.85f, 0), new Vector3(1.25f, 0.8f, 0.95f), FormCloth, figure.Transform);
        TrackBuilder.Shape(world, "Neck", MeshShape.Cylinder, new Vector3(0, 4.35f, 0), new Vector3(0.35f, 0.4f, 0.35f), Gold, figure.Transform);
        TrackBuilder.Shape(world, "Knob", MeshShape.Sphere, new Vector3(0, 4.6f, 0), new Vector3(0.3f, 0.3f, 0.3f), Gold, figure.Transform);
        TrackBuilder.Shape(world, "Pole", MeshShape.Cylinder, new Vector3(0, 1.55f, 0), new Vector3(0.14f, 1.5f, 0.14f), Gold, figure.Transform);
        TrackBuilder.Shape(world, "Foot", MeshShape.Cylinder, new Vector3(0, 0.9f, 0), new Vector3(1.2f, 0.1f, 1.2f), Gold, figure.Transform);
        figure.AddComponent<PlatformCharacter>(p =>
        {
            p.material1 = FigureA;
            p.material2 = FigureB;
            p.rend = body.GetComponent<MeshRenderer>();
        });

        var spot = SceneSlots.Place(world.CreateObject("Winner Spot", t), SceneSlots.Finish.WinnerSpot);
        spot.Transform.LocalPosition = new Vector3(0, StageTop, centreZ + 2);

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
        TrackBuilder.Shape(world, "Stage", MeshShape.Cylinder, new Vector3(0, StageTop / 2, centreZ), new Vector3(16, StageTop, 16), Stage, t);
        // The belt's material slides its texture as the level runs, so each build has its own.
        var beltMaterial = new Material("Stage Belt", new ColorF(0.9f, 0.5f, 0.65f));
        var belt = TrackBuilder.Shape(world, "Belt", MeshShape.Cube, new Vector3(0, 0.85f, centreZ), new Vector3(3, 0.1f, 12), beltMaterial, t);
        belt.AddComponent<MoveMaterial>(m => m.mat = beltMaterial);
        Decorate(world, t, centreZ);
        Spotlight(world, t);
    }

    private static readonly Material Beam = new("Spot Beam", new ColorF(1f, 0.95f, 0.75f, 0.16f)) { Emission = new ColorF(0.5f, 0.45f, 0.3f) };
    private static readonly Material Pool = new("Spot Pool", new ColorF(1f, 0.93f, 0.6f, 0.5f)) { Emission = new ColorF(0.6f, 0.5f, 0.25f) };

    // A beam of light from above and its bright pool on the stage, which follows the winner once the result is in.
    private static void Spotlight(World world, Transform t)
    {
        var spot = world.CreateObject(Game.Ending.Spotlight.ObjectName, t);
        TrackBuilder.Shape(world, "Beam", MeshShape.Cone, new Vector3(0, 6, 0), new Vector3(3.4f, 12, 3.4f), Beam, spot.Transform).GetComponent<MeshRenderer>()!.CastShadows = false;
        TrackBuilder.Shape(world, "Pool", MeshShape.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(3.6f, 0.04f, 3.6f), Pool, spot.Transform).GetComponent<MeshRenderer>()!.CastShadows = false;
        spot.AddComponent<Spotlight>();
        spot.SetActive(false);
    }

    // The show around the stage, for the eye only: bulbs on the rim and along the catwalk, a backdrop with
    // curtains and a lit sign behind the showcase, spotlights on poles. Nothing here has a volume.
    private static void Decorate(World world, Transform t, float centreZ)
    {
        var decor = world.CreateObject("Decor", t);
        // Every position below is measured from the stage's centre, not from the finish line.
        decor.Transform.LocalPosition = new Vector3(0, 0, centreZ);
        var d = decor.Transform;
        const int rimBulbs = 24;
        for (var i = 0; i < rimBulbs; i++)
        {
            // Bulb 0 is at the far side and bulb 6, a quarter turn on, at x = 7.9, just inside the
            // rim. An even count keeps the two colours alternating where the circle closes.
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / rimBulbs);
            TrackBuilder.Shape(world, "Rim Bulb", MeshShape.Sphere, new Vector3(sin * 7.9f, 0.85f, cos * 7.9f), new Vector3(0.32f, 0.32f, 0.32f), i % 2 == 0 ? Bulb : BulbPink, d);
        }
        // Eleven pairs, from -5.5 to 5.5. The limit lies a little past the last one so that
        // rounding in the repeated additions cannot drop it.
        for (var z = -5.5f; z <= 5.6f; z += 1.1f)
        {
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                TrackBuilder.Shape(world, "Catwalk Bulb", MeshShape.Sphere, new Vector3(side * 1.7f, 0.95f, z), new Vector3(0.18f, 0.18f, 0.18f), Bulb, d);
            }
        }

        const float back = 10.5f;
        TrackBuilder.Shape(world, "Backdrop", MeshShape.Cube, new Vector3(0, 5.5f, back + 0.6f), new Vector3(19, 11, 0.4f), Backdrop, d);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Gathered curtains: a few tall folds each side.
            for (var k = 0; k < 3; k++)
            {
                // Folds 0.95 wide stand 0.75 apart, so they overlap, and each inner one is 0.1
                // nearer the stage so their fronts do not coincide.
                TrackBuilder.Shape(world, "Curtain", MeshShape.Cylinder, new Vector3(side * (8.6f - 0.75f * k), 5.2f, back - 0.1f * k), new Vector3(0.95f, 10.4f, 0.7f), Curtain, d);
            }
            TrackBuilder.Shape(world, "Spot Pole", MeshShape.Cylinder, new Vector3(side * 9.2f, 4f, -3f), new Vector3(0.3f, 8f, 0.3f), Gold, d);
            var lamp = TrackBuilder.Shape(world, "Spotlight", MeshShape.Cone, new Vector3(side * 8.6f, 8f, -2.6f), new Vector3(1.1f, 1.4f, 1.1f), Lamp, d);
            // Tipped over to point down at the stage's middle.
            lamp.Transform.LocalEulerAngles = new Vector3(-35, 0, side * -55);
            // Not a child of the lamp, so it has to be moved along with it by hand.
            TrackBuilder.Shape(world, "Lens", MeshShape.Sphere, new Vector3(side * 8.0f, 7.6f, -2.3f), new Vector3(0.7f, 0.7f, 0.7f), Bulb, d);
        }
        TrackBuilder.Shape(world, "Sign", MeshShape.Cube, new Vector3(0, 10.2f, back - 0.2f), new Vector3(13, 1.8f, 0.3f), Gold, d);
        // Thirteen bulbs along the sign's top edge; the extra 0.01 keeps the last one, at x = 6,
        // from being lost to rounding.
        for (var x = -6f; x <= 6.01f; x += 1f)
        {
            TrackBuilder.Shape(world, "Sign Bulb", MeshShape.Sphere, new Vector3(x, 11.2f, back - 0.3f), new Vector3(0.26f, 0.26f, 0.26f), Bulb, d);
        }
        // The sign's front face is at back - 0.35, so the text floats 0.25 in front of it and is
        // not buried in the board.
        Looks.Label(world, d, "Sign Text", new Vector3(0, 10.2f, back - 0.6f), "FASHION WEEK", 1.3f, new ColorF(1f, 0.97f, 0.9f));
    }
}
