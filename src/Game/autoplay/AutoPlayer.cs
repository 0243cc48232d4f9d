using System.Numerics;
using Game.Core;
using Game.Ending;
using Game.Flow;
using Game.Sewing;
using Spindle;

namespace Game.Autoplay;

/// <summary>
/// The built-in player: drags on the open track to start, steers with the keys, and answers every screen of the
/// level with the control a cautious player would press (continue, no thanks, collect). It acts only through
/// the screen: every press goes down at the control's on-screen centre (<see cref="ScreenFinger"/>) and reaches
/// whatever is on top there. It also runs while the world is held, so it can close the pop-ups that hold it.
/// </summary>
public sealed class AutoPlayer : Component, IFrameCall
{
    private int framesSinceAction;

    /// <summary>How it steers between machines (set when the scene is built).</summary>
    public AutoplayStyle Style;

    public override bool RunsWhileHeld => true;

    void IFrameCall.OnFrame()
    {
        framesSinceAction++;
        var ui = UIManager.inst;
        var gm = GameManager.inst;
        if (ui is null || gm is null) return;

        // One press every few frames: a person's pace, and time for a panel to settle.
        if (framesSinceAction >= 6 && !ScreenFinger.Busy && AnswerScreens(ui)) return;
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
        || Press(ui.ui_dailyReward, "Claim Button")
        || Press(ui.ui_missions, "Close Button")
        || Press(ui.ui_PopupPanel, "Close Button")
        || Press(ui.ui_PetAdopt, "No Thanks Button")
        || Press(ui.ui_claimpanel, "No Thanks Button")
        || Press(ui.ui_settingUI, "Close Button")
        || (!StoreAutoPlayer.Browsing && Press(ui.ui_storeUI, "Close Button"))
        || Press(ui.ui_mrecPanel, "Close Button")
        || (ui.ui_levelComplete?.GetComponent<WinMultiplier>() is { once: false } && Press(ui.ui_levelComplete, "Collect Button"));

    private bool Press(GameObject? panel, string buttonName)
    {
        if (panel is not { ActiveInHierarchy: true }) return false;
        if (ScreenControls.FindButton(World, panel, buttonName) is not { } button || !ScreenFinger.Press(World, button)) return false;
        framesSinceAction = 0;
        return true;
    }

    // Spots to start the run from, as fractions of the window: the open track below the start screen's
    // headings, away from the cards and the ad views.
    private static readonly Vector2[] DragSpots = [new(0.5f, 0.5f), new(0.5f, 0.42f), new(0.5f, 0.58f), new(0.3f, 0.5f), new(0.7f, 0.5f)];

    private void StartByDragging()
    {
        if (World.Ui.SteeringBlocked || StoreAutoPlayer.Browsing || framesSinceAction < 6 || ScreenFinger.Busy) return;
        // The medium rectangle leaves the lane free, but a cautious player closes it before running.
        if (UIManager.inst?.ui_mrecPanel is { ActiveInHierarchy: true }) return;
        var size = World.Input.ScreenSize;
        var spot = DragSpots[0] * size;
        foreach (var s in DragSpots)
        {
            if (World.Ui.TopmostAt(s * size) is not null) continue;
            spot = s * size;
            break;
        }
        if (ScreenFinger.Drag(World, spot, spot + new Vector2(size.X * 0.03f, 0))) framesSinceAction = 0;
    }

    private readonly LanePicker lanes = new();
    private readonly BlockWalls walls = new();

    // Keys steer at a fixed speed: through the best lit exit of the machine ahead, else at one block of a wall of end
    // blocks ahead until it is down, else towards the lane the picker prefers for what lies ahead (gates, bundles,
    // cash, pickups; away from obstacles and negative gates).
    private void Steer(GameManager gm)
    {
        var input = World.Input;
        if (gm.PlayerController is not { } player) return;
        if (trackOf != gm.ActiveLayout) FindTrackObjects(gm);
        var p = player.Transform.Position;
        float goal;
        if (ExitAhead(p) is { } exit) goal = exit;
        else if (gm.ActiveLayout is { } layout && gm.PlayerMovement is { } movement)
        {
            walls.Gather(layout, movement.xLimit);
            lanes.Gather(World, layout);
            goal = walls.Aim(p.X, p.Z) ?? lanes.Pick(p.X, p.Z, movement.xLimit, Style);
        }
        else goal = 0f;
        var dx = goal - p.X;
        input.FeedAxes(dx < -0.3f ? -1 : dx > 0.3f ? 1 : 0, 0);
    }

    private readonly List<SewingMachine> machines = new();
    private GameObject? trackOf;

    // Once per level: the list is reused, so steering allocates nothing while the level runs.
    private void FindTrackObjects(GameManager gm)
    {
        trackOf = gm.ActiveLayout;
        machines.Clear();
        if (trackOf is null) return;
        trackOf.GetComponentsInChildren(machines, includeInactive: true);
    }

    // The attentive styles make for the best lit exit of the machine ahead; the careless one runs through whichever
    // lit exit is nearest in front of it.
    private float? ExitAhead(Vector3 p)
    {
        foreach (var m in machines)
        {
            if (m.isCrossed || !m.GameObject.ActiveInHierarchy) continue;
            var z = m.Transform.Position.Z;
            if (z < p.Z - 2 || z > p.Z + 45) continue;
            float? goal = null;
            for (var slot = SewingMachine.Slots - 1; slot >= 0; slot--)
            {
                if (!m.IsLit(slot) || m.Plane(slot) is not { } plane) continue;
                var x = plane.Transform.Position.X;
                if (Style != AutoplayStyle.Careless) return x;
                if (goal is not { } g || MathF.Abs(x - p.X) < MathF.Abs(g - p.X)) goal = x;
            }
            if (goal is not null) return goal;
        }
        return null;
    }

    protected override void OnDisabled() => World.Input.FeedAxes(0, 0);
}
