using System.Numerics;
using Game.Sewing;
using Spindle;

namespace Game.Content;

/// <summary>
/// The sewing machine's body, built round the lane as one big stylised machine seen from the front: the column
/// over the bundles' side line with the hand wheel on its face and the spool on top, the arm across the lane
/// carrying the gauge and the stars, and the head beyond the far lane edge with its needle over a little bed.
/// All of it is looks: the machine's rules reach only the children its kind builds before this.
/// </summary>
internal static class MachineLooks
{
    private static readonly Material Enamel = new("Machine Enamel", new ColorF(0.5f, 0.4f, 0.82f));
    private static readonly Material EnamelDark = new("Machine Enamel Dark", new ColorF(0.34f, 0.26f, 0.6f));
    private static readonly Material Cream = new("Machine Cream", new ColorF(0.98f, 0.93f, 0.86f));
    private static readonly Material Trim = new("Machine Trim", new ColorF(1f, 0.8f, 0.28f)) { Emission = new ColorF(0.28f, 0.2f, 0.04f) };
    private static readonly Material Steel = new("Needle", new ColorF(0.86f, 0.88f, 0.94f)) { Emission = new ColorF(0.22f, 0.22f, 0.25f) };
    private static readonly Material Wood = new("Spool Wood", new ColorF(0.86f, 0.62f, 0.4f));
    private static readonly Material Face = new("Gauge Back", new ColorF(0.3f, 0.22f, 0.52f)) { Emission = new ColorF(0.06f, 0.04f, 0.12f) };

    /// <summary>Height of the arm's middle; the gauge (8.4) and the stars (9.6) sit on its face.</summary>
    public const float ArmY = 8.8f;

    /// <summary>Half the arm's height: its top is at <see cref="ArmY"/> plus this.</summary>
    public const float ArmHalf = 1.9f;

    /// <summary>
    /// Builds the machine under <paramref name="t"/> (the machine object at the lane's middle line in x) and
    /// returns its motion. <paramref name="side"/> is the side line's x, <paramref name="lane"/> the lane's half width,
    /// <paramref name="threadColour"/> the machine's thread material (it follows the level's colour).
    /// </summary>
    public static MachineMotion Build(World world, Transform t, float side, float lane, Material threadColour)
    {
        var root = world.CreateObject("Machine Decor", t).Transform;
        var head = lane + 2.4f;
        var left = side - 1.9f;

        // The frame swells round the arm's middle when a star lights, so its parts are placed from there.
        var frame = world.CreateObject("Frame", root).Transform;
        var mid = new Vector3((left + head) / 2, ArmY, 0);
        frame.LocalPosition = mid;
        Part(world, frame, mid, "Column", MeshShape.Cube, new Vector3(side, (ArmY + 0.9f) / 2, 0), new Vector3(3.8f, ArmY - 0.9f, 3.4f), Enamel);
        Part(world, frame, mid, "Arm", MeshShape.Cube, new Vector3((side + head) / 2, ArmY, 0), new Vector3(head - side, 2 * ArmHalf, 2f), Enamel);
        Round(world, frame, mid, "Shoulder", new Vector3(side, ArmY, 0), 2 * ArmHalf, 3.4f, Enamel);
        Round(world, frame, mid, "Nose", new Vector3(head, ArmY, 0), 2 * ArmHalf, 2f, Enamel);
        Part(world, frame, mid, "Head", MeshShape.Cube, new Vector3(head, (ArmY + 4.3f) / 2, 0), new Vector3(3f, ArmY - 4.3f, 2f), Enamel);
        Part(world, frame, mid, "Face Plate", MeshShape.Cube, new Vector3(head, 6.3f, -1.03f), new Vector3(2.2f, 3.4f, 0.08f), Cream);
        Part(world, frame, mid, "Face Stripe", MeshShape.Cube, new Vector3(head, 7.6f, -1.08f), new Vector3(2.2f, 0.16f, 0.04f), Trim);
        Part(world, frame, mid, "Arm Stripe", MeshShape.Cube, new Vector3((side + head) / 2, ArmY - ArmHalf + 0.25f, -1.03f), new Vector3(head - side, 0.18f, 0.06f), Trim);
        Part(world, frame, mid, "Arm Top Stripe", MeshShape.Cube, new Vector3((side + head) / 2, ArmY + ArmHalf - 0.2f, -1.03f), new Vector3(head - side, 0.12f, 0.06f), Trim);
        Part(world, frame, mid, "Badge", MeshShape.Cylinder, new Vector3(side, 3.2f, -1.74f), new Vector3(2f, 0.08f, 1.3f), Trim).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Part(world, frame, mid, "Badge Inlay", MeshShape.Cylinder, new Vector3(side, 3.2f, -1.8f), new Vector3(1.5f, 0.06f, 0.9f), Face).Transform.LocalEulerAngles = new Vector3(90, 0, 0);

        // The beds: a broad one under the column, a little one under the needle with its steel plate.
        Part(world, root, Vector3.Zero, "Bed", MeshShape.Cube, new Vector3(side + 0.3f, 0.45f, 0), new Vector3(5f, 0.9f, 5.2f), Cream);
        Part(world, root, Vector3.Zero, "Bed Trim", MeshShape.Cube, new Vector3(side + 0.3f, 0.75f, -2.62f), new Vector3(5f, 0.14f, 0.06f), Trim);
        Part(world, root, Vector3.Zero, "Needle Bed", MeshShape.Cube, new Vector3(head, 0.55f, 0), new Vector3(3.2f, 1.1f, 4.4f), Cream);
        Part(world, root, Vector3.Zero, "Throat Plate", MeshShape.Cube, new Vector3(head, 1.12f, -0.3f), new Vector3(1.8f, 0.06f, 1.6f), Steel);
        Part(world, root, Vector3.Zero, "Presser Bar", MeshShape.Cylinder, new Vector3(head + 0.45f, 3.3f, -0.3f), new Vector3(0.16f, 2f, 0.16f), Steel);
        Part(world, root, Vector3.Zero, "Presser Foot", MeshShape.Cube, new Vector3(head + 0.2f, 1.28f, -0.3f), new Vector3(0.9f, 0.16f, 0.7f), Steel);

        // The needle bar and needle move together; the thread runs from the spool along the arm to the needle.
        var needle = world.CreateObject("Needle", root).Transform;
        needle.LocalPosition = new Vector3(head - 0.25f, 0, -0.3f);
        Part(world, needle, Vector3.Zero, "Needle Bar", MeshShape.Cylinder, new Vector3(0, 3.4f, 0), new Vector3(0.3f, 2.2f, 0.3f), Steel);
        Part(world, needle, Vector3.Zero, "Needle Clamp", MeshShape.Cube, new Vector3(0, 2.35f, 0), new Vector3(0.42f, 0.3f, 0.42f), Trim);
        Part(world, needle, Vector3.Zero, "Needle Point", MeshShape.Cone, new Vector3(0, 1.75f, 0), new Vector3(0.14f, 0.9f, 0.14f), Steel).Transform.LocalEulerAngles = new Vector3(180, 0, 0);
        Part(world, needle, Vector3.Zero, "Needle Thread", MeshShape.Cube, new Vector3(0.12f, 3.4f, -0.18f), new Vector3(0.06f, 2.4f, 0.06f), threadColour);

        var top = ArmY + ArmHalf;
        Part(world, root, Vector3.Zero, "Spool Pin", MeshShape.Cylinder, new Vector3(side, top + 0.7f, 0), new Vector3(0.16f, 1.4f, 0.16f), Steel);
        Part(world, root, Vector3.Zero, "Top Thread", MeshShape.Cube, new Vector3((side + head) / 2, top + 0.05f, -0.7f), new Vector3(head - side, 0.07f, 0.07f), threadColour);
        Part(world, root, Vector3.Zero, "Thread Guide", MeshShape.Cylinder, new Vector3(head, top + 0.15f, -0.7f), new Vector3(0.35f, 0.3f, 0.35f), Trim);
        Part(world, root, Vector3.Zero, "Take-up Thread", MeshShape.Cube, new Vector3(head - 1.1f, ArmY - 0.3f, -1.1f), new Vector3(0.07f, 2 * ArmHalf + 0.4f, 0.07f), threadColour);

        // The hand wheel faces the track, on the column under the shoulder, and turns while the machine sews.
        var wheel = world.CreateObject("Hand Wheel", root).Transform;
        wheel.LocalPosition = new Vector3(side, 5.6f, -1.95f);
        wheel.LocalEulerAngles = new Vector3(90, 0, 0);
        Part(world, wheel, Vector3.Zero, "Rim", MeshShape.Cylinder, Vector3.Zero, new Vector3(2.8f, 0.35f, 2.8f), Trim);
        Part(world, wheel, Vector3.Zero, "Disc", MeshShape.Cylinder, new Vector3(0, -0.05f, 0), new Vector3(2.2f, 0.35f, 2.2f), EnamelDark);
        for (var k = 0; k < 3; k++)
        {
            var spoke = Part(world, wheel, Vector3.Zero, "Spoke", MeshShape.Cube, new Vector3(0, -0.2f, 0), new Vector3(2.3f, 0.08f, 0.3f), Trim).Transform;
            spoke.LocalEulerAngles = new Vector3(0, 60 * k, 0);
        }
        Part(world, wheel, Vector3.Zero, "Hub", MeshShape.Cylinder, new Vector3(0, -0.25f, 0), new Vector3(0.7f, 0.2f, 0.7f), Steel);
        Part(world, wheel, Vector3.Zero, "Knob", MeshShape.Cylinder, new Vector3(0.95f, -0.4f, 0), new Vector3(0.32f, 0.5f, 0.32f), Cream);

        // The gauge and the stars sit in a dark window on the arm's face.
        Part(world, root, Vector3.Zero, "Gauge Frame", MeshShape.Cube, new Vector3(0, 8.4f, -1.06f), new Vector3(6.5f, 0.95f, 0.06f), Face);
        Part(world, root, Vector3.Zero, "Star Shelf", MeshShape.Cube, new Vector3(0, 9.6f, -1.06f), new Vector3(6.5f, 1.5f, 0.06f), Face);
        Part(world, root, Vector3.Zero, "Window Trim", MeshShape.Cube, new Vector3(0, 9f, -1.04f), new Vector3(6.9f, 2.9f, 0.04f), Trim);

        return root.GameObject.AddComponent<MachineMotion>(m =>
        {
            m.needle = needle;
            m.wheel = wheel;
            m.frame = frame;
        });
    }

    // The parts that span the lane at the camera's height, which fade as the camera comes up to them; the column
    // and the head, with the arm's rounded ends over them, stay solid beside the lane.
    private static readonly HashSet<string> ArmParts =
        ["Arm", "Arm Stripe", "Arm Top Stripe", "Gauge Frame", "Star Shelf", "Window Trim", "Gauge", "Top Thread", "Take-up Thread"];

    /// <summary>
    /// Makes the arm of the machine under <paramref name="machine"/> fade while the camera passes under it: every
    /// part across the lane gets a see-through twin of its material (one per material and machine), and the
    /// stars and the exits' prices fade with them.
    /// </summary>
    public static MachineArmFade FadeArm(Transform machine, SpriteRenderer[] stars, TextLabel3D[] prices)
    {
        var parts = new List<MeshRenderer>();
        Collect(machine, parts);
        var twins = new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
        var solid = new Material[parts.Count];
        var faded = new Material[parts.Count];
        for (var i = 0; i < parts.Count; i++)
        {
            var own = parts[i].Material;
            if (!twins.TryGetValue(own, out var twin))
            {
                twin = new Material(own.Name + " Faded", own.Color) { Texture = own.Texture, Emission = own.Emission };
                twins[own] = twin;
            }
            solid[i] = own;
            faded[i] = twin;
        }
        return machine.GameObject.AddComponent<MachineArmFade>(f =>
        {
            f.parts = [.. parts];
            f.solid = solid;
            f.faded = faded;
            f.stars = stars;
            f.prices = prices;
            // The play camera flies a few units over the arm's top.
            f.fadesBelow = machine.Position.Y + ArmY + ArmHalf + 8f;
        });
    }

    private static void Collect(Transform t, List<MeshRenderer> parts)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (ArmParts.Contains(child.GameObject.Name) && child.GameObject.GetComponent<MeshRenderer>() is { } r) parts.Add(r);
            Collect(child, parts);
        }
    }

    /// <summary>A spool on the pin: a barrel of the machine's thread between two wooden flanges.</summary>
    public static void Spool(World world, Transform spool, Material threadColour)
    {
        Part(world, spool, Vector3.Zero, "Flange Top", MeshShape.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(1.3f, 0.14f, 1.3f), Wood);
        Part(world, spool, Vector3.Zero, "Flange Bottom", MeshShape.Cylinder, new Vector3(0, -0.5f, 0), new Vector3(1.3f, 0.14f, 1.3f), Wood);
        if (spool.GameObject.GetComponent<MeshRenderer>() is { } barrel) barrel.Material = threadColour;
    }

    // A part placed in the machine's frame: positions are given from the machine's origin and made local to the
    // group (whose origin is at `origin`).
    private static GameObject Part(World world, Transform parent, Vector3 origin, string name, MeshShape shape, Vector3 at, Vector3 size, Material material) =>
        TrackBuilder.Shape(world, name, shape, at - origin, size, material, parent);

    // A cylinder lying along z: the rounded ends of the arm.
    private static void Round(World world, Transform parent, Vector3 origin, string name, Vector3 at, float diameter, float depth, Material material) =>
        Part(world, parent, origin, name, MeshShape.Cylinder, at, new Vector3(diameter, depth, diameter), material).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
}
