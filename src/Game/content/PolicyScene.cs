/*
 * Builds the consent prompt: a dialogs canvas, a backdrop, and a hidden panel with the policy
 * text, a link and an Accept button. Build wires the two buttons to a StartGame component, which
 * gets the panel and the address label and decides what is shown.
 */
using System.Numerics;
using Game.Startup;
using Spindle;

namespace Game.Content;

/// <summary>Scene 0: the privacy-policy prompt.</summary>
internal static class PolicyScene
{
    /// <summary>
    /// The text names the Accept button, so its wording must stay in step with that button's
    /// caption.
    /// </summary>
    public const string PolicyText =
        "Stitchtime keeps your progress on this computer and reports play statistics and ad events to its " +
        "services. Please read our privacy policy before you play. By clicking Accept you agree to it.";

    public static void Build(World world, bool autoplay)
    {
        var canvas = UiBuild.Canvas(world, "Canvas", UiLayer.Dialogs);
        UiBuild.Panel(world, "Backdrop", canvas, UiBuild.Backdrop);

        // Built hidden: StartGame shows it on its first frame when the policy is not yet accepted.
        var panelObject = world.CreateObject("PolicyPanel", canvas);
        panelObject.SetActive(false);
        panelObject.AddComponent<Panel>(p =>
        {
            p.Color = UiBuild.Paper;
            p.CornerRadius = 40;
            p.RaycastTarget = true;
            p.BlocksSteering = true;
            p.Place(new Vector2(0.5f, 0.5f), new Vector2(920, 1300));
        });
        var panel = panelObject.Transform;
        // Title and text hang from the panel's top edge and the buttons from its bottom edge: the
        // text ends at 260 + 520 = 780, and the link starts at 1300 - 330 - 130 = 840.
        UiBuild.Label(world, "Title", panel, "Privacy policy", 84, new Vector2(0.5f, 0f), new Vector2(820, 140), new Vector2(0, 80), bold: true);
        UiBuild.Label(world, "PolicyText", panel, PolicyText, 48, new Vector2(0.5f, 0f), new Vector2(800, 520), new Vector2(0, 260));
        var link = UiBuild.Button(world, "PrivacyLink", panel, "Read the privacy policy", new Vector2(0.5f, 1f), new Vector2(760, 130), new Vector2(0, -330), UiBuild.Paper, UiBuild.Rose);
        var address = UiBuild.Label(world, "LinkAddress", panel, "", 36, new Vector2(0.5f, 1f), new Vector2(840, 80), new Vector2(0, -262));
        address.GameObject.SetActive(false);
        var accept = UiBuild.Button(world, "Accept", panel, "Accept", new Vector2(0.5f, 1f), new Vector2(600, 150), new Vector2(0, -100), UiBuild.Rose, ColorF.White);
        // In an autoplay run nobody is there to press, so a component on the button does it.
        if (autoplay) accept.GameObject.AddComponent<AutoClick>();

        // Lives on an object of its own, outside the panel, so it runs while the panel is still
        // inactive.
        var startGame = world.CreateObject("StartGame").AddComponent<StartGame>(s =>
        {
            s.ui_policyPanel = panelObject;
            s.ui_linkAddress = address;
        });
        accept.Clicked += startGame.AcceptButton;
        link.Clicked += startGame.VisitWebSite;
    }
}
