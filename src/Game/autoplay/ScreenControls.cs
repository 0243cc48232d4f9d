using System.Numerics;
using Game.Platform;
using Game.Services;
using Spindle;

namespace Game.Autoplay;

/// <summary>Where the built-in player finds a control on screen, and how it names what it hit.</summary>
internal static class ScreenControls
{
    /// <summary>The centre of <paramref name="control"/>'s rect in window pixels, if it is live and was laid out in this frame.</summary>
    public static bool TryCentre(World world, Selectable control, out Vector2 centre)
    {
        centre = default;
        if (!control.AcceptsPresses || control.Canvas is null || !InDrawList(world, control)) return false;
        centre = control.ScreenRect.Center;
        return true;
    }

    /// <summary>A full-screen ad is up and <paramref name="control"/> is not its close control.</summary>
    public static bool WaitsForFullScreenAd(Selectable control) =>
        (MediationAdSdk.Display ?? FallbackAdSdk.Display) is AdOverlay { IsShowingFullScreen: true } ad && ad.CloseButton != control;

    /// <summary>What a press at <paramref name="point"/> lands on, named by its place in the scene.</summary>
    public static string TopmostName(World world, Vector2 point) =>
        world.Ui.TopmostAt(point) is { } hit ? UiSystem.Describe(hit) : "the open world (no widget)";

    /// <summary>The active button named <paramref name="name"/> under <paramref name="root"/>, if any.</summary>
    public static Button? FindButton(World world, GameObject root, string name) => world.Ui.FindControl(name, root) as Button;

    private static bool InDrawList(World world, Widget w)
    {
        var list = world.Ui.DrawList;
        for (var i = 0; i < list.Count; i++) if (list[i] == w) return true;
        return false;
    }
}
