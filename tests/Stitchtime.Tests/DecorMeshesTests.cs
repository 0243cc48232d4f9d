/*
 * Checks the geometry that merging decor rests on. One theory appends a small hand-made mesh to a
 * DecorMeshes.Corners under different matrices and compares each merged triangle's winding with
 * its normal; the other asks DecorMeshes.Stretch which part of the track a piece belongs to. Both
 * take their rows from a TheoryData property whose first value is a label for the failure message.
 */
using System.Numerics;
using Raylib_cs;

namespace Stitchtime.Tests;

/// <summary>
/// Merged decor is drawn with the inner faces culled, so every merged triangle must stay wound counter-clockwise
/// seen from outside, whatever its piece's matrix does (a mirroring matrix turns a triangle inside out).
/// </summary>
public sealed unsafe class DecorMeshesTests
{
    /// <summary>
    /// The sign of the matrix's determinant decides the winding, not whether a scale is negative:
    /// (-1, 1, 1) gives -1 and turns triangles inside out, while (-1, 1, -1) gives +1 and leaves
    /// them as they were.
    /// </summary>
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
            // For the first triangle the edges from corner 0 are (0, 0, 1) and (1, 0, 1); their
            // cross product is (0, 1, 0), the same way as the normals.
            Vector3[] corners = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0)];
            corners.CopyTo(mesh.VerticesAs<Vector3>());
            mesh.NormalsAs<Vector3>().Fill(Vector3.UnitY);
            ((ReadOnlySpan<ushort>)[0, 1, 2, 0, 2, 3]).CopyTo(mesh.IndicesAs<ushort>());
            var merged = new DecorMeshes.Corners();

            merged.Append(mesh, model, Color.White);
            // A second append shows that its indices are shifted past the corners already merged.
            merged.Append(mesh, Matrix4x4.Identity, Color.White);

            Assert.Equal(12, merged.Indices.Count);
            for (var i = 0; i < merged.Indices.Count; i += 3)
            {
                var (a, b, c) = (merged.Indices[i], merged.Indices[i + 1], merged.Indices[i + 2]);
                // The cross product points to the side from which a, b, c run counter-clockwise.
                // Mirrored in x without swapping corners, it would be (0, -1, 0) against a normal
                // of +y, and the dot product would be -1.
                var facing = Vector3.Cross(merged.Positions[b] - merged.Positions[a], merged.Positions[c] - merged.Positions[a]);
                Assert.True(Vector3.Dot(facing, merged.Normals[a]) > 0, $"{placing}: triangle {i / 3} is wound against its normal");
            }
        }
        finally
        {
            // These arrays are native memory the garbage collector does not track, so they are
            // freed here even when an assertion fails.
            Raylib.MemFree(mesh.Vertices);
            Raylib.MemFree(mesh.Normals);
            Raylib.MemFree(mesh.TexCoords);
            Raylib.MemFree(mesh.Indices);
        }
    }

    /// <summary>
    /// The z position picks the stretch, rounding down: -10 gives -1, not 0. Length is measured
    /// along z after turning, so a wall 80 wide but 1 deep is not Long, while one 650 wide turned
    /// by 90 degrees is.
    /// </summary>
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
}
