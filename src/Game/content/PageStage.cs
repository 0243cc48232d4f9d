using System.Numerics;
using Spindle;

namespace Game.Content;

/// <summary>The light and camera of a page that shows pieces outside play (the wardrobe, <c>--show</c>): a sun and a camera on the game's pale rose ground.</summary>
internal static class PageStage
{
    public static Transform Light(World world, float yaw)
    {
        var sun = world.CreateObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.LocalEulerAngles = new Vector3(50, yaw, 0);
        return sun.Transform;
    }

    public static Transform Camera(World world, float fieldOfView, float groundHeight)
    {
        var camera = world.CreateObject("Main Camera");
        camera.AddComponent<Spindle.Camera>(c =>
        {
            c.FieldOfView = fieldOfView;
            c.Background = new ColorF(0.98f, 0.8f, 0.86f);
            c.GroundColor = new ColorF(0.86f, 0.78f, 0.9f);
            c.GroundHeight = groundHeight;
        });
        return camera.Transform;
    }
}
