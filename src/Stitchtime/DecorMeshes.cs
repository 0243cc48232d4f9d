/*
 * Merges the pieces of a decor batch into a few uploaded meshes and caches them per batch, so that
 * drawing needs one mesh for each material and stretch of z. Get answers from the cache while the
 * stored revision matches the batch's, and otherwise unloads the old meshes and runs Bake, which
 * sorts the pieces into groups and has Merge turn each group into one mesh. ForgetDestroyed and
 * Dispose release what Get has built. Meshes are uploaded and unloaded through Raylib, so all of
 * this belongs on the thread that owns the graphics context.
 */
using System.Numerics;
using Raylib_cs;
using Spindle;
using SMaterial = Spindle.Material;

namespace Stitchtime;

/// <summary>
/// The merged meshes of each <see cref="DecorBatch"/>: its pieces that share a material and a stretch of the
/// batch's z are baked, in the batch's own space, into one mesh (plain triangles), the first time the batch is
/// drawn and again whenever it changes. A destroyed batch's meshes are let go.
/// </summary>
internal sealed class DecorMeshes : IDisposable
{
    internal readonly record struct Part(SMaterial Material, Mesh Mesh, Vector3 Centre, float Radius);

    private sealed class Baked
    {
        public int Revision;
        public readonly List<Part> Parts = new();
    }

    private readonly ShapeMeshes _shapes;
    /// <summary>
    /// Keyed by object identity, so two batches with equal contents still have their own entries.
    /// </summary>
    private readonly Dictionary<DecorBatch, Baked> _baked = new(ReferenceEqualityComparer.Instance);
    private readonly List<DecorBatch> _gone = new();

    public DecorMeshes(ShapeMeshes shapes) => _shapes = shapes;

    public IReadOnlyList<Part> Get(DecorBatch batch)
    {
        if (_baked.TryGetValue(batch, out var baked) && baked.Revision == batch.Revision) return baked.Parts;
        // Unload also empties the list an earlier Get returned, so a caller must not hold that
        // list across a change of the batch.
        if (baked is not null) Unload(baked);
        baked = Bake(batch);
        _baked[batch] = baked;
        return baked.Parts;
    }

    /// <summary>Lets go of the meshes of destroyed batches; cheap enough to call every frame.</summary>
    public void ForgetDestroyed()
    {
        _gone.Clear();
        foreach (var batch in _baked.Keys)
        {
            if (batch.IsDestroyed) _gone.Add(batch);
        }
        // The removal is a second pass, so the dictionary is not changed while its keys are being
        // walked.
        foreach (var batch in _gone)
        {
            Unload(_baked[batch]);
            _baked.Remove(batch);
        }
    }

    public void Dispose()
    {
        foreach (var baked in _baked.Values) Unload(baked);
        _baked.Clear();
    }

    private static void Unload(Baked baked)
    {
        foreach (var part in baked.Parts) Raylib.UnloadMesh(part.Mesh);
        baked.Parts.Clear();
    }

    private Baked Bake(DecorBatch batch)
    {
        var baked = new Baked { Revision = batch.Revision };
        var groups = new Dictionary<(SMaterial, int), List<DecorPiece>>();
        // Keeps the groups in the order their first piece appeared, so the parts follow the order
        // of the batch's pieces.
        var order = new List<(SMaterial, int)>();
        foreach (var piece in batch.Pieces)
        {
            // Floor, not a plain cast: half a chunk before zero gives -1 and half a chunk after
            // gives 0, where a cast would put both into chunk 0 and make it twice as long.
            var key = (piece.Material, (int)MathF.Floor(piece.Local.Translation.Z / DecorBatch.ChunkLength));
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new List<DecorPiece>();
                order.Add(key);
            }
            list.Add(piece);
        }
        foreach (var key in order) baked.Parts.Add(Merge(key.Item1, groups[key]));
        return baked;
    }

    private unsafe Part Merge(SMaterial material, List<DecorPiece> pieces)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        foreach (var piece in pieces)
        {
            foreach (var (mesh, offset) in _shapes.Parts(piece.Shape))
            {
                // Row vectors apply the left matrix first: the shape part's own offset, then the
                // piece's place in the batch.
                var model = offset * piece.Local;
                Matrix4x4.Invert(model, out var inverse);
                // Normals need the inverse transpose to stay perpendicular under uneven scale:
                // with scale (2, 1, 1), a normal (1, 1, 0) becomes (0.5, 1, 0) before it is
                // normalized.
                var normalMatrix = Matrix4x4.Transpose(inverse);
                var v = mesh.VerticesAs<Vector3>();
                var n = mesh.NormalsAs<Vector3>();
                var t = mesh.TexCoordsAs<Vector2>();
                var indexed = mesh.Indices != null;
                // Indexed meshes are written out corner by corner, so 12 triangles give 36
                // vertices however many they shared, and the merged mesh needs no index buffer
                // with its 16-bit limit.
                var count = indexed ? mesh.TriangleCount * 3 : mesh.VertexCount;
                var indices = indexed ? mesh.IndicesAs<ushort>() : default;
                for (var i = 0; i < count; i++)
                {
                    var k = indexed ? indices[i] : i;
                    positions.Add(Vector3.Transform(v[k], model));
                    normals.Add(Vector3.Normalize(Vector3.TransformNormal(n[k], normalMatrix)));
                    // A shape without texture coordinates still adds one per corner, which keeps
                    // the three lists equally long.
                    uvs.Add(t.IsEmpty ? Vector2.Zero : t[k]);
                }
            }
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var merged = new Mesh(positions.Count, positions.Count / 3);
        merged.AllocVertices();
        merged.AllocNormals();
        merged.AllocTexCoords();
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions).CopyTo(merged.VerticesAs<Vector3>());
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(normals).CopyTo(merged.NormalsAs<Vector3>());
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(uvs).CopyTo(merged.TexCoordsAs<Vector2>());
        Raylib.UploadMesh(ref merged, false);
        // The bounding sphere sits at the middle of the box with half its diagonal as radius: a 2
        // × 2 × 1 box gives 1.5. It is in batch space, like the vertices.
        return new Part(material, merged, (min + max) / 2, Vector3.Distance(min, max) / 2);
    }
}
