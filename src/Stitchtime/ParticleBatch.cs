/*
 * Sends particle quads through raylib's Rlgl layer, reading them in place from the physics world's
 * emitters. Draw walks the same emitter list twice, once per texture, so the dots are submitted
 * after the ribbons they cap. Fade turns each particle's colour into clamped bytes for both
 * passes, while Vertex emits only the ribbon corners.
 */
using System.Numerics;
using Raylib_cs;
using Spindle;

namespace Stitchtime;

/// <summary>
/// Draws every live emitter's particles in two batches: trails as camera-facing ribbons from each particle back to
/// where it was a trail lifetime ago, then heads as soft camera-facing dots. Nothing is allocated per frame.
/// </summary>
internal sealed class ParticleBatch
{
    private readonly TextureCache _textures;

    public ParticleBatch(TextureCache textures) => _textures = textures;

    /// <summary>Particles drawn last frame.</summary>
    public int Drawn { get; private set; }

    public void Draw(World world, Vector3 eye, Vector3 right, Vector3 up)
    {
        var emitters = world.Physics.Emitters;
        var drawn = 0;

        Rlgl.SetTexture(_textures.White.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            if (emitter.TrailLifetime <= 0) continue;
            var particles = emitter.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var tail = emitter.TrailTail(p);
                var along = p.Position - tail;
                // A particle within 0.0001 units of its tail gives the ribbon no usable direction.
                if (along.LengthSquared() < 1e-8f) continue;
                var side = Vector3.Cross(along, eye - p.Position);
                // The cross product vanishes when the eye looks straight along the trail, and
                // normalising it would then give NaN corners.
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side) * (p.Size * 0.35f);
                var head = Fade(p.Color, 0.95f);
                var end = Fade(p.Color, 0.15f);
                // The corners go round the outline, counter-clockwise as seen from the eye;
                // swapping two would cross the quad or turn its face away.
                Vertex(tail - side, end);
                Vertex(tail + side, end);
                Vertex(p.Position + side, head);
                Vertex(p.Position - side, head);
            }
        }
        Rlgl.End();

        Rlgl.SetTexture(_textures.Dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var e = 0; e < emitters.Count; e++)
        {
            var particles = emitters[e].Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                // A lifetime of zero or less counts as fully aged, so its dot gets alpha 0 but is
                // still counted in Drawn.
                var life = p.Lifetime > 0 ? p.Age / p.Lifetime : 1;
                var alpha = life > 0.8f ? (1 - life) * 5 : 1; // fade out over the last fifth of a life
                var color = Fade(p.Color, alpha);
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p.Position.X - r.X + u.X, p.Position.Y - r.Y + u.Y, p.Position.Z - r.Z + u.Z);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p.Position.X - r.X - u.X, p.Position.Y - r.Y - u.Y, p.Position.Z - r.Z - u.Z);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p.Position.X + r.X - u.X, p.Position.Y + r.Y - u.Y, p.Position.Z + r.Z - u.Z);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p.Position.X + r.X + u.X, p.Position.Y + r.Y + u.Y, p.Position.Z + r.Z + u.Z);
                drawn++;
            }
        }
        Rlgl.End();
        // Unbinds the dot texture so that later drawing does not pick it up.
        Rlgl.SetTexture(0);
        Drawn = drawn;
    }

    /// <summary>
    /// Clamping comes before the byte cast, so a channel of 1.2 gives 255, and the negative alpha
    /// of a particle past its lifetime gives 0.
    /// </summary>
    private static Color Fade(ColorF c, float alpha) =>
        new((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)(Math.Clamp(c.A * alpha, 0, 1) * 255));

    private static void Vertex(Vector3 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
