using System.Numerics;
using Raylib_cs;

namespace Stitchtime.Tests;

/// <summary>
/// Merged decor is drawn with the inner faces culled, so every merged triangle must stay wound counter-clockwise
/// seen from outside, whatever its piece's matrix does (a mirroring matrix turns a triangle inside out).
/// </summary>
public sealed unsafe class DecorMeshesTests
{
    public static TheoryData<string, Matrix4x4> Placings => new()
    {
        { "as made", Matrix4x4.Identity },
        { "moved, turned and stretched", Matrix4x4.CreateScale(2, 0.5f, 3) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(4, 1, 20) },
        { "mirrored in x", Matrix4x4.CreateScale(-1, 1, 1) },
        { "mirrored in x and z (a half turn)", Matrix4x4.CreateScale(-1, 1, -1) },
        { "mirrored, turned and moved", Matrix4x4.CreateScale(1, -2, 1) * Matrix4x4.CreateRotationX(1.1f) * Matrix4x4.CreateTranslation(0, 0, -8) },
    };

    [Theory]
    [MemberData(nameof(Placings))]
    public void Merged_triangles_face_the_way_their_normals_point(string placing, Matrix4x4 model)
    {
        // Two triangles facing +y, wound counter-clockwise seen from above, one indexed corner shared.
        var mesh = new Mesh(4, 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        try
        {
            Vector3[] corners = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0)];
            corners.CopyTo(mesh.VerticesAs<Vector3>());
            mesh.NormalsAs<Vector3>().Fill(Vector3.UnitY);
            ((ReadOnlySpan<ushort>)[0, 1, 2, 0, 2, 3]).CopyTo(mesh.IndicesAs<ushort>());
            var merged = new DecorMeshes.Corners();

            merged.Append(mesh, model, Color.White);
            merged.Append(mesh, Matrix4x4.Identity, Color.White);

            Assert.Equal(12, merged.Indices.Count);
            for (var i = 0; i < merged.Indices.Count; i += 3)
            {
                var (a, b, c) = (merged.Indices[i], merged.Indices[i + 1], merged.Indices[i + 2]);
                var facing = Vector3.Cross(merged.Positions[b] - merged.Positions[a], merged.Positions[c] - merged.Positions[a]);
                Assert.True(Vector3.Dot(facing, merged.Normals[a]) > 0, $"{placing}: triangle {i / 3} is wound against its normal");
            }
        }
        finally
        {
            Raylib.MemFree(mesh.Vertices);
            Raylib.MemFree(mesh.Normals);
            Raylib.MemFree(mesh.TexCoords);
            Raylib.MemFree(mesh.Indices);
        }
    }

    public static TheoryData<string, Vector3, Vector3, Vector3, int> Stretches => new()
    {
        { "a lamp in the first stretch", new(3, 0.6f, 10), new(0.4f, 0.25f, 0.4f), Vector3.Zero, 0 },
        { "a lamp behind the start", new(3, 0.6f, -10), new(0.4f, 0.25f, 0.4f), Vector3.Zero, -1 },
        { "a table in the third stretch", new(8, 1.2f, 140), new(2.6f, 0.16f, 4.2f), Vector3.Zero, 2 },
        { "a wall across the track, wide but short in z", new(0, 6, 100), new(80, 13, 1), Vector3.Zero, 1 },
        { "a wall the whole track long", new(17, 6, 300), new(1, 13.2f, 650), Vector3.Zero, DecorMeshes.Long },
        { "a wide wall turned to run along the track", new(17, 6, 300), new(650, 13.2f, 1), new(0, 90, 0), DecorMeshes.Long },
        { "a tall pole tipped over along the track", new(0, 1, 100), new(0.2f, 40, 0.2f), new(90, 0, 0), DecorMeshes.Long },
    };

    [Theory]
    [MemberData(nameof(Stretches))]
    public void A_piece_is_merged_where_its_middle_is_unless_it_is_longer_than_a_stretch(string piece, Vector3 position, Vector3 scale, Vector3 degrees, int stretch)
    {
        var rotation = Spindle.EulerAngles.ToQuaternion(degrees);
        var local = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

        Assert.True(DecorMeshes.Stretch(new Spindle.DecorPiece(Spindle.MeshShape.Cube, local, new Spindle.Material("Piece", Spindle.ColorF.White))) == stretch, piece);
    }

    private static readonly Vector3 Inf = new(float.PositiveInfinity);

    // Eyes over the middle line of a track along z, at least 3 up: what the gameplay camera keeps to.
    private static readonly Vector3 LaneMin = new(-0.5f, 3, float.NegativeInfinity);
    private static readonly Vector3 LaneMax = new(0.5f, float.PositiveInfinity, float.PositiveInfinity);

    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, string> Facings => new()
    {
        { "the underside of a piece on the floor", -Vector3.UnitY, new(5, 0, 110), LaneMin, LaneMax, nameof(DecorMeshes.Facing.Hidden) },
        { "the back of a piece against the right wall", Vector3.UnitX, new(16.5f, 6, 110), LaneMin, LaneMax, nameof(DecorMeshes.Facing.Hidden) },
        { "the back of a piece against the left wall", -Vector3.UnitX, new(-18.5f, 6, 110), LaneMin, LaneMax, nameof(DecorMeshes.Facing.Hidden) },
        { "the side of a piece facing the track", -Vector3.UnitX, new(16, 6, 110), LaneMin, LaneMax, nameof(DecorMeshes.Facing.Seen) },
        { "the top of a table", Vector3.UnitY, new(5, 1.2f, 110), LaneMin, LaneMax, nameof(DecorMeshes.Facing.Seen) },
        { "the underside of a lamp shade over the lowest eye", -Vector3.UnitY, new(5, 8.5f, 110), LaneMin, LaneMax, nameof(DecorMeshes.Facing.Seen) },
        { "a face turned down the track", Vector3.UnitZ, new(5, 1, 130), LaneMin, LaneMax, nameof(DecorMeshes.Facing.NotBefore) },
        { "a face turned back up the track", -Vector3.UnitZ, new(5, 1, 130), LaneMin, LaneMax, nameof(DecorMeshes.Facing.NotAfter) },
        { "the back of a roll, away from the track and down it", Vector3.Normalize(new(1, 0, 1)), new(15.4f, 2, 130), LaneMin, LaneMax, nameof(DecorMeshes.Facing.NotBefore) },
        { "the same face further on: an eye before the part sees its back", Vector3.Normalize(new(-1, 0, 1)), new(15.4f, 2, 130), LaneMin, LaneMax, nameof(DecorMeshes.Facing.NotBefore) },
        { "a face turned to the track and down it, at the near end", Vector3.Normalize(new(-1, 0, 1)), new(15.4f, 2, 101), LaneMin, LaneMax, nameof(DecorMeshes.Facing.Seen) },
        { "a face turned down the track, eyes that never get past z 50", Vector3.UnitZ, new(5, 1, 130), LaneMin, LaneMax with { Z = 50 }, nameof(DecorMeshes.Facing.Hidden) },
        { "no eyes' box: a face square to z", Vector3.UnitZ, new(5, 1, 130), -Inf, Inf, nameof(DecorMeshes.Facing.NotBefore) },
        { "no eyes' box: the back of a piece against a wall", Vector3.UnitX, new(16.5f, 6, 110), -Inf, Inf, nameof(DecorMeshes.Facing.Seen) },
        { "no eyes' box: a face turned a little off z", Vector3.Normalize(new(0.1f, 0, 1)), new(5, 1, 130), -Inf, Inf, nameof(DecorMeshes.Facing.Seen) },
    };

    [Theory]
    [MemberData(nameof(Facings))]
    public void A_triangle_is_sorted_by_where_it_can_be_seen_from(string face, Vector3 normal, Vector3 at, Vector3 eyesMin, Vector3 eyesMax, string expected)
    {
        var (a, b, c) = Triangle(normal, at);

        Assert.True(DecorMeshes.Classify(a, b, c, eyesMin, eyesMax, zMin: 100, zMax: 164).ToString() == expected, $"{face}: {DecorMeshes.Classify(a, b, c, eyesMin, eyesMax, 100, 164)}, not {expected}");
    }

    [Fact]
    public void A_triangle_with_no_area_is_never_drawn()
    {
        var p = new Vector3(5, 1, 120);

        Assert.Equal(DecorMeshes.Facing.Hidden, DecorMeshes.Classify(p, p + Vector3.UnitX, p + 2 * Vector3.UnitX, -Inf, Inf, 100, 164));
    }

    public static TheoryData<string, Vector3, bool> Eyes => new()
    {
        { "over the lane, before the pieces", new(0, 11.5f, 40), true },
        { "over the lane, among them", new(0, 9, 75), false },
        { "over the lane, among them, looking ahead", new(0, 9, 75), true },
        { "over the lane, among them, looking ahead from before the middle", new(0, 9, 64), true },
        { "over the lane, past them, looking back", new(0.3f, 14, 120), false },
        { "high over the lane, level with the first", new(-0.5f, 60, 62), false },
        { "off the lane (outside the eyes' box)", new(6, 11.5f, 40), true },
        { "under the floor (outside the eyes' box)", new(0, -1, 75), false },
    };

    [Theory]
    [MemberData(nameof(Eyes))]
    public void Every_triangle_that_faces_the_eye_is_in_what_is_drawn_for_it(string eye, Vector3 at, bool looksAhead)
    {
        // Cubes on the floor, against each wall, hanging turned (a bulb), mirrored, before and after one another.
        Matrix4x4[] pieces =
        [
            Matrix4x4.CreateScale(2.6f, 0.16f, 4.2f) * Matrix4x4.CreateTranslation(6, 1.2f, 60),
            Matrix4x4.CreateScale(0.16f, 1.2f, 0.16f) * Matrix4x4.CreateTranslation(5, 0.6f, 62),
            Matrix4x4.CreateScale(0.6f, 12, 1.2f) * Matrix4x4.CreateTranslation(16.2f, 6, 70),
            Matrix4x4.CreateScale(0.6f, 12, 1.2f) * Matrix4x4.CreateTranslation(-18.2f, 6, 86),
            Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateFromYawPitchRoll(0, MathF.PI / 4, MathF.PI / 4) * Matrix4x4.CreateTranslation(15.5f, 10.9f, 80),
            Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-6, 0.5f, 90),
        ];
        var cube = Cube();
        try
        {
            var merged = new DecorMeshes.Corners();
            foreach (var piece in pieces) merged.Append(cube, piece, Color.White);
            var unsorted = Triangles(merged);
            var min = merged.Positions.Aggregate(Vector3.Min);
            var max = merged.Positions.Aggregate(Vector3.Max);

            var (all, within, before, after, ahead) = merged.Sort(LaneMin, LaneMax, min.Z, max.Z);
            var part = new DecorMeshes.Part(new Spindle.Material("Decor", Spindle.ColorF.White), default, default, default, min, max);
            var inBox = at == Vector3.Clamp(at, LaneMin, LaneMax);
            var seen = part.Seen(new DecorMeshes.Cut(default, all, within, before, after, ahead), at, inBox, looksAhead);

            // The same triangles, only in another order, and each run counts the corners it uses.
            Assert.Equal(unsorted.Order(), Triangles(merged, all.Count).Order());
            Assert.Equal(new DecorMeshes.Slice(0, unsorted.Count * 3, merged.Positions.Count), all);
            Assert.Equal(merged.Indices.Skip(seen.First).Take(seen.Count).Distinct().Count(), seen.Corners);
            var drawn = Enumerable.Range(seen.First / 3, seen.Count / 3).Select(t => Triangle(merged, 3 * t)).ToHashSet();
            for (var i = 0; i < all.Count; i += 3)
            {
                var (a, b, c) = (merged.Positions[merged.Indices[i]], merged.Positions[merged.Indices[i + 1]], merged.Positions[merged.Indices[i + 2]]);
                var faces = Vector3.Dot(Vector3.Cross(b - a, c - a), at - a) > 1e-3f;
                // A view that looks ahead all over sees nothing wholly behind the eye along z.
                var inView = !(inBox && looksAhead) || MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) >= at.Z;
                if (faces && inView) Assert.True(drawn.Contains(Triangle(merged, i)), $"{eye}: triangle {i / 3} faces the eye but is not drawn");
            }
            // Leaving out the unseen faces is the point: an eye in the box is sent less than all of them.
            if (inBox) Assert.True(seen.Count < all.Count, $"{eye}: every triangle is sent");
            else Assert.Equal(all, seen);
        }
        finally
        {
            Free(cube);
        }
    }

    // A triangle of a unit square facing normal, its first corner at at, counter-clockwise seen from the front.
    private static (Vector3, Vector3, Vector3) Triangle(Vector3 normal, Vector3 at)
    {
        var u = Vector3.Normalize(Vector3.Cross(MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, normal));
        var w = Vector3.Cross(normal, u);
        return (at, at + u, at + u + w);
    }

    private static List<string> Triangles(DecorMeshes.Corners merged, int count = -1)
    {
        var list = new List<string>();
        for (var i = 0; i < (count < 0 ? merged.Indices.Count : count); i += 3) list.Add(Triangle(merged, i));
        return list;
    }

    private static string Triangle(DecorMeshes.Corners merged, int first) =>
        string.Join(" ", Enumerable.Range(first, 3).Select(k => $"{merged.Positions[merged.Indices[k]]}{merged.Normals[merged.Indices[k]]}"));

    // A 1 × 1 × 1 cube of 24 corners, each face's four its own, wound counter-clockwise seen from outside.
    private static Mesh Cube()
    {
        var mesh = new Mesh(24, 12);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = mesh.IndicesAs<ushort>();
        var f = 0;
        foreach (var normal in (ReadOnlySpan<Vector3>)[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ])
        {
            var (a, b, c) = Triangle(normal, default);
            var u = b - a;
            var w = c - b;
            var first = 4 * f;
            ReadOnlySpan<Vector3> corners = [(normal - u - w) / 2, (normal + u - w) / 2, (normal + u + w) / 2, (normal - u + w) / 2];
            for (var k = 0; k < 4; k++)
            {
                v[first + k] = corners[k];
                n[first + k] = normal;
            }
            ((ReadOnlySpan<ushort>)[(ushort)first, (ushort)(first + 1), (ushort)(first + 2), (ushort)first, (ushort)(first + 2), (ushort)(first + 3)]).CopyTo(t[(6 * f)..]);
            f++;
        }
        return mesh;
    }

    private static void Free(Mesh mesh)
    {
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        Raylib.MemFree(mesh.Indices);
    }
}
