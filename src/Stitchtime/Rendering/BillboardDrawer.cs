/*
 * Gathers the world's sprite and line components into two reused lists and writes their quads to
 * rlgl in world space. Sprites go one by one through Quad, while each ribbon opens one run of
 * quads for all its segments; both end in V. Nothing is sorted here, so quads go out in the order
 * the world lists their components.
 */
using System.Numerics;
using Raylib_cs;
using Spindle;

namespace Stitchtime;

/// <summary>
/// Draws the world's flat things into the open quad batch, from both sides: sprites (facing the camera, or lying
/// in their object's plane) and ribbons (a line's points joined by quads turned to face the eye).
/// </summary>
internal sealed class BillboardDrawer
{
    private readonly TextureCache _textures;
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<LineRenderer> _lines = new();

    public BillboardDrawer(TextureCache textures) => _textures = textures;

    public void DrawSprites(World world, Vector3 eye, Vector3 camUp, Vector3 camForward, ref RenderCounters counters)
    {
        _sprites.Clear();
        world.FindComponents(_sprites);
        foreach (var s in _sprites)
        {
            var t = s.Transform;
            var pos = t.Position;
            // Tests the centre alone: a sprite is left out once its middle is behind the plane
            // through the eye, whatever its size.
            if (Vector3.Dot(pos - eye, camForward) < 0) continue;
            var scale = t.LossyScale;
            var half = new Vector2(s.Size.X * scale.X, s.Size.Y * scale.Y) / 2;
            Vector3 right, up;
            if (s.Facing == SpriteFacing.Billboard)
            {
                // The order of the product matters: up (0, 1, 0) and forward (0, 0, 1) give right
                // (1, 0, 0). camUp is used as it comes, so its length scales the sprite's height.
                right = Vector3.Normalize(Vector3.Cross(camUp, camForward));
                up = camUp;
            }
            else
            {
                right = t.Right;
                up = t.Up;
            }
            Quad(_textures.Get(s.Sprite), pos, right * half.X, up * half.Y, s.Color.ToRaylib());
            counters.SentQuads(1);
        }
    }

    public void DrawRibbons(World world, Vector3 eye, ref RenderCounters counters)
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
            // Applied after the points are in world space, so an object's scale spreads a local
            // line's points but does not widen it.
            var half = line.Width / 2;
            var a = local ? Vector3.Transform(points[0], model) : points[0];
            Rlgl.SetTexture(white.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            for (var i = 1; i < n; i++)
            {
                var b = local ? Vector3.Transform(points[i], model) : points[i];
                var along = b - a;
                // At right angles to both the segment and the view of its middle: from (0, 0, 0)
                // to (2, 0, 0) with the eye at (1, 0, 5) this is (0, -10, 0).
                var side = Vector3.Cross(along, eye - (a + b) / 2);
                // Near zero when two points coincide or the segment points at the eye; normalizing
                // a zero vector would give NaN corners.
                if (side.LengthSquared() > 1e-12f)
                {
                    side = Vector3.Normalize(side) * half;
                    counters.SentQuads(1);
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

    /// <summary>
    /// The texture coordinate goes first because rlgl gives each vertex the coordinate current when
    /// it is sent.
    /// </summary>
    private static void V(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
