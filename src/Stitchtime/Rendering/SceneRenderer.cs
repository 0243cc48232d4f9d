using System.Numerics;
using Raylib_cs;
using Spindle;
using SCamera = Spindle.Camera;

namespace Stitchtime;

/// <summary>
/// Draws the 3D scene through the first live camera, pass by pass: the opaque mesh groups, the decor and the
/// mirrored meshes (<see cref="MeshGroups"/>, <see cref="DecorPass"/>), then the ground beneath them and the sky
/// behind everything (<see cref="SkyAndGround"/>), so the ground hidden under the track and the sky hidden behind the
/// hall cost no shading, then see-through meshes back to front, sprites and ribbons (<see cref="BillboardDrawer"/>),
/// particles (<see cref="ParticleBatch"/>), and world-space text on top (<see cref="LabelDrawer"/>). This class
/// keeps the pass order, the camera and the light, and the frame's counters (<see cref="RenderCounters"/>).
/// </summary>
/// <remarks>
/// The sharp edges, in one place:
/// <list type="bullet">
/// <item>The world is left-handed (+x right, +z forward) while the GPU path is right-handed, so the projection is
/// mirrored in x. The shapes are wound counter-clockwise seen from outside; the mirror shows that clockwise, so
/// opaque shapes are drawn with the faces OpenGL calls front culled (<see cref="CullInner"/>), which halves the
/// triangles a software renderer sets up and fills.</item>
/// <item>Mirrored matrices are drawn apart: an object whose matrix turns the winding (a negative determinant) is
/// left out of the groups and drawn one by one after the decor with the other face culled. See-through shapes,
/// sprites, ribbons and particles are drawn from both sides, and the shader lights either face.</item>
/// <item>Colour and glow ride in the instance matrix: an instanced copy's placing matrix must end in (0, 0, 0, 1);
/// its first three entries of that column carry the copy's colour and glow packed into one float each
/// (<see cref="MeshGroups.PackTintAndGlow"/>), which the instanced shader reads and clears. Glow above
/// <see cref="MeshGroups.MaxCopyGlow"/> is drawn as that much.</item>
/// <item>Groups are made at scene load: the first drawing of a scene makes the groups (and reserves the copies) of
/// every renderer it holds, live or not, and every label's layout, so a running level makes none. A material made
/// mid-level takes one of a few spare groups; past those, a frame allocates.</item>
/// <item>Instanced draws bind a per-copy matrix buffer into the mesh's vertex array, so they are drawn from copies
/// of the shapes of their own.</item>
/// <item>What the software renderer costs: every corner sent is shaded and every triangle set up, on screen or
/// not; a covered pixel is filled once per surface drawn on it. Hence the culled inner faces, the ground and sky
/// after the opaque shapes, nothing past <see cref="FogEnd"/>, the far and distant shapes where rounding is small
/// on screen, and decor that sends only the triangles the eye can see. <see cref="Corners"/> and
/// <see cref="Triangles"/> count what was sent.</item>
/// </list>
/// </remarks>
internal sealed class SceneRenderer : IDisposable
{
    private const float FogDistance = 170f;

    /// <summary>
    /// Past this distance the fog (1 − e^−(d/170)²) is above 99.5 %: a surface there is the fog's colour, so it
    /// is not drawn at all. The camera's far clip may reach further; nothing would show there.
    /// </summary>
    public const float FogEnd = FogDistance * 2.3f;

    // Rlgl's face names: with the mirrored projection, the faces OpenGL calls front are a shape's inside.
    internal const int CullInner = 0;
    internal const int CullBack = 1;

    // Destroyed labels' layouts are let go every this many frames.
    private const int LabelSweepFrames = 600;

    private readonly LitShaders _lit;
    private readonly MeshDrawer _drawer = new();
    private readonly ShapeMeshes _shapes = new();
    private readonly ShapeMeshes _farShapes = new(far: true);
    private readonly ShapeMeshes _distantShapes = new(ShapeDetail.Distant);
    private readonly MeshGroups _groups;
    private readonly DecorPass _decor;
    private readonly SkyAndGround _backdrop;
    private readonly BillboardDrawer _billboards;
    private readonly ParticleBatch _particles;
    private readonly LabelDrawer _labels;

    private RenderCounters _counters;
    private SCamera? _camera;
    private long _frames;

    public SceneRenderer(FontCache fonts, TextureCache textures)
    {
        _lit = new LitShaders(textures);
        _groups = new MeshGroups(textures, _lit, _drawer, _shapes, _farShapes, _distantShapes);
        _decor = new DecorPass(textures, _lit, _drawer, _shapes, _farShapes, _distantShapes);
        _backdrop = new SkyAndGround(textures, _lit.Ground, _shapes.Plane);
        _billboards = new BillboardDrawer(textures);
        _particles = new ParticleBatch(textures);
        _labels = new LabelDrawer(fonts, textures);
    }

    /// <summary>The camera drawn through last frame, if any.</summary>
    public SCamera? ActiveCamera => _camera;

    public int ParticlesDrawn => _particles.Drawn;

    /// <summary>Draw calls of the last frame's scene: one per mesh drawn, plus one per batch of quads and text.</summary>
    public int DrawCalls => _counters.DrawCalls;

    /// <summary>
    /// Corners and triangles the last frame's scene sent: every copy of an instanced draw counts, and each quad of
    /// the sky, sprites, ribbons, particles and world-space text is four corners and two triangles. A software
    /// renderer shades every corner and sets up every triangle sent, on screen or not.
    /// </summary>
    public int Corners => _counters.Corners;

    public int Triangles => _counters.Triangles;

    public void Draw(World world, Vector2 screen)
    {
        _counters = default;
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
        var horizon = SkyAndGround.Horizon(cam.Background);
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
        // The window's pixels per unit of height at one unit in front of the camera, this frame.
        var pixelsPerUnitAtOne = screen.Y / (top - bottom);
        var cone = new ViewCone(eye, forward, up, bottom, top, screen.X / Math.Max(1f, screen.Y), Math.Min(cam.FarClip, FogEnd));

        // Opaque: the groups, the decor, the mirrored meshes, then what nothing covers: the ground and the sky.
        _groups.Gather(world, cone, pixelsPerUnitAtOne);
        _drawer.Begin();
        _groups.DrawGroups(ref _counters);
        _decor.Draw(world, cone, ref _counters);
        _groups.DrawMirrored(ref _counters);
        _drawer.End();
        Rlgl.DisableBackfaceCulling();
        if (cam.GroundColor is { } ground) _backdrop.DrawGround(eye, cam.GroundHeight, ground, cam.GroundTexture, ref _counters);
        SkyAndGround.DrawSky(cam.Background, cam.GroundColor is not null, ref _counters);
        _groups.DrawSeeThrough(ref _counters);

        // Flat things, from both sides, over the depth they do not write.
        Rlgl.DrawRenderBatchActive();
        _counters.DrawCalls++;
        Rlgl.DisableDepthMask();
        _billboards.DrawSprites(world, eye, up, forward, ref _counters);
        _billboards.DrawRibbons(world, eye, ref _counters);
        _particles.Draw(world, eye, t.Right, up);
        _counters.SentQuads(_particles.Quads);
        Rlgl.DrawRenderBatchActive();
        _counters.DrawCalls++;
        Rlgl.EnableDepthMask();

        Raylib.EndMode3D();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);

        // Text, on top of the scene.
        _labels.Draw(world, cam, eye, forward, screen, pixelsPerUnitAtOne, ref _counters);
        if (++_frames % LabelSweepFrames == 0) _labels.ForgetDestroyed();
    }

    public void Dispose()
    {
        _decor.Dispose();
        _shapes.Dispose();
        _farShapes.Dispose();
        _distantShapes.Dispose();
        _groups.Dispose();
        _drawer.Dispose();
        _lit.Dispose();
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

    private static SCamera? FindCamera(World world) => world.FindComponent<SCamera>();

    private void SetLighting(World world, SCamera cam, Vector3 eye, ColorF horizon)
    {
        var light = world.FindComponent<DirectionalLight>();
        var dir = light?.Transform.Forward ?? Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
        var color = light is null ? new Vector3(0.78f, 0.76f, 0.7f) : light.Color.Rgb() * light.Intensity;
        var ambient = light?.Ambient ?? new ColorF(0.36f, 0.38f, 0.46f);
        var groundTint = cam.GroundColor ?? ambient;
        var ambientGround = ambient.Rgb() * 0.65f + groundTint.Rgb() * 0.12f;
        _lit.SetScene(dir, color, ambient.Rgb(), ambientGround, eye, horizon.Rgb(), 1f / FogDistance);
    }
}
