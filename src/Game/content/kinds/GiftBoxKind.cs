/*
 * Builds a gift box that stands on the track with a hidden cash pickup inside it. Build creates
 * the pickup, the hit volume, a disabled animator and the counter label, and calls Wrapping for
 * the paper, ribbons, lid, cracks and scraps. Wrapping returns the GiftWrap component and hands
 * the cracks back through an out parameter; both go to the GiftBox component, which is added last
 * with the hit count from the layout.
 */
using System.Numerics;
using Game.Core;
using Game.Ending;
using Spindle;

namespace Game.Content;

/// <summary>"giftbox": a box that opens after a number of hits and leaves a cash pickup on the track.</summary>
internal sealed class GiftBoxKind : TrackKind
{
    private static readonly Material Paper = new("Gift Paper", new ColorF(0.95f, 0.35f, 0.45f));
    private static readonly Material Ribbon = new("Gift Ribbon", new ColorF(1f, 0.85f, 0.3f)) { Emission = new ColorF(0.18f, 0.13f, 0.03f) };
    private static readonly Material Lid = new("Gift Lid", new ColorF(1f, 0.5f, 0.58f));
    private static readonly Material Dots = new("Gift Dots", new ColorF(1f, 0.95f, 0.9f));

    public override string Name => "giftbox";
    public override float DefaultDepth => 2f;

    public override IReadOnlyList<KindField> Fields =>
    [
        new("hits", FieldType.Integer, 10) { Min = 1, Max = 500, Meaning = "hits it takes to open" },
    ];

    public override void Build(World world, Transform parent, LevelLayout layout, TrackObject o)
    {
        var box = world.CreateObject("Gift Box", parent);
        box.Tag = Tags.GiftBox;
        box.Transform.LocalPosition = new Vector3(o.X, 0, o.Z);
        // The gift has its slot: a cash pickup, hidden until the box opens.
        var gift = SceneSlots.Place(world.CreateObject("Gift", box.Transform), SceneSlots.GiftBox.Gift);
        gift.Tag = Tags.Cash;
        gift.Transform.LocalPosition = new Vector3(0, 1, 0);
        gift.AddComponent<BoxVolume>(b => b.Size = new Vector3(2, 2, 2));
        TrackBuilder.Shape(world, "Note", MeshShape.Cube, Vector3.Zero, new Vector3(1f, 0.5f, 0.6f), Ribbon, gift.Transform);
        // Switched off only after its tag, volume and mesh are in place. It is a child of the box,
        // so whatever moves or disables the box affects the pickup too.
        gift.SetActive(false);

        box.AddComponent<CapsuleVolume>(c =>
        {
            // Tall enough for the stream, which flies at the height of the character's shoulders.
            c.Radius = 1.1f;
            c.Height = 3.4f;
            c.Center = new Vector3(0, 1.7f, 0);
            c.TakesParticleHits = true;
        });
        var opening = box.AddComponent<Animator>();
        // The animator starts disabled, so nothing plays while the box is still closed.
        opening.Enabled = false;
        // This must run before GiftBox is added, since that component's setup takes both the wrap
        // and the cracks.
        var wrap = Wrapping(world, box.Transform, out var cracks);
        var text = world.CreateObject("Counter", box.Transform).AddComponent<TextLabel3D>(t => t.FontSize = 1f);
        text.Transform.LocalPosition = new Vector3(0, 3f, 0);
        box.AddComponent<GiftBox>(g =>
        {
            g.val = o.Integer("hits");
            g.counterText = text;
            g.hitParticle = world.CreateObject("Hit Burst", box.Transform).AddComponent<Emitter>(Effects.Burst);
            g.wrap = wrap;
            g.cracks = cracks;
        });
    }

    // The box: a paper body with polka dots and a lid a little wider, both tied with a ribbon cross, a bow on the
    // lid, tears on the face towards the runner that open as hits land, and the scraps it bursts into.
    private static GiftWrap Wrapping(World world, Transform box, out BlockCracks cracks)
    {
        // Body and lid heights add up to 2, so the closed box is a cube of side 2 standing on the
        // road, apart from the lid's overhang, ribbons and bow.
        const float Side = 2f;
        const float Body = 1.55f;
        const float LidHeight = 0.45f;
        var shell = world.CreateObject("Shell", box).Transform;
        TrackBuilder.Shape(world, "Paper", MeshShape.Cube, new Vector3(0, Body / 2, 0), new Vector3(Side, Body, Side), Paper, shell);
        // Each ribbon is 0.05 wider than the paper, which leaves 0.025 showing on either face and
        // keeps the two surfaces from coinciding.
        TrackBuilder.Shape(world, "Ribbon", MeshShape.Cube, new Vector3(0, Body / 2, 0), new Vector3(Side + 0.05f, Body, 0.36f), Ribbon, shell);
        TrackBuilder.Shape(world, "Ribbon", MeshShape.Cube, new Vector3(0, Body / 2, 0), new Vector3(0.36f, Body, Side + 0.05f), Ribbon, shell);
        ReadOnlySpan<(float X, float Y)> dots = [(-0.6f, 0.4f), (0.62f, 1.1f), (-0.55f, 1.15f), (0.58f, 0.35f)];
        foreach (var (x, y) in dots)
        {
            // The dots sit just outside the face at z = -1. A cylinder's axis is y, so turning it
            // 90 degrees about x lays the disc flat against that face.
            TrackBuilder.Shape(world, "Dot", MeshShape.Cylinder, new Vector3(x, y, -Side / 2 - 0.01f), new Vector3(0.3f, 0.03f, 0.3f), Dots, shell)
                .Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        }
        cracks = EndBlockKind.Cracks(world, shell, new Vector3(0.1f, Body * 0.5f, -Side / 2 - 0.05f), 0.85f);

        var lid = world.CreateObject("Lid", box).Transform;
        // The lid has its own parent object, separate from the shell, so GiftWrap can handle the
        // two apart. Its centre is at 1.55 + 0.225 = 1.775, which rests its underside on the body.
        lid.LocalPosition = new Vector3(0, Body + LidHeight / 2, 0);
        TrackBuilder.Shape(world, "Lid Paper", MeshShape.Cube, Vector3.Zero, new Vector3(Side + 0.2f, LidHeight, Side + 0.2f), Lid, lid);
        TrackBuilder.Shape(world, "Lid Ribbon", MeshShape.Cube, Vector3.Zero, new Vector3(Side + 0.25f, LidHeight + 0.03f, 0.38f), Ribbon, lid);
        TrackBuilder.Shape(world, "Lid Ribbon", MeshShape.Cube, Vector3.Zero, new Vector3(0.38f, LidHeight + 0.03f, Side + 0.25f), Ribbon, lid);
        EndBlockKind.Bow(world, lid, new Vector3(0, LidHeight / 2, 0), 1.25f);

        // Paper scraps and ribbon curls, inside the box until it bursts.
        var burst = world.CreateObject("Gift Burst", box);
        for (var i = 0; i < 10; i++)
        {
            // Ten scraps stand 36 degrees apart on a ring of radius 0.55, at heights 1.5, 1.7 and
            // 1.9 in turn, within the closed box.
            var angle = i * MathF.Tau / 10;
            var piece = world.CreateObject("Scrap", burst.Transform).Transform;
            piece.LocalPosition = new Vector3(MathF.Cos(angle) * 0.55f, 1.5f + 0.2f * (i % 3), MathF.Sin(angle) * 0.55f);
            piece.LocalEulerAngles = new Vector3(30 * i, 50 * i, 20 * i);
            // Scraps 0, 3, 6 and 9 are ribbon curls. Of the rest, 2, 4 and 8 take the body's paper
            // and 1, 5 and 7 the lid's.
            var ribbon = i % 3 == 0;
            TrackBuilder.Shape(world, ribbon ? "Curl" : "Paper", MeshShape.Cube, Vector3.Zero,
                ribbon ? new Vector3(0.14f, 0.05f, 0.8f) : new Vector3(0.55f, 0.04f, 0.4f), ribbon ? Ribbon : i % 2 == 0 ? Paper : Lid, piece);
        }
        burst.AddComponent<ScrapBurst>();
        // Hidden once complete; GiftWrap receives the object itself, so it can be switched on
        // later.
        burst.SetActive(false);
        return box.GameObject.AddComponent<GiftWrap>(w =>
        {
            w.shell = shell;
            w.lid = lid;
            w.burst = burst;
        });
    }
}
