using System.Globalization;
using System.Numerics;
using Game.Core;
using Game.Runner;
using Spindle;

namespace Game.Content;

/// <summary>
/// "jump": a ramp. The first lifts the character into the air; the next one (or an obstacle) lifts it a little
/// higher and brings it down 0.4 s later. Its volume reaches high, so the second ramp catches a flying runner.
/// </summary>
internal sealed class JumpKind : TrackKind
{
    private static readonly Material Ramp = new("Ramp", new ColorF(1f, 0.62f, 0.25f));
    private static readonly Material Stripe = new("Ramp Stripe", ColorF.White) { Emission = new ColorF(0.2f, 0.2f, 0.2f) };
    private static readonly Material Side = new("Ramp Side", new ColorF(0.86f, 0.42f, 0.2f));
    private static readonly Material Shadow = new("Ramp Shadow", new ColorF(0.38f, 0.34f, 0.5f));

    /// <summary>The ramp's slope in degrees, as it is drawn.</summary>
    public const float SlopeDegrees = 21f;

    public const float Reach = 60f;

    public override string Name => "jump";
    public override float DefaultDepth => 3f;
    public override bool EndsAJump(TrackObject o, LevelLayout layout) => true;

    // A jump ends only when something brings the runner down; otherwise it runs on in the air past the finish.
    public override (string Field, string Problem, string Fix)? Check(TrackObject o, LevelLayout layout)
    {
        TrackObject? open = null;
        foreach (var other in layout.Objects.OrderBy(x => x.Z).ThenBy(x => x.Index))
        {
            if (open is null)
            {
                if (other.Kind is JumpKind) open = other;
            }
            else if (other.Kind.EndsAJump(other, layout))
            {
                if (open == o) return null;
                open = null;
            }
        }
        return open == o
            ? ("z", "this ramp starts a jump that nothing ends", $"place a second \"jump\" (or an obstacle across the whole lane) after z {o.Z.ToString("0.###", CultureInfo.InvariantCulture)}")
            : null;
    }

    public override void Build(World world, Transform parent, LevelLayout layout, TrackObject o)
    {
        var ramp = world.CreateObject("Ramp", parent);
        ramp.Tag = Tags.Jump;
        ramp.Transform.LocalPosition = new Vector3(0, 0, o.Z);
        ramp.AddComponent<BoxVolume>(b =>
        {
            b.Size = new Vector3(layout.LaneHalfWidth * 2 + 2, Reach, o.Depth);
            b.Center = new Vector3(0, Reach / 2, 0);
        });
        ramp.AddComponent<Animator>(a => a.Enabled = false);
        Wedge(world, ramp.Transform, layout.LaneHalfWidth * 2, o.Depth * 1.1f);
    }

    // A wedge rising towards the finish: one thick slab tilted so that its top is the slope, sunk into the road
    // so that what shows above it is the wedge's side (the road hides the rest). White rails line the edges and
    // chevrons point up the slope.
    private static void Wedge(World world, Transform ramp, float width, float length)
    {
        const float Thick = 1.6f;
        var sin = MathF.Sin(SlopeDegrees * MathF.PI / 180f);
        var slope = world.CreateObject("Slope", ramp).Transform;
        // The slope's own frame: y out of the surface, z up the slope, its origin at the middle of the surface.
        slope.LocalPosition = new Vector3(0, length / 2 * sin, 0);
        slope.LocalEulerAngles = new Vector3(-SlopeDegrees, 0, 0);
        TrackBuilder.Shape(world, "Wedge", MeshShape.Cube, new Vector3(0, -Thick / 2, 0), new Vector3(width, Thick, length), Ramp, slope);
        foreach (var edge in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The side walls stand above the slope, so the runner's camera sees their inner faces climb.
            TrackBuilder.Shape(world, "Wall", MeshShape.Cube, new Vector3(edge * (width / 2 - 0.2f), 0.25f - Thick / 2, 0), new Vector3(0.4f, Thick + 0.5f, length), Side, slope);
            TrackBuilder.Shape(world, "Rail", MeshShape.Cube, new Vector3(edge * (width / 2 - 0.2f), 0.52f, 0), new Vector3(0.44f, 0.06f, length), Stripe, slope);
        }
        for (var k = 1; k <= 3; k++)
        {
            TrackBuilder.Shape(world, "Band", MeshShape.Cube, new Vector3(0, 0.02f, -length / 2 + k * length / 4 - 0.5f), new Vector3(width - 0.8f, 0.04f, 0.16f), Side, slope);
        }
        // Its shadow on the road past the high end, where the runner leaves the ramp.
        TrackBuilder.Shape(world, "Drop Shadow", MeshShape.Cube, new Vector3(0, 0.015f, length / 2 * MathF.Cos(SlopeDegrees * MathF.PI / 180f) + 0.6f), new Vector3(width, 0.02f, 1.2f), Shadow, ramp);
        TrackBuilder.Shape(world, "Lip", MeshShape.Cube, new Vector3(0, 0.05f, length / 2 - 0.12f), new Vector3(width, 0.12f, 0.24f), Stripe, slope);
        for (var i = -1; i <= 1; i++)
        {
            foreach (var arm in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var chevron = TrackBuilder.Shape(world, "Chevron", MeshShape.Cube, new Vector3(i * width * 0.3f + arm * 0.32f, 0.03f, -0.1f), new Vector3(0.22f, 0.06f, 0.95f), Stripe, slope);
                chevron.Transform.LocalEulerAngles = new Vector3(0, -arm * 40, 0);
            }
        }
    }
}
