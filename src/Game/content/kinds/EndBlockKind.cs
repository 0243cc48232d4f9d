/*
 * Builds the older end block as one object with everything it needs later already under it: the
 * outer cube, the strength text, six shards and a cash pickup. The shards start switched off and
 * the cash starts with its volume disabled, and the EndBlock component is handed references to
 * them all. The capsule that takes particle hits has a fixed size, so the object's depth does not
 * change it.
 */
using System.Numerics;
using Game.Core;
using Game.Ending;
using Spindle;

namespace Game.Content;

/// <summary>"end-block": the older end block; shot down, it releases a cash pickup the character collects.</summary>
internal sealed class EndBlockKind : TrackKind
{
    private static readonly Material Shell = new("End Block", new ColorF(0.5f, 0.75f, 0.95f));
    private static readonly Material Shard = new("Block Shard", new ColorF(0.6f, 0.82f, 1f));
    private static readonly Material CashMat = new("Cash", new ColorF(0.35f, 0.85f, 0.4f)) { Emission = new ColorF(0.05f, 0.2f, 0.05f) };

    public override string Name => "end-block";
    public override float DefaultDepth => 2.4f;

    public override IReadOnlyList<KindField> Fields =>
    [
        new("strength", FieldType.Integer, 10) { Min = 1, Max = 1000, Meaning = "strength; each hit takes the trail lifetime × 30" },
    ];

    public override void Build(World world, Transform parent, LevelLayout layout, TrackObject o)
    {
        var obj = world.CreateObject("End Block", parent);
        obj.Tag = Tags.EndBlock;
        obj.Transform.LocalPosition = new Vector3(o.X, 0, o.Z);
        obj.AddComponent<CapsuleVolume>(c =>
        {
            c.Radius = 1.3f;
            c.Height = 3.2f;
            c.Center = new Vector3(0, 1.6f, 0);
            c.TakesParticleHits = true;
        });
        var outer = TrackBuilder.Shape(world, "Outer", MeshShape.Cube, new Vector3(0, 1.4f, 0), new Vector3(2.4f, 2.8f, 2.4f), Shell, obj.Transform);
        var text = world.CreateObject("Value", obj.Transform).AddComponent<TextLabel3D>(t => t.FontSize = 1.2f);
        text.Transform.LocalPosition = new Vector3(0, 3.4f, 0);
        var parts = Shards(world, obj.Transform, Shard);

        var cash = world.CreateObject("Cash", obj.Transform);
        cash.Tag = Tags.Cash;
        cash.Transform.LocalPosition = new Vector3(0, 1, 0);
        // The volume starts disabled, so the cash cannot be run into while the block stands. Its
        // note is active from the start but lies inside the outer cube, which is 2.4 wide and
        // reaches up to 2.8.
        cash.AddComponent<BoxVolume>(b => { b.Size = new Vector3(2, 2, 2); b.Enabled = false; });
        TrackBuilder.Shape(world, "Note", MeshShape.Cube, Vector3.Zero, new Vector3(1f, 0.5f, 0.6f), CashMat, cash.Transform);

        // Added last, because its settings need the text, cash, cube and shards to exist.
        obj.AddComponent<EndBlock>(b =>
        {
            b.blockVal = o.Integer("strength");
            b.valText = text;
            b.cashObject = cash;
            b.outerBlock = outer;
            b.blockparts = parts;
        });
    }

    /// <summary>The shattered pieces: each piece grows to 50 when the block falls, so its mesh is scaled to 1/100.</summary>
    internal static GameObject Shards(World world, Transform parent, Material material)
    {
        var parts = world.CreateObject("Block Parts", parent);
        for (var i = 0; i < 6; i++)
        {
            var piece = world.CreateObject("Piece", parts.Transform);
            // Integer division and remainders make two rows of three, staggered in depth: piece 0
            // lands at (-0.9, 0.5, -0.4) and piece 5 at (0.9, 1.7, 0.4).
            piece.Transform.LocalPosition = new Vector3((i % 3 - 1) * 0.9f, 0.5f + (i / 3) * 1.2f, (i % 2 - 0.5f) * 0.8f);
            piece.Transform.LocalScale = new Vector3(0.01f);
            // The cube's size multiplies with its piece's scale: 0.016 × 50 makes a shard 0.8
            // units wide when fully grown, and next to nothing at the starting 0.01.
            TrackBuilder.Shape(world, "Shard", MeshShape.Cube, Vector3.Zero, new Vector3(0.016f), material, piece.Transform);
        }
        parts.SetActive(false);
        return parts;
    }
}
