/*
 * Creates a child object at a local position, adds one component to it and returns that component,
 * so callers such as the gate can keep a label and change its text later.
 */
using System.Numerics;
using Spindle;

namespace Game.Content;

/// <summary>Shared pieces of the runner's track objects: labels and small effect emitters.</summary>
internal static class Looks
{
    public static TextLabel3D Label(World world, Transform parent, string name, Vector3 at, string text, float size, ColorF color)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.LocalPosition = at;
        return obj.AddComponent<TextLabel3D>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Color = color;
        });
    }

    public static Emitter Burst(World world, Transform parent, string name, Vector3 at, ColorF color)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.LocalPosition = at;
        return obj.AddComponent<Emitter>(e =>
        {
            // The preset runs first so that the caller's colour is the one that remains.
            Effects.Burst(e);
            e.Color = color;
        });
    }
}
