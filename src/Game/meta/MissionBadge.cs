using Game.Core;
using Game.Flow;
using Spindle;
using SImage = Spindle.Image;

namespace Game.Meta;

/// <summary>
/// The start screen's missions button: three small bars for the active missions. As the start screen appears it
/// pays the missions finished since (coins flying to the counter); from the second level on (a new player's first
/// screen is the one that teaches the drag) it offers the day's reward once the screen is clear, so the offer
/// never lands under or over another panel, a dialog or an ad.
/// </summary>
public sealed class MissionBadge : Component, IFrameCall
{
    public SImage?[] pips = [];

    private bool offerDaily;

    protected override void OnEnabled()
    {
        if (!MissionBoard.On)
        {
            GameObject.SetActive(false);
            return;
        }
        var counter = GameManager.inst?.coinText;
        var before = Prefs.Store.GetInt(PrefKeys.Coins, 100);
        var paid = MissionBoard.PayCompleted();
        if (paid > 0 && counter is not null && GetComponent<Widget>() is { } from) CoinFlight.Fly(World, from, counter, before, paid);
        Refresh();
        offerDaily = Prefs.Store.GetInt(PrefKeys.Level, 1) >= 2 && DailyReward.Today().Due;
    }

    void IFrameCall.OnFrame()
    {
        if (!offerDaily || World.IsHeld || World.Ui.SteeringBlocked) return;
        offerDaily = false;
        if (DailyReward.Today().Due) UIManager.inst?.ShowDailyReward();
    }

    public void Refresh()
    {
        var active = MissionBoard.Current();
        for (var i = 0; i < pips.Length && i < active.Count; i++)
        {
            if (pips[i] is { } pip) pip.FillAmount = active[i].Fraction;
        }
    }
}
