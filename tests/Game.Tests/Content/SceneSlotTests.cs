/*
 * Builds game objects with the game's own builders and checks that the readers and slot numbers in
 * SceneSlots lead to the right child of each. Parts of a track go through Track, Built and Tagged:
 * a small level text is checked, built into a world, and the wanted object is picked by its tag.
 * The player, the rival and the screens come from a GameplayScene, and the walker from an
 * IdleArea. Each test builds its own objects, so none depends on another. The last test goes the
 * other way and places a child wrongly, to see the builder stopped.
 */
using Game.Content;
using Game.Core;
using Game.Ending;
using Game.Flow;
using Game.Meta;
using Game.Runner;
using Game.Tests.Meta;
using Spindle;

namespace Game.Tests.Content;

/// <summary>
/// Every kind of object whose children the game reads by slot, built as the game builds it, has in each slot the
/// part its component reads there.
/// </summary>
public sealed class SceneSlotTests
{
    // One track with every slot-bearing kind; it ends on a target or on the finish (a track has one of them).
    private static string Track(string end) => $$"""
        {
          "name": "Slots", "length": 200, "laneHalfWidth": 5,
          "player": { "start": [0, 0, 0], "speed": 20 },
          "rival": { "lane": 3, "speed": 18 },
          "objects": [
            { "kind": "obstacle", "z": 30 }, { "kind": "giftbox", "z": 40 }, { "kind": "bundle", "z": 50, "layers": 4 },
            { "kind": "{{end}}", "z": 160 }
          ]
        }
        """;

    /// <summary>
    /// Looks at direct children only, and Single throws on no match as well as on two. The track
    /// text must therefore keep exactly one object of each kind that is looked up by tag.
    /// </summary>
    private static Transform Tagged(GameObject root, string tag) =>
        root.Transform.Children.Single(c => c.GameObject.Tag == tag);

    // The track as the game builds it, ending on a target or on the finish (a track has one of them).
    private static GameObject Built(bool target)
    {
        var test = new TestWorld();
        // The text passes the same check as a level file, which throws on a problem, so a mistake
        // in the track text fails here and not later as a puzzling empty slot.
        var layout = LevelChecker.Check("slots.json", Track(target ? "target" : "finish"));
        return TrackBuilder.Build(test.World, test.World.CreateObject("Levels").Transform, layout, 0);
    }

    [Fact]
    public void An_obstacle_has_its_hit_effect_in_its_slot()
    {
        var root = Built(target: false);
        Assert.NotNull(SceneSlots.Obstacle.HitEffectOf(Tagged(root, Tags.Obstacle)));
    }

    [Fact]
    public void A_target_has_its_confetti_in_its_slot()
    {
        var root = Built(target: true);
        Assert.NotNull(SceneSlots.Target.ConfettiOf(Tagged(root, Tags.Target)));
    }

    [Fact]
    public void The_finish_stage_has_its_confetti_figure_winner_spot_and_stand_in_their_slots()
    {
        var root = Built(target: false);
        var stage = Tagged(root, Tags.Finish);
        Assert.NotNull(SceneSlots.Finish.ConfettiOf(stage));
        Assert.NotNull(SceneSlots.Finish.FigureAnimatorOf(stage));
        // Height tells the winner spot from its neighbours: a plain null check would pass for
        // whatever child happened to sit in that slot.
        Assert.True(SceneSlots.Finish.WinnerSpotOf(stage)!.Position.Y > SceneSlots.Finish.CentreOf(stage)!.Position.Y);
        var stand = SceneSlots.Child(stage, SceneSlots.Finish.Stand)!;
        Assert.NotNull(stand.GameObject.GetComponent<DressStand>());
        Assert.Equal(FinishKind.StandSlots, SceneSlots.Stand.SlotsOf(stand)!.ChildCount);
    }

    [Fact]
    public void A_gift_box_has_its_cash_gift_in_its_slot()
    {
        var root = Built(target: false);
        var gift = SceneSlots.GiftBox.GiftOf(Tagged(root, Tags.GiftBox))!;
        Assert.Equal(Tags.Cash, gift.GameObject.Tag);
    }

    [Fact]
    public void A_bundle_has_a_ring_in_each_layer_slot()
    {
        var root = Built(target: false);
        var bundle = root.GetComponentInChildren<Game.Sewing.Bundle>(includeInactive: true)!;
        // The 4 is the "layers" value of the bundle in the track text, giving slots 0 to 3; change
        // both together.
        for (var i = 0; i < 4; i++) Assert.NotNull(bundle.Transform.GetChild(i).GameObject.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void The_player_has_its_animator_and_thread_mount_in_their_slots()
    {
        var scene = new GameplayScene();
        var player = scene.Player.Transform;
        Assert.NotNull(SceneSlots.Runner.AnimatorOf(player));
        // Same asks for the very object the player already holds, so another animator found in
        // that slot would fail although it is not null.
        Assert.Same(scene.Player.PlayerAnimator, SceneSlots.Runner.AnimatorOf(player));
        Assert.Same(scene.Player.ropeParticle!.Transform.Parent, SceneSlots.Runner.ThreadMountOf(player));
    }

    [Fact]
    public void The_rival_has_its_animator_model_mount_and_looks_in_their_slots()
    {
        var scene = new GameplayScene();
        var rival = scene.World.FindComponent<AIPlayerController>()!;
        Assert.Same(rival.PlayerAnimator, SceneSlots.Runner.AnimatorOf(rival.Transform));
        Assert.NotNull(SceneSlots.Runner.ModelMountOf(rival.Transform));
        // The slot number is an index, so the child count must be greater than it: a slot of 1
        // needs at least 2 children. The same holds for the glasses below.
        Assert.True(rival.Hairs[0].Transform.ChildCount > SceneSlots.RivalLook.SecondHair);
        Assert.True(rival.Glasses[0].Transform.ChildCount > SceneSlots.RivalLook.Shades);
    }

    [Fact]
    public void The_cash_pop_up_has_its_marker_and_caption_in_their_slots()
    {
        var scene = new GameplayScene();
        Assert.NotNull(SceneSlots.PopupCanvas.MarkerOf(scene.Player.canvasObj!.Transform));
        // The caption is read on a copy made from the template under the pop-up canvas, after the
        // canvas's own marker slot has been checked.
        var copy = scene.Player.cashPrefab!.GetComponent<ObjectTemplate>()!.Create(scene.Player.canvasObj.Transform)!;
        Assert.NotNull(SceneSlots.Captioned.CaptionOf(copy.Transform));
    }

    [Fact]
    public void The_score_tags_have_their_captions_in_their_slots()
    {
        var scene = new GameplayScene();
        var ui = scene.Ui;
        var scoring = ui.ui_scorePanel!.GetComponentInChildren<ScoringPanel>(includeInactive: true)!;
        foreach (var tag in new[] { scoring.scoreTagPlayer, scoring.scoreTagAi }) Assert.NotNull(SceneSlots.Captioned.CaptionOf(tag!.Transform));
    }

    [Fact]
    public void The_settings_switches_have_on_and_off_in_their_slots()
    {
        var scene = new GameplayScene();
        var ui = scene.Ui;
        var settings = ui.ui_settingUI!.GetComponentInChildren<Settings>(includeInactive: true)!;
        foreach (var image in new[] { settings.hapticImage, settings.soundImage, settings.musicImage })
        {
            // The names are compared because two swapped children would both still be there, and a
            // null check would not notice.
            Assert.Equal("On", image!.Transform.GetChild(SceneSlots.Switch.On).GameObject.Name);
            Assert.Equal("Off", image.Transform.GetChild(SceneSlots.Switch.Off).GameObject.Name);
        }
    }

    [Fact]
    public void Each_store_item_has_its_picture_and_badge_in_their_slots()
    {
        var scene = new GameplayScene();
        var ui = scene.Ui;
        var store = ui.ui_storeUI!.GetComponentInChildren<Store>(includeInactive: true)!;
        // Without this an empty store would pass, as the loop below would check nothing.
        Assert.NotEmpty(store.items);
        foreach (var item in store.items)
        {
            Assert.NotNull(SceneSlots.StoreItem.PictureOf(item.Transform));
            Assert.NotNull(SceneSlots.StoreItem.BadgeLabelOf(SceneSlots.StoreItem.BadgeOf(item.Transform)));
        }
    }

    [Fact]
    public void The_multiplier_has_its_coin_spots_in_their_slots()
    {
        var scene = new GameplayScene();
        var ui = scene.Ui;
        var multiplier = ui.ui_levelComplete!.GetComponent<WinMultiplier>()!;
        // Both spots carry the same name, so the name alone cannot tell them apart; each is
        // reached from the box that holds its own text.
        Assert.Equal("Coin Spot", multiplier.currentCoinsText!.Transform.Parent!.GetChild(SceneSlots.AmountBox.CashCoinSpot).GameObject.Name);
        Assert.Equal("Coin Spot", multiplier.multiplyCoinsText!.Transform.Parent!.GetChild(SceneSlots.AmountBox.MultipliedCoinSpot).GameObject.Name);
    }

    [Fact]
    public void The_claim_panel_has_its_card_in_its_slot()
    {
        var scene = new GameplayScene();
        var ui = scene.Ui;
        var claim = ui.ui_claimpanel!;
        Assert.NotNull(claim.GetComponent<ClaimPanel>());
        Assert.Equal("Card", SceneSlots.PopPanel.CardOf(claim.Transform)!.GameObject.Name);
    }

    [Fact]
    public void The_idle_character_has_its_animated_model_in_its_slot()
    {
        var idle = new IdleArea();
        Assert.NotNull(SceneSlots.IdleCharacter.ModelOf(idle.Walker.Transform)!.GetComponent<Animator>());
    }

    [Fact]
    public void A_builder_that_puts_a_child_out_of_its_slot_is_stopped_with_the_names()
    {
        var test = new TestWorld();
        var stage = test.World.CreateObject("Finish");
        // Confetti becomes child 0, so the winner spot made next is child 1, while its slot is 4.
        // Place compares the two and throws, and the message must name the child, its parent and
        // both numbers.
        test.World.CreateObject("Confetti", stage.Transform);
        var spot = test.World.CreateObject("Winner Spot", stage.Transform);
        var error = Assert.Throws<InvalidOperationException>(() => SceneSlots.Place(spot, SceneSlots.Finish.WinnerSpot));
        Assert.Contains("\"Winner Spot\" was built as child 1 of \"Finish\", but its slot is 4", error.Message, StringComparison.Ordinal);
    }
}
