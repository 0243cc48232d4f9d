using System.Numerics;
using Spindle;

namespace Game.Content;

/// <summary>Scene 2 until the level spine lands: a plain screen that says where the run has got to.</summary>
internal static class PlaceholderGameplayScene
{
    public static void Build(World world)
    {
        var canvas = UiBuild.Canvas(world, "Canvas");
        UiBuild.Panel(world, "Backdrop", canvas, UiBuild.Backdrop);
        UiBuild.Label(world, "Level", canvas, "Level", 120, new Vector2(0.5f, 0.4f), new Vector2(900, 200), bold: true);
    }
}
