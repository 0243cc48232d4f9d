using System.Globalization;
using System.Numerics;
using Game.Runner;
using Spindle;

namespace Game.Content;

/// <summary>One layout of the level files as scene objects: the road and the objects along it, built switched off.</summary>
internal static class TrackBuilder
{
    private static readonly Material Road = new("Road", new ColorF(0.6f, 0.58f, 0.72f));
    internal static readonly Material Rail = new("Rail", new ColorF(0.98f, 0.55f, 0.68f));
    private static readonly Material Dash = new("Dash", ColorF.White);

    public static GameObject Build(World world, Transform levels, LevelLayout layout, int index)
    {
        var root = world.CreateObject("Level " + (index + 1).ToString(CultureInfo.InvariantCulture), levels);
        var mid = layout.Length / 2;
        var width = layout.LaneHalfWidth * 2 + 2;
        Shape(world, "Road", MeshShape.Cube, new Vector3(0, -0.3f, mid), new Vector3(width, 0.6f, layout.Length + 20), Road, root.Transform);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Shape(world, "Rail", MeshShape.Cube, new Vector3(side * (width / 2 + 0.25f), 0.15f, mid), new Vector3(0.5f, 0.5f, layout.Length + 20), Rail, root.Transform);
        }
        for (var z = 6f; z < layout.Length; z += 8f)
        {
            Shape(world, "Dash", MeshShape.Cube, new Vector3(0, 0.01f, z), new Vector3(0.18f, 0.02f, 3f), Dash, root.Transform);
        }

        foreach (var o in layout.Objects) o.Kind.Build(world, root.Transform, layout, o);
        return root;
    }

    internal static GameObject Shape(World world, string name, MeshShape shape, Vector3 position, Vector3 scale, Material material, Transform? parent = null)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.Material = material;
        });
        return obj;
    }
}
