/*
 * Checks the overlap test for pairs of spheres, boxes and capsules, with turn, scale and an offset
 * centre, and that a pair needs a moving body to be tested at all. Rows of Cases describe two
 * shapes as Shape records; Place turns each into an object, and one physics step then shows
 * whether an enter arrives. The moving shape gets its MovingBody in the test and not in Place, so
 * Place by itself builds a static volume.
 */
using System.Numerics;

namespace Spindle.Tests.Physics;

public class VolumeOverlapTests
{
    /// <summary>A volume to place: kind "box" (A = edge), "sphere" (A = radius) or "capsule" (A = radius, B = height).</summary>
    public sealed record Shape(string Kind, Vector3 Position, float A, float B = 0f, int Axis = 1, float Yaw = 0f, Vector3? Scale = null, Vector3? Center = null)
    {
        /// <summary>
        /// The test runner shows this text as the row's argument. Height, yaw and scale appear only
        /// when they are set, which keeps plain shapes short.
        /// </summary>
        public override string ToString() => $"{Kind}({A}{(B != 0 ? "," + B : "")}) at {Position}{(Yaw != 0 ? $" yaw {Yaw}" : "")}{(Scale is { } s ? $" scale {s}" : "")}";
    }

    /// <summary>
    /// Shorthand that keeps the rows of Cases readable.
    /// </summary>
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    // Each "false" row overlaps in bounds, so only an exact test keeps it apart.
    public static TheoryData<Shape, Shape, bool> Cases => new()
    {
        { new("sphere", V(0, 0, 0), 1), new("sphere", V(1.9f, 0, 0), 1), true },
        { new("sphere", V(0, 0, 0), 1), new("sphere", V(1.4f, 0, 1.5f), 1), false },
        { new("sphere", V(0.9f, 0, 0.9f), 0.5f), new("box", V(0, 0, 0), 2, Yaw: 45), true },
        { new("sphere", V(1.2f, 0, 1.2f), 0.5f), new("box", V(0, 0, 0), 2, Yaw: 45), false },
        { new("box", V(0, 0, 0), 2), new("box", V(1.5f, 0, 1.5f), 2, Yaw: 45), true },
        { new("box", V(0, 0, 0), 2), new("box", V(1.9f, 0, 1.9f), 2, Yaw: 45), false },
        { new("capsule", V(0, 0, 0), 0.5f, 4), new("sphere", V(0.9f, 1.4f, 0), 0.5f), true },
        { new("capsule", V(0, 0, 0), 0.5f, 4), new("sphere", V(0.9f, 2.4f, 0), 0.5f), false },
        { new("capsule", V(1.3f, 1.3f, 0), 0.5f, 4, Axis: 2), new("box", V(0, 0, 0), 2), true },
        { new("capsule", V(1.4f, 1.4f, 0), 0.5f, 4, Axis: 2), new("box", V(0, 0, 0), 2), false },
        { new("capsule", V(0, 0, 0), 0.5f, 4, Axis: 0), new("capsule", V(0, 0.6f, 0.6f), 0.5f, 4, Axis: 0), true },
        { new("capsule", V(0, 0, 0), 0.5f, 4, Axis: 0), new("capsule", V(0, 0.75f, 0.75f), 0.5f, 4, Axis: 0), false },
        // Scale: a sphere takes its largest axis, a box stretches along its own (turned) axes.
        { new("sphere", V(3.2f, 0, 0), 0.5f), new("sphere", V(0, 0, 0), 1, Scale: V(1, 3, 1)), true },
        { new("sphere", V(2.3f, 0, 0), 0.5f), new("box", V(0, 0, 0), 1, Scale: V(4, 1, 1)), true },
        { new("sphere", V(0, 0, 2.3f), 0.5f), new("box", V(0, 0, 0), 1, Yaw: 90, Scale: V(4, 1, 1)), true },
        { new("sphere", V(0.9f, 0, 2.4f), 0.5f), new("box", V(0, 0, 0), 1, Yaw: 90, Scale: V(4, 1, 1)), false },
        // The local centre moves with the object.
        { new("sphere", V(0, 0, 4.2f), 0.5f), new("sphere", V(0, 0, 0), 0.5f, Center: V(0, 0, 5)), true },
        { new("sphere", V(0, 0, 0.8f), 0.5f), new("sphere", V(0, 0, 0), 0.5f, Center: V(0, 0, 5)), false },
    };

    /// <summary>
    /// The distances behind some rows: spheres of radius 1 at (1.4, 0, 1.5) are 2.05 apart, just
    /// over 2. A box of edge 2 turned 45° shows its face to the diagonal at distance 1, so a sphere
    /// at (0.9, 0, 0.9) is 0.27 from it and touches, while one at (1.2, 0, 1.2) is 0.70 away and
    /// does not. Parallel capsules offset by 0.6 on two axes are 0.85 apart and touch; at 0.75 they
    /// are 1.06 apart and stay clear. Capsule height includes the round ends, so height 4 with
    /// radius 0.5 has a core 3 long.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Moving_volume_meets_a_static_one_only_where_the_shapes_overlap(Shape moving, Shape fixedShape, bool touching)
    {
        var world = new World();
        var log = new List<string>();
        var runner = Place(world, "runner", moving);
        runner.AddComponent<MovingBody>();
        runner.AddComponent<EventLog>(l => l.Log = log);
        Place(world, "static", fixedShape);

        // One step is enough, since an overlap present at the start is reported in the first step.
        Scene.Steps(world, 1);

        Assert.Equal(touching ? new[] { "runner enter static" } : [], log);
    }

    /// <summary>
    /// The unit boxes are 0.5 apart and so overlap in every row; only the MovingBody decides the
    /// outcome.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    public void Only_pairs_with_a_moving_body_are_tested(bool firstMoves, bool secondMoves, bool touching)
    {
        var world = new World();
        var log = new List<string>();
        var first = Scene.Box(world, "first", Vector3.Zero, Vector3.One);
        first.AddComponent<EventLog>(l => l.Log = log);
        var second = Scene.Box(world, "second", new Vector3(0, 0, 0.5f), Vector3.One);
        second.AddComponent<EventLog>(l => l.Log = log);
        // The marker may come before or after the volume on the object.
        if (firstMoves) first.AddComponent<MovingBody>();
        if (secondMoves) second.AddComponent<MovingBody>();

        Scene.Steps(world, 3);

        // A touching pair logs two lines, one from each side. The count stays at 2 over three
        // steps and with two moving bodies, so an enter is neither repeated nor sent once per
        // mover.
        Assert.Equal(touching ? 2 : 0, log.Count);
    }

    /// <summary>
    /// Turns a Shape into an object with one volume. A kind other than "box" or "sphere" becomes a
    /// capsule, so a misspelt kind would not fail here.
    /// </summary>
    private static GameObject Place(World world, string name, Shape shape)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = shape.Position;
        // Yaw is in degrees about the y axis.
        obj.Transform.LocalEulerAngles = new Vector3(0, shape.Yaw, 0);
        // A missing scale must become one, because a zero vector would shrink the shape to a
        // point.
        obj.Transform.LocalScale = shape.Scale ?? Vector3.One;
        var center = shape.Center ?? Vector3.Zero;
        switch (shape.Kind)
        {
            // A is the full edge, used for all three sides, so a box with A = 2 reaches 1 from its
            // centre.
            case "box": obj.AddComponent<BoxVolume>(v => { v.Size = new Vector3(shape.A); v.Center = center; }); break;
            case "sphere": obj.AddComponent<SphereVolume>(v => { v.Radius = shape.A; v.Center = center; }); break;
            default: obj.AddComponent<CapsuleVolume>(v => { v.Radius = shape.A; v.Height = shape.B; v.Direction = shape.Axis; v.Center = center; }); break;
        }
        return obj;
    }
}
