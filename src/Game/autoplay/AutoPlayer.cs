using System.Numerics;
using Game.Core;
using Game.Flow;
using Spindle;

namespace Game.Autoplay;

/// <summary>
/// The built-in player: drags on the open track to start, keeps to the middle of the lane, and answers every
/// screen of the level with the control a cautious player would press (continue, no thanks, collect). It
/// also runs while the world is held, so it can close the pop-ups that hold it.
/// </summary>
public sealed class AutoPlayer : Component
{
    private enum Drag
    {
        Idle,
        Pressed,
        Moved,
    }

    private Drag drag;
    private int framesSinceAction;

    public override bool RunsWhileHeld => true;

    protected override void OnFrame()
    {
        framesSinceAction++;
        var ui = UIManager.inst;
        var gm = GameManager.inst;
        if (ui is null || gm is null) return;

        // One press every few frames: a person's pace, and time for a panel to settle.
        if (framesSinceAction >= 6 && AnswerScreens(ui)) return;
        if (World.IsHeld) return;

        if (!GameConstants.LevelStarted)
        {
            StartByDragging();
            return;
        }
        Steer(gm);
    }

    private bool AnswerScreens(UIManager ui) =>
        Press(ui.ui_NoInternetPanel, "Offline Button")
        || Press(ui.ui_StartPopUp, "Close Button")
        || Press(ui.ui_PopupPanel, "Close Button")
        || Press(ui.ui_PetAdopt, "No Thanks Button")
        || Press(ui.ui_claimpanel, "No Thanks Button")
        || Press(ui.ui_settingUI, "Close Button")
        || (!StoreAutoPlayer.Browsing && Press(ui.ui_storeUI, "Close Button"))
        || Press(ui.ui_mrecPanel, "Close Button")
        || (ui.ui_levelComplete?.GetComponent<LevelEndStandIn>() is { Collected: false } && Press(ui.ui_levelComplete, "Collect Button"));

    private bool Press(GameObject? panel, string buttonName)
    {
        if (panel is not { ActiveInHierarchy: true }) return false;
        if (FindButton(panel.Transform, buttonName) is not { } button || !World.Ui.Click(button)) return false;
        framesSinceAction = 0;
        return true;
    }

    private void StartByDragging()
    {
        var input = World.Input;
        var size = input.ScreenSize;
        var spot = new Vector2(size.X * 0.5f, size.Y * 0.5f);
        switch (drag)
        {
            case Drag.Idle when !World.Ui.SteeringBlocked && !StoreAutoPlayer.Browsing && framesSinceAction >= 6:
                input.FeedPointer(spot, true);
                drag = Drag.Pressed;
                break;
            case Drag.Pressed:
                input.FeedPointer(spot + new Vector2(size.X * 0.03f, 0), true);
                drag = Drag.Moved;
                break;
            case Drag.Moved:
                input.FeedPointer(spot, false);
                drag = Drag.Idle;
                framesSinceAction = 0;
                break;
        }
    }

    // Keys steer at a fixed speed: back towards the centre line whenever the run has drifted off it.
    private void Steer(GameManager gm)
    {
        var input = World.Input;
        if (drag != Drag.Idle)
        {
            input.FeedPointer(input.MousePosition, false);
            drag = Drag.Idle;
        }
        var x = gm.PlayerController?.Transform.Position.X ?? 0;
        input.FeedAxes(x > 0.5f ? -1 : x < -0.5f ? 1 : 0, 0);
    }

    private static Button? FindButton(Transform t, string name)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.Name == name && child.GameObject.GetComponent<Button>() is { } b) return b;
            if (FindButton(child, name) is { } found) return found;
        }
        return null;
    }

    protected override void OnDisabled() => World.Input.FeedAxes(0, 0);
}
