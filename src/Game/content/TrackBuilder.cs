using System.Globalization;
using System.Numerics;
using Game.Runner;
using Game.Sewing;
using Spindle;

namespace Game.Content;

/// <summary>
/// One layout of the level files as scene objects: the road and the objects along it, built switched off. A
/// scene holds a root per layout, but only the one that is played gets its objects (<see cref="LayoutStart.EnsureBuilt"/>).
/// </summary>
internal static class TrackBuilder
{
    private static readonly Material Road = new("Road", new ColorF(0.6f, 0.58f, 0.72f));
    internal static readonly Material Rail = new("Rail", new ColorF(0.98f, 0.55f, 0.68f));
    private static readonly Material Dash = new("Dash", ColorF.White);
    private static readonly Material LaneEdge = new("Lane Edge", new ColorF(1f, 1f, 1f)) { Emission = new ColorF(0.15f, 0.15f, 0.15f) };
    private static readonly Material Runway = new("Side Runway", new ColorF(0.42f, 0.38f, 0.58f));
    private static readonly Material SideLine = new("Side Line", new ColorF(1f, 0.82f, 0.3f)) { Emission = new ColorF(0.35f, 0.25f, 0.05f) };

    /// <summary>A layout's root with its road and objects.</summary>
    public static GameObject Build(World world, Transform levels, LevelLayout layout, int index)
    {
        var root = BuildRoot(world, levels, index);
        BuildContent(world, root, layout);
        return root;
    }

    /// <summary>The root of a layout, without its objects.</summary>
    public static GameObject BuildRoot(World world, Transform levels, int index) =>
        world.CreateObject("Level " + (index + 1).ToString(CultureInfo.InvariantCulture), levels);

    /// <summary>
    /// A layout's road and objects under its root. The decor's list is sized for a layout of
    /// <paramref name="roomFor"/> units when that is longer (the scene's longest layout), so the list the next
    /// scene's decor takes over is never grown again.
    /// </summary>
    public static void BuildContent(World world, GameObject root, LevelLayout layout, float roomFor = 0)
    {
        var mid = layout.Length / 2;
        var width = layout.LaneHalfWidth * 2 + 2;
        Shape(world, "Road", MeshShape.Cube, new Vector3(0, -0.3f, mid), new Vector3(width, 0.6f, layout.Length + 20), Road, root.Transform);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Shape(world, "Rail", MeshShape.Cube, new Vector3(side * (width / 2 + 0.25f), 0.15f, mid), new Vector3(0.5f, 0.5f, layout.Length + 20), Rail, root.Transform);
        }

        foreach (var o in layout.Objects) o.Kind.Build(world, root.Transform, layout, o);
        Decorate(world, root.Transform, layout, Math.Max(roomFor, layout.Length));
    }

    // After the level's objects, so nothing that counts the level's children sees these: the centre dashes,
    // white lane edges, and the raised side runway at the bundles' line with its gold guide line. None of it moves
    // or is touched, so it is one decor batch: a few merged meshes, no objects.
    private static void Decorate(World world, Transform root, LevelLayout layout, float roomFor)
    {
        var mid = layout.Length / 2;
        var length = layout.Length + 20;
        var lane = layout.LaneHalfWidth;
        var decor = world.CreateObject("Runway Decor", root).AddComponent<DecorBatch>();
        // The dashes, the lamps, six long pieces and the hall, so the list is sized once.
        decor.Reserve((int)MathF.Ceiling(roomFor / 8f) + (int)MathF.Ceiling(roomFor / 12f) + 6 + AtelierDecor.PieceCount(roomFor));
        for (var z = 6f; z < layout.Length; z += 8f)
        {
            decor.Add(MeshShape.Cube, new Vector3(0, 0.01f, z), new Vector3(0.18f, 0.02f, 3f), Dash);
        }
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            decor.Add(MeshShape.Cube, new Vector3(side * lane, 0.02f, mid), new Vector3(0.22f, 0.03f, length), LaneEdge);
        }
        var x = Bundle.SideLineX;
        decor.Add(MeshShape.Cube, new Vector3(x, 0.25f, mid), new Vector3(2.6f, 0.5f, length), Runway);
        decor.Add(MeshShape.Cube, new Vector3(x, 0.52f, mid), new Vector3(0.35f, 0.04f, length), SideLine);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            decor.Add(MeshShape.Cube, new Vector3(x + side * 1.35f, 0.35f, mid), new Vector3(0.18f, 0.7f, length), Rail);
        }
        // Little lamps along the side line mark the bundles' way to the machines.
        for (var z = 4f; z < layout.Length; z += 12f)
        {
            decor.Add(MeshShape.Sphere, new Vector3(x, 0.62f, z), new Vector3(0.4f, 0.25f, 0.4f), SideLine);
        }
        AtelierDecor.Add(decor, layout.Length, lane);
    }

    internal static GameObject Shape(World world, string name, MeshShape shape, Vector3 position, Vector3 scale, Material material, Transform? parent = null)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        // Set after adding, not in a configure call: a closure a shape would be garbage at every level load, and a
        // renderer does nothing with its shape or material when it is added.
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Material = material;
        return obj;
    }
}
