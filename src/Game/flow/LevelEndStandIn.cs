using System.Globalization;
using Game.Core;
using Game.Runner;
using Spindle;

namespace Game.Flow;

/// <summary>
/// Stands in for the win multiplier until it is built: shows the level's cash, and its Collect control pays it
/// once and completes the level 2.5 s later, as the plain-amount path of the multiplier does.
/// </summary>
public sealed class LevelEndStandIn : Component
{
    public Label? cashText;
    public Label? levelText;
    public Button? collectButton;
    private bool once;

    public bool Collected => once;

    protected override void OnCreate()
    {
        if (collectButton is not null) collectButton.Clicked += Collect;
    }

    protected override void OnEnabled()
    {
        once = false;
        if (cashText is not null) cashText.Text = "$ " + GameManager.ScoreShow(PlayerController.m_cash);
        if (levelText is not null) levelText.Text = "Level " + Prefs.Store.GetInt(PrefKeys.Level, 1).ToString(CultureInfo.CurrentCulture);
    }

    public void Collect()
    {
        if (once) return;
        once = true;
        GameManager.inst?.UpdateCoins(PlayerController.m_cash);
        Invoke("ShowUnlockPanel", 2.5, () => GameManager.inst?.LevelComplete());
    }
}
