/*
 * Builds the missions button, the missions panel and the daily reward panel. The two panels get
 * their cover and card from MetaPanelsBuilder.Modal and their buttons from its Action. Each method
 * creates the widgets, then stores them in arrays on a component (MissionBadge, MissionsPanel or
 * DailyRewardPanel), where the index is the mission slot or the day counted from 0. Progress bars
 * are a track with a Fill child that starts empty, and it is the fill that the component receives.
 */
using System.Globalization;
using System.Numerics;
using Game.Flow;
using Game.Meta;
using Spindle;
using SImage = Spindle.Image;

namespace Game.Content;

/// <summary>The start screen's missions button, the missions panel and the daily reward offer of the gameplay canvas.</summary>
internal static class MissionPanelsBuilder
{
    private static readonly ColorF Track = Theme.Ink.WithAlpha(0.15f);

    /// <summary>The button at the start screen's top right, under the coins, with a small bar per active mission.</summary>
    public static GameObject MissionsButton(World world, Transform screen)
    {
        var button = UiBuild.AtHead(UiBuild.Button(world, "Missions Button", screen, "Missions", new Vector2(0.9f, 0.14f), new Vector2(200, 110), Vector2.Zero, Theme.Green, ColorF.White));
        button.Clicked += static () => UIManager.inst?.ShowMissions();
        // A button without a caption is left as it is. The caption moves up to 0.4 to make room
        // for the bars at 0.8.
        if (Core.SceneSlots.Captioned.CaptionOf(button.Transform) is { } caption)
        {
            caption.FontSize = 38;
            caption.Place(new Vector2(0.5f, 0.4f), new Vector2(190, 60));
        }
        var badge = button.GameObject.AddComponent<MissionBadge>();
        var pips = new SImage?[MissionBoard.Slots];
        for (var i = 0; i < pips.Length; i++)
        {
            // Gives 0.2, 0.5 and 0.8 for the first three slots; a fourth would fall at 1.1, past
            // the button's edge, so more slots need a smaller step.
            var x = 0.2f + 0.3f * i;
            var track = UiBuild.Panel(world, "Pip " + i.ToString(CultureInfo.InvariantCulture), button.Transform, ColorF.White.WithAlpha(0.35f), p =>
            {
                p.Place(new Vector2(x, 0.8f), new Vector2(48, 12));
                p.CornerRadius = 6;
                p.RaycastTarget = false;
            });
            pips[i] = Fill(world, track.Transform, ColorF.White, 0f);
        }
        badge.pips = pips;
        return button.GameObject;
    }

    public static GameObject MissionsPanel(World world, Transform root)
    {
        var cover = MetaPanelsBuilder.Modal(world, root, "Missions", "Missions", new Vector2(940, 1180), out var card);
        var panel = cover.GameObject.AddComponent<MissionsPanel>();
        var slots = MissionBoard.Slots;
        panel.titles = new Label?[slots];
        panel.bars = new SImage?[slots];
        panel.counts = new Label?[slots];
        panel.rewards = new Label?[slots];
        UiBuild.Label(world, "Hint", card.Transform, "Finish one to earn its coins on the next start screen", 38, new Vector2(0.5f, 0.165f), new Vector2(860, 60)).Color = Theme.Ink.WithAlpha(0.75f);
        // Three rows end at about 915 of the card's 1180, and the Close button starts at about
        // 955. A fourth row would cover it, so more slots need a taller card or tighter rows.
        for (var i = 0; i < slots; i++)
        {
            var row = UiBuild.Panel(world, "Mission " + i.ToString(CultureInfo.InvariantCulture), card.Transform, Theme.Backdrop, p =>
            {
                // A widget's pivot is its anchor, so rows 0.225 apart sit 0.225 × (1180 − 200) = 220 apart.
                p.Place(new Vector2(0.5f, 0.28f + 0.225f * i), new Vector2(840, 200));
                p.CornerRadius = 36;
            });
            var title = UiBuild.Label(world, "Title", row.Transform, "", 46, new Vector2(0.04f, 0.27f), new Vector2(560, 70), bold: true);
            title.Alignment = TextAlign.Left;
            // A left pivot puts the title's edge at 0.04 × 840, about 34, the same as the bar's
            // below. With the pivot at the anchor, their different widths would start them at
            // about 11 and 16.
            title.Pivot = new Vector2(0f, 0.5f);
            panel.titles[i] = title;
            var bar = UiBuild.Panel(world, "Bar", row.Transform, Track, p =>
            {
                p.Place(new Vector2(0.04f, 0.68f), new Vector2(440, 34));
                p.Pivot = new Vector2(0f, 0.5f);
                p.CornerRadius = 17;
                p.RaycastTarget = false;
            });
            panel.bars[i] = Fill(world, bar.Transform, Theme.Rose, 0f);
            // The anchor sets the box's left edge at 0.686 × (840 − 140), about 480, just past the
            // bar's end at about 474. Widening the bar means moving this too.
            var count = UiBuild.Label(world, "Count", row.Transform, "", 38, new Vector2(0.686f, 0.68f), new Vector2(140, 56));
            panel.counts[i] = count;
            var reward = UiBuild.Panel(world, "Reward", row.Transform, Theme.Paper, p =>
            {
                p.Place(new Vector2(0.97f, 0.5f), new Vector2(150, 120));
                p.CornerRadius = 30;
                p.RaycastTarget = false;
            });
            // The coin ends about 57 down the 120 high box and the amount starts at 63, so neither
            // can grow much without touching the other.
            world.CreateObject("Coin", reward.Transform).AddComponent<SImage>(img =>
            {
                img.Sprite = UiBuild.CoinSprite;
                img.Place(new Vector2(0.5f, 0.12f), new Vector2(48, 48));
            });
            panel.rewards[i] = UiBuild.Label(world, "Amount", reward.Transform, "", 40, new Vector2(0.5f, 0.9f), new Vector2(140, 50), bold: true);
        }
        MetaPanelsBuilder.Action(world, card, "Close Button", "Close", 0.91f, Theme.Grey, () => panel.Close(), 400);
        return cover.GameObject;
    }

    public static GameObject DailyRewardPanel(World world, Transform root)
    {
        var cover = MetaPanelsBuilder.Modal(world, root, "Daily Reward", "Daily reward", new Vector2(940, 900), out var card);
        var panel = cover.GameObject.AddComponent<DailyRewardPanel>();
        panel.subtitle = UiBuild.Label(world, "Subtitle", card.Transform, "", 38, new Vector2(0.5f, 0.205f), new Vector2(860, 60));
        panel.subtitle.Color = Theme.Ink.WithAlpha(0.8f);
        // The tile count follows the reward table, but the layout below holds seven: an eighth
        // would be centred 410 from the middle and stick out of the card, whose half width is 470.
        var count = DailyReward.Rewards.Length;
        panel.days = new Panel?[count];
        panel.dayLabels = new Label?[count];
        for (var i = 0; i < count; i++)
        {
            // Four days on the first row, three on the second: tiles big enough to read.
            var (row, col, inRow) = i < 4 ? (0, i, 4) : (1, i - 4, 3);
            // Centres a row whatever its length: four tiles sit at −307.5, −102.5, 102.5 and
            // 307.5, three at −205, 0 and 205. Dividing by 2f matters, as whole-number division
            // would shift the row of four. Tiles are 180 wide, so 25 stays free between them.
            var x = (col - (inRow - 1) / 2f) * 205f;
            var tile = UiBuild.Panel(world, "Day " + (i + 1).ToString(CultureInfo.InvariantCulture), card.Transform, Theme.Grey, p =>
            {
                p.Place(new Vector2(0.5f, 0.39f + 0.21f * row), new Vector2(180, 160), new Vector2(x, 0));
                p.CornerRadius = 28;
                p.RaycastTarget = false;
            });
            panel.days[i] = tile;
            UiBuild.Label(world, "Name", tile.Transform, "Day " + (i + 1).ToString(CultureInfo.InvariantCulture), 38, new Vector2(0.5f, 0.15f), new Vector2(170, 60), bold: true).Color = ColorF.White;
            // The day's box and the amount's are apart, so a larger text size keeps them apart too.
            var amount = UiBuild.Label(world, "Amount", tile.Transform, "", 38, new Vector2(0.5f, 0.85f), new Vector2(170, 60));
            amount.Color = ColorF.White;
            panel.dayLabels[i] = amount;
        }
        var claim = MetaPanelsBuilder.Action(world, card, "Claim Button", "Claim", 0.86f, Theme.Rose, () => panel.Claim(), 600);
        // The panel gets the label inside the button, or null when the button has none.
        panel.claimCaption = Core.SceneSlots.Captioned.CaptionOf(claim.Transform);
        panel.coinSource = claim;
        return cover.GameObject;
    }

    /// <summary>
    /// The bar grows through FillAmount, from 0 for empty to 1 for full, and not by resizing, so
    /// callers keep the returned image to update it.
    /// </summary>
    private static SImage Fill(World world, Transform parent, ColorF color, float amount) =>
        world.CreateObject("Fill", parent).AddComponent<SImage>(i =>
        {
            i.Color = color;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = amount;
            i.RaycastTarget = false;
            i.Stretch(2);
        });
}
