/*
 * Stands a pair of shears on the track as an obstacle to the thread. Build gives the root a volume
 * that takes particle hits and passes a spark burst to the Scissor component; Shears then adds the
 * visible halves and hands them to ShearsSnip. The volume belongs to the root, not to the halves,
 * so it stays put while they move.
 */
using System.Numerics;
using Game.Runner;
using Spindle;

namespace Game.Content;

/// <summary>"scissor": an open pair of scissors that cuts the thread stream: it swallows the thread that hits it.</summary>
internal sealed class ScissorKind : TrackKind
{
    private static readonly Material Blade = new("Blade", new ColorF(0.82f, 0.85f, 0.9f)) { Emission = new ColorF(0.08f, 0.08f, 0.1f) };
    private static readonly Material Handle = new("Handle", new ColorF(0.95f, 0.3f, 0.45f));

    private static readonly Material Screw = new("Shears Screw", new ColorF(1f, 0.8f, 0.28f)) { Emission = new ColorF(0.25f, 0.18f, 0.04f) };
    private static readonly Material Edge = new("Blade Edge", new ColorF(0.55f, 0.58f, 0.66f));

    /// <summary>Height of the shears' pivot screw.</summary>
    public const float PivotY = 2.3f;

    public override string Name => "scissor";
    public override float DefaultDepth => 1f;

    public override void Build(World world, Transform parent, LevelLayout layout, TrackObject o)
    {
        var scissor = world.CreateObject("Scissor", parent);
        scissor.Transform.LocalPosition = new Vector3(o.X, 0, o.Z);
        var sparks = Looks.Burst(world, scissor.Transform, "Sparks", new Vector3(0, 2f, -0.3f), new ColorF(1f, 0.95f, 0.6f));
        scissor.AddComponent<BoxVolume>(b =>
        {
            b.Size = new Vector3(1.6f, 4f, o.Depth);
            b.Center = new Vector3(0, 2f, 0);
            b.TakesParticleHits = true;
        });
        scissor.AddComponent<Scissor>(s => s.scissorParticle = sparks);
        Shears(world, scissor.Transform);
    }

    // Tailor's shears standing open towards the runner: two halves crossing at the screw, each a long tapered
    // blade above and a shank with a finger loop below (the bow loop bigger than the thumb loop). The halves snip
    // slowly open and shut.
    private static void Shears(World world, Transform scissor)
    {
        var halves = new Transform[2];
        for (var h = 0; h < 2; h++)
        {
            var side = h == 0 ? -1f : 1f;
            var half = world.CreateObject(h == 0 ? "Half Left" : "Half Right", scissor).Transform;
            // Each half's origin is the screw, so turning it about z swings blade and handle
            // together. The z offset keeps the halves in separate planes: the left blade, 0.08
            // thick, fills 0.02 to 0.10 and the right one -0.10 to -0.02. No opening angle is set
            // here.
            half.LocalPosition = new Vector3(0, PivotY, -0.06f * side);
            halves[h] = half;
            TrackBuilder.Shape(world, "Blade", MeshShape.Cone, new Vector3(0, 1.3f, 0), new Vector3(0.42f, 2.7f, 0.08f), Blade, half);
            TrackBuilder.Shape(world, "Blade Back", MeshShape.Cube, new Vector3(0.1f * side, 0.9f, 0.02f), new Vector3(0.06f, 1.8f, 0.09f), Edge, half).Transform.LocalEulerAngles = new Vector3(0, 0, -3 * side);
            TrackBuilder.Shape(world, "Shank", MeshShape.Cube, new Vector3(0, -0.5f, 0), new Vector3(0.2f, 1f, 0.12f), Handle, half);
            var (radiusX, radiusY) = h == 0 ? (0.5f, 0.38f) : (0.36f, 0.36f);
            // Drops the loop by its own radius so that its top meets the shank's lower end at -1:
            // the left centre is at y -1.38, the right at -1.36. The sideways shift is opposite to
            // the half's side, since the handles cross over below the screw.
            var centre = new Vector3(-0.12f * side, -1f - radiusY, 0);
            const int Pieces = 10;
            for (var k = 0; k < Pieces; k++)
            {
                // Ten pieces stand 36 degrees apart. On the round loop neighbours are about 0.22
                // apart, less than a piece's 0.34 length, so they overlap into a closed ring;
                // fewer pieces or larger radii can open gaps.
                var a = k * MathF.Tau / Pieces;
                var (sin, cos) = MathF.SinCos(a);
                var piece = TrackBuilder.Shape(world, "Loop", MeshShape.Cube, centre + new Vector3(cos * radiusX, sin * radiusY, 0),
                    new Vector3(0.14f, 0.34f, 0.16f), Handle, half);
                // Turns the piece's long side along the ring, converting radians to degrees. The
                // first piece, at angle 0, sits at the far right and stays upright.
                piece.Transform.LocalEulerAngles = new Vector3(0, 0, a * 180f / MathF.PI);
            }
        }
        // Parented to the root, so it stays still while the halves move. Laid along z, it reaches
        // from -0.18 to -0.10, where the nearer blade's front begins.
        TrackBuilder.Shape(world, "Screw", MeshShape.Cylinder, new Vector3(0, PivotY, -0.14f), new Vector3(0.26f, 0.08f, 0.26f), Screw, scissor).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        scissor.GameObject.AddComponent<ShearsSnip>(s => { s.left = halves[0]; s.right = halves[1]; });
    }
}
