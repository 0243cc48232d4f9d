using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Spindle;
using SMaterial = Spindle.Material;

namespace Stitchtime;

/// <summary>
/// The frame's mesh renderers sorted for drawing: opaque ones into instanced groups by shape and look (one draw
/// per part of a shape for all its copies), mirrored ones apart, see-through ones back to front. Plain materials
/// (no emission, no texture offset) of one shape and texture share a group whatever their colours, which ride on
/// the copies; any other material is a group of its own. The groups are made anew at each scene load (the
/// materials are the scene's), so a running level adds none.
/// </summary>
internal sealed class MeshGroups : IDisposable
{
    /// <summary>The largest glow a copy carries; more is drawn as this much.</summary>
    internal const float MaxCopyGlow = 2f;

    private const int SpareGroups = 16;

    // The opaque groups' draw order: by shader, so the program changes a few times a frame instead of at most
    // draws. Opaque surfaces cover each other by depth, so the order shows only where two lie at the very same
    // depth. The copies of every instanced group go up in one upload, in the order they are drawn.
    private static readonly GroupPass[] DrawOrder =
    [
        new(Instanced: true, Untextured: true),
        new(Instanced: true, Untextured: false),
        new(Instanced: false, Untextured: true),
        new(Instanced: false, Untextured: false),
    ];

    private readonly TextureCache _textures;
    private readonly LitShaders _lit;
    private readonly MeshDrawer _drawer;
    private readonly ShapeMeshes _shapes;
    private readonly ShapeMeshes _farShapes;
    private readonly ShapeMeshes _distantShapes;

    // Instanced draws bind a per-copy matrix buffer into the mesh's vertex array, so they get their own copies of the shapes.
    private readonly ShapeMeshes _instancedShapes = new();
    private readonly ShapeMeshes _instancedFarShapes = new(far: true);
    private readonly ShapeMeshes _instancedDistantShapes = new(ShapeDetail.Distant);

    // This frame's opaque meshes by shape and look, in the scene's order; one draw per group.
    private readonly Dictionary<GroupKey, List<Copy>> _groups = new();

    // The groups' lists of the scenes before, kept for the next scene's groups: a material that first comes into
    // view mid-level takes one of these instead of a new list.
    private readonly RankedLists<Copy> _lists = new(SpareGroups, spareCapacity: 4);
    private readonly List<int> _handOutSizes = new();
    private readonly List<List<Copy>> _handedOut = new();
    private readonly List<GroupKey> _groupOrder = new();
    private float[] _nearest = new float[64];
    private readonly Dictionary<GroupKey, int> _groupSizes = new();
    private int _groupsOfLoad = -1;

    private readonly List<MeshRenderer> _meshes = new();
    private readonly List<MeshRenderer> _mirrored = new();
    private float[] _sortKeys = new float[64];
    private MeshRenderer[] _sorted = new MeshRenderer[64];
    private int _seeThrough;

    public MeshGroups(TextureCache textures, LitShaders lit, MeshDrawer drawer, ShapeMeshes shapes, ShapeMeshes farShapes, ShapeMeshes distantShapes)
    {
        _textures = textures;
        _lit = lit;
        _drawer = drawer;
        _shapes = shapes;
        _farShapes = farShapes;
        _distantShapes = distantShapes;
    }

    /// <summary>
    /// Sorts the world's mesh renderers that <paramref name="view"/> may see: see-through, mirrored, or into the
    /// opaque groups at the detail their rounding needs on screen.
    /// </summary>
    public void Gather(World world, in ViewCone view, float pixelsPerUnitAtOne)
    {
        var eye = view.Eye;
        if (_groupsOfLoad != world.Scenes.LoadCount)
        {
            _groupsOfLoad = world.Scenes.LoadCount;
            PrepareGroups(world);
        }
        _meshes.Clear();
        world.FindComponents(_meshes);
        foreach (var list in _groups.Values) list.Clear();
        var transparent = 0;
        foreach (var m in _meshes)
        {
            var model = m.Transform.WorldMatrix;
            var pos = model.Translation;
            // Every shape fits a 1 × 2 × 1 box around its object, so this sphere holds it at any rotation.
            var radius = m.Transform.LossyScale.Length();
            if (!view.MaySee(pos, radius)) continue;
            if (m.Material.Color.A < 0.999f)
            {
                if (transparent == _sorted.Length)
                {
                    Array.Resize(ref _sorted, transparent * 2);
                    Array.Resize(ref _sortKeys, transparent * 2);
                }
                _sorted[transparent] = m;
                _sortKeys[transparent] = -Vector3.DistanceSquared(pos, eye);
                transparent++;
                continue;
            }
            if (model.GetDeterminant() < 0)
            {
                _mirrored.Add(m);
                continue;
            }
            var material = m.Material;
            // An untextured glow rides on the copies, as the colour does; a textured one needs its material's own group.
            var plain = material.TextureOffset == Vector2.Zero && (material.Emission == ColorF.Black || _lit.Untextured(material.Texture));
            // Far or distant too when its rounding is small on screen (a hand, a bulb at the end of the track).
            var detail = ShapeMeshes.DetailOnScreen(Vector3.Distance(pos, eye), radius, ShapeMeshes.Roundness(m.Shape, m.Transform.LossyScale), pixelsPerUnitAtOne);
            var key = new GroupKey(m.Shape, plain ? null : material, material.Texture, detail);
            if (!_groups.TryGetValue(key, out var group))
            {
                _groups[key] = group = _lists.Spare();
                _groupOrder.Add(key);
            }
            group.Add(new Copy(model, material.Color, material.Emission.Rgb(), Vector3.DistanceSquared(pos, eye)));
        }
        _seeThrough = transparent;
    }

    /// <summary>
    /// The opaque groups, in <see cref="DrawOrder"/>, and within each pass nearest first, each group's copies
    /// nearest first too: a software renderer skips shading a pixel that something nearer already covers, so
    /// what is drawn first should be what hides the most. The drawer's batch is open.
    /// </summary>
    public void DrawGroups(ref RenderCounters counters)
    {
        SortNearestFirst();
        // The copies go up in the order the instanced passes draw them.
        foreach (var pass in DrawOrder)
        {
            if (!pass.Instanced) continue;
            foreach (var key in _groupOrder)
            {
                if (_lit.Untextured(key.Texture) == pass.Untextured) PlaceCopies(key, _groups[key]);
            }
        }
        var copies = 0;
        foreach (var pass in DrawOrder)
        {
            foreach (var key in _groupOrder)
            {
                var group = _groups[key];
                if (Instanced(group) == pass.Instanced && _lit.Untextured(key.Texture) == pass.Untextured) DrawGroup(key, group, ref copies, ref counters);
            }
        }
    }

    private static readonly Comparison<Copy> Nearer = static (a, b) => a.DistanceSquared.CompareTo(b.DistanceSquared);

    // Each group's copies, and the groups by their nearest copy (an empty one last). Sorting moves nothing on the heap.
    private void SortNearestFirst()
    {
        var order = CollectionsMarshal.AsSpan(_groupOrder);
        if (_nearest.Length < order.Length) _nearest = new float[Math.Max(order.Length, _nearest.Length * 2)];
        var nearest = _nearest.AsSpan(0, order.Length);
        for (var i = 0; i < order.Length; i++)
        {
            var group = _groups[order[i]];
            if (group.Count > 1) group.Sort(Nearer);
            nearest[i] = group.Count == 0 ? float.MaxValue : group[0].DistanceSquared;
        }
        nearest.Sort(order);
    }

    /// <summary>The mirrored meshes, one by one, culling the other face; the drawer's batch is open.</summary>
    public void DrawMirrored(ref RenderCounters counters)
    {
        if (_mirrored.Count == 0) return;
        Rlgl.SetCullFace(SceneRenderer.CullBack);
        foreach (var m in _mirrored) DrawMesh(m, m.Transform.WorldMatrix, _lit.For(m.Material.Texture), ref counters);
        Rlgl.SetCullFace(SceneRenderer.CullInner);
        _mirrored.Clear();
    }

    /// <summary>
    /// The see-through meshes back to front, in a batch of their own; backface culling is off when it is called
    /// and when it returns. A see-through panel (a thin box: the exits, the gates) is drawn from outside only, at
    /// the opacity of its two broad faces: every line of sight through it crosses both, lit alike (the far one
    /// from its inside), and one layer at 1 − (1 − a)² shows what two layers at a show, for half the pixels. Any
    /// other shape is drawn from both sides.
    /// </summary>
    public void DrawSeeThrough(ref RenderCounters counters)
    {
        var transparent = _seeThrough;
        _seeThrough = 0;
        if (transparent == 0) return;
        Array.Sort(_sortKeys, _sorted, 0, transparent);
        _drawer.Begin();
        for (var i = 0; i < transparent; i++)
        {
            var m = _sorted[i];
            var model = m.Transform.WorldMatrix;
            if (!IsPanel(m))
            {
                DrawMesh(m, model, _lit.TwoSided, m.Material.Color, ref counters);
                continue;
            }
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(model.GetDeterminant() < 0 ? SceneRenderer.CullBack : SceneRenderer.CullInner);
            var color = m.Material.Color;
            var clear = 1f - color.A;
            DrawMesh(m, model, _lit.For(m.Material.Texture), color with { A = 1f - clear * clear }, ref counters);
            Rlgl.DisableBackfaceCulling();
        }
        _drawer.End();
        Array.Clear(_sorted, 0, transparent);
    }

    public void Dispose()
    {
        _instancedShapes.Dispose();
        _instancedFarShapes.Dispose();
        _instancedDistantShapes.Dispose();
    }

    // The first draw of a scene makes the groups of all its renderers, live or not, in every set, each list sized for
    // every renderer that may fall in it, and room for all their copies, so the frames of a running level make or
    // grow none (a group first met mid-level was a new 2.6 KB list on that frame). Lists of the scene before are
    // reused.
    private void PrepareGroups(World world)
    {
        _groups.Clear();
        _groupOrder.Clear();
        _groupSizes.Clear();
        _meshes.Clear();
        world.FindComponents(_meshes, includeInactive: true);
        var copies = 0;
        foreach (var m in _meshes)
        {
            // A material may start or stop glowing or sliding its texture while the level runs (a gauge filling,
            // a hit flashing), so both of its groups are made: plain and its own.
            var material = m.Material;
            foreach (var detail in (ReadOnlySpan<ShapeDetail>)[ShapeDetail.Near, ShapeDetail.Far, ShapeDetail.Distant])
            {
                foreach (var special in (ReadOnlySpan<SMaterial?>)[null, material])
                {
                    var key = new GroupKey(m.Shape, special, material.Texture, detail);
                    _groupSizes[key] = _groupSizes.GetValueOrDefault(key) + 1;
                }
            }
            copies += Math.Max(_instancedShapes.Parts(m.Shape).Length, Math.Max(_instancedFarShapes.Parts(m.Shape).Length, _instancedDistantShapes.Parts(m.Shape).Length));
        }
        // The lists of the scene before are handed out again, by size (see RankedLists), with spares for a material
        // made while the level runs (a new dress), which is a group of its own.
        _handOutSizes.Clear();
        foreach (var (key, size) in _groupSizes)
        {
            _groupOrder.Add(key);
            _handOutSizes.Add(size);
        }
        _lists.HandOut(CollectionsMarshal.AsSpan(_handOutSizes), _handedOut);
        for (var i = 0; i < _groupOrder.Count; i++) _groups[_groupOrder[i]] = _handedOut[i];
        _handedOut.Clear();
        _drawer.Reserve(copies);
        _groups.EnsureCapacity(_groups.Count + SpareGroups);
        _groupOrder.EnsureCapacity(_groupOrder.Count + SpareGroups);
        if (_nearest.Length < _groupOrder.Count + SpareGroups) _nearest = new float[_groupOrder.Count + SpareGroups];
        if (_sorted.Length < _meshes.Count)
        {
            Array.Resize(ref _sorted, _meshes.Count);
            Array.Resize(ref _sortKeys, _meshes.Count);
        }
        _mirrored.EnsureCapacity(_meshes.Count);
        _meshes.Clear();
    }

    private bool Instanced(List<Copy> copies) => copies.Count > 1 && _lit.CanInstance;

    // The shapes a group is drawn from: instanced draws have their own copies (see _instancedShapes).
    private ShapeMeshes Shapes(ShapeDetail detail, bool instanced) => detail switch
    {
        ShapeDetail.Near => instanced ? _instancedShapes : _shapes,
        ShapeDetail.Far => instanced ? _instancedFarShapes : _farShapes,
        _ => instanced ? _instancedDistantShapes : _distantShapes,
    };

    /// <summary>
    /// One channel of a copy's colour (eight bits, as a colour uniform gets) and of its glow (sixteen bits over
    /// 0 to <see cref="MaxCopyGlow"/>) in one float: colour × 65,536 + glow step, a whole number below 2^24, so a
    /// float holds it exactly and the instanced shader takes it apart exactly.
    /// </summary>
    internal static float PackTintAndGlow(byte tint, float glow)
    {
        var steps = float.IsNaN(glow) ? 0 : (int)MathF.Round(Math.Clamp(glow, 0f, MaxCopyGlow) * 32768f);
        return tint * 65536f + Math.Min(steps, 65535);
    }

    // The matrices of an instanced group's copies, part by part: a placing matrix's last column is (0, 0, 0, 1),
    // and the copy's colour and glow ride in its first three (the instanced shader reads and clears them).
    private void PlaceCopies(GroupKey key, List<Copy> copies)
    {
        if (!Instanced(copies)) return;
        var n = copies.Count;
        foreach (var (_, offset) in Shapes(key.Detail, instanced: true).Parts(key.Shape))
        {
            _drawer.AddCopies(n, out var placed);
            for (var i = 0; i < n; i++)
            {
                var m = offset * copies[i].Model;
                var color = copies[i].Color.ToRaylib();
                // A group of its material's own sends the glow as a uniform.
                var glow = key.Special is null ? copies[i].Emission : Vector3.Zero;
                m.M14 = PackTintAndGlow(color.R, glow.X);
                m.M24 = PackTintAndGlow(color.G, glow.Y);
                m.M34 = PackTintAndGlow(color.B, glow.Z);
                placed[i] = m;
            }
        }
    }

    // Copies of one shape in one look: one instanced draw per part of the shape, or a plain draw for one copy.
    // <paramref name="copies"/> counts the copies placed before this group's.
    private void DrawGroup(GroupKey key, List<Copy> group, ref int copies, ref RenderCounters counters)
    {
        var n = group.Count;
        if (n == 0) return;
        // A plain group's glow is its copies' (the instanced draw adds it from each copy's matrix).
        var emission = key.Special?.Emission.Rgb() ?? Vector3.Zero;
        var textureOffset = key.Special?.TextureOffset ?? Vector2.Zero;
        var texture = _textures.Get(key.Texture);
        if (!Instanced(group))
        {
            var lit = _lit.For(texture);
            foreach (var copy in group)
            {
                lit.SetSurface(copy.Emission, textureOffset, Vector2.One);
                foreach (var (mesh, offset) in Shapes(key.Detail, instanced: false).Parts(key.Shape)) DrawPart(lit, mesh, offset * copy.Model, copy.Color, texture, ref counters);
            }
            return;
        }
        var instanced = _lit.InstancedFor(texture);
        instanced.SetSurface(emission, textureOffset, Vector2.One);
        foreach (var (mesh, _) in Shapes(key.Detail, instanced: true).Parts(key.Shape))
        {
            _drawer.DrawCopies(instanced, mesh, copies, n, texture);
            copies += n;
            counters.Sent(mesh, n);
        }
    }

    // A box much thinner one way than the others: every line of sight through it crosses its two broad faces.
    private static bool IsPanel(MeshRenderer m)
    {
        if (m.Shape != MeshShape.Cube) return false;
        var s = Vector3.Abs(m.Transform.LossyScale);
        var thinnest = MathF.Min(s.X, MathF.Min(s.Y, s.Z));
        var middle = MathF.Max(MathF.Min(s.X, s.Y), MathF.Min(MathF.Max(s.X, s.Y), s.Z));
        return thinnest < 0.1f * middle;
    }

    private void DrawMesh(MeshRenderer m, Matrix4x4 model, LitShader lit, ref RenderCounters counters) =>
        DrawMesh(m, model, lit, m.Material.Color, ref counters);

    private void DrawMesh(MeshRenderer m, Matrix4x4 model, LitShader lit, ColorF color, ref RenderCounters counters)
    {
        var material = m.Material;
        lit.SetSurface(material.Emission.Rgb(), material.TextureOffset, Vector2.One);
        var texture = _textures.Get(material.Texture);
        foreach (var (mesh, offset) in _shapes.Parts(m.Shape)) DrawPart(lit, mesh, offset * model, color, texture, ref counters);
    }

    private void DrawPart(LitShader lit, Mesh mesh, Matrix4x4 model, ColorF color, Texture2D texture, ref RenderCounters counters)
    {
        // Raylib takes its matrices the other way round from System.Numerics.
        _drawer.Draw(lit, mesh, Matrix4x4.Transpose(model), color.ToRaylib(), texture);
        counters.Sent(mesh, 1);
    }

    private readonly record struct GroupKey(MeshShape Shape, SMaterial? Special, string? Texture, ShapeDetail Detail);

    private readonly record struct Copy(Matrix4x4 Model, ColorF Color, Vector3 Emission, float DistanceSquared);

    private readonly record struct GroupPass(bool Instanced, bool Untextured);
}
