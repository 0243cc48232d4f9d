/*
 * Builds an end block from a tagged root with a solid volume, a shell that can shrink, a value
 * label, shards and a dress. The pieces are made first and then handed to the NewEndBlock
 * component, which works on them through those references. Both level fields end up here: width
 * sizes the volume and the shell, and perHit goes to the component.
 */
using System.Numerics;
using Game.Core;
using Game.Ending;
using Spindle;

namespace Game.Content;

/// <summary>
/// "new-end-block": the newer end block; shot down it pays 30 and sends its dress to the stand, and a character
/// that reaches it still standing finishes the level there.
/// </summary>
internal sealed class NewEndBlockKind : TrackKind
{
    private static readonly Material Shell = new("New End Block", new ColorF(0.98f, 0.6f, 0.75f));
    private static readonly Material Shard = new("New Block Shard", new ColorF(1f, 0.75f, 0.85f));

    public override string Name => "new-end-block";
    public override float DefaultDepth => 2.4f;

    public override IReadOnlyList<KindField> Fields =>
    [
        new("perHit", FieldType.Number, 0.7f) { Min = 0.01, Max = 10, Meaning = "height lost per second of trail lifetime per hit" },
        new("width", FieldType.Number, 3.2f) { Min = 0.5, Max = 20, Meaning = "extent across the track" },
    ];

    public override void Build(World world, Transform parent, LevelLayout layout, TrackObject o)
    {
        var width = o.Number("width");
        var obj = world.CreateObject("New End Block", parent);
        obj.Tag = Tags.EndBlock;
        obj.Transform.LocalPosition = new Vector3(o.X, 0, o.Z);
        obj.AddComponent<BoxVolume>(b =>
        {
            b.Size = new Vector3(width, 4, o.Depth);
            b.Center = new Vector3(0, 2, 0);
            b.TakesParticleHits = true;
        });
        // The outer block's own z is the world's up, so its z scale is the block's remaining height.
        var outer = world.CreateObject("Outer", obj.Transform);
        outer.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        // Centred at z 1.8 with length 3.6, the mesh starts at the outer object's origin, so
        // scaling that object's z lowers the top while the base stays on the track. At the default
        // width of 3.2 the shell is 3 wide, 0.1 inside the volume on each side.
        TrackBuilder.Shape(world, "Mesh", MeshShape.Cube, new Vector3(0, 0, 1.8f), new Vector3(width - 0.2f, o.Depth, 3.6f), Shell, outer.Transform);
        var text = world.CreateObject("Value", obj.Transform).AddComponent<TextLabel3D>(t => t.FontSize = 1.2f);
        text.Transform.LocalPosition = new Vector3(0, 4.4f, 0);
        var parts = EndBlockKind.Shards(world, obj.Transform, Shard);

        var dress = world.CreateObject("Dress", obj.Transform);
        dress.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        // The dress's own volume starts disabled; it lies inside the block's, so enabled it would
        // be a second active volume in the same place.
        dress.AddComponent<BoxVolume>(b => { b.Size = new Vector3(1, 2, 1); b.Enabled = false; });
        // The shade follows from the position, so a level looks the same each time it is built: z
        // 7.9 is cut to 7, then taken modulo the number of shades. The absolute value keeps the
        // index from going negative.
        TrackBuilder.Shape(world, "Cloth", MeshShape.Cone, Vector3.Zero, new Vector3(1f, 1.6f, 1f),
            new Material("Block Dress", MachineKindBase.DressShades[(int)MathF.Abs(o.Z) % MachineKindBase.DressShades.Length]), dress.Transform);

        obj.AddComponent<NewEndBlock>(b =>
        {
            b.perHitVal = o.Number("perHit");
            b.cashObject = dress;
            b.outerBlock = outer;
            b.blockparts = parts;
            b.blockval = text;
        });
    }
}
