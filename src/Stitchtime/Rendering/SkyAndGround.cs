using System.Numerics;
using Raylib_cs;
using Spindle;

namespace Stitchtime;

/// <summary>
/// The scene's backdrop, drawn after the opaque shapes so the depth test keeps both to the pixels nothing
/// covers: the ground, one large tiled plane, and the sky, a gradient at the far plane.
/// </summary>
internal sealed class SkyAndGround
{
    private readonly TextureCache _textures;
    private readonly LitShader _litGround;
    private readonly Mesh _plane;
    private Raylib_cs.Material _groundMaterial;

    public SkyAndGround(TextureCache textures, LitShader groundShader, Mesh plane)
    {
        _textures = textures;
        _litGround = groundShader;
        _plane = plane;
        _groundMaterial = Raylib.LoadMaterialDefault();
        _groundMaterial.Shader = _litGround.Shader;
    }

    /// <summary>The sky's colour at the horizon, where the fog meets it: the clear colour and the fog's colour.</summary>
    public static ColorF Horizon(ColorF sky) => ColorF.Lerp(sky, ColorF.White, 0.55f);

    public void DrawGround(Vector3 eye, float height, ColorF color, string texture, ref RenderCounters counters)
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
        Raylib.DrawMesh(_plane, _groundMaterial, Matrix4x4.Transpose(model));
        counters.Sent(_plane, 1);
    }

    /// <summary>
    /// The sky: a gradient from the camera's background at the top of the screen to the horizon colour (the clear
    /// colour) three quarters down. It is drawn at the far plane after the opaque shapes and the ground, so the
    /// depth test keeps it to the pixels nothing covers. Over a ground it is drawn only above the horizon's line on
    /// screen (with the same colours there): the ground hides everything below it, and a software renderer fills
    /// every pixel a quad covers, hidden or not. With the horizon above the top of the screen nothing is drawn.
    /// </summary>
    public static void DrawSky(ColorF sky, bool overGround, ref RenderCounters counters)
    {
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        var bottomY = -0.5f;
        if (overGround)
        {
            bottomY = Math.Max(bottomY, HorizonOnScreen(projection, modelView) - HorizonMargin);
            if (bottomY >= 1f) return;
        }
        // Straight to clip space: z = w = 1 is the far plane, which the cleared depth (1) lets through.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        var top = sky.ToRaylib();
        var bottom = ColorF.Lerp(sky, Horizon(sky), (1f - bottomY) / 1.5f).ToRaylib();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(-1, 1, 1);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(-1, bottomY, 1);
        Rlgl.Vertex3f(1, bottomY, 1);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(1, 1, 1);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        counters.DrawCalls++;
        counters.SentQuads(1);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    // How far below the horizon's line the ground's far edge (2,000 units out) can show sky, in screen heights
    // of 2 (clip space), with room to spare: a fraction of a degree at any eye height the game uses.
    private const float HorizonMargin = 0.05f;

    /// <summary>
    /// The screen height (clip space, −1 at the bottom, 1 at the top) of the horizon: where a point far ahead at the
    /// eye's height lands. Rlgl's matrices are the transposes of System.Numerics' own, so the product is taken the
    /// other way round.
    /// </summary>
    internal static float HorizonOnScreen(Matrix4x4 projection, Matrix4x4 modelView)
    {
        var toClip = Matrix4x4.Transpose(projection * modelView);
        // The eye sits at the origin of the view; a direction is a point at infinity (w = 0), so the eye's place drops out.
        Matrix4x4.Invert(modelView, out var toWorld);
        var forward = Vector3.Normalize(new Vector3(-toWorld.M13, 0, -toWorld.M33));
        if (!float.IsFinite(forward.X)) return -1f;
        var clip = Vector4.Transform(new Vector4(forward, 0), toClip);
        return clip.W > 1e-6f ? clip.Y / clip.W : -1f;
    }
}
