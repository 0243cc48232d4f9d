using System.Numerics;
using Raylib_cs;
using Spindle;

namespace Stitchtime;

/// <summary>
/// The built-in shapes, uploaded once. Each fits a 1 × 1 × 1 box centred on the object, except the capsule,
/// which is 1 wide and 2 tall; the plane is 1 × 1 in x and z, facing up. The far set has about half the
/// corners of the round shapes, for what is drawn past <see cref="FarDistance"/>; the distant set about half
/// the far set's, for small round shapes past <see cref="DistantDistance"/> (merged decor; a mesh of its own
/// would be one more draw, not worth the corners it saves).
/// </summary>
internal sealed class ShapeMeshes : IDisposable
{
    /// <summary>
    /// Past this many units a round shape of radius up to <see cref="DistantRadius"/> is at most about 5 pixels in
    /// radius in the game's window and 54 % fogged or more; eight facets round keep its outline to within half a
    /// pixel. Larger ones (the hall's arched windows) keep the far set.
    /// </summary>
    public const float DistantDistance = 150f;

    public const float DistantRadius = 1f;

    /// <summary>
    /// A round shape at most this many pixels in radius on screen looks the same from the far set: twelve facets
    /// round keep its outline to within half a pixel (12 × (1 − cos 15°) ≈ 0.4), as at the far distance.
    /// </summary>
    public const float SmallPixels = 12f;

    /// <summary>
    /// The radius of a shape's rounding under <paramref name="scale"/>: half its largest size across the axis it is
    /// turned round (all three for a sphere or head), and 0 for the cube and the plane, which have no facets
    /// and are the same in every set.
    /// </summary>
    public static float Roundness(MeshShape shape, Vector3 scale)
    {
        scale = Vector3.Abs(scale);
        return shape switch
        {
            MeshShape.Cube or MeshShape.Plane => 0f,
            MeshShape.Sphere or MeshShape.Head => MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)) / 2,
            _ => MathF.Max(scale.X, scale.Z) / 2,
        };
    }

    /// <summary>
    /// A round shape at most this many pixels in radius on screen looks the same from the distant set: eight facets
    /// round keep its outline to within half a pixel (5 × (1 − cos 22.5°) ≈ 0.4).
    /// </summary>
    public const float DistantPixels = 5f;

    /// <summary>
    /// The set a shape is drawn from by how far it is and how large its rounding shows: <paramref name="distance"/>
    /// from the eye to its centre, <paramref name="reach"/> the radius of a sphere holding it,
    /// <paramref name="roundness"/> its <see cref="Roundness"/>, and the window's pixels per unit at one unit in
    /// front of the eye. Distant when its rounding is at most <see cref="DistantPixels"/> across at its nearest,
    /// far when it is at most <see cref="SmallPixels"/> or all of it is past <see cref="FarDistance"/>. A cube
    /// or a plane has no facets and is the same in every set: it always takes the distant one, so its copies share
    /// one group.
    /// </summary>
    public static ShapeDetail DetailOnScreen(float distance, float reach, float roundness, float pixelsPerUnitAtOne)
    {
        if (roundness <= 0) return ShapeDetail.Distant;
        var nearest = distance - reach;
        var pixelsAtOne = roundness * pixelsPerUnitAtOne;
        if (pixelsAtOne <= DistantPixels * nearest) return ShapeDetail.Distant;
        return nearest > FarDistance || pixelsAtOne <= SmallPixels * nearest ? ShapeDetail.Far : ShapeDetail.Near;
    }

    /// <summary>
    /// Past this many units from the eye a shape is at most a few dozen pixels across in the game's window, and a
    /// round one with half the facets has the same outline to within a pixel (its normals stay smooth).
    /// </summary>
    public const float FarDistance = 50f;

    private readonly (Mesh Mesh, Matrix4x4 Offset)[][] _parts;
    private readonly Mesh[] _owned;

    public ShapeMeshes(bool far = false)
        : this(far ? ShapeDetail.Far : ShapeDetail.Near)
    {
    }

    public ShapeMeshes(ShapeDetail detail)
    {
        // Low-poly where the lit shader's smooth normals hide the facets at the sizes the game draws them, and
        // indexed: Raylib's own spheres, cylinders and cones repeat every shared corner (a 12 × 18 sphere is 1,296
        // corners instead of 247), and a software renderer shades each one.
        var cube = Raylib.GenMeshCube(1, 1, 1);
        var sphere = Upload(Round(MeshShape.Sphere, detail));
        var cylinder = Upload(Round(MeshShape.Cylinder, detail));
        var cone = Upload(Round(MeshShape.Cone, detail));
        var plane = Raylib.GenMeshPlane(1, 1, 1, 1);
        var flare = Upload(Round(MeshShape.Flare, detail));
        var head = Upload(Round(MeshShape.Head, detail));
        var capsule = Upload(Round(MeshShape.Capsule, detail));
        _owned = [cube, sphere, cylinder, cone, plane, flare, head, capsule];
        Plane = plane;

        _parts = new (Mesh, Matrix4x4)[Enum.GetValues<MeshShape>().Length][];
        _parts[(int)MeshShape.Cube] = [(cube, Matrix4x4.Identity)];
        _parts[(int)MeshShape.Sphere] = [(sphere, Matrix4x4.Identity)];
        _parts[(int)MeshShape.Cylinder] = [(cylinder, Matrix4x4.Identity)];
        _parts[(int)MeshShape.Cone] = [(cone, Matrix4x4.Identity)];
        _parts[(int)MeshShape.Plane] = [(plane, Matrix4x4.Identity)];
        _parts[(int)MeshShape.Flare] = [(flare, Matrix4x4.Identity)];
        _parts[(int)MeshShape.Head] = [(head, Matrix4x4.Identity)];
        _parts[(int)MeshShape.Capsule] = [(capsule, Matrix4x4.Identity)];
    }

    public Mesh Plane { get; }

    /// <summary>
    /// Which set a shape is drawn from: near, far when all of its bounding sphere (<paramref name="reach"/> round
    /// <paramref name="centre"/>) is past <see cref="FarDistance"/>, distant when it is past
    /// <see cref="DistantDistance"/> and its roundness (<paramref name="round"/>, half its largest size) is no
    /// more than <see cref="DistantRadius"/>.
    /// </summary>
    public static ShapeDetail DetailAt(float distanceSquared, float reach, float round)
    {
        var far = FarDistance + reach;
        if (distanceSquared <= far * far) return ShapeDetail.Near;
        var distant = DistantDistance + reach;
        return round <= DistantRadius && distanceSquared > distant * distant ? ShapeDetail.Distant : ShapeDetail.Far;
    }

    /// <summary>The bell's radius at height <paramref name="t"/> (0 the hem, 1 the top).</summary>
    private static float FlareRadius(float t) => 0.2f + 0.3f * MathF.Pow(1f - t, 1.7f);

    /// <summary>
    /// The corners and triangles of a round shape (sphere, cylinder, cone, bell, head, capsule) in a set, before
    /// upload. Triangles of no area (the cells round a pole, the tip of a cone, a cap of no width) are left out, and
    /// so are the corners only they used: a software renderer sets up every triangle sent, even one that covers
    /// nothing.
    /// </summary>
    internal static ShapeGeometry Round(MeshShape shape, ShapeDetail detail)
    {
        var far = detail != ShapeDetail.Near;
        var distant = detail == ShapeDetail.Distant;
        var round = distant ? 8 : far ? 12 : 20;
        var grid = shape switch
        {
            MeshShape.Sphere => distant ? Head(8, 6) : far ? Head(12, 8) : Head(18, 12),
            MeshShape.Cylinder => Lathe(round, 1, static _ => 0.5f),
            MeshShape.Cone => Lathe(round, 1, static t => 0.5f * (1f - t)),
            MeshShape.Flare => distant ? Lathe(8, 3, FlareRadius) : far ? Lathe(12, 5, FlareRadius) : Lathe(24, 8, FlareRadius),
            MeshShape.Head => distant ? Head(10, 6) : far ? Head(14, 8) : Head(24, 14),
            MeshShape.Capsule => distant ? Capsule(8, 3) : far ? Capsule(12, 4) : Capsule(18, 6),
            _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "not a round shape"),
        };
        return grid.WithoutFlatTriangles();
    }

    private static ShapeGeometry WithCornersAndIndices(int corners, int triangles) =>
        new(new Vector3[corners], new Vector3[corners], new Vector2[corners], new ushort[triangles * 3]);

    private static Mesh Upload(ShapeGeometry shape)
    {
        var mesh = new Mesh(shape.Positions.Length, shape.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        shape.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        shape.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        shape.Uvs.CopyTo(mesh.TexCoordsAs<Vector2>());
        shape.Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    // A lathe of an outline (radius by height, 0 the bottom, 1 the top), centred on the object, 1 tall, with a cap
    // at the top and the bottom: bells, cylinders, cones.
    private static ShapeGeometry Lathe(int slices, int rings, Func<float, float> radiusAt)
    {
        var sideVertices = (slices + 1) * (rings + 1);
        var capVertices = 2 * (slices + 2);
        var mesh = WithCornersAndIndices(sideVertices + capVertices, slices * rings * 2 + slices * 2);
        var (positions, normals, uvs, indices) = mesh;
        var v = 0;
        var n = 0;
        for (var r = 0; r <= rings; r++)
        {
            var t = r / (float)rings;
            var radius = radiusAt(t);
            // The outline's slope gives the normal its upward lean.
            const float dt = 0.01f;
            var slope = (radiusAt(Math.Min(1f, t + dt)) - radiusAt(Math.Max(0f, t - dt))) / (Math.Min(1f, t + dt) - Math.Max(0f, t - dt));
            var lean = Vector2.Normalize(new Vector2(1f, -slope));
            for (var s = 0; s <= slices; s++)
            {
                var a = s / (float)slices * MathF.Tau;
                var (sin, cos) = MathF.SinCos(a);
                positions[v] = new Vector3(sin * radius, t - 0.5f, cos * radius);
                normals[v] = new Vector3(sin * lean.X, lean.Y, cos * lean.X);
                uvs[v] = new Vector2(s / (float)slices, 1f - t);
                v++;
            }
        }
        n = GridIndices(indices, n, rings, slices, outward: true);
        foreach (var top in (ReadOnlySpan<bool>)[false, true])
        {
            var y = top ? 0.5f : -0.5f;
            var radius = radiusAt(top ? 1f : 0f);
            var normal = new Vector3(0, top ? 1 : -1, 0);
            var centre = (ushort)v;
            positions[v] = new Vector3(0, y, 0);
            normals[v] = normal;
            uvs[v++] = new Vector2(0.5f, 0.5f);
            for (var s = 0; s <= slices; s++)
            {
                var (sin, cos) = MathF.SinCos(s / (float)slices * MathF.Tau);
                positions[v] = new Vector3(sin * radius, y, cos * radius);
                normals[v] = normal;
                uvs[v++] = new Vector2(0.5f + sin * 0.5f, 0.5f + cos * 0.5f);
            }
            for (var s = 0; s < slices; s++)
            {
                var a = (ushort)(centre + 1 + s);
                var b = (ushort)(a + 1);
                // Counter-clockwise seen from outside: the top looks up, the bottom down.
                if (top) { indices[n++] = centre; indices[n++] = a; indices[n++] = b; }
                else { indices[n++] = centre; indices[n++] = b; indices[n++] = a; }
            }
        }
        return mesh;
    }

    // A sphere of radius 0.5 wrapped round y: u runs once round with 0.5 facing +z, v from the top down.
    private static ShapeGeometry Head(int slices, int rings)
    {
        var mesh = WithCornersAndIndices((slices + 1) * (rings + 1), slices * rings * 2);
        var (positions, normals, uvs, indices) = mesh;
        var v = 0;
        for (var r = 0; r <= rings; r++)
        {
            var (sinPolar, cosPolar) = MathF.SinCos(r / (float)rings * MathF.PI);
            for (var s = 0; s <= slices; s++)
            {
                var u = s / (float)slices;
                var (sin, cos) = MathF.SinCos((u - 0.5f) * MathF.Tau);
                var normal = new Vector3(sin * sinPolar, cosPolar, cos * sinPolar);
                positions[v] = normal * 0.5f;
                normals[v] = normal;
                uvs[v++] = new Vector2(u, r / (float)rings);
            }
        }
        GridIndices(indices, 0, rings, slices, outward: false);
        return mesh;
    }

    // A capsule 1 wide and 2 tall in one mesh: a half sphere of radius 0.5 at each end, on a side from y −0.5 to
    // 0.5; the same surface as a cylinder with a sphere on each end, without the halves hidden inside it, in one
    // draw. Rows run from the top pole down, as the sphere's do; hemiRings rows of cells make each half.
    private static ShapeGeometry Capsule(int slices, int hemiRings)
    {
        var rows = 2 * hemiRings + 2;
        var mesh = WithCornersAndIndices((slices + 1) * rows, slices * (rows - 1) * 2);
        var (positions, normals, uvs, indices) = mesh;
        var v = 0;
        for (var r = 0; r < rows; r++)
        {
            // The top half's rows end at its equator; the bottom half's start at its own, a unit lower.
            var top = r <= hemiRings;
            var polar = (top ? r : r - 1) / (float)(2 * hemiRings) * MathF.PI;
            var (sinPolar, cosPolar) = MathF.SinCos(polar);
            var centre = new Vector3(0, top ? 0.5f : -0.5f, 0);
            for (var s = 0; s <= slices; s++)
            {
                var u = s / (float)slices;
                var (sin, cos) = MathF.SinCos((u - 0.5f) * MathF.Tau);
                var normal = new Vector3(sin * sinPolar, cosPolar, cos * sinPolar);
                positions[v] = centre + normal * 0.5f;
                normals[v] = normal;
                uvs[v++] = new Vector2(u, r / (float)(rows - 1));
            }
        }
        GridIndices(indices, 0, rows - 1, slices, outward: false);
        return mesh;
    }

    public ReadOnlySpan<(Mesh Mesh, Matrix4x4 Offset)> Parts(MeshShape shape) => _parts[(int)shape];

    public void Dispose()
    {
        foreach (var mesh in _owned) Raylib.UnloadMesh(mesh);
    }

    /// <summary>
    /// Two triangles for each cell of a grid of (rings + 1) × (slices + 1) vertices laid out row by row, written
    /// from <paramref name="n"/> on; <paramref name="outward"/> picks the winding. Returns the next free index.
    /// </summary>
    private static int GridIndices(Span<ushort> indices, int n, int rings, int slices, bool outward)
    {
        var stride = slices + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < slices; s++)
            {
                var a = (ushort)(r * stride + s);
                var b = (ushort)(a + 1);
                var c = (ushort)(a + stride);
                var d = (ushort)(c + 1);
                if (outward)
                {
                    indices[n++] = a; indices[n++] = b; indices[n++] = d;
                    indices[n++] = a; indices[n++] = d; indices[n++] = c;
                }
                else
                {
                    indices[n++] = a; indices[n++] = d; indices[n++] = b;
                    indices[n++] = a; indices[n++] = c; indices[n++] = d;
                }
            }
        }
        return n;
    }
}

/// <summary>How finely the round shapes are drawn: near, far or distant (see <see cref="ShapeMeshes"/>).</summary>
internal enum ShapeDetail { Near, Far, Distant }

/// <summary>A shape's corners (position, normal, texture coordinate) and its triangles' corner indices, three a triangle.</summary>
internal sealed record ShapeGeometry(Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, ushort[] Indices)
{
    /// <summary>The same surface without the triangles of no area, and without the corners no triangle uses any more.</summary>
    public ShapeGeometry WithoutFlatTriangles()
    {
        var kept = new List<ushort>(Indices.Length);
        for (var i = 0; i < Indices.Length; i += 3)
        {
            var (a, b, c) = (Positions[Indices[i]], Positions[Indices[i + 1]], Positions[Indices[i + 2]]);
            if (Vector3.Cross(b - a, c - a).LengthSquared() <= 1e-12f) continue;
            kept.Add(Indices[i]);
            kept.Add(Indices[i + 1]);
            kept.Add(Indices[i + 2]);
        }
        var newIndex = new int[Positions.Length];
        Array.Fill(newIndex, -1);
        var corners = 0;
        foreach (var index in kept)
        {
            if (newIndex[index] < 0) newIndex[index] = corners++;
        }
        var positions = new Vector3[corners];
        var normals = new Vector3[corners];
        var uvs = new Vector2[corners];
        for (var old = 0; old < Positions.Length; old++)
        {
            var to = newIndex[old];
            if (to < 0) continue;
            positions[to] = Positions[old];
            normals[to] = Normals[old];
            uvs[to] = Uvs[old];
        }
        var indices = new ushort[kept.Count];
        for (var i = 0; i < indices.Length; i++) indices[i] = (ushort)newIndex[kept[i]];
        return new ShapeGeometry(positions, normals, uvs, indices);
    }
}
