using System.Globalization;
using Game.Flow;
using Spindle;
using SImage = Spindle.Image;

namespace Game.Meta;

/// <summary>The missions panel: each active mission's title, a progress bar, its count so far and its reward.</summary>
public sealed class MissionsPanel : Component
{
    public Label?[] titles = [];
    public SImage?[] bars = [];
    public Label?[] counts = [];
    public Label?[] rewards = [];

    protected override void OnEnabled() => Refresh();

    public void Refresh()
    {
        if (!MissionBoard.On) return;
        var active = MissionBoard.Current();
        for (var i = 0; i < titles.Length && i < active.Count; i++)
        {
            var a = active[i];
            if (titles[i] is { } title) title.Text = a.Mission.Title;
            if (bars[i] is { } bar) bar.FillAmount = a.Fraction;
            if (counts[i] is { } count) count.Text = CountText(a);
            if (rewards[i] is { } reward) reward.Text = "+" + GameManager.ScoreShow(a.Mission.Reward);
        }
    }

    /// <summary>"3/5", a year goal's best year so far (its title names the year to reach), or "Done!" once reached (paid on the start screen).</summary>
    public static string CountText(MissionBoard.Active a)
    {
        if (a.Done) return "Done!";
        if (a.Mission.Goal == Content.MissionGoal.ReachYear) return Math.Max(a.Progress, Core.GameConstants.InitialYear).ToString(CultureInfo.CurrentCulture);
        return a.Progress.ToString(CultureInfo.CurrentCulture) + "/" + a.Mission.Count.ToString(CultureInfo.CurrentCulture);
    }

    public void Close() => UIManager.inst?.HideMissions();
}
