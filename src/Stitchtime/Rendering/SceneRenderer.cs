using System.Numerics;
using Raylib_cs;
using Spindle;
using SCamera = Spindle.Camera;
using SMaterial = Spindle.Material;

namespace Stitchtime;

/// <summary>
/// Draws the 3D scene through the first live camera: lit shapes (opaque first, then the ground beneath them and
/// the sky behind everything, so the ground hidden under the track and the sky hidden behind the hall cost no
/// shading, then see-through ones back to front), sprites, ribbons, particles, and world-space text on top.
/// The world is left-handed (+x right, +z forward) while the GPU path is right-handed, so the projection is
/// mirrored in x. The shapes are wound counter-clockwise seen from outside; the mirror shows that clockwise, so
/// opaque shapes are drawn with the faces OpenGL calls front culled (the inner ones), which halves the triangles
/// a software renderer sets up and fills. A mirrored object (its matrix turns the winding) culls the other face;
/// see-through shapes, sprites, ribbons and particles are drawn from both sides, and the shader lights either face.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const float FogDistance = 170f;

    /// <summary>
    /// Past this distance the fog (1 − e^−(d/170)²) is above 99.5 %: a surface there is the fog's colour, so it
    /// is not drawn at all. The camera's far clip may reach further; nothing would show there.
    /// </summary>
    public const float FogEnd = FogDistance * 2.3f;

    // Rlgl's face names: with the mirrored projection, the faces OpenGL calls front are a shape's inside.
    private const int CullInner = 0;
    private const int CullBack = 1;

    private readonly FontCache _fonts;
    private readonly TextureCache _textures;
    // One-sided (culled) shapes with and without a texture, see-through ones (both sides), and the instanced forms.
    private readonly LitShader _lit = new();
    private readonly LitShader _litUntextured = new(textured: false);
    private readonly LitShader _litTwoSided = new(twoSided: true);
    private readonly LitShader _litInstanced = new(instanced: true);
    private readonly LitShader _litInstancedUntextured = new(instanced: true, textured: false);
    private readonly LitShader[] _litShaders;
    private readonly MeshDrawer _drawer = new();

    // The ground is two triangles reaching far into the fog: its light is worked out per pixel.
    private readonly LitShader _litGround = new(perPixel: true);
    private Raylib_cs.Material _groundMaterial;

    // Instanced draws bind a per-copy matrix buffer into the mesh's vertex array, so they get their own copies of the shapes.
    private readonly ShapeMeshes _instancedShapes = new();
    private readonly ShapeMeshes _instancedFarShapes = new(far: true);
    private readonly ShapeMeshes _instancedDistantShapes = new(ShapeDetail.Distant);

    // This frame's opaque meshes by shape and look, in the scene's order; one draw per group. Plain materials
    // (no emission, no texture offset) of one shape and texture share a group whatever their colours, which ride
    // on the copies; any other material is a group of its own. The groups are made anew at each scene load (the
    // materials are the scene's), so a running level adds none.
    private readonly Dictionary<GroupKey, List<Copy>> _groups = new();

    // The groups' lists of the scenes before, kept for the next scene's groups: a material that first comes into
    // view mid-level takes one of these instead of a new list.
    private readonly Stack<List<Copy>> _spareGroups = new();
    private readonly List<GroupKey> _groupOrder = new();
    private readonly Dictionary<GroupKey, int> _groupSizes = new();
    private const int SpareGroups = 16;
    private int _groupsOfLoad = -1;
    private readonly ShapeMeshes _shapes = new();
    private readonly ShapeMeshes _farShapes = new(far: true);
    private readonly ShapeMeshes _distantShapes = new(ShapeDetail.Distant);
    private readonly DecorMeshes _decor;
    private readonly List<DecorBatch> _batches = new();
    private readonly ParticleBatch _particles;

    private readonly List<MeshRenderer> _meshes = new();
    private readonly List<MeshRenderer> _mirrored = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<TextLabel3D> _labels = new();
    private readonly Dictionary<TextLabel3D, TextLayout> _labelLayouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextLabel3D> _stale = new();
    private readonly Stack<TextLayout> _spareLayouts = new();
    private int _layoutsOfLoad = -1;
    private float[] _sortKeys = new float[64];
    private MeshRenderer[] _sorted = new MeshRenderer[64];
    private SCamera? _camera;

    // The window's pixels per unit of height at one unit in front of the camera, this frame.
    private float _pixelsPerUnitAtOne;
    private long _frames;

    public SceneRenderer(FontCache fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
        _particles = new ParticleBatch(textures);
        _decor = new DecorMeshes(_shapes, _farShapes, _distantShapes);
        _litShaders = [_lit, _litUntextured, _litTwoSided, _litInstanced, _litInstancedUntextured, _litGround];
        _groundMaterial = Raylib.LoadMaterialDefault();
        _groundMaterial.Shader = _litGround.Shader;
    }

    /// <summary>The camera drawn through last frame, if any.</summary>
    public SCamera? ActiveCamera => _camera;

    public int ParticlesDrawn => _particles.Drawn;

    /// <summary>Draw calls of the last frame's scene: one per mesh drawn, plus one per batch of quads and text.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Corners and triangles the last frame's scene sent: every copy of an instanced draw counts, and each quad of
    /// the sky, sprites, ribbons, particles and world-space text is four corners and two triangles. A software
    /// renderer shades every corner and sets up every triangle sent, on screen or not.
    /// </summary>
    public int Corners { get; private set; }

    public int Triangles { get; private set; }

    public void Draw(World world, Vector2 screen)
    {
        DrawCalls = 0;
        Corners = 0;
        Triangles = 0;
        _camera = FindCamera(world);
        if (_camera is null)
        {
            Raylib.ClearBackground(new Color(30, 30, 38, 255));
            return;
        }

        var cam = _camera;
        var t = cam.Transform;
        var eye = t.Position;
        var forward = t.Forward;
        var up = t.Up;
        var sky = cam.Background;
        var horizon = Horizon(sky);
        Raylib.ClearBackground(horizon.ToRaylib());

        var view = new Camera3D(eye, eye + forward, up, cam.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(Math.Max(0.01, cam.NearClip), Math.Max(cam.NearClip + 0.1, cam.FarClip));
        Raylib.BeginMode3D(view);
        Rlgl.MatrixMode(MatrixMode.Projection);
        if (cam.FrameShift != 0 || cam.FrameZoom != 1) Frame(cam, screen);
        Rlgl.MultMatrixf(Matrix4x4.CreateScale(-1, 1, 1));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullInner);

        SetLighting(world, cam, eye, horizon);
        var (bottom, top) = cam.FrameWindow;
        _pixelsPerUnitAtOne = screen.Y / (top - bottom);
        DrawMeshes(world, new ViewCone(eye, forward, up, bottom, top, screen.X / Math.Max(1f, screen.Y), Math.Min(cam.FarClip, FogEnd)), cam);

        Rlgl.DrawRenderBatchActive();
        DrawCalls++;
        Rlgl.DisableDepthMask();
        DrawSprites(world, eye, up, forward);
        DrawLines(world, eye);
        _particles.Draw(world, eye, t.Right, up);
        SentQuads(_particles.Quads);
        Rlgl.DrawRenderBatchActive();
        DrawCalls++;
        Rlgl.EnableDepthMask();

        Raylib.EndMode3D();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);

        DrawLabels(world, view, eye, forward, screen, cam.FieldOfView);
        if (++_frames % 600 == 0) ForgetDestroyedLabels();
    }

    // The camera's framing: an off-centre, narrower frustum in place of the centred one.
    private static void Frame(SCamera cam, Vector2 screen)
    {
        var near = Math.Max(0.01, cam.NearClip);
        var far = Math.Max(cam.NearClip + 0.1, cam.FarClip);
        var (bottom, top) = cam.FrameWindow;
        var halfWidth = (top - bottom) / 2 * screen.X / Math.Max(1f, screen.Y);
        Rlgl.LoadIdentity();
        Rlgl.Frustum(-halfWidth * near, halfWidth * near, bottom * near, top * near, near, far);
    }

    public void Dispose()
    {
        _decor.Dispose();
        _shapes.Dispose();
        _farShapes.Dispose();
        _distantShapes.Dispose();
        _instancedShapes.Dispose();
        _instancedFarShapes.Dispose();
        _instancedDistantShapes.Dispose();
        _drawer.Dispose();
        foreach (var shader in _litShaders) shader.Dispose();
    }

    private static SCamera? FindCamera(World world) => world.FindComponent<SCamera>();

    private void SetLighting(World world, SCamera cam, Vector3 eye, ColorF horizon)
    {
        var light = world.FindComponent<DirectionalLight>();
        var dir = light?.Transform.Forward ?? Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
        var color = light is null ? new Vector3(0.78f, 0.76f, 0.7f) : light.Color.Rgb() * light.Intensity;
        var ambient = light?.Ambient ?? new ColorF(0.36f, 0.38f, 0.46f);
        var groundTint = cam.GroundColor ?? ambient;
        var ambientGround = ambient.Rgb() * 0.65f + groundTint.Rgb() * 0.12f;
        foreach (var shader in _litShaders) shader.SetScene(dir, color, ambient.Rgb(), ambientGround, eye, horizon.Rgb(), 1f / FogDistance);
    }

    /// <summary>
    /// The sky: a gradient from the camera's background at the top of the screen to the horizon colour (the clear
    /// colour) three quarters down. It is drawn at the far plane after the opaque shapes and the ground, so the
    /// depth test keeps it to the pixels nothing covers, instead of a pass over most of the screen.
    /// </summary>
    private void DrawSky(ColorF sky)
    {
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        // Straight to clip space: z = w = 1 is the far plane, which the cleared depth (1) lets through.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        var top = sky.ToRaylib();
        var bottom = Horizon(sky).ToRaylib();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(-1, 1, 1);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(-1, -0.5f, 1);
        Rlgl.Vertex3f(1, -0.5f, 1);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(1, 1, 1);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        DrawCalls++;
        SentQuads(1);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    // The sky's colour at the horizon, where the fog meets it: the clear colour and the fog's colour.
    private static ColorF Horizon(ColorF sky) => ColorF.Lerp(sky, ColorF.White, 0.55f);

    private void DrawGround(Vector3 eye, float height, ColorF color, string texture)
    {
        const float size = 4000f;
        // Tiles of 8 units, anchored to the world so the ground slides by as the camera moves.
        var centre = new Vector3(MathF.Round(eye.X / 8f) * 8f, height, MathF.Round(eye.Z / 8f) * 8f);
        var model = Matrix4x4.CreateScale(size, 1, size) * Matrix4x4.CreateTranslation(centre);
        _litGround.SetSurface(Vector3.Zero, Vector2.Zero, new Vector2(size / 16f, size / 16f));
        unsafe
        {
            _groundMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color.ToRaylib();
            _groundMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(texture);
        }
        Raylib.DrawMesh(_shapes.Plane, _groundMaterial, Matrix4x4.Transpose(model));
        Sent(_shapes.Plane, 1);
    }

    private void DrawMeshes(World world, in ViewCone view, SCamera cam)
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
            var plain = material.TextureOffset == Vector2.Zero && (material.Emission == ColorF.Black || Untextured(material.Texture));
            // Far or distant too when its rounding is small on screen (a hand, a bulb at the end of the track).
            var detail = ShapeMeshes.DetailOnScreen(Vector3.Distance(pos, eye), radius, ShapeMeshes.Roundness(m.Shape, m.Transform.LossyScale), _pixelsPerUnitAtOne);
            var key = new GroupKey(m.Shape, plain ? null : material, material.Texture, detail);
            if (!_groups.TryGetValue(key, out var group))
            {
                _groups[key] = group = _spareGroups.Count > 0 ? _spareGroups.Pop() : new List<Copy>(32);
                _groupOrder.Add(key);
            }
            group.Add(new Copy(model, material.Color, material.Emission.Rgb()));
        }
        _drawer.Begin();
        // Drawn by shader, so the program changes a few times a frame instead of at most draws: the instanced
        // groups, then the single copies, then the decor, each untextured first. Opaque surfaces cover each other
        // by depth, so the order shows only where two lie at the very same depth. The copies of every instanced
        // group go up in one upload, in the order they are drawn.
        var copies = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var key in _groupOrder)
            {
                if (Untextured(key.Texture) == (pass == 0)) PlaceCopies(key, _groups[key]);
            }
        }
        for (var pass = 0; pass < 4; pass++)
        {
            foreach (var key in _groupOrder)
            {
                var group = _groups[key];
                if (Instanced(group) == pass < 2 && Untextured(key.Texture) == (pass % 2 == 0)) DrawGroup(key, group, ref copies);
            }
        }
        DrawDecor(world, view);
        if (_mirrored.Count > 0)
        {
            Rlgl.SetCullFace(CullBack);
            foreach (var m in _mirrored) DrawMesh(m, m.Transform.WorldMatrix, Lit(m.Material.Texture));
            Rlgl.SetCullFace(CullInner);
            _mirrored.Clear();
        }
        _drawer.End();
        Rlgl.DisableBackfaceCulling();
        if (cam.GroundColor is { } ground) DrawGround(eye, cam.GroundHeight, ground, cam.GroundTexture);
        DrawSky(cam.Background);
        if (transparent == 0) return;
        Array.Sort(_sortKeys, _sorted, 0, transparent);
        _drawer.Begin();
        for (var i = 0; i < transparent; i++) DrawMesh(_sorted[i], _sorted[i].Transform.WorldMatrix, _litTwoSided);
        _drawer.End();
        Array.Clear(_sorted, 0, transparent);
    }

    // The first draw of a scene makes the groups of all its renderers, live or not, in every set, each list sized for
    // every renderer that may fall in it, and room for all their copies, so the frames of a running level make or
    // grow none (a group first met mid-level was a new 2.6 KB list on that frame). Lists of the scene before are
    // reused.
    private void PrepareGroups(World world)
    {
        foreach (var list in _groups.Values)
        {
            list.Clear();
            _spareGroups.Push(list);
        }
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
        foreach (var (key, size) in _groupSizes)
        {
            var group = _spareGroups.Count > 0 ? _spareGroups.Pop() : new List<Copy>(size);
            group.EnsureCapacity(size);
            _groups[key] = group;
            _groupOrder.Add(key);
        }
        _drawer.Reserve(copies);
        // A material made while the level runs (a new dress) is a group of its own: a few lists wait for those.
        while (_spareGroups.Count < SpareGroups) _spareGroups.Push(new List<Copy>(4));
        _groups.EnsureCapacity(_groups.Count + SpareGroups);
        _groupOrder.EnsureCapacity(_groupOrder.Count + SpareGroups);
        if (_sorted.Length < _meshes.Count)
        {
            Array.Resize(ref _sorted, _meshes.Count);
            Array.Resize(ref _sortKeys, _meshes.Count);
        }
        _mirrored.EnsureCapacity(_meshes.Count);
        _meshes.Clear();
    }

    // The one-sided shader for a texture: the untextured form where it is the plain white one.
    private LitShader Lit(Texture2D texture) => texture.Id == _textures.White.Id ? _litUntextured : _lit;

    private LitShader Lit(string? texture) => Lit(_textures.Get(texture));

    private bool Untextured(string? texture) => _textures.Get(texture).Id == _textures.White.Id;

    private bool Instanced(List<Copy> copies) => copies.Count > 1 && _litInstanced.Compiled && _litInstancedUntextured.Compiled;

    private readonly record struct GroupKey(MeshShape Shape, SMaterial? Special, string? Texture, ShapeDetail Detail);

    // The shapes a group is drawn from: instanced draws have their own copies (see _instancedShapes).
    private ShapeMeshes Shapes(ShapeDetail detail, bool instanced) => detail switch
    {
        ShapeDetail.Near => instanced ? _instancedShapes : _shapes,
        ShapeDetail.Far => instanced ? _instancedFarShapes : _farShapes,
        _ => instanced ? _instancedDistantShapes : _distantShapes,
    };

    private readonly record struct Copy(Matrix4x4 Model, ColorF Color, Vector3 Emission);

    /// <summary>The largest glow a copy carries; more is drawn as this much.</summary>
    internal const float MaxCopyGlow = 2f;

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
    private void DrawGroup(GroupKey key, List<Copy> group, ref int copies)
    {
        var n = group.Count;
        if (n == 0) return;
        // A plain group's glow is its copies' (the instanced draw adds it from each copy's matrix).
        var emission = key.Special?.Emission.Rgb() ?? Vector3.Zero;
        var textureOffset = key.Special?.TextureOffset ?? Vector2.Zero;
        var texture = _textures.Get(key.Texture);
        if (!Instanced(group))
        {
            var lit = Lit(texture);
            foreach (var copy in group)
            {
                lit.SetSurface(copy.Emission, textureOffset, Vector2.One);
                foreach (var (mesh, offset) in Shapes(key.Detail, instanced: false).Parts(key.Shape)) DrawPart(lit, mesh, offset * copy.Model, copy.Color, texture);
            }
            return;
        }
        var instanced = texture.Id == _textures.White.Id ? _litInstancedUntextured : _litInstanced;
        instanced.SetSurface(emission, textureOffset, Vector2.One);
        foreach (var (mesh, _) in Shapes(key.Detail, instanced: true).Parts(key.Shape))
        {
            _drawer.DrawCopies(instanced, mesh, copies, n, texture);
            copies += n;
            Sent(mesh, n);
        }
    }

    private void DrawDecor(World world, in ViewCone view)
    {
        _decor.ForgetDestroyed();
        _batches.Clear();
        world.FindComponents(_batches);
        // The untextured pieces first, then the textured, so the shader changes once.
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var batch in _batches) DrawDecor(batch, view, untextured: pass == 0);
        }
    }

    private void DrawDecor(DecorBatch batch, in ViewCone view, bool untextured)
    {
        var model = batch.Transform.WorldMatrix;
        var parts = _decor.Get(batch);
        // The eye in the batch's space, to send only what faces it; a mirroring placement turns faces inside out,
        // so it sends everything.
        var eye = Matrix4x4.Invert(model, out var inverse) ? Vector3.Transform(view.Eye, inverse) : Vector3.Zero;
        var inEyesBox = model.GetDeterminant() > 0 && eye == Vector3.Clamp(eye, batch.EyesMin, batch.EyesMax);
        // The batch's z grows the way the view looks all over: nothing behind the eye along it can show.
        var looksAhead = view.LooksAlong(new Vector3(inverse.M13, inverse.M23, inverse.M33));
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var material = part.Material;
            var texture = _textures.Get(material.Texture);
            if ((texture.Id == _textures.White.Id) != untextured) continue;
            ViewCone.Place(model, part.Min, part.Max, out var centre, out var half);
            if (!view.MaySeeBox(centre, half)) continue;
            var lit = Lit(texture);
            lit.SetSurface(material.Emission.Rgb(), material.TextureOffset, Vector2.One);
            var cut = ShapeMeshes.DetailAt(view.NearestDistanceSquared(centre, half), 0, 0) switch
            {
                ShapeDetail.Near => part.Near,
                ShapeDetail.Far => part.Far,
                _ => part.Distant,
            };
            var seen = part.Seen(cut, eye, inEyesBox, looksAhead);
            if (seen.Count == 0) continue;
            _drawer.Draw(lit, cut.Mesh, Matrix4x4.Transpose(model), material.Color.ToRaylib(), texture, seen.First, seen.Count);
            DrawCalls++;
            Corners += seen.Corners;
            Triangles += seen.Count / 3;
        }
    }

    private void DrawMesh(MeshRenderer m, Matrix4x4 model, LitShader lit)
    {
        var material = m.Material;
        lit.SetSurface(material.Emission.Rgb(), material.TextureOffset, Vector2.One);
        var texture = _textures.Get(material.Texture);
        foreach (var (mesh, offset) in _shapes.Parts(m.Shape)) DrawPart(lit, mesh, offset * model, material.Color, texture);
    }

    private void DrawPart(LitShader lit, Mesh mesh, Matrix4x4 model, ColorF color, Texture2D texture)
    {
        // Raylib takes its matrices the other way round from System.Numerics.
        _drawer.Draw(lit, mesh, Matrix4x4.Transpose(model), color.ToRaylib(), texture);
        Sent(mesh, 1);
    }

    // One draw of a mesh's corners and triangles, made once per copy.
    private void Sent(Mesh mesh, int copies)
    {
        DrawCalls++;
        Corners += mesh.VertexCount * copies;
        Triangles += mesh.TriangleCount * copies;
    }

    private void SentQuads(int quads)
    {
        Corners += 4 * quads;
        Triangles += 2 * quads;
    }

    private void DrawSprites(World world, Vector3 eye, Vector3 camUp, Vector3 camForward)
    {
        _sprites.Clear();
        world.FindComponents(_sprites);
        foreach (var s in _sprites)
        {
            var t = s.Transform;
            var pos = t.Position;
            if (Vector3.Dot(pos - eye, camForward) < 0) continue;
            var scale = t.LossyScale;
            var half = new Vector2(s.Size.X * scale.X, s.Size.Y * scale.Y) / 2;
            Vector3 right, up;
            if (s.Facing == SpriteFacing.Billboard)
            {
                right = Vector3.Normalize(Vector3.Cross(camUp, camForward));
                up = camUp;
            }
            else
            {
                right = t.Right;
                up = t.Up;
            }
            Quad(_textures.Get(s.Sprite), pos, right * half.X, up * half.Y, s.Color.ToRaylib());
            SentQuads(1);
        }
    }

    private static void Quad(Texture2D texture, Vector3 centre, Vector3 halfRight, Vector3 halfUp, Color color)
    {
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        V(centre - halfRight + halfUp, 0, 0);
        V(centre - halfRight - halfUp, 0, 1);
        V(centre + halfRight - halfUp, 1, 1);
        V(centre + halfRight + halfUp, 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void V(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawLines(World world, Vector3 eye)
    {
        _lines.Clear();
        world.FindComponents(_lines);
        var white = _textures.White;
        foreach (var line in _lines)
        {
            var n = line.DrawnPointCount;
            if (n < 2 || line.Width <= 0) continue;
            var points = line.Points;
            var local = !line.UseWorldSpace;
            var model = local ? line.Transform.WorldMatrix : Matrix4x4.Identity;
            var color = line.Color.ToRaylib();
            var half = line.Width / 2;
            var a = local ? Vector3.Transform(points[0], model) : points[0];
            Rlgl.SetTexture(white.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            for (var i = 1; i < n; i++)
            {
                var b = local ? Vector3.Transform(points[i], model) : points[i];
                var along = b - a;
                var side = Vector3.Cross(along, eye - (a + b) / 2);
                if (side.LengthSquared() > 1e-12f)
                {
                    side = Vector3.Normalize(side) * half;
                    SentQuads(1);
                    V(a - side, 0, 0);
                    V(a + side, 0, 1);
                    V(b + side, 1, 1);
                    V(b - side, 1, 0);
                }
                a = b;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private void DrawLabels(World world, Camera3D view, Vector3 eye, Vector3 forward, Vector2 screen, float fov)
    {
        if (_layoutsOfLoad != world.Scenes.LoadCount)
        {
            _layoutsOfLoad = world.Scenes.LoadCount;
            PrepareLayouts(world);
        }
        _labels.Clear();
        world.FindComponents(_labels);
        if (_labels.Count == 0) return;
        DrawCalls++;
        var (bottom, top) = _camera!.FrameWindow;
        var pixelsPerUnitAtOne = screen.Y / (top - bottom);
        var outline = new Color(20, 20, 30, 200);
        foreach (var label in _labels)
        {
            if (label.TextSpan.Length == 0) continue;
            var pos = label.Transform.Position;
            var depth = Vector3.Dot(pos - eye, forward);
            if (depth < 0.2f) continue;
            var size = label.FontSize * label.Transform.LossyScale.Y * pixelsPerUnitAtOne / depth;
            if (size < 3f || size > screen.Y) continue;
            if (!_camera.ToScreen(pos, screen, out var at)) continue;

            var layout = LayoutOf(label);
            var font = _fonts.GetScaled(label.Bold, size);
            var unit = size / FontCache.MeasureSize;
            var lineHeight = size * 1.1f;
            var y = at.Y - lineHeight * layout.LineCount / 2;
            var color = label.Color.ToRaylib();
            for (var i = 0; i < layout.LineCount; i++)
            {
                var line = layout.Line(i, out var width);
                SentQuads(line.Length * (label.Outline ? 3 : 1));
                var p = new Vector2(MathF.Round(at.X - width * unit / 2), MathF.Round(y));
                if (label.Outline)
                {
                    var o = MathF.Max(1f, size / 18f);
                    FontCache.Draw(font, line, p + new Vector2(o, o), size, outline);
                    FontCache.Draw(font, line, p + new Vector2(-o, o), size, outline);
                }
                FontCache.Draw(font, line, p, size, color);
                y += lineHeight;
            }
        }
    }

    private TextLayout LayoutOf(TextLabel3D label)
    {
        if (!_labelLayouts.TryGetValue(label, out var layout))
        {
            layout = _spareLayouts.Count > 0 ? _spareLayouts.Pop() : new TextLayout();
            _labelLayouts[label] = layout;
        }
        if (!layout.IsCurrent(label.Revision, 0, label.Bold)) layout.Build(label.TextSpan, label.Revision, 0, _fonts.Get(label.Bold, FontCache.MeasureSize), label.Bold);
        return layout;
    }

    private void ForgetDestroyedLabels()
    {
        _stale.Clear();
        foreach (var label in _labelLayouts.Keys) if (label.IsDestroyed) _stale.Add(label);
        foreach (var label in _stale)
        {
            var layout = _labelLayouts[label];
            layout.Forget();
            _spareLayouts.Push(layout);
            _labelLayouts.Remove(label);
        }
    }

    // At a scene's first drawing every label the scene has, live or not, gets its layout, and as many spare ones wait
    // for labels made while the level runs (a popped amount), so no frame of the level makes one. A reused layout is
    // built afresh at its first use.
    private void PrepareLayouts(World world)
    {
        ForgetDestroyedLabels();
        _labels.Clear();
        world.FindComponents(_labels, includeInactive: true);
        var missing = 0;
        foreach (var label in _labels)
        {
            if (!_labelLayouts.ContainsKey(label)) missing++;
        }
        _labelLayouts.EnsureCapacity(_labelLayouts.Count + missing * 2);
        foreach (var label in _labels) LayoutOf(label);
        // As many again for labels made while the level runs.
        while (_spareLayouts.Count < missing) _spareLayouts.Push(new TextLayout());
        _labels.Clear();
    }
}
