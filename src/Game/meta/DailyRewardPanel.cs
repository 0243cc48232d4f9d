using System.Globalization;
using Game.Content;
using Game.Core;
using Game.Flow;
using Spindle;

namespace Game.Meta;

/// <summary>
/// The daily reward offer: the seven days of the ladder, today's marked, and one Claim button that pays it and
/// closes the panel (Escape claims too: the panel has nothing to decline).
/// </summary>
public sealed class DailyRewardPanel : Component
{
    public Panel?[] days = [];
    public Label?[] dayLabels = [];
    public Label? claimCaption;
    public Label? subtitle;
    public Widget? coinSource;

    private DailyReward.Offer offer;

    protected override void OnEnabled()
    {
        offer = DailyReward.Today();
        for (var i = 0; i < days.Length; i++)
        {
            var day = i + 1;
            if (days[i] is { } tile) tile.Color = day == offer.Day ? Theme.Rose : day < offer.Day ? Theme.Green : Theme.Grey;
            if (dayLabels[i] is { } label) label.Text = day < offer.Day ? "Taken" : "+" + GameManager.ScoreShow(DailyReward.Rewards[i]);
        }
        if (subtitle is not null) subtitle.Text = offer.Day > 1
            ? "Day " + offer.Day.ToString(CultureInfo.CurrentCulture) + " in a row: come back tomorrow for more"
            : "Come back tomorrow for more";
        if (claimCaption is not null) claimCaption.Text = "Claim +" + GameManager.ScoreShow(offer.Coins);
    }

    public void Claim()
    {
        var counter = GameManager.inst?.coinText;
        var before = Prefs.Store.GetInt(Core.PrefKeys.Coins, 100);
        var paid = DailyReward.Claim();
        UIManager.inst?.HideDailyReward();
        if (paid > 0 && coinSource is not null && counter is not null) CoinFlight.Fly(World, coinSource, counter, before, paid);
    }
}
