using System.Globalization;
using System.Numerics;
using Game.Runner;
using Spindle;

namespace Game.Content;

/// <summary>One layout of the level files as scene objects: the road and the objects along it, built switched off.</summary>
internal static class TrackBuilder
{
    private static readonly Material Road = new("Road", new ColorF(0.6f, 0.58f, 0.72f));
    private static readonly Material Rail = new("Rail", new ColorF(0.98f, 0.55f, 0.68f));
    private static readonly Material Dash = new("Dash", ColorF.White);
    private static readonly Material Popup = new("Popup Zone", new ColorF(0.36f, 0.62f, 1f, 0.45f)) { Emission = new ColorF(0.05f, 0.1f, 0.25f) };
    private static readonly Material FinishLine = new("Finish Line", new ColorF(1f, 0.85f, 0.3f)) { Emission = new ColorF(0.25f, 0.2f, 0.05f) };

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

        foreach (var o in layout.Objects)
        {
            switch (o.Kind)
            {
                case TrackObjectKind.Popup:
                    PopupZone(world, root.Transform, layout, o);
                    break;
                case TrackObjectKind.Finish:
                    Finish(world, root.Transform, layout, o);
                    break;
            }
        }
        return root;
    }

    private static void PopupZone(World world, Transform parent, LevelLayout layout, TrackObject o)
    {
        var zone = world.CreateObject("Popup Zone", parent);
        zone.Transform.LocalPosition = new Vector3(o.X, 1.5f, o.Z);
        zone.AddComponent<BoxVolume>(b => b.Size = new Vector3(layout.LaneHalfWidth * 2 + 2, 3, o.Depth));
        zone.AddComponent<PopupZone>();
        Shape(world, "Marker", MeshShape.Cube, new Vector3(0, -1.45f, 0), new Vector3(layout.LaneHalfWidth * 2, 0.05f, o.Depth), Popup, zone.Transform);
    }

    // The finish zone: child 0 carries the confetti, as the finish stage's will.
    private static void Finish(World world, Transform parent, LevelLayout layout, TrackObject o)
    {
        var finish = world.CreateObject("Finish", parent);
        finish.Tag = PlayerController.FinishTag;
        finish.Transform.LocalPosition = new Vector3(0, 2, o.Z);
        finish.AddComponent<BoxVolume>(b => b.Size = new Vector3(layout.LaneHalfWidth * 2 + 2, 4, o.Depth));
        var confetti = world.CreateObject("Confetti", finish.Transform);
        confetti.Transform.LocalPosition = new Vector3(0, 6, 2);
        confetti.AddComponent<Emitter>(e => Effects.Confetti(e));
        Shape(world, "Line", MeshShape.Cube, new Vector3(0, -1.98f, 0), new Vector3(layout.LaneHalfWidth * 2 + 2, 0.04f, o.Depth), FinishLine, finish.Transform);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Shape(world, "Post", MeshShape.Cylinder, new Vector3(side * (layout.LaneHalfWidth + 1), 1, 0), new Vector3(0.4f, 6, 0.4f), Rail, finish.Transform);
        }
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
