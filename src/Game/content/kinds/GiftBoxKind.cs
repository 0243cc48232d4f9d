/*
 * Builds a closed gift box with a hidden cash pickup inside, a hit volume around it and a counter
 * above it. The pickup is made first, placed in its slot and switched off; the GiftBox script,
 * added last, receives the hit count, the counter label and a burst emitter.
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
    private static readonly Material Ribbon = new("Gift Ribbon", new ColorF(1f, 0.85f, 0.3f));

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
        // The gift carries its own tag and volume, separate from the box's, so that once active it
        // can be told apart as cash.
        gift.Tag = Tags.Cash;
        gift.Transform.LocalPosition = new Vector3(0, 1, 0);
        gift.AddComponent<BoxVolume>(b => b.Size = new Vector3(2, 2, 2));
        TrackBuilder.Shape(world, "Note", MeshShape.Cube, Vector3.Zero, new Vector3(1f, 0.5f, 0.6f), Ribbon, gift.Transform);
        // Switched off only after its volume and note are in place, so the whole pickup is ready
        // when it is activated.
        gift.SetActive(false);

        box.AddComponent<CapsuleVolume>(c =>
        {
            // Tall enough for the stream, which flies at the height of the character's shoulders.
            c.Radius = 1.1f;
            c.Height = 3.4f;
            // Half the height, so the capsule stands on the ground and covers 0 to 3.4, well above
            // the paper box, whose top is at 2.
            c.Center = new Vector3(0, 1.7f, 0);
            c.TakesParticleHits = true;
        });
        var opening = box.AddComponent<Animator>();
        // Starts disabled so that the animation does not run while the box is still closed.
        opening.Enabled = false;
        TrackBuilder.Shape(world, "Paper", MeshShape.Cube, new Vector3(0, 1, 0), new Vector3(2, 2, 2), Paper, box.Transform);
        // Slightly larger than the paper, so it stands out by 0.025 on the top and sides instead
        // of sharing their faces.
        TrackBuilder.Shape(world, "Ribbon", MeshShape.Cube, new Vector3(0, 1, 0), new Vector3(2.05f, 2.05f, 0.4f), Ribbon, box.Transform);
        var text = world.CreateObject("Counter", box.Transform).AddComponent<TextLabel3D>(t => t.FontSize = 1f);
        text.Transform.LocalPosition = new Vector3(0, 2.8f, 0);
        box.AddComponent<GiftBox>(g =>
        {
            // The field allows 1 to 500 and defaults to 10, so a box that keeps to it needs at
            // least one hit.
            g.val = o.Integer("hits");
            g.counterText = text;
            g.hitParticle = world.CreateObject("Hit Burst", box.Transform).AddComponent<Emitter>(Effects.Burst);
        });
    }
}
