/*
 * Builds an accessory on a pedestal: a volume to run into, a TriggerScript that is told which item
 * it is, and a pair of glasses made of simple shapes. The chosen index goes both to the script and
 * to the colour table, so what is seen and what is reported stay the same.
 */
using System.Numerics;
using Game.Core;
using Game.Runner;
using Spindle;

namespace Game.Content;

/// <summary>"item": an accessory on a pedestal; glasses (kind 0) go on the character, who spins and earns cash.</summary>
internal sealed class ItemKind : TrackKind
{
    private static readonly Material Pedestal = new("Pedestal", new ColorF(0.95f, 0.9f, 0.98f));
    /// <summary>
    /// One colour for each value of the "index" field, in the same order. Raising that field's
    /// maximum of 2 needs another entry here.
    /// </summary>
    private static readonly ColorF[] Colours = [new(0.16f, 0.14f, 0.24f), new(0.05f, 0.05f, 0.08f), new(1f, 0.25f, 0.55f)];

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
            b.Center = new Vector3(0, 1.2f, 0);
        });
        item.AddComponent<Animator>();
        var index = o.Integer("index");
        item.AddComponent<TriggerScript>(t =>
        {
            // The names cross over: item_index takes the kind of accessory, while index takes
            // which glasses it is.
            t.item_index = o.Integer("itemKind");
            t.index = index;
        });
        TrackBuilder.Shape(world, "Pedestal", MeshShape.Cylinder, new Vector3(0, 0.4f, 0), new Vector3(0.9f, 0.8f, 0.9f), Pedestal, item.Transform);
        // An index outside 0 to 2 would throw here, so this relies on the field's range. The
        // glasses are drawn whatever the itemKind is.
        var m = new Material("Item Glasses", Colours[index]);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            TrackBuilder.Shape(world, "Lens", MeshShape.Sphere, new Vector3(side * 0.32f, 1.4f, 0), new Vector3(0.5f, 0.4f, 0.12f), m, item.Transform);
        }
        TrackBuilder.Shape(world, "Bridge", MeshShape.Cube, new Vector3(0, 1.42f, 0), new Vector3(0.25f, 0.07f, 0.07f), m, item.Transform);
    }
}
