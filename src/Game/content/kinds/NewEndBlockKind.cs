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
    private static readonly Material[] Cloths =
    [
        Shell, new("Bolt Cream", new ColorF(1f, 0.93f, 0.84f)), new("Bolt Rose", new ColorF(0.86f, 0.36f, 0.55f)), new("Bolt Lilac", new ColorF(0.74f, 0.62f, 0.96f)),
    ];
    private static readonly Material Band = new("Bolt Band", new ColorF(1f, 0.8f, 0.3f)) { Emission = new ColorF(0.22f, 0.16f, 0.03f) };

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
        var cracks = Bolts(world, outer.Transform, width - 0.2f, o.Depth);
        var text = world.CreateObject("Value", obj.Transform).AddComponent<TextLabel3D>(t => t.FontSize = 1.2f);
        text.Transform.LocalPosition = new Vector3(0, 4.4f, 0);
        var parts = EndBlockKind.Shards(world, obj.Transform, Shard);

        var dress = world.CreateObject("Dress", obj.Transform);
        dress.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        dress.AddComponent<BoxVolume>(b => { b.Size = new Vector3(1, 2, 1); b.Enabled = false; });
        TrackBuilder.Shape(world, "Cloth", MeshShape.Cone, Vector3.Zero, new Vector3(1f, 1.6f, 1f),
            new Material("Block Dress", MachineKindBase.DressShades[(int)MathF.Abs(o.Z) % MachineKindBase.DressShades.Length]), dress.Transform);

        obj.AddComponent<NewEndBlock>(b =>
        {
            b.perHitVal = o.Number("perHit");
            b.cashObject = dress;
            b.outerBlock = outer;
            b.blockparts = parts;
            b.blockval = text;
            b.cracks = cracks;
        });
    }

    // A stack of four fabric bolts, each folded cloth with rounded front and back, tied with a gold band and a bow.
    // The stack stands in the outer block's frame (its z is up), turned upright, so it squashes as the block lowers.
    private static Game.Ending.BlockCracks Bolts(World world, Transform outer, float width, float depth)
    {
        var upright = world.CreateObject("Upright", outer).Transform;
        upright.LocalEulerAngles = new Vector3(90, 0, 0);
        const float Layer = 0.9f;
        for (var i = 0; i < 4; i++)
        {
            var y = Layer * (i + 0.5f);
            var cloth = Cloths[i % Cloths.Length];
            var inset = i % 2 == 0 ? 0f : 0.12f;
            TrackBuilder.Shape(world, "Bolt", MeshShape.Cube, new Vector3(0, y, 0), new Vector3(width - inset, Layer - 0.04f, depth - Layer), cloth, upright);
            foreach (var end in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var fold = TrackBuilder.Shape(world, "Fold", MeshShape.Cylinder, new Vector3(0, y, end * (depth - Layer) / 2), new Vector3(Layer - 0.04f, width - inset, Layer - 0.04f), cloth, upright);
                fold.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            }
        }
        var top = Layer * 4;
        TrackBuilder.Shape(world, "Band", MeshShape.Cube, new Vector3(0, top / 2, 0), new Vector3(0.45f, top + 0.06f, depth + 0.06f), Band, upright);
        EndBlockKind.Bow(world, upright, new Vector3(0, top + 0.05f, 0), 1.1f);
        return EndBlockKind.Cracks(world, upright, new Vector3(width * 0.25f, top * 0.5f, -depth / 2 - 0.04f), 1.2f);
    }
}
