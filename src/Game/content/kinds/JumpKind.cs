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
    private static readonly Material Stripe = new("Ramp Stripe", ColorF.White);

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
        var slope = TrackBuilder.Shape(world, "Slope", MeshShape.Cube, new Vector3(0, 0.45f, 0), new Vector3(layout.LaneHalfWidth * 2, 0.25f, o.Depth * 1.05f), Ramp, ramp.Transform);
        slope.Transform.LocalEulerAngles = new Vector3(-16, 0, 0);
        for (var i = -2; i <= 2; i++)
        {
            var s = TrackBuilder.Shape(world, "Stripe", MeshShape.Cube, new Vector3(i * layout.LaneHalfWidth * 0.4f, 0.6f, 0), new Vector3(0.3f, 0.05f, o.Depth), Stripe, ramp.Transform);
            s.Transform.LocalEulerAngles = new Vector3(-16, 0, 0);
        }
    }
}
