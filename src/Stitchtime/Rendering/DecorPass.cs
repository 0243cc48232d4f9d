using System.Numerics;
using Spindle;

namespace Stitchtime;

/// <summary>
/// Draws the world's decor batches from their merged meshes (<see cref="DecorMeshes"/>): each part only where the
/// view may hold its box, at the detail its nearest point needs.
/// </summary>
internal sealed class DecorPass : IDisposable
{
    private readonly TextureCache _textures;
    private readonly LitShaders _lit;
    private readonly MeshDrawer _drawer;
    private readonly DecorMeshes _decor;
    private readonly List<DecorBatch> _batches = new();

    public DecorPass(TextureCache textures, LitShaders lit, MeshDrawer drawer, ShapeMeshes shapes, ShapeMeshes farShapes, ShapeMeshes distantShapes)
    {
        _textures = textures;
        _lit = lit;
        _drawer = drawer;
        _decor = new DecorMeshes(shapes, farShapes, distantShapes);
    }

    /// <summary>Every batch's parts; the drawer's batch is open.</summary>
    public void Draw(World world, in ViewCone view, ref RenderCounters counters)
    {
        _decor.ForgetDestroyed();
        _batches.Clear();
        world.FindComponents(_batches);
        // The untextured pieces first, then the textured, so the shader changes once.
        foreach (var batch in _batches) Draw(batch, view, untextured: true, ref counters);
        foreach (var batch in _batches) Draw(batch, view, untextured: false, ref counters);
    }

    public void Dispose() => _decor.Dispose();

    private void Draw(DecorBatch batch, in ViewCone view, bool untextured, ref RenderCounters counters)
    {
        var model = batch.Transform.WorldMatrix;
        var parts = _decor.Get(batch);
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var material = part.Material;
            var texture = _textures.Get(material.Texture);
            if (_lit.IsWhite(texture) != untextured) continue;
            ViewCone.Place(model, part.Min, part.Max, out var centre, out var half);
            if (!view.MaySeeBox(centre, half)) continue;
            var lit = _lit.For(texture);
            lit.SetSurface(material.Emission.Rgb(), material.TextureOffset, Vector2.One);
            var mesh = ShapeMeshes.DetailAt(view.NearestDistanceSquared(centre, half), 0, 0) switch
            {
                ShapeDetail.Near => part.Near,
                ShapeDetail.Far => part.Far,
                _ => part.Distant,
            };
            _drawer.Draw(lit, mesh, Matrix4x4.Transpose(model), material.Color.ToRaylib(), texture);
            counters.Sent(mesh, 1);
        }
    }
}
