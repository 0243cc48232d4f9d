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
    private static readonly Material Side = new("Ramp Side", new ColorF(0.7f, 0.32f, 0.16f));
    private static readonly Material Shadow = new("Ramp Shadow", new ColorF(0.3f, 0.27f, 0.42f));
    private static readonly Material ShadowFar = new("Ramp Shadow Far", new ColorF(0.45f, 0.42f, 0.58f));
    private static readonly Material PostRed = new("Ramp Post", new ColorF(0.95f, 0.3f, 0.35f));

    // The slope's planks, darker at the foot and lighter towards the lip.
    private static readonly Material[] Planks =
    [
        new("Ramp Plank 1", new ColorF(0.88f, 0.46f, 0.18f)), new("Ramp Plank 2", new ColorF(0.96f, 0.56f, 0.22f)),
        new("Ramp Plank 3", new ColorF(1f, 0.66f, 0.3f)), new("Ramp Plank 4", new ColorF(1f, 0.76f, 0.42f)),
    ];

    /// <summary>The ramp's slope in degrees, as it is drawn.</summary>
    public const float SlopeDegrees = 30f;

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
        Wedge(world, ramp.Transform, layout.LaneHalfWidth * 2, o.Depth * 1.25f);
    }

    // A wedge rising towards the finish: one thick slab tilted so that its top is the slope, sunk into the road
    // so that what shows above it is the wedge's side (the road hides the rest). From the play camera, high behind
    // the runner, a ramp's height reads from what changes along it and what stands at its top: planks that lighten
    // towards the lip as the slope turns to the light, side walls whose inner faces climb, a bright lip over a long
    // dark drop shadow, and striped posts at the top corners. Chevrons point up the slope, the way the runner goes.
    private static void Wedge(World world, Transform ramp, float width, float length)
    {
        const float Thick = 1.6f;
        var radians = SlopeDegrees * MathF.PI / 180f;
        var sin = MathF.Sin(radians);
        var height = length * sin;
        var slope = world.CreateObject("Slope", ramp).Transform;
        // The slope's own frame: y out of the surface, z up the slope, its origin at the middle of the surface.
        slope.LocalPosition = new Vector3(0, length / 2 * sin, 0);
        slope.LocalEulerAngles = new Vector3(-SlopeDegrees, 0, 0);
        TrackBuilder.Shape(world, "Wedge", MeshShape.Cube, new Vector3(0, -Thick / 2, 0), new Vector3(width, Thick, length), Ramp, slope);
        for (var k = 0; k < Planks.Length; k++)
        {
            var z = -length / 2 + (k + 0.5f) * length / Planks.Length;
            TrackBuilder.Shape(world, "Plank", MeshShape.Cube, new Vector3(0, 0.02f, z), new Vector3(width - 0.8f, 0.04f, length / Planks.Length - 0.12f), Planks[k], slope);
        }
        foreach (var edge in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The side walls stand above the slope, so the runner's camera sees their inner faces climb.
            TrackBuilder.Shape(world, "Wall", MeshShape.Cube, new Vector3(edge * (width / 2 - 0.2f), 0.35f - Thick / 2, 0), new Vector3(0.4f, Thick + 0.7f, length), Side, slope);
            // A thin rail on its outer edge, so the wall's own shade shows climbing beside the planks.
            TrackBuilder.Shape(world, "Rail", MeshShape.Cube, new Vector3(edge * (width / 2 - 0.1f), 0.72f, 0), new Vector3(0.18f, 0.08f, length), Stripe, slope);
            // A post at each top corner, red and white, standing as tall again as the lip is high.
            var post = world.CreateObject("Post", ramp).Transform;
            post.LocalPosition = new Vector3(edge * (width / 2 - 0.2f), height, length / 2 * MathF.Cos(radians) - 0.2f);
            for (var band = 0; band < 4; band++)
            {
                TrackBuilder.Shape(world, "Post Band", MeshShape.Cylinder, new Vector3(0, 0.2f + band * 0.4f, 0), new Vector3(0.3f, 0.2f, 0.3f), band % 2 == 0 ? PostRed : Stripe, post);
            }
            TrackBuilder.Shape(world, "Post Cap", MeshShape.Sphere, new Vector3(0, 1.7f, 0), new Vector3(0.42f, 0.42f, 0.42f), Stripe, post);
        }
        // Its shadow on the road past the high end, where the runner leaves the ramp: dark by the ramp, paler beyond.
        var foot = length / 2 * MathF.Cos(radians);
        TrackBuilder.Shape(world, "Drop Shadow", MeshShape.Cube, new Vector3(0, 0.015f, foot + 0.9f), new Vector3(width, 0.02f, 1.8f), Shadow, ramp);
        TrackBuilder.Shape(world, "Drop Shadow", MeshShape.Cube, new Vector3(0, 0.012f, foot + 2.4f), new Vector3(width - 0.6f, 0.02f, 1.2f), ShadowFar, ramp);
        TrackBuilder.Shape(world, "Lip", MeshShape.Cube, new Vector3(0, 0.06f, length / 2 - 0.15f), new Vector3(width, 0.16f, 0.3f), Stripe, slope);
        for (var i = -1; i <= 1; i++)
        {
            foreach (var arm in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var chevron = TrackBuilder.Shape(world, "Chevron", MeshShape.Cube, new Vector3(i * width * 0.3f + arm * 0.4f, 0.06f, -0.1f), new Vector3(0.3f, 0.06f, 1.25f), Stripe, slope);
                chevron.Transform.LocalEulerAngles = new Vector3(0, -arm * 40, 0);
            }
        }
    }
}
