/*
 * Places an accessory on a gold stand as a tagged trigger. Build creates the volume and a
 * TriggerScript that carries the item's kind and index, then Stand draws the pedestal and the
 * slowly turning glasses. The index picks both the colours and the shape, while the item's kind
 * reaches only the trigger and does not alter what is drawn.
 */
using System.Numerics;
using Game.Core;
using Game.Runner;
using Spindle;

namespace Game.Content;

/// <summary>"item": an accessory on a pedestal; glasses (kind 0) go on the character, who spins and earns cash.</summary>
internal sealed class ItemKind : TrackKind
{
    private static readonly Material Gold = new("Stand Gold", new ColorF(1f, 0.8f, 0.3f)) { Emission = new ColorF(0.25f, 0.18f, 0.04f) };
    private static readonly Material Velvet = new("Velvet", new ColorF(0.55f, 0.1f, 0.3f));
    private static readonly Material Tassel = new("Tassel", new ColorF(1f, 0.8f, 0.3f));
    /// <summary>
    /// Both colour tables are indexed directly by the layout's "index" field, so they need one
    /// entry for each value from 0 to that field's maximum of 2. Raising the maximum without adding
    /// entries would throw while the level is being built.
    /// </summary>
    private static readonly ColorF[] Colours = [new(0.16f, 0.14f, 0.24f), new(0.05f, 0.05f, 0.08f), new(1f, 0.25f, 0.55f)];
    private static readonly ColorF[] LensColours = [new(0.75f, 0.9f, 1f, 0.6f), new(0.12f, 0.12f, 0.2f), new(1f, 0.55f, 0.75f)];

    public override string Name => "item";
    public override float DefaultDepth => 1.2f;

    public override IReadOnlyList<KindField> Fields =>
    [
        new("itemKind", FieldType.Integer, 0) { Min = 0, Max = 9, Meaning = "0 glasses; other kinds change nothing" },
        new("index", FieldType.Integer, 0) { Min = 0, Max = 2, Meaning = "which glasses: 0 round, 1 sunglasses, 2 hearts" },
    ];

    public override void Build(World world, Transform parent, LevelLayout layout, TrackObject o)
    {
        var item = world.CreateObject("Item", parent);
        item.Tag = Tags.Item;
        item.Transform.LocalPosition = new Vector3(o.X, 0, o.Z);
        item.AddComponent<BoxVolume>(b =>
        {
            b.Size = new Vector3(1.4f, 2.4f, o.Depth);
            // Half the height as the centre puts the volume's bottom on the road; its depth
            // follows the layout, unlike the stand's.
            b.Center = new Vector3(0, 1.2f, 0);
        });
        item.AddComponent<Animator>();
        // Read once and used twice, so the trigger reports the same glasses that the stand shows.
        var index = o.Integer("index");
        item.AddComponent<TriggerScript>(t =>
        {
            t.item_index = o.Integer("itemKind");
            t.index = index;
        });
        Stand(world, item.Transform, index);
    }

    // A gold stand with a velvet cushion, the glasses resting on it towards the runner, turning slowly.
    private static void Stand(World world, Transform item, int index)
    {
        TrackBuilder.Shape(world, "Foot", MeshShape.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(0.9f, 0.12f, 0.9f), Gold, item);
        TrackBuilder.Shape(world, "Pole", MeshShape.Cylinder, new Vector3(0, 0.6f, 0), new Vector3(0.14f, 1.1f, 0.14f), Gold, item);
        TrackBuilder.Shape(world, "Knop", MeshShape.Sphere, new Vector3(0, 0.62f, 0), new Vector3(0.26f, 0.2f, 0.26f), Gold, item);
        TrackBuilder.Shape(world, "Cushion", MeshShape.Sphere, new Vector3(0, 1.2f, 0), new Vector3(1.2f, 0.36f, 0.9f), Velvet, item);
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-0.55f, -0.38f), (0.55f, -0.38f), (-0.55f, 0.38f), (0.55f, 0.38f)])
        {
            // Turned half round so that the cones point down from the cushion's corners.
            TrackBuilder.Shape(world, "Tassel", MeshShape.Cone, new Vector3(x, 1.08f, z), new Vector3(0.1f, 0.2f, 0.1f), Tassel, item).Transform.LocalEulerAngles = new Vector3(180, 0, 0);
        }
        var glasses = world.CreateObject("Glasses", item).Transform;
        glasses.LocalPosition = new Vector3(0, 1.75f, 0);
        // The scale applies to each part below, including its offset: a lens at x = 0.34 ends up
        // 0.51 from the centre.
        glasses.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        // The spin is put on the shared parent, so frame, lenses and temples turn as one about the
        // vertical axis.
        glasses.GameObject.AddComponent<Game.Sewing.RotateModel>(r => { r.rotaionAngles = new Vector3(0, 1, 0); r.speed = 45; });
        // Frame and lens materials are created per item because their colours depend on the index,
        // while the stand's materials are shared by all items.
        var frame = new Material("Item Glasses", Colours[index]);
        // Only the hearts get a glow; black emission adds no light.
        var lens = new Material("Item Lens", LensColours[index]) { Emission = index == 2 ? new ColorF(0.2f, 0.05f, 0.1f) : ColorF.Black };
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var at = new Vector3(side * 0.34f, 0, 0);
            if (index == 2)
            {
                // A heart: a square on its corner under two round lobes.
                TrackBuilder.Shape(world, "Lens", MeshShape.Cube, at + new Vector3(0, -0.04f, 0), new Vector3(0.3f, 0.3f, 0.06f), lens, glasses).Transform.LocalEulerAngles = new Vector3(0, 0, 45);
                TrackBuilder.Shape(world, "Lobe", MeshShape.Sphere, at + new Vector3(-0.1f, 0.1f, 0), new Vector3(0.24f, 0.24f, 0.07f), lens, glasses);
                TrackBuilder.Shape(world, "Lobe", MeshShape.Sphere, at + new Vector3(0.1f, 0.1f, 0), new Vector3(0.24f, 0.24f, 0.07f), lens, glasses);
            }
            else
            {
                // Cylinder sizes are given with the thickness in y, and the 90 degree turn about x
                // then points that thickness along z. Equal x and z make round glasses; the
                // sunglasses are wider than tall.
                var size = index == 1 ? new Vector3(0.5f, 0.04f, 0.4f) : new Vector3(0.44f, 0.04f, 0.44f);
                TrackBuilder.Shape(world, "Rim", MeshShape.Cylinder, at, size, frame, glasses).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
                // The lens is 0.8 of the rim's width, a little thicker and 0.02 nearer the runner,
                // so it shows in front of the rim's disc instead of being buried in it. For round
                // glasses that is 0.352 across.
                TrackBuilder.Shape(world, "Lens", MeshShape.Cylinder, at - new Vector3(0, 0, 0.02f), size * new Vector3(0.8f, 1.1f, 0.8f), lens, glasses).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
            }
            // The temples run back from the lenses, from z = 0 to 0.56, away from the approaching
            // runner.
            TrackBuilder.Shape(world, "Temple", MeshShape.Cube, new Vector3(side * 0.58f, 0.05f, 0.28f), new Vector3(0.04f, 0.05f, 0.56f), frame, glasses);
        }
        TrackBuilder.Shape(world, "Bridge", MeshShape.Cube, new Vector3(0, 0.06f, 0), new Vector3(0.24f, 0.06f, 0.06f), frame, glasses);
    }
}
