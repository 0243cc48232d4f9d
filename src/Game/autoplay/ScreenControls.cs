using System.Numerics;
using Game.Platform;
using Game.Services;
using Spindle;

namespace Game.Autoplay;

/// <summary>Where the built-in player finds a control on screen, and how it names what it hit.</summary>
internal static class ScreenControls
{
    /// <summary>The centre of <paramref name="control"/>'s rect in window pixels, if it is live and laid out this frame.</summary>
    public static bool TryCentre(World world, Selectable control, out Vector2 centre)
    {
        centre = default;
        if (!control.AcceptsPresses || control.Canvas is null || !InDrawList(world, control)) return false;
        var r = control.ScreenRect;
        centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        return true;
    }

    /// <summary>A full-screen ad is up and <paramref name="control"/> is not its close control.</summary>
    public static bool WaitsForFullScreenAd(Selectable control) =>
        (MediationAdSdk.Display ?? FallbackAdSdk.Display) is AdOverlay { IsShowingFullScreen: true } ad && ad.CloseButton != control;

    /// <summary>The control's name with its parent's, so two "Close Button"s tell apart.</summary>
    public static string NameOf(Widget w)
    {
        var parent = w.Transform.Parent;
        return parent is null ? w.GameObject.Name : parent.GameObject.Name + "/" + w.GameObject.Name;
    }

    public static string TopmostName(World world, Vector2 point) =>
        world.Ui.HitTest(point) is { } hit ? NameOf(hit) : "nothing that takes a press";

    /// <summary>The first live button named <paramref name="name"/> under <paramref name="root"/>.</summary>
    public static Button? FindButton(GameObject root, string name) => FindIn(root.Transform, name);

    private static Button? FindIn(Transform t, string name)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.Name == name && child.GameObject.ActiveInHierarchy && child.GameObject.GetComponent<Button>() is { } b) return b;
            if (FindIn(child, name) is { } found) return found;
        }
        return null;
    }

    private static bool InDrawList(World world, Widget w)
    {
        foreach (var d in world.Ui.DrawList) if (d == w) return true;
        return false;
    }
}
