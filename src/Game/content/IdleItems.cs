/*
 * Holds the catalogue of things the player can unlock in the yard and builds their models from
 * simple shapes. The scene builder walks the catalogue by index and calls each entry's Build
 * delegate for the finished model, and Placeholder calls the same delegate to make the see-through
 * preview, so the two cannot drift apart in shape. A model is a root object with its parts as
 * children, placed relative to it, so the caller can move and turn the whole thing by its root
 * afterwards. The materials are static and shared between models, so a colour changed on one shows
 * on each part that uses it.
 */
using System.Numerics;
using Spindle;

namespace Game.Content;

/// <summary>One item of the idle area: its name, its price, whether a video pays it, and how to build its model.</summary>
internal sealed record IdleItem(string Name, int Price, bool WithAd, Func<World, Transform, GameObject> Build);

/// <summary>
/// The things of the sewing yard that the player pays into being: a sewing table, a dress form, a fabric
/// shelf, a rose arch, a tea corner and a fountain. Each model is built at scale 1 around its own origin.
/// </summary>
internal static class IdleItems
{
    /// <summary>
    /// These instances are shared by finished models. Code that wants one item to look different
    /// must give its renderer another material, as Placeholder does, and not edit the colour here
    /// at run time.
    /// </summary>
    private static readonly Material Wood = new("Wood", new ColorF(0.72f, 0.5f, 0.32f));
    private static readonly Material DarkWood = new("Dark Wood", new ColorF(0.5f, 0.33f, 0.22f));
    private static readonly Material Iron = new("Iron", new ColorF(0.2f, 0.2f, 0.26f));
    private static readonly Material Gold = new("Gold", new ColorF(0.95f, 0.76f, 0.3f));
    private static readonly Material Rose = new("Rose", new ColorF(0.95f, 0.42f, 0.58f));
    private static readonly Material Blush = new("Blush", new ColorF(1f, 0.78f, 0.84f));
    private static readonly Material Leaf = new("Leaf", new ColorF(0.36f, 0.66f, 0.38f));
    private static readonly Material Cream = new("Cream", new ColorF(1f, 0.96f, 0.9f));
    private static readonly Material Stone = new("Stone", new ColorF(0.82f, 0.8f, 0.86f));
    private static readonly Material Water = new("Water", new ColorF(0.45f, 0.75f, 0.98f)) { Emission = new ColorF(0.08f, 0.16f, 0.25f) };

    /// <summary>
    /// Indexed directly: the sewing table takes entries 0 to 2 and the tea corner 1 and 2, so at
    /// least three must remain. Only the fabric shelf wraps round by the length.
    /// </summary>
    private static readonly Material[] Fabrics =
    [
        new("Fabric Rose", new ColorF(0.95f, 0.45f, 0.6f)),
        new("Fabric Sky", new ColorF(0.4f, 0.7f, 0.92f)),
        new("Fabric Mint", new ColorF(0.5f, 0.85f, 0.65f)),
        new("Fabric Lilac", new ColorF(0.7f, 0.55f, 0.9f)),
        new("Fabric Sun", new ColorF(0.98f, 0.8f, 0.35f)),
    ];

    /// <summary>
    /// The order matters: the scene builder pairs entry i with its own spot i and numbers the pads
    /// from it, so a new item needs a new spot too. The entries store only method references, so
    /// nothing is built while the class initialises, and Ghost and Chalk, declared further down,
    /// are set before a builder can run.
    /// </summary>
    public static readonly IdleItem[] All =
    [
        new("Sewing Table", 100, false, SewingTable),
        new("Dress Form", 150, false, DressForm),
        new("Fabric Shelf", 100, true, FabricShelf),
        new("Rose Arch", 250, false, RoseArch),
        new("Tea Corner", 400, false, TeaCorner),
        new("Fountain", 600, false, Fountain),
    ];

    /// <summary>
    /// What stands on an item's spot before it is paid: a faint, see-through outline of the item it will become,
    /// on a pale chalk ring.
    /// </summary>
    public static GameObject Placeholder(World world, Transform parent, IdleItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var root = world.CreateObject("Placeholder", parent);
        // The ring goes in before the model and already wears Chalk. It lies almost flat, 0.02
        // thick and centred at 0.02, so it spans 0.01 to 0.03 above the placeholder's origin.
        Part(world, root, "Chalk Ring", MeshShape.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(3.6f, 0.02f, 3.6f), Chalk);
        item.Build(world, root.Transform);
        // The real model is built first and then repainted. Inactive children are included so that
        // a part switched off by its builder would not keep its solid material.
        var parts = new List<MeshRenderer>();
        root.GetComponentsInChildren(parts, includeInactive: true);
        // The ring is told apart by its object name alone, so renaming it above without changing
        // this test would turn it into Ghost, and a model part with the same name would turn into
        // Chalk. Only the renderer's reference is replaced; the shared materials stay as they are.
        foreach (var part in parts) part.Material = part.GameObject.Name == "Chalk Ring" ? Chalk : Ghost;
        return root;
    }

    private static readonly Material Ghost = new("Ghost", new ColorF(0.95f, 0.95f, 1f, 0.3f)) { Emission = new ColorF(0.25f, 0.25f, 0.3f) };
    private static readonly Material Chalk = new("Chalk", new ColorF(1f, 1f, 1f, 0.35f));

    private static GameObject SewingTable(World world, Transform parent)
    {
        var root = world.CreateObject("Sewing Table", parent);
        // Heights are chosen so parts overlap slightly and leave no gap: the legs run from 0 to
        // 1.44, the top from 1.41 to 1.59, and the machine starts at 1.6.
        Part(world, root, "Top", MeshShape.Cube, new Vector3(0, 1.5f, 0), new Vector3(3.2f, 0.18f, 1.8f), Wood);
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-1.4f, -0.7f), (1.4f, -0.7f), (-1.4f, 0.7f), (1.4f, 0.7f)])
        {
            Part(world, root, "Leg", MeshShape.Cube, new Vector3(x, 0.72f, z), new Vector3(0.16f, 1.44f, 0.16f), DarkWood);
        }
        Part(world, root, "Machine", MeshShape.Cube, new Vector3(-0.2f, 1.85f, 0), new Vector3(1.6f, 0.5f, 0.7f), Iron);
        Part(world, root, "Arm", MeshShape.Cube, new Vector3(0.4f, 2.35f, 0), new Vector3(0.4f, 0.9f, 0.6f), Iron);
        Part(world, root, "Head", MeshShape.Cube, new Vector3(-0.3f, 2.65f, 0), new Vector3(1.4f, 0.35f, 0.55f), Iron);
        // A cylinder stands along y, so the quarter turn about z lays its axis along x and the
        // wheel faces the end of the machine.
        Part(world, root, "Wheel", MeshShape.Cylinder, new Vector3(0.75f, 2.4f, 0), new Vector3(0.7f, 0.1f, 0.7f), Gold).Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Part(world, root, "Needle", MeshShape.Cylinder, new Vector3(-0.85f, 2.25f, 0), new Vector3(0.06f, 0.4f, 0.06f), Stone);
        for (var i = 0; i < 3; i++)
        {
            // Spools stand in a row at x = -1.2, -0.85 and -0.5, near the table's edge at z = 0.6,
            // clear of the machine, whose side ends at 0.35.
            Part(world, root, "Spool", MeshShape.Cylinder, new Vector3(-1.2f + 0.35f * i, 1.75f, 0.6f), new Vector3(0.25f, 0.3f, 0.25f), Fabrics[i]);
        }
        return root;
    }

    private static GameObject DressForm(World world, Transform parent)
    {
        var root = world.CreateObject("Dress Form", parent);
        Part(world, root, "Base", MeshShape.Cylinder, new Vector3(0, 0.08f, 0), new Vector3(1.4f, 0.16f, 1.4f), DarkWood);
        Part(world, root, "Pole", MeshShape.Cylinder, new Vector3(0, 0.6f, 0), new Vector3(0.12f, 1.1f, 0.12f), Gold);
        Part(world, root, "Skirt", MeshShape.Cone, new Vector3(0, 1.5f, 0), new Vector3(2.2f, 1.7f, 2.2f), Rose);
        Part(world, root, "Bodice", MeshShape.Capsule, new Vector3(0, 2.7f, 0), new Vector3(0.9f, 0.75f, 0.7f), Blush);
        // Slightly wider than the bodice, 1.0 by 0.8 against 0.9 by 0.7, so the sash shows all
        // round instead of being buried where bodice and skirt meet.
        Part(world, root, "Sash", MeshShape.Cylinder, new Vector3(0, 2.3f, 0), new Vector3(1.0f, 0.14f, 0.8f), Gold);
        Part(world, root, "Neck", MeshShape.Cylinder, new Vector3(0, 3.45f, 0), new Vector3(0.22f, 0.3f, 0.22f), Wood);
        Part(world, root, "Knob", MeshShape.Sphere, new Vector3(0, 3.7f, 0), new Vector3(0.32f, 0.32f, 0.32f), Gold);
        return root;
    }

    private static GameObject FabricShelf(World world, Transform parent)
    {
        var root = world.CreateObject("Fabric Shelf", parent);
        foreach (var x in (ReadOnlySpan<float>)[-1.6f, 1.6f])
        {
            Part(world, root, "Side", MeshShape.Cube, new Vector3(x, 1.5f, 0), new Vector3(0.16f, 3f, 1.2f), Wood);
        }
        for (var shelf = 0; shelf < 3; shelf++)
        {
            // Boards sit at y = 0.3, 1.4 and 2.5. A roll's centre is 0.4 above its board, and with
            // a radius of 0.31 it clears the board's top face by 0.03.
            var y = 0.3f + shelf * 1.1f;
            Part(world, root, "Board", MeshShape.Cube, new Vector3(0, y, 0), new Vector3(3.2f, 0.12f, 1.2f), DarkWood);
            for (var r = 0; r < 4; r++)
            {
                // Each shelf starts two fabrics further on, so rolls above each other differ: the
                // indices run 0 1 2 3, then 2 3 4 0, then 4 0 1 2. The 0.72 step leaves 0.1
                // between rolls 0.62 wide.
                var roll = Part(world, root, "Roll", MeshShape.Cylinder, new Vector3(-1.1f + 0.72f * r, y + 0.4f, 0), new Vector3(0.62f, 1f, 0.62f), Fabrics[(shelf * 2 + r) % Fabrics.Length]);
                // Laid down along z, the roll's length of 1 fits inside the board's depth of 1.2.
                roll.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
            }
        }
        return root;
    }

    private static GameObject RoseArch(World world, Transform parent)
    {
        var root = world.CreateObject("Rose Arch", parent);
        foreach (var z in (ReadOnlySpan<float>)[-1.4f, 1.4f])
        {
            Part(world, root, "Post", MeshShape.Cylinder, new Vector3(0, 1.5f, z), new Vector3(0.22f, 3f, 0.22f), Cream);
        }
        // Nine clumps, both ends included, follow a half ellipse from post to post: i = 0 gives z
        // = -1.4 at height 3, i = 4 the crown at z = 0 and height 4.2, and i = 8 gives z = 1.4 at
        // height 3. The ends must match the posts' z and their top at 3, or the arch floats free
        // of them.
        for (var i = 0; i <= 8; i++)
        {
            var a = MathF.PI * i / 8f;
            var p = new Vector3(0, 3f + MathF.Sin(a) * 1.2f, -MathF.Cos(a) * 1.4f);
            Part(world, root, "Leaves", MeshShape.Sphere, p, new Vector3(0.75f, 0.75f, 0.75f), Leaf);
            // Flowers are pushed out towards -x only, so the arch has a front. The scene puts it
            // at x = 7.5 without turning it, which points that side at the path.
            Part(world, root, "Rose", MeshShape.Sphere, p + new Vector3(-0.35f, 0.1f, 0), new Vector3(0.36f, 0.36f, 0.36f), i % 2 == 0 ? Rose : Blush);
        }
        foreach (var z in (ReadOnlySpan<float>)[-1.4f, 1.4f])
        {
            Part(world, root, "Bush", MeshShape.Sphere, new Vector3(0, 0.5f, z), new Vector3(1.1f, 0.9f, 1.1f), Leaf);
            Part(world, root, "Bloom", MeshShape.Sphere, new Vector3(-0.45f, 0.8f, z), new Vector3(0.35f, 0.35f, 0.35f), Rose);
        }
        return root;
    }

    private static GameObject TeaCorner(World world, Transform parent)
    {
        var root = world.CreateObject("Tea Corner", parent);
        Part(world, root, "Table", MeshShape.Cylinder, new Vector3(0, 1.1f, 0), new Vector3(1.8f, 0.1f, 1.8f), Cream);
        Part(world, root, "Stem", MeshShape.Cylinder, new Vector3(0, 0.55f, 0), new Vector3(0.16f, 1.1f, 0.16f), Iron);
        // Starts at the table's height of 1.1 and ends at 3.3, inside the parasol, so the pole
        // looks continuous with the stem below.
        Part(world, root, "Pole", MeshShape.Cylinder, new Vector3(0, 2.2f, 0), new Vector3(0.08f, 2.2f, 0.08f), Iron);
        Part(world, root, "Parasol", MeshShape.Cone, new Vector3(0, 3.4f, 0), new Vector3(3.4f, 0.9f, 3.4f), Rose);
        Part(world, root, "Teapot", MeshShape.Sphere, new Vector3(0.2f, 1.35f, 0), new Vector3(0.45f, 0.4f, 0.45f), Fabrics[1]);
        Part(world, root, "Cup", MeshShape.Cylinder, new Vector3(-0.45f, 1.25f, 0.3f), new Vector3(0.2f, 0.15f, 0.2f), Cream);
        foreach (var x in (ReadOnlySpan<float>)[-1.5f, 1.5f])
        {
            Part(world, root, "Seat", MeshShape.Cube, new Vector3(x, 0.6f, 0), new Vector3(0.8f, 0.12f, 0.8f), Fabrics[2]);
            // The sign moves the back away from the table on either side: the seat at -1.5 gets
            // its back at -1.9, the one at 1.5 at 1.9, so both chairs face the middle.
            Part(world, root, "Back", MeshShape.Cube, new Vector3(x + Math.Sign(x) * 0.4f, 1.05f, 0), new Vector3(0.1f, 0.9f, 0.8f), Fabrics[2]);
            Part(world, root, "Legs", MeshShape.Cylinder, new Vector3(x, 0.3f, 0), new Vector3(0.1f, 0.6f, 0.1f), Iron);
        }
        return root;
    }

    private static GameObject Fountain(World world, Transform parent)
    {
        var root = world.CreateObject("Fountain", parent);
        Part(world, root, "Basin", MeshShape.Cylinder, new Vector3(0, 0.35f, 0), new Vector3(3.4f, 0.7f, 3.4f), Stone);
        // The water tops out at 0.72, just above the basin's 0.7, so the two faces do not share a
        // plane and flicker. Being 0.4 narrower, it leaves a stone rim of 0.2 all round.
        Part(world, root, "Pool", MeshShape.Cylinder, new Vector3(0, 0.62f, 0), new Vector3(3f, 0.2f, 3f), Water);
        Part(world, root, "Column", MeshShape.Cylinder, new Vector3(0, 1.4f, 0), new Vector3(0.45f, 1.6f, 0.45f), Stone);
        Part(world, root, "Bowl", MeshShape.Cylinder, new Vector3(0, 2.2f, 0), new Vector3(1.6f, 0.25f, 1.6f), Stone);
        Part(world, root, "Spout", MeshShape.Sphere, new Vector3(0, 2.6f, 0), new Vector3(0.7f, 0.7f, 0.7f), Water);
        Part(world, root, "Gem", MeshShape.Sphere, new Vector3(0, 3.1f, 0), new Vector3(0.35f, 0.35f, 0.35f), Gold);
        return root;
    }

    /// <summary>
    /// Hangs the shape under the model's root and returns it, so a caller can still turn it, as the
    /// wheel and the rolls need.
    /// </summary>
    private static GameObject Part(World world, GameObject root, string name, MeshShape shape, Vector3 position, Vector3 scale, Material material) =>
        TrackBuilder.Shape(world, name, shape, position, scale, material, root.Transform);
}
