using System.Globalization;
using Game.Core;
using Game.Runner;
using Spindle;

namespace Game.Flow;

/// <summary>
/// Stands in for the score comparison until it is built: sums both sides' dress prices onto the level's cash
/// and, as the comparison would, hands the result to <see cref="GameManager.CompleteScoring"/> after
/// (the larger dress count + 2) seconds.
/// </summary>
public sealed class ScoreStandIn : Component
{
    public Label? playerText;
    public Label? rivalText;

    protected override void OnEnabled()
    {
        var player = PlayerController.m_cash;
        foreach (var price in GameConstants.collectedDressPrice) player = GameManager.SaturatingAdd(player, price);
        var rival = 0;
        foreach (var price in GameConstants.collectedDressPriceAi) rival = GameManager.SaturatingAdd(rival, price);
        if (playerText is not null) playerText.Text = player.ToString(CultureInfo.CurrentCulture);
        if (rivalText is not null) rivalText.Text = rival.ToString(CultureInfo.CurrentCulture);
        var wait = Math.Max(GameConstants.collectedDresses.Count, GameConstants.collectedDressesAi.Count) + 2;
        Invoke("CompleteScore", wait, () =>
        {
            PlayerController.m_cash = player;
            GameManager.inst?.CompleteScoring(player >= rival);
        });
    }
}
