using System.Numerics;
using Spindle;

namespace Game.Content;

/// <summary>
/// The setting a level runs through: an atelier hall on both sides of the track, with papered walls and tall
/// windows, pendant lamps and strings of bulbs, tables of fabric bolts, rolls on shelves and dress forms in the
/// season's colours. Decoration only: one decor batch per layout, no objects, no volumes, nothing a rule reads.
/// Kept cheap for the software renderer: few materials (each is a merged mesh per stretch of track), cubes for
/// the many small bulbs, rounded shapes only where a few are seen.
/// </summary>
internal static class AtelierDecor
{
    private static readonly Material Wall = new("Atelier Wall", new ColorF(0.93f, 0.78f, 0.84f));
    private static readonly Material Wainscot = new("Atelier Wainscot", new ColorF(0.78f, 0.6f, 0.72f));
    private static readonly Material Trim = new("Atelier Trim", new ColorF(1f, 0.96f, 0.93f));
    private static readonly Material Glass = new("Atelier Window", new ColorF(0.78f, 0.9f, 1f)) { Emission = new ColorF(0.3f, 0.36f, 0.42f) };
    private static readonly Material Wood = new("Atelier Wood", new ColorF(0.78f, 0.58f, 0.42f));
    private static readonly Material Brass = new("Atelier Brass", new ColorF(0.95f, 0.78f, 0.4f)) { Emission = new ColorF(0.12f, 0.09f, 0.02f) };
    private static readonly Material Bulb = new("Atelier Bulb", new ColorF(1f, 0.95f, 0.8f)) { Emission = new ColorF(0.85f, 0.75f, 0.5f) };

    private static readonly Material[] Fabrics =
    [
        new("Bolt Rose", new ColorF(0.95f, 0.5f, 0.64f)),
        new("Bolt Sky", new ColorF(0.48f, 0.72f, 0.94f)),
        new("Bolt Mint", new ColorF(0.52f, 0.84f, 0.7f)),
        new("Bolt Lilac", new ColorF(0.7f, 0.58f, 0.92f)),
        new("Bolt Sun", new ColorF(0.99f, 0.8f, 0.4f)),
    ];

    /// <summary>How far from the track's middle each side's wall stands.</summary>
    public const float WallRight = 17f;
    public const float WallLeft = -19f;

    private const float Bay = 16f;

    /// <summary>
    /// The pieces <see cref="Add"/> puts in a batch for a layout of <paramref name="length"/> units, counted bay by
    /// bay as <see cref="Add"/> walks them: the list is sized exactly (the next scenes' batches take it over).
    /// </summary>
    public static int PieceCount(float length)
    {
        var from = -24f;
        var to = length + 48f;
        var count = 8; // the walls' four long pieces on each side
        var bay = 0;
        for (var z = from + Bay / 2; z < to; z += Bay, bay++)
        {
            count += 2 * (5 + 4); // each side's window with its trim and pilaster, and four bulbs
            if (z > length - 12f) continue;
            // A table is 12 pieces (its stacks hold 3 and 4 bolts, one each), a dress form 5, a roll shelf 6.
            count += bay % 2 == 0 ? 12 + 5 : 5 + 6 + 12;
            if (bay % 3 == 1) count += 5;
            count += 2 * 3; // the two pendant lamps
        }
        return count;
    }

    /// <summary>Adds the hall to <paramref name="decor"/>, along a layout of <paramref name="length"/> units.</summary>
    public static void Add(DecorBatch decor, float length, float laneHalfWidth)
    {
        var from = -24f;
        var to = length + 48f;
        var span = to - from;
        var mid = (from + to) / 2;
        decor.Reserve(PieceCount(length));
        foreach (var wallX in (ReadOnlySpan<float>)[WallLeft, WallRight])
        {
            var side = MathF.Sign(wallX);
            var face = wallX - side * 0.5f;
            decor.Add(MeshShape.Cube, new Vector3(wallX, 6f, mid), new Vector3(1f, 13.2f, span), Wall);
            decor.Add(MeshShape.Cube, new Vector3(face - side * 0.05f, 1.1f, mid), new Vector3(0.2f, 2.8f, span), Wainscot);
            decor.Add(MeshShape.Cube, new Vector3(face - side * 0.12f, 2.55f, mid), new Vector3(0.18f, 0.22f, span), Trim);
            decor.Add(MeshShape.Cube, new Vector3(face - side * 0.12f, 11.6f, mid), new Vector3(0.3f, 0.5f, span), Trim);
        }

        var bay = 0;
        for (var z = from + Bay / 2; z < to; z += Bay, bay++)
        {
            foreach (var wallX in (ReadOnlySpan<float>)[WallLeft, WallRight])
            {
                var side = MathF.Sign(wallX);
                var face = wallX - side * 0.5f;
                // A tall arched window between pilasters.
                decor.Add(MeshShape.Cube, new Vector3(face - side * 0.1f, 6.8f, z), new Vector3(0.12f, 6f, 5.2f), Glass);
                decor.Add(MeshShape.Cylinder, new Vector3(face - side * 0.1f, 9.8f, z), new Vector3(5.2f, 0.12f, 5.2f), Glass, new Vector3(0, 0, 90));
                decor.Add(MeshShape.Cube, new Vector3(face - side * 0.16f, 6.8f, z), new Vector3(0.14f, 6f, 0.22f), Trim);
                decor.Add(MeshShape.Cube, new Vector3(face - side * 0.16f, 7.4f, z), new Vector3(0.14f, 0.2f, 5.2f), Trim);
                decor.Add(MeshShape.Cube, new Vector3(face - side * 0.3f, 6f, z + Bay / 2), new Vector3(0.6f, 12f, 1.2f), Trim);
                // A string of bulbs under the cornice.
                for (var k = 0; k < 4; k++)
                {
                    decor.Add(MeshShape.Cube, new Vector3(face - side * 0.5f, 10.9f - 0.25f * MathF.Sin((k + 0.5f) * MathF.PI / 4), z - Bay / 2 + (k + 0.5f) * Bay / 4), new Vector3(0.3f, 0.3f, 0.3f), Bulb, new Vector3(45, 0, 45));
                }
            }
            var near = laneHalfWidth + 1.6f;
            // The furniture stops short of the finish stage, whose show fills the end of the hall.
            if (z > length - 12f) continue;
            if (bay % 2 == 0)
            {
                FabricTable(decor, new Vector3(near + 3.2f, 0, z), bay);
                DressForm(decor, new Vector3(WallLeft + 3.4f, 0, z + 4f), Fabrics[(bay + 3) % Fabrics.Length]);
            }
            else
            {
                DressForm(decor, new Vector3(near + 2.2f, 0, z), Fabrics[bay % Fabrics.Length]);
                RollShelf(decor, new Vector3(WallRight - 1.6f, 0, z + 3f), bay);
                FabricTable(decor, new Vector3(WallLeft + 4.6f, 0, z - 3f), bay + 1);
            }
            if (bay % 3 == 1) DressForm(decor, new Vector3(WallRight - 3.6f, 0, z - 4f), Fabrics[(bay + 1) % Fabrics.Length]);
            // A pendant lamp over each side's aisle.
            foreach (var x in (ReadOnlySpan<float>)[near + 4f, WallLeft + 4.5f])
            {
                decor.Add(MeshShape.Cylinder, new Vector3(x, 10.6f, z), new Vector3(0.06f, 2.8f, 0.06f), Brass);
                decor.Add(MeshShape.Cone, new Vector3(x, 8.9f, z), new Vector3(1.6f, 0.8f, 1.6f), Fabrics[0]);
                decor.Add(MeshShape.Cube, new Vector3(x, 8.45f, z), new Vector3(0.42f, 0.42f, 0.42f), Bulb, new Vector3(45, 0, 45));
            }
        }
    }

    // A low cutting table with stacked, folded bolts of fabric.
    private static void FabricTable(DecorBatch decor, Vector3 at, int seed)
    {
        decor.Add(MeshShape.Cube, at + new Vector3(0, 1.2f, 0), new Vector3(2.6f, 0.16f, 4.2f), Wood);
        foreach (var (dx, dz) in (ReadOnlySpan<(float, float)>)[(-1.1f, -1.9f), (1.1f, -1.9f), (-1.1f, 1.9f), (1.1f, 1.9f)])
        {
            decor.Add(MeshShape.Cube, at + new Vector3(dx, 0.6f, dz), new Vector3(0.16f, 1.2f, 0.16f), Wood);
        }
        for (var stack = 0; stack < 2; stack++)
        {
            var y = 1.28f;
            for (var k = 0; k < 3 + (seed + stack) % 2; k++)
            {
                var h = 0.26f;
                decor.Add(MeshShape.Cube, at + new Vector3(0, y + h / 2, -1f + 2f * stack), new Vector3(2f - 0.12f * k, h, 1.5f), Fabrics[(seed * 2 + stack * 3 + k) % Fabrics.Length]);
                y += h;
            }
        }
    }

    // A shelf against the wall with rolls of cloth standing on end.
    private static void RollShelf(DecorBatch decor, Vector3 at, int seed)
    {
        decor.Add(MeshShape.Cube, at + new Vector3(0, 0.15f, 0), new Vector3(1.6f, 0.3f, 5f), Wood);
        for (var k = 0; k < 5; k++)
        {
            var h = 3.2f + 0.5f * ((seed + k) % 3);
            decor.Add(MeshShape.Cylinder, at + new Vector3(0, 0.3f + h / 2, -2f + k), new Vector3(0.8f, h, 0.8f), Fabrics[(seed + k) % Fabrics.Length]);
        }
    }

    // A dress form on a brass pole wearing a draped skirt.
    private static void DressForm(DecorBatch decor, Vector3 at, Material cloth)
    {
        decor.Add(MeshShape.Cylinder, at + new Vector3(0, 0.08f, 0), new Vector3(1.3f, 0.16f, 1.3f), Wood);
        decor.Add(MeshShape.Cylinder, at + new Vector3(0, 1.2f, 0), new Vector3(0.12f, 2.2f, 0.12f), Brass);
        decor.Add(MeshShape.Flare, at + new Vector3(0, 2.5f, 0), new Vector3(2.2f, 1.6f, 2.0f), cloth);
        decor.Add(MeshShape.Cone, at + new Vector3(0, 3.85f, 0), new Vector3(1.0f, 1.1f, 0.75f), Trim);
        decor.Add(MeshShape.Cube, at + new Vector3(0, 4.5f, 0), new Vector3(0.3f, 0.3f, 0.3f), Brass, new Vector3(45, 0, 45));
    }
}
