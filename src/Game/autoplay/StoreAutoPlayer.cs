using Game.Core;
using Game.Flow;
using Game.Meta;
using Spindle;
using Spindle.Platform;

namespace Game.Autoplay;

/// <summary>
/// The built-in player's look into the store: once per run, on a start screen from level 2 on, it opens the
/// store, taps the first locked character (asking for its video), looks for a few seconds and closes it.
/// </summary>
public sealed class StoreAutoPlayer : Component
{
    private const double LookSeconds = 5;

    private static bool visited;

    static StoreAutoPlayer() => ProcessState.Register(() => { visited = false; Browsing = false; });

    /// <summary>While set, the level's built-in player leaves the store open.</summary>
    public static bool Browsing { get; private set; }

    private double openedAt;
    private bool tapped;

    public override bool RunsWhileHeld => true;

    protected override void OnFrame()
    {
        var ui = UIManager.inst;
        if (ui is null) return;
        var store = ui.ui_storeUI;
        if (!Browsing)
        {
            if (visited || GameConstants.LevelStarted || Prefs.Store.GetInt(PrefKeys.Level, 1) < 2) return;
            if (ui.ui_gameplay is not { ActiveInHierarchy: true } || World.Ui.SteeringBlocked) return;
            visited = true;
            Browsing = true;
            openedAt = World.Clock.HostTime;
            ui.ShowStoreUI();
            Log.Info("Autoplay looks into the store.");
            return;
        }

        var elapsed = World.Clock.HostTime - openedAt;
        if (!tapped && elapsed > 0.5 && store?.GetComponent<Store>() is { } grid)
        {
            tapped = true;
            foreach (var locked in grid.lockedItems)
            {
                if (grid.items[locked].GetComponent<Button>() is { } button) World.Ui.Click(button);
                break;
            }
        }
        if (elapsed > LookSeconds || store is not { ActiveInHierarchy: true })
        {
            Browsing = false;
            Log.Info("Autoplay closes the store.");
            if (store is { ActiveInHierarchy: true }) ui.HideStoreUI();
        }
    }

    protected override void OnDestroyed() => Browsing = false;
}
