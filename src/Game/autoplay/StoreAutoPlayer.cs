using Game.Core;
using Game.Flow;
using Game.Meta;
using Spindle;
using Spindle.Platform;

namespace Game.Autoplay;

/// <summary>
/// The built-in player's look into the store: once per run, on a start screen from level 2 on, it presses the
/// store button, taps the first locked character (asking for its video), looks for a few seconds and presses
/// the store's close button. Every press goes through the screen (<see cref="ScreenFinger"/>).
/// </summary>
public sealed class StoreAutoPlayer : Component, IFrameCall
{
    // Each world keeps its own (GameContext.Services); the static names reach the one of the world in play.
    private sealed class State
    {
        public bool visited;
        public bool Browsing;
    }

    private static State S => Game.Core.GameContext.Services.Get<State>();

    private const double LookSeconds = 5;

    private static bool visited { get => S.visited; set => S.visited = value; }

    /// <summary>While set, the level's built-in player leaves the store open.</summary>
    public static bool Browsing { get => S.Browsing; private set => S.Browsing = value; }

    private double openedAt;
    private bool tapped;

    public override bool RunsWhileHeld => true;

    void IFrameCall.OnFrame()
    {
        var ui = UIManager.inst;
        if (ui is null || ScreenFinger.Busy) return;
        var store = ui.ui_storeUI;
        if (!Browsing)
        {
            if (visited || GameConstants.LevelStarted || Prefs.Store.GetInt(PrefKeys.Level, 1) < 2) return;
            if (ui.ui_gameplay is not { ActiveInHierarchy: true } gameplay || World.Ui.SteeringBlocked) return;
            if (ScreenControls.FindButton(World, gameplay, "Store Button") is not { } open || !ScreenFinger.Press(World, open)) return;
            visited = true;
            Browsing = true;
            tapped = false;
            openedAt = World.Clock.HostTime;
            Log.Info("Autoplay looks into the store.");
            return;
        }

        var elapsed = World.Clock.HostTime - openedAt;
        if (store is not { ActiveInHierarchy: true })
        {
            // The press did not open it (something else took it), or it was closed from elsewhere.
            if (elapsed > 1) Browsing = false;
            return;
        }
        if (!tapped && elapsed > 0.5 && store.GetComponent<Store>() is { } grid)
        {
            tapped = true;
            foreach (var locked in grid.lockedItems)
            {
                if (grid.items[locked].GetComponent<Button>() is { } button) ScreenFinger.Press(World, button);
                break;
            }
            return;
        }
        if (elapsed > LookSeconds && ScreenControls.FindButton(World, store, "Close Button") is { } close && ScreenFinger.Press(World, close))
        {
            Browsing = false;
            Log.Info("Autoplay closes the store.");
        }
    }

    protected override void OnDestroyed() => Browsing = false;
}
