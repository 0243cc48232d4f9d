/*
 * Builds a breakable end block as a tree of objects: a striped-with-ribbon hat box that can be
 * hit, a number above it, hidden cracks, hidden debris and a cash pickup whose volume is off.
 * Build makes the parts first and adds the EndBlock component last, handing it references to them,
 * so the behaviour after a hit lives in that component and not here. HatBox shapes the visible box
 * and passes back the BlockCracks made by Cracks. Bow, Cracks and Shards work only from the parent
 * and values they are given, so they can dress other objects too.
 */
using System.Numerics;
using Game.Core;
using Game.Ending;
using Spindle;

namespace Game.Content;

/// <summary>"end-block": the older end block; shot down, it releases a cash pickup the character collects.</summary>
internal sealed class EndBlockKind : TrackKind
{
    /// <summary>
    /// Static, so all end blocks share these material objects; a block needing its own changing
    /// colour needs its own Material.
    /// </summary>
    private static readonly Material Shell = new("End Block", new ColorF(0.5f, 0.75f, 0.95f));
    private static readonly Material Shard = new("Block Shard", new ColorF(0.6f, 0.82f, 1f));
    private static readonly Material CashMat = new("Cash", new ColorF(0.35f, 0.85f, 0.4f)) { Emission = new ColorF(0.05f, 0.2f, 0.05f) };

    public override string Name => "end-block";
    public override float DefaultDepth => 2.4f;

    /// <summary>
    /// Build reads this value back by the same "strength" string, so the two names must change
    /// together.
    /// </summary>
    public override IReadOnlyList<KindField> Fields =>
    [
        new("strength", FieldType.Integer, 10) { Min = 1, Max = 1000, Meaning = "strength; each hit takes the trail lifetime × 30" },
    ];

    public override void Build(World world, Transform parent, LevelLayout layout, TrackObject o)
    {
        var obj = world.CreateObject("End Block", parent);
        obj.Tag = Tags.EndBlock;
        obj.Transform.LocalPosition = new Vector3(o.X, 0, o.Z);
        // The centre sits at half the height, which stands the volume on the ground; change both
        // together.
        obj.AddComponent<CapsuleVolume>(c =>
        {
            c.Radius = 1.3f;
            c.Height = 3.2f;
            c.Center = new Vector3(0, 1.6f, 0);
            c.TakesParticleHits = true;
        });
        // The box, ribbon, bow and cracks all hang under this object, so hiding it hides them at
        // once, while the value, debris and cash are its siblings and stay unaffected.
        var outer = world.CreateObject("Outer", obj.Transform);
        var cracks = HatBox(world, outer.Transform);
        var text = world.CreateObject("Value", obj.Transform).AddComponent<TextLabel3D>(t => t.FontSize = 1.2f);
        text.Transform.LocalPosition = new Vector3(0, 3.6f, 0);
        var parts = Shards(world, obj.Transform, Shard);

        var cash = world.CreateObject("Cash", obj.Transform);
        cash.Tag = Tags.Cash;
        cash.Transform.LocalPosition = new Vector3(0, 1, 0);
        // Starts disabled, so the cash has no working volume while the block still stands around
        // it.
        cash.AddComponent<BoxVolume>(b => { b.Size = new Vector3(2, 2, 2); b.Enabled = false; });
        TrackBuilder.Shape(world, "Note", MeshShape.Cube, Vector3.Zero, new Vector3(1f, 0.5f, 0.6f), CashMat, cash.Transform);

        // Comes after the parts because the callback hands over objects that must already exist.
        obj.AddComponent<EndBlock>(b =>
        {
            b.blockVal = o.Integer("strength");
            b.valText = text;
            b.cashObject = cash;
            b.outerBlock = outer;
            b.blockparts = parts;
            b.cracks = cracks;
        });
    }

    private static readonly Material Lid = new("Hat Box Lid", new ColorF(0.36f, 0.6f, 0.86f));
    private static readonly Material Ribbon = new("Ribbon", new ColorF(1f, 0.5f, 0.68f)) { Emission = new ColorF(0.12f, 0.04f, 0.08f) };
    private static readonly Material Crack = new("Crack", new ColorF(0.14f, 0.12f, 0.22f));
    private static readonly Material[] Scraps =
    [
        new("Scrap Pink", new ColorF(1f, 0.55f, 0.72f)), new("Scrap Blue", new ColorF(0.5f, 0.75f, 0.95f)),
        new("Scrap Cream", new ColorF(1f, 0.94f, 0.82f)), new("Scrap Lilac", new ColorF(0.72f, 0.6f, 0.95f)),
    ];
    private static readonly Material[] Buttons =
    [
        new("Button Gold", new ColorF(1f, 0.8f, 0.3f)) { Emission = new ColorF(0.2f, 0.14f, 0.03f) },
        new("Button Red", new ColorF(0.85f, 0.2f, 0.35f)),
    ];

    // A round hat box tied with a ribbon and a bow; its cracks, stage by stage, on the side towards the runner.
    private static BlockCracks HatBox(World world, Transform outer)
    {
        // The heights interlock: the box spans 0 to 2.3, the lid 2.24 to 2.66, and the ribbons
        // reach 2.70 and are 0.06 wider than the lid, so they show on top and at the sides instead
        // of flickering within its surface.
        TrackBuilder.Shape(world, "Box", MeshShape.Cylinder, new Vector3(0, 1.15f, 0), new Vector3(2.4f, 2.3f, 2.4f), Shell, outer);
        TrackBuilder.Shape(world, "Lid", MeshShape.Cylinder, new Vector3(0, 2.45f, 0), new Vector3(2.6f, 0.42f, 2.6f), Lid, outer);
        TrackBuilder.Shape(world, "Ribbon", MeshShape.Cube, new Vector3(0, 1.34f, 0), new Vector3(0.4f, 2.72f, 2.66f), Ribbon, outer);
        TrackBuilder.Shape(world, "Ribbon", MeshShape.Cube, new Vector3(0, 1.34f, 0), new Vector3(2.66f, 2.72f, 0.4f), Ribbon, outer);
        Bow(world, outer, new Vector3(0, 2.8f, 0), 1f);
        // The box's radius is 1.2, so z = -1.22 puts the cracks just in front of its nearest
        // point.
        return Cracks(world, outer, new Vector3(0, 1.2f, -1.22f), 1f);
    }

    /// <summary>A ribbon bow: two loops and their tails round a knot.</summary>
    internal static void Bow(World world, Transform parent, Vector3 at, float size)
    {
        // The sign mirrors each offset and angle, giving a left and a right half; only the offsets
        // scale with size, not the anchor point.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var loop = TrackBuilder.Shape(world, "Bow Loop", MeshShape.Sphere, at + new Vector3(side * 0.42f, 0.16f, 0) * size, new Vector3(0.7f, 0.36f, 0.3f) * size, Ribbon, parent);
            loop.Transform.LocalEulerAngles = new Vector3(0, 0, side * 25);
            var tail = TrackBuilder.Shape(world, "Bow Tail", MeshShape.Cube, at + new Vector3(side * 0.25f, -0.05f, -0.2f) * size, new Vector3(0.2f, 0.05f, 0.6f) * size, Ribbon, parent);
            tail.Transform.LocalEulerAngles = new Vector3(0, side * 30, 0);
        }
        TrackBuilder.Shape(world, "Knot", MeshShape.Sphere, at + new Vector3(0, 0.14f, 0) * size, new Vector3(0.3f, 0.3f, 0.3f) * size, Ribbon, parent);
    }

    /// <summary>Three stages of cracks on a face at <paramref name="at"/>, each a zigzag of dark strips.</summary>
    internal static BlockCracks Cracks(World world, Transform parent, Vector3 at, float size)
    {
        var cracks = world.CreateObject("Cracks", parent);
        cracks.Transform.LocalPosition = at;
        // Each row is one stage, read as stage * 3 + k: stage 1, k 2 gives entry 5, (0.6, 0.1, 75,
        // 0.5). Adding stages or strips means extending the table and the loop bounds together.
        ReadOnlySpan<(float X, float Y, float Angle, float Length)> strips =
        [
            (-0.3f, 0.5f, 60, 0.7f), (-0.1f, 0.15f, -35, 0.55f), (-0.25f, -0.2f, 50, 0.5f),
            (0.45f, -0.3f, -55, 0.8f), (0.2f, -0.65f, 30, 0.55f), (0.6f, 0.1f, 75, 0.5f),
            (-0.55f, -0.55f, -20, 0.6f), (0.05f, 0.75f, -70, 0.45f), (0.35f, 0.45f, 15, 0.5f),
        ];
        for (var stage = 0; stage < 3; stage++)
        {
            var group = world.CreateObject("Stage", cracks.Transform);
            for (var k = 0; k < 3; k++)
            {
                var (x, y, angle, length) = strips[stage * 3 + k];
                // Position and length follow size, but the strip's width and depth stay fixed.
                var strip = TrackBuilder.Shape(world, "Crack", MeshShape.Cube, new Vector3(x, y, 0) * size, new Vector3(length * size, 0.07f, 0.05f), Crack, group.Transform);
                strip.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
            }
            // Every stage starts hidden, so a new block looks whole.
            group.SetActive(false);
        }
        return cracks.AddComponent<BlockCracks>();
    }

    /// <summary>
    /// The pieces a broken block bursts into, fabric scraps and buttons that fly apart: each grows to 50 when the
    /// block falls, so its mesh is scaled to 1/100.
    /// </summary>
    internal static GameObject Shards(World world, Transform parent, Material material)
    {
        var parts = world.CreateObject("Block Parts", parent);
        for (var i = 0; i < 6; i++)
        {
            var piece = world.CreateObject("Piece", parts.Transform);
            // Lays the pieces out three across and two high, alternating in depth; i / 3 relies on
            // integer division for the row. Piece 5 lands at (0.9, 1.7, 0.4).
            piece.Transform.LocalPosition = new Vector3((i % 3 - 1) * 0.9f, 0.5f + (i / 3) * 1.2f, (i % 2 - 0.5f) * 0.8f);
            piece.Transform.LocalScale = new Vector3(0.01f);
            piece.Transform.LocalEulerAngles = new Vector3(25 * i, 40 * i, 15 * i);
            // At a piece scale of 50 this scrap measures 0.8 by 0.125 by 0.6. Even pieces wear the
            // caller's material.
            TrackBuilder.Shape(world, "Scrap", MeshShape.Cube, Vector3.Zero, new Vector3(0.016f, 0.0025f, 0.012f), i % 2 == 0 ? material : Scraps[i % Scraps.Length], piece.Transform);
            var button = TrackBuilder.Shape(world, "Button", MeshShape.Cylinder, new Vector3(0.006f, 0.004f, 0.004f), new Vector3(0.007f, 0.002f, 0.007f), Buttons[i % Buttons.Length], piece.Transform);
            foreach (var hole in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // Parented to the button, so these numbers are fractions of the button's size;
                // 0.55 lifts the hole just through its top face.
                TrackBuilder.Shape(world, "Hole", MeshShape.Cylinder, new Vector3(hole * 0.18f, 0.55f, 0), new Vector3(0.16f, 0.2f, 0.16f), Crack, button.Transform);
            }
        }
        parts.AddComponent<ScrapBurst>();
        // The group sleeps until the block breaks, which keeps the tiny pieces out of the scene.
        parts.SetActive(false);
        return parts;
    }
}
