using System.Numerics;
using Raylib_cs;
using Spindle;

namespace Stitchtime;

/// <summary>
/// Draws every live emitter's particles in two batches: a thread stream's yarn (<see cref="ThreadStrand"/>) and
/// trails as camera-facing ribbons from each particle back to where it was a trail lifetime ago, then heads as soft
/// camera-facing dots. Nothing is allocated per frame.
/// </summary>
internal sealed class ParticleBatch
{
    private readonly TextureCache _textures;
    private readonly ThreadStrand _strand = new();

    // Ribbons sent in this frame's batches.
    private int _quads;

    public ParticleBatch(TextureCache textures) => _textures = textures;

    /// <summary>Particles drawn last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>Quads (ribbons and heads) sent last frame: four corners and two triangles each.</summary>
    public int Quads { get; private set; }

    public void Draw(World world, Vector3 eye, Vector3 right, Vector3 up)
    {
        var emitters = world.Physics.Emitters;
        var drawn = 0;
        _quads = 0;
        _strand.BeginFrame();
        var time = (float)(world.Clock.Time % 3600.0);

        Rlgl.SetTexture(_textures.White.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            if (emitter.TrailLifetime <= 0) continue;
            var particles = emitter.Particles;
            // The yarn joins the particles into one thread; on it each particle is a bright bead of its own trail.
            _strand.Draw(emitter, particles, eye, time);
            var dash = emitter.StrandFrom is null ? 0.5f : 0.3f;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                // A fast stream moves further in a step than its trail: draw back to the last step's position too,
                // so the thread reads as one line instead of dots.
                var tail = emitter.TrailTail(p);
                if (Vector3.DistanceSquared(p.Position, p.PreviousPosition) > Vector3.DistanceSquared(p.Position, tail)) tail = p.PreviousPosition;
                Ribbon(tail, p.Position, p.Size * dash, Fade(p.Color, 0.45f), Fade(p.Color, 1f), eye);
            }
        }
        Rlgl.End();

        // Confetti: paper oblongs, each turning in the view and flipping over as it falls.
        Rlgl.SetTexture(_textures.White.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var e = 0; e < emitters.Count; e++)
        {
            if (emitters[e].Look != ParticleLook.Confetti) continue;
            var particles = emitters[e].Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                Flutter(particles[i], right, up);
                drawn++;
            }
        }
        Rlgl.End();

        Rlgl.SetTexture(_textures.Dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var e = 0; e < emitters.Count; e++)
        {
            if (emitters[e].Look == ParticleLook.Confetti) continue;
            var particles = emitters[e].Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var life = p.Lifetime > 0 ? p.Age / p.Lifetime : 1;
                var alpha = life > 0.8f ? (1 - life) * 5 : 1; // fade out over the last fifth of a life
                var color = Fade(p.Color, alpha);
                // Heads a little wider than the thread, like the knot at the end of a yarn.
                var radius = p.Size * (emitters[e].StrandFrom is not null ? 0.5f : emitters[e].TrailLifetime > 0 ? 0.8f : 0.5f);
                var r = right * radius;
                var u = up * radius;
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p.Position.X - r.X + u.X, p.Position.Y - r.Y + u.Y, p.Position.Z - r.Z + u.Z);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p.Position.X - r.X - u.X, p.Position.Y - r.Y - u.Y, p.Position.Z - r.Z - u.Z);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p.Position.X + r.X - u.X, p.Position.Y + r.Y - u.Y, p.Position.Z + r.Z - u.Z);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p.Position.X + r.X + u.X, p.Position.Y + r.Y + u.Y, p.Position.Z + r.Z + u.Z);
                drawn++;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Drawn = drawn;
        Quads = _quads + _strand.Quads + drawn;
    }

    // One piece of confetti: its turn and flip come from its own fixed numbers (lifetime and sideways speed), so a
    // piece keeps its rhythm from frame to frame without any state of ours.
    private static void Flutter(in Particle p, Vector3 right, Vector3 up)
    {
        var life = p.Lifetime > 0 ? p.Age / p.Lifetime : 1;
        var alpha = life > 0.85f ? (1 - life) / 0.15f : 1;
        var color = Fade(p.Color, alpha);
        var seed = p.Lifetime * 97.13f + p.Velocity.X * 13.7f + p.Velocity.Z * 7.31f;
        seed -= MathF.Floor(seed);
        var (sin, cos) = MathF.SinCos(seed * MathF.Tau + p.Age * (2.5f + 4f * seed));
        var flip = MathF.Cos(p.Age * (5f + 7f * seed) + seed * 11f);
        var width = p.Size * 0.55f * MathF.Max(0.12f, MathF.Abs(flip));
        var height = p.Size * 0.32f;
        var a = (right * cos + up * sin) * width;
        var b = (up * cos - right * sin) * height;
        // The back of the paper is a little darker, so a flip reads.
        if (flip < 0) color = new Color((byte)(color.R * 0.8f), (byte)(color.G * 0.8f), (byte)(color.B * 0.8f), color.A);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var c = p.Position;
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(c.X - a.X + b.X, c.Y - a.Y + b.Y, c.Z - a.Z + b.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(c.X - a.X - b.X, c.Y - a.Y - b.Y, c.Z - a.Z - b.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X + a.X - b.X, c.Y + a.Y - b.Y, c.Z + a.Z - b.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X + a.X + b.X, c.Y + a.Y + b.Y, c.Z + a.Z + b.Z);
    }

    // A camera-facing band from a to b, inside an open quad batch.
    private void Ribbon(Vector3 a, Vector3 b, float half, Color atA, Color atB, Vector3 eye)
    {
        var along = b - a;
        if (along.LengthSquared() < 1e-8f) return;
        var side = Vector3.Cross(along, eye - b);
        if (side.LengthSquared() < 1e-12f) return;
        side = Vector3.Normalize(side) * half;
        _quads++;
        Vertex(a - side, atA);
        Vertex(a + side, atA);
        Vertex(b + side, atB);
        Vertex(b - side, atB);
    }

    private static Color Fade(ColorF c, float alpha) =>
        new((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)(Math.Clamp(c.A * alpha, 0, 1) * 255));

    private static void Vertex(Vector3 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
