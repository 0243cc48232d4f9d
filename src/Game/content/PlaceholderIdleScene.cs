using System.Numerics;
using Game.Startup;
using Spindle;

namespace Game.Content;

/// <summary>Scene 3 until the idle area is built: a notice and the way back to the track.</summary>
internal static class PlaceholderIdleScene
{
    public static void Build(World world, bool autoplay)
    {
        var canvas = UiBuild.Canvas(world, "Canvas");
        UiBuild.Panel(world, "Backdrop", canvas, UiBuild.Backdrop);
        UiBuild.Label(world, "Notice", canvas, "The sewing room opens soon", 84, new Vector2(0.5f, 0.4f), new Vector2(900, 240), bold: true);
        var back = UiBuild.Button(world, "Back Button", canvas, "Back to the track", new Vector2(0.5f, 0.6f), new Vector2(640, 150), Vector2.Zero, UiBuild.Rose, ColorF.White);
        back.Clicked += () => world.Scenes.Load(GameSetup.GameplayScene);
        if (autoplay) back.GameObject.AddComponent<AutoClick>();
    }
}
