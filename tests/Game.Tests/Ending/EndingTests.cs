/*
 * Plays the last part of a level in a GameplayScene: blocks and gift boxes under the stream, the
 * finish, the price comparison, the result card and the level-complete screen with its multiplier.
 * Build places an obstacle into the running scene, Fixtures.Shoot lands hits on it, and stepping
 * the test world moves game time. Timed behaviour is mostly checked just before and just after it
 * falls due. Cash, dresses and ad readiness live in static fields, so tests set them after the
 * scene is built.
 */
using System.Numerics;
using Game.Content;
using Game.Core;
using Game.Ending;
using Game.Flow;
using Game.Runner;
using Game.Tests.Sewing;
using Spindle;

namespace Game.Tests.Ending;

public sealed class EndingTests
{
    /// <summary>
    /// Passes the object's JSON through LevelChecker, so it gets the same checks and defaults as a
    /// layout file, then builds it with a far-off finish under a new root. The step lets the new
    /// components start before the first match is returned. As each call has its own root, a second
    /// call in one scene finds its own object.
    /// </summary>
    private static T Build<T>(GameplayScene scene, string obj) where T : Component
    {
        var text = $$"""
            { "name": "E", "length": 400, "laneHalfWidth": 5, "player": { "start": [0, 0, 0], "speed": 20 }, "rival": { "lane": 3, "speed": 18 },
              "objects": [ {{obj}}, { "kind": "finish", "z": 390 } ] }
            """;
        var layout = LevelChecker.Check("e.json", text);
        var root = scene.World.CreateObject("Fixture");
        foreach (var o in layout.Objects) o.Kind.Build(scene.World, root.Transform, layout, o);
        scene.Test.Step();
        return root.GetComponentInChildren<T>()!;
    }

    /// <summary>
    /// The hit count is exact: one hit fewer leaves the block standing, and the next one fells it
    /// and empties its label. Trail values 0.5 and 0.7 both need three hits.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 8)]
    [InlineData(0.3f, 5)]
    [InlineData(0.5f, 3)]
    [InlineData(0.7f, 3)]
    public void A_newer_block_falls_at_its_hit(float trail, int hits)
    {
        var scene = new GameplayScene();
        var block = Build<NewEndBlock>(scene, """{ "kind": "new-end-block", "z": 60 }""");
        Assert.Equal("30", block.blockval!.Text);

        Fixtures.Shoot(scene, block.Transform.Position + new Vector3(0, 2, -1.2f), trail, hits - 1);
        Assert.False(block.blasted);
        Fixtures.Shoot(scene, block.Transform.Position + new Vector3(0, 2, -1.2f), trail, 1);
        Assert.True(block.blasted);
        Assert.Equal("", block.blockval.Text);
    }

    [Fact]
    public void A_newer_block_shows_25_after_one_hit_of_02_and_an_older_block_ignores_a_stream_not_named_exactly_windlines()
    {
        var scene = new GameplayScene();
        var block = Build<NewEndBlock>(scene, """{ "kind": "new-end-block", "z": 60 }""");
        // The same stream name is used on both kinds of block: the newer one counts the hit, the
        // older one ignores three of them.
        Fixtures.Shoot(scene, block.Transform.Position + new Vector3(0, 2, -1.2f), 0.2f, 1, name: "Windlines 2");
        Assert.Equal("25", block.blockval!.Text);

        var old = Build<EndBlock>(scene, """{ "kind": "end-block", "z": 120 }""");
        Fixtures.Shoot(scene, old.Transform.Position + new Vector3(0, 1.6f, -1.3f), 0.2f, 3, name: "Windlines 2");
        Assert.Equal(10, old.blockVal);
        // With the default name each 0.2 hit takes 6 off the older block: 10 becomes 4, and the
        // next hit brings it down, which removes its tag and opens its cash for pickup.
        Fixtures.Shoot(scene, old.Transform.Position + new Vector3(0, 1.6f, -1.3f), 0.2f, 1);
        Assert.Equal(4, old.blockVal);
        Fixtures.Shoot(scene, old.Transform.Position + new Vector3(0, 1.6f, -1.3f), 0.2f, 1);
        Assert.Equal(GameObject.UntaggedTag, old.GameObject.Tag);
        Assert.True(old.cashObject!.GetComponent<TriggerVolume>()!.Enabled);
    }

    [Fact]
    public void A_block_cracks_a_stage_at_a_time_as_hits_land_and_its_scraps_fly_out_and_come_to_rest_on_the_floor()
    {
        var scene = new GameplayScene();
        var old = Build<EndBlock>(scene, """{ "kind": "end-block", "z": 60, "strength": 40 }""");
        var at = old.Transform.Position + new Vector3(0, 1.6f, -1.3f);
        // Counts the crack stages now visible, since each stage is a child that is switched on.
        int Stages() => Enumerable.Range(0, old.cracks!.Transform.ChildCount).Count(i => old.cracks.Transform.GetChild(i).GameObject.ActiveSelf);

        Assert.Equal(0, Stages());
        Fixtures.Shoot(scene, at, 0.2f, 1);
        Assert.Equal(34, old.blockVal);
        Assert.Equal(0, Stages());
        Fixtures.Shoot(scene, at, 0.2f, 1);
        Assert.Equal(1, Stages());
        // From a strength of 40 at 6 a hit: 34 shows no crack, 28 one stage, 10 after five hits
        // two stages, and 4 after six hits all three. The seventh hit breaks the block.
        Fixtures.Shoot(scene, at, 0.2f, 3);
        Assert.Equal(10, old.blockVal);
        Assert.Equal(2, Stages());
        Fixtures.Shoot(scene, at, 0.2f, 1);
        Assert.Equal(3, Stages());

        GameConstants.Sound = true;
        var device = (SilentAudioBackend)scene.World.Audio.Backend;
        Assert.Equal(0, device.PlayCount("break"));
        Fixtures.Shoot(scene, at, 0.2f, 1);
        Assert.Equal(1, device.PlayCount("break"));
        var parts = old.blockparts!.Transform;
        Assert.True(parts.GameObject.ActiveSelf);
        // Positions taken at the break are the reference: a quarter of a second later each piece
        // must be at least half a unit further out, measured on the ground plane so that falling
        // does not count.
        var start = Enumerable.Range(0, parts.ChildCount).Select(i => parts.GetChild(i).LocalPosition).ToArray();
        scene.Test.StepSeconds(0.25);
        for (var i = 0; i < parts.ChildCount; i++)
        {
            var moved = parts.GetChild(i).LocalPosition;
            Assert.True(new Vector2(moved.X, moved.Z).Length() > new Vector2(start[i].X, start[i].Z).Length() + 0.5f, $"piece {i} did not fly out: {start[i]} to {moved}");
        }
        scene.Test.StepSeconds(1.2);
        // Exact equality is meant here: a piece at rest is set to this height, not merely near it.
        for (var i = 0; i < parts.ChildCount; i++) Assert.Equal(0.05f, parts.GetChild(i).LocalPosition.Y);
    }

    [Fact]
    public void A_newer_block_tears_as_it_lowers()
    {
        var scene = new GameplayScene();
        var block = Build<NewEndBlock>(scene, """{ "kind": "new-end-block", "z": 60 }""");
        var cracks = block.cracks!.Transform;
        // Two hits must show the first stage but not yet the third; the second is left open.
        Fixtures.Shoot(scene, block.Transform.Position + new Vector3(0, 2, -1.2f), 0.2f, 2);
        Assert.True(cracks.GetChild(0).GameObject.ActiveSelf);
        Assert.False(cracks.GetChild(2).GameObject.ActiveSelf);
    }

    /// <summary>
    /// Filling starts at slot index 1. With three slots the last index is 2, so the third and
    /// fourth dresses stay there instead of running past the end.
    /// </summary>
    [Theory]
    [InlineData(6, new[] { 1, 2, 3 })]
    [InlineData(3, new[] { 1, 2, 2, 2 })]
    public void Dresses_go_to_stand_slot_one_then_on_and_stay_on_the_last(int slots, int[] expected)
    {
        var scene = new GameplayScene();
        var block = Build<NewEndBlock>(scene, """{ "kind": "new-end-block", "z": 60 }""");
        var stand = scene.World.FindWithTag(Tags.Stand)!;
        var slotParent = NewEndBlock.SlotsOf(stand.Transform)!;
        // Goes from the highest index down so the lower slots keep their places, and the step
        // below lets the destruction take effect before the count.
        for (var i = slotParent.ChildCount - 1; i >= slots; i--) scene.World.Destroy(slotParent.GetChild(i).GameObject);
        scene.Test.Step();
        Assert.Equal(slots, slotParent.ChildCount);

        var seen = new List<int>();
        foreach (var _ in expected)
        {
            block.DressToStand();
            // DressToStand reports the slot it used only through this shared field, so it is read
            // after each call.
            seen.Add(GameConstants.dressIn);
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_character_reaching_a_standing_block_finishes_the_run_once()
    {
        var scene = new GameplayScene();
        // Too strong for the stream to bring down before the character arrives.
        var block = Build<NewEndBlock>(scene, """{ "kind": "new-end-block", "z": 30, "perHit": 0.01 }""");
        scene.DragOnTrack();
        scene.Test.StepSeconds(2);

        // The block stops the character on contact; the completion is recorded later, within the
        // wait that follows.
        Assert.False(GameConstants.IsPlayerMoving);
        scene.Test.StepSeconds(4.5);
        Assert.Equal(1, scene.Progressions("Complete", 1));
        Assert.True(scene.Ui.ui_levelComplete!.ActiveSelf);
        // A second finish, followed by the same wait, must not record another completion.
        scene.Player.FinishLevel();
        scene.Test.StepSeconds(4.5);
        Assert.Equal(1, scene.Progressions("Complete", 1));
    }

    [Fact]
    public void At_the_finish_both_runners_stand_on_the_stage_floor_and_the_winner_walks_on_it()
    {
        var scene = new GameplayScene();
        var rival = scene.World.FindComponent<AIPlayerMovement>()!.Transform;
        scene.DragOnTrack();
        scene.Test.Step();
        // Puts the player at the finish directly, so the track's obstacles play no part in the
        // result.
        scene.Player.Transform.Position = new Vector3(0, 0, 104);
        scene.Test.StepSeconds(0.5);

        Assert.True(GameConstants.reachFinish);
        Assert.Equal(FinishKind.StageTop, scene.Player.Transform.Position.Y, 2);
        Assert.Equal(FinishKind.StageTop, rival.Position.Y, 2);
        // The spot the winner walks to needs the same height, or the walk would sink into the
        // stage or rise off it.
        Assert.Equal(FinishKind.StageTop, scene.Player.WinPosition.Y, 2);
    }

    /// <summary>
    /// The player's total includes the 120 already held: 120 + 100 + 250 = 470 against 450 is a
    /// win, 470 against 470 is a tie that counts as a win, and 120 + 100 = 220 against 500 is a
    /// loss.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100, 250 }, new[] { 300, 150 }, 470, true)]
    [InlineData(new[] { 100, 250 }, new[] { 300, 170 }, 470, true)]
    [InlineData(new[] { 100 }, new[] { 300, 200 }, 220, false)]
    public void The_comparison_adds_the_prices_and_decides_after_the_larger_count_plus_two_seconds(int[] player, int[] rival, int total, bool win)
    {
        var scene = new GameplayScene();
        PlayerController.m_cash = 120;
        // The dress and price lists run in parallel, so each entry is added to both.
        foreach (var p in player) { GameConstants.collectedDresses.Add(0); GameConstants.collectedDressPrice.Add(p); }
        foreach (var p in rival) { GameConstants.collectedDressesAi.Add(1); GameConstants.collectedDressPriceAi.Add(p); }
        var panel = scene.Ui.ui_scorePanel!.GetComponent<ScoringPanel>()!;

        scene.Ui.ShowScorePanel();
        // One second for each price of the longer list, then two more. In each row here that is 2
        // + 2 = 4, so nothing is decided at 3.95 s and the result stands at 4.05 s.
        var wait = Math.Max(player.Length, rival.Length) + 2;
        scene.Test.StepSeconds(wait - 0.05);
        Assert.Null(scene.Manager.LastResultWasWin);
        Assert.Equal(total, panel.scorePlayer);
        scene.Test.StepSeconds(0.1);
        Assert.Equal(win, scene.Manager.LastResultWasWin);
        // The total becomes the player's cash after a loss as well, as the third row shows with
        // 220.
        Assert.Equal(total, PlayerController.m_cash);
        Assert.Equal(total.ToString(System.Globalization.CultureInfo.CurrentCulture), panel.scoreTextPlayer!.Text);
    }

    [Theory]
    [InlineData(new[] { 100, 250 }, new[] { 300, 150 }, FinishResult.WinTitle, "You 470  ·  Rival 450")]
    [InlineData(new[] { 100, 250 }, new[] { 300, 170 }, FinishResult.TieTitle, "You 470  ·  Rival 470")]
    [InlineData(new[] { 100 }, new[] { 300, 200 }, FinishResult.LoseTitle, "You 220  ·  Rival 500")]
    public void After_the_tally_the_result_shows_with_its_sound_until_the_level_complete_screen(int[] player, int[] rival, string title, string totals)
    {
        var scene = new GameplayScene();
        PlayerController.m_cash = 120;
        foreach (var p in player) { GameConstants.collectedDresses.Add(0); GameConstants.collectedDressPrice.Add(p); }
        foreach (var p in rival) { GameConstants.collectedDressesAi.Add(1); GameConstants.collectedDressPriceAi.Add(p); }
        var result = scene.Ui.ui_finishResult!;
        // A tie has its own title but otherwise counts as a win: sound, poses and ending time
        // follow the win.
        var win = title != FinishResult.LoseTitle;

        scene.Ui.ShowScorePanel();
        scene.Test.StepSeconds(Math.Max(player.Length, rival.Length) + 2 - 0.05);
        Assert.False(result.ActiveSelf);
        scene.Test.StepSeconds(0.1);

        Assert.True(result.ActiveInHierarchy);
        Assert.False(scene.Ui.ui_scorePanel!.ActiveSelf);
        var shown = result.GetComponent<FinishResult>()!;
        Assert.Equal(title, shown.title!.Text);
        Assert.Equal(totals, shown.totals!.Text);
        Assert.Equal(win, shown.ShownWin);
        Assert.Same(win ? SoundBank.WinClip : SoundBank.LoseClip, SoundManager.Live!.EffectsSource!.Clip);
        // Every landing price sounded its note.
        Assert.Equal(player.Length + rival.Length, ((SilentAudioBackend)scene.World.Audio.Backend).PlayCount("tally"));

        // Only the winner cheers: it poses and dances, the loser drops the pose and hangs its head.
        var you = scene.Player.PlayerAnimator!;
        var them = SceneSlots.Runner.AnimatorOf(scene.Player.AiPlayer!.Transform)!;
        // Swapping the pair by outcome lets one set of checks cover both endings, whichever runner
        // won.
        var (winner, loser) = win ? (you, them) : (them, you);
        Assert.True(winner.GetBool("Dance") && winner.GetBool("Pose") && !winner.GetBool("Cry"));
        Assert.True(loser.GetBool("Cry") && !loser.GetBool("Pose") && !loser.GetBool("Dance"));

        // The win ending takes 5 s, the loss 4 s; then the level-complete screen replaces the result.
        scene.Test.StepSeconds(win ? 4.9 : 3.9);
        Assert.True(result.ActiveSelf);
        scene.Test.StepSeconds(0.2);
        Assert.False(result.ActiveSelf);
        Assert.True(scene.Ui.ui_levelComplete!.ActiveSelf || scene.Ui.ui_PetAdopt!.ActiveSelf);
        // After a loss the level-complete card says so; the amount is the same either way.
        scene.Ui.ShowMuiltiplierPanel();
        var card = scene.Ui.ui_levelComplete!.GetComponent<WinMultiplier>()!;
        Assert.Equal(win ? WinMultiplier.CompleteTitle : WinMultiplier.LostTitle, card.titleText!.Text);
    }

    /// <summary>
    /// With the target at 80 and the player at speed 20, the player needs about 4 s. A rival at 18
    /// takes about 4.4 s and comes second, one at 30 about 2.7 s and comes first.
    /// </summary>
    [Theory]
    [InlineData(18, true)]
    [InlineData(30, false)]
    public void At_a_target_layouts_end_the_result_says_who_reached_the_target_first_until_the_level_complete_screen(float rivalSpeed, bool playerFirst)
    {
        var fixture = $$"""
            { "name": "T", "length": 120, "laneHalfWidth": 5, "player": { "start": [0, 0, 0], "speed": 20 },
              "rival": { "lane": 3, "speed": {{rivalSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture)}} },
              "objects": [ { "kind": "target", "z": 80 } ] }
            """;
        var scene = new GameplayScene(fixture: fixture);
        var result = scene.Ui.ui_finishResult!;
        scene.DragOnTrack();
        // The frame limit turns a result that never appears into a failed check instead of an
        // endless loop.
        var frames = 0;
        while (!result.ActiveSelf && frames++ < 600) scene.Test.Step();

        Assert.True(result.ActiveInHierarchy, "no result at the target");
        var shown = result.GetComponent<FinishResult>()!;
        Assert.Equal(playerFirst ? FinishResult.TargetFirstTitle : FinishResult.TargetRivalTitle, shown.title!.Text);
        Assert.Equal(FinishResult.TargetLine, shown.totals!.Text);
        Assert.Equal(playerFirst, shown.ShownWin);
        Assert.Same(playerFirst ? SoundBank.WinClip : SoundBank.LoseClip, SoundManager.Live!.EffectsSource!.Clip);
        // No prices are compared at a target, so the win shown on the card must not be recorded as
        // a comparison result.
        Assert.Null(scene.Manager.LastResultWasWin);

        scene.Test.StepSeconds(4.5);
        Assert.False(result.ActiveSelf);
        Assert.True(scene.Ui.ui_levelComplete!.ActiveSelf || scene.Ui.ui_PetAdopt!.ActiveSelf);
    }

    /// <summary>
    /// Two frame lengths show that the pointer follows the clock and not the number of frames.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.03f)]
    public void The_multiplier_pointer_sweeps_the_seven_slots_and_back_in_1_4_seconds_starting_on_2(float frame)
    {
        var scene = new GameplayScene();
        scene.Ui.ShowMuiltiplierPanel();
        var panel = scene.Ui.ui_levelComplete!.GetComponent<WinMultiplier>()!;
        Assert.Equal(2, panel.multiplyVal);
        var start = scene.World.Clock.Time;
        var seen = new List<int>();
        var glowed = new List<int>();
        // The glow's left anchor is a fraction of the bar's width. Multiplied by the seven slots
        // and rounded down it gives the slot index: 0.5 gives 3, the slot worth 5.
        var glow = panel.GetComponentInChildren<SlotGlow>()!.glow!;
        // Two sweeps, read in the middle of each 0.1 s crossing: 2 3 4 5 4 3 2 going right, 2 3 4 5 4 3 2 coming back.
        for (var k = 0; k < 2 * PointerSwing.Crossings; k++)
        {
            while (scene.World.Clock.Time - start < (k + 0.5) * 0.1) scene.World.Step(frame);
            seen.Add(panel.multiplyVal);
            // The glow stands behind the slot the needle is over, whose multiplier is the one paid.
            glowed.Add(PointerSwing.Bar[(int)MathF.Floor(glow.AnchorMin.X * PointerSwing.Bar.Length)]);
        }
        // One way is seven slots of 0.1 s, or 0.7 s, and the way back doubles that to 1.4 s. The
        // end slot is crossed twice in a row at each turn, so 2 appears twice there.
        int[] sweep = [.. PointerSwing.Bar, .. PointerSwing.Bar.Reverse()];
        Assert.Equal([.. sweep, .. sweep], seen);
        Assert.Equal(seen, glowed);
    }

    [Fact]
    public void A_video_button_waits_with_pulsing_dots_while_no_video_is_ready_and_drops_them_when_one_is()
    {
        var scene = new GameplayScene();
        // Both sources must be unready for the button to wait; further down, one of them becoming
        // ready is enough.
        GameConstants.isMaxRewardedAdReady = false;
        GameConstants.isAdmobRewardedAdReady = false;
        scene.Ui.ShowMuiltiplierPanel();
        var buttons = new List<Game.Services.AdsButton>();
        scene.Ui.ui_levelComplete!.GetComponentsInChildren(buttons);
        var multiply = buttons.First(a => a.GameObject.Name == "Multiply Button");
        Assert.False(multiply.ClickableButton!.Interactable);
        Assert.True(multiply.Loading!.ActiveSelf);
        var dots = multiply.Loading.GetComponent<Game.Services.LoadingDots>()!.dots;
        // The dots pulse by their alpha, so two samples 0.15 s apart must differ.
        var first = dots.Select(d => d.Color.A).ToArray();
        scene.Test.StepSeconds(0.15);
        Assert.NotEqual(first, dots.Select(d => d.Color.A).ToArray());

        // Readiness changes while the panel is closed, so the reopened panel must take up the new
        // state and not keep the old one.
        scene.Ui.ui_levelComplete.SetActive(false);
        GameConstants.isMaxRewardedAdReady = true;
        scene.Ui.ShowMuiltiplierPanel();
        Assert.True(multiply.ClickableButton.Interactable);
        Assert.False(multiply.Loading.ActiveSelf);
    }

    [Fact]
    public void A_gift_box_opened_by_its_last_hit_plays_its_opening_for_0_6_s_and_then_goes()
    {
        var scene = new GameplayScene();
        var box = Build<GiftBox>(scene, """{ "kind": "giftbox", "z": 60, "hits": 3 }""");
        var anim = box.GetComponent<Animator>()!;
        Fixtures.Shoot(scene, box.Transform.Position + new Vector3(0, 1, 0), 0.3f, 3);

        Assert.Equal("Open", anim.CurrentClip);
        // Shooting takes game time itself, so part of the opening has already played. The rest is
        // worked out from the clip, and the box is checked 0.03 s before the end and 0.02 s after
        // it.
        var left = 0.6 - anim.ClipTime;
        Assert.InRange(left, 0.2, 0.6);
        scene.Test.StepSeconds(left - 0.03);
        Assert.True(box.GameObject.ActiveSelf);
        scene.Test.StepSeconds(0.05);
        Assert.False(box.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_gift_box_tears_as_hits_land_and_bursts_open_lid_first_leaving_its_scraps_on_the_track()
    {
        var scene = new GameplayScene();
        var box = Build<GiftBox>(scene, """{ "kind": "giftbox", "z": 60, "hits": 8 }""");
        var wrap = box.wrap!;
        var at = box.Transform.Position + new Vector3(0, 1, 0);
        int Tears() => Enumerable.Range(0, box.cracks!.Transform.ChildCount).Count(i => box.cracks.Transform.GetChild(i).GameObject.ActiveSelf);

        Assert.Equal(0, Tears());
        // Of eight hits, three show one tear, seven show all three with the box still shut, and
        // the eighth opens it.
        Fixtures.Shoot(scene, at, 0.3f, 3);
        Assert.Equal(1, Tears());
        Fixtures.Shoot(scene, at, 0.3f, 4);
        Assert.Equal(3, Tears());
        Assert.False(wrap.Opened);
        Assert.False(wrap.burst!.ActiveSelf);

        // The lid's height is noted before the last hit, because the lid is already rising by the
        // time Shoot returns.
        var lidAt = wrap.lid!.Position.Y;
        Fixtures.Shoot(scene, at, 0.3f, 1);
        Assert.True(wrap.Opened);
        Assert.True(wrap.lid.Position.Y > lidAt + 0.5f, "the lid stayed on");
        Assert.True(wrap.burst.ActiveSelf);
        scene.Test.StepSeconds(0.3);
        Assert.True(box.GameObject.ActiveSelf && wrap.shell!.LocalScale.Y < 0.8f, $"the box did not fold away: {wrap.shell!.LocalScale}");
        // Waits a full second beyond the opening, so the box is surely gone and only the scraps
        // are left to check.
        scene.Test.StepSeconds(GiftBox.OpenSeconds + 1);
        Assert.False(box.GameObject.ActiveSelf);
        // The scraps outlive the box, settled on the track round where it stood.
        Assert.True(wrap.burst.ActiveInHierarchy);
    }

    [Fact]
    public void The_showcase_waits_for_the_stand_to_come_down_at_the_finish_and_plays_for_1_s()
    {
        var scene = new GameplayScene();
        var showcase = scene.World.FindComponent<ShowCase>()!.GetComponent<Animator>()!;
        var stand = scene.World.FindWithTag(Tags.Stand)!.Transform;
        scene.Test.StepSeconds(1);
        Assert.False(showcase.Enabled);

        scene.DragOnTrack();
        scene.Test.Step();
        scene.Player.Transform.Position = new Vector3(0, 0, 104);
        // The stand's height before the finish is the reference for how far it has come down when
        // the show starts.
        var standHigh = stand.Position.Y;
        var frames = 0;
        while (!showcase.Enabled && frames++ < 120) scene.Test.Step();
        Assert.True(GameConstants.reachFinish);
        Assert.True(showcase.Enabled, "The showcase never started.");
        Assert.True(stand.Position.Y < standHigh - 5, "The show started before the stand came down.");
        // The show may not start in the very first frame, nor take more than 60 frames to begin.
        Assert.InRange(frames, 2, 60);

        scene.Test.StepSeconds(0.95);
        Assert.True(showcase.Enabled);
        scene.Test.StepSeconds(0.1);
        Assert.False(showcase.Enabled);
    }

    [Fact]
    public void The_rewarded_path_pays_the_multiplied_amount_at_once_and_the_plain_path_pays_after_13_seconds()
    {
        var scene = new GameplayScene();
        PlayerController.m_cash = 470;
        scene.Ui.ShowMuiltiplierPanel();
        var panel = scene.Ui.ui_levelComplete!.GetComponent<WinMultiplier>()!;
        scene.Test.Step();
        // Sets the multiplier to 3 by hand so the payout does not depend on where the pointer is:
        // 470 × 3 = 1410, on top of the 100 coins already stored.
        panel._pointer!.GetComponent<WinPointerCurved>()!.Muptiplier(3);
        scene.Test.Step();

        panel.WatchVideo(true);
        panel.GetRewardedCoins();
        Assert.Equal(100 + 1410, scene.Test.Prefs.GetInt(PrefKeys.Coins));
        // Asking for the plain payout after the rewarded one must add nothing, even once its 1.3 s
        // delay has passed.
        panel.GetCoins();
        scene.Test.StepSeconds(2);
        Assert.Equal(100 + 1410, scene.Test.Prefs.GetInt(PrefKeys.Coins));

        var plain = new GameplayScene();
        PlayerController.m_cash = 470;
        plain.Ui.ShowMuiltiplierPanel();
        var other = plain.Ui.ui_levelComplete!.GetComponent<WinMultiplier>()!;
        plain.Test.Step();
        other.GetCoins();
        // The plain amount is still unpaid at 1.25 s and paid at 1.35 s: 100 + 470 = 570.
        plain.Test.StepSeconds(1.25);
        Assert.Equal(100, plain.Test.Prefs.GetInt(PrefKeys.Coins));
        plain.Test.StepSeconds(0.1);
        Assert.Equal(570, plain.Test.Prefs.GetInt(PrefKeys.Coins));
    }

    /// <summary>
    /// The multiplier rises to 5 and falls again along the positions, but position 0 also gives 5
    /// rather than the 2 found at 450.
    /// </summary>
    [Theory]
    [InlineData(450f, 2)]
    [InlineData(850f, 5)]
    [InlineData(1000f, 4)]
    [InlineData(1100f, 3)]
    [InlineData(1400f, 2)]
    [InlineData(0f, 5)]
    public void The_coin_icons_follow_the_slot_of_the_horizontal_position(float x, int multiplier) =>
        Assert.Equal(multiplier, WinMultiplier.MultiplierAt(x));

    [Fact]
    public void From_083_the_bar_fills_to_the_end_stores_about_101_and_opens_the_claim_panel()
    {
        // The saved fill is handed over with the scene's preferences, so the bar starts from it.
        var scene = new GameplayScene(prefs: p => p.SetFloat(PrefKeys.Render, 0.83f));
        scene.Ui.ShowMuiltiplierPanel();
        scene.Test.StepSeconds(0.6);
        Assert.False(scene.Ui.ui_claimpanel!.ActiveSelf);
        // The store still holds the old value while the bar has not finished; the new one is
        // checked only after the longer wait.
        Assert.Equal(0.83f, scene.Test.Prefs.GetFloat(PrefKeys.Render));
        scene.Test.StepSeconds(1.5);

        // 0.83 plus eighteen float steps of 0.01: just over 1.
        Assert.Equal(1.0099999f, scene.Test.Prefs.GetFloat(PrefKeys.Render));
        Assert.True(scene.Ui.ui_claimpanel.ActiveSelf);
    }

    /// <summary>
    /// Levels 2, 4 and 6 are multiples of 2 and show an ad, 3 and 5 are not. A setting of 0 means
    /// no ads and must be caught before any remainder is taken, since an integer remainder by zero
    /// throws.
    /// </summary>
    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(3, 2, false)]
    [InlineData(4, 2, true)]
    [InlineData(6, 2, true)]
    [InlineData(5, 2, false)]
    [InlineData(4, 0, false)]
    public void With_level_per_ad_the_plain_payout_is_followed_by_an_interstitial_on_its_multiples(int level, int levelPerAd, bool shown) =>
        Assert.Equal(shown, WinMultiplier.InterstitialAfter(level, levelPerAd));
}
