/*
 * Follows a level from scene load to completion: which layout is played, what the load stores and
 * shows, and where completion leads. Most cases seed the preferences through GameplayScene's
 * callback, because the load reads them, and then inspect the manager, the UI or the store.
 * Completion is called directly on the manager instead of playing the level through. A requested
 * scene change is checked after one more step.
 */
using Game.Core;
using Game.Flow;
using Game.Platform;

namespace Game.Tests.Flow;

public sealed class LevelLifecycleTests
{
    [Fact]
    public void First_start_on_an_empty_store_plays_level_one_on_the_first_layout()
    {
        var scene = new GameplayScene(layouts: 3);

        Assert.Equal(1, scene.Manager.m_currentLevel);
        Assert.Equal(0, scene.Manager.m_levelActive);
        Assert.True(scene.Manager.LevelsRoot!.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(scene.Manager.LevelsRoot!.Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.Equal("Level 1", scene.Manager.m_levelText!.Text);
        Assert.Equal(1700, scene.Test.Prefs.GetInt(PrefKeys.Year));
        Assert.Equal(100, scene.Test.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal("100", scene.Manager.coinText!.Text);
    }

    /// <summary>
    /// Level 21 is far beyond the three layouts, so the index is drawn from 0 to 2 while the label
    /// still says 21. The fixed seed is there to keep the draws repeatable.
    /// </summary>
    [Fact]
    public void Past_the_last_layout_each_load_draws_a_layout_at_random_and_the_label_keeps_counting()
    {
        var scene = new GameplayScene(layouts: 3, seed: 5, prefs: p => p.SetInt(PrefKeys.Level, 21));
        var drawn = new HashSet<int>();
        for (var load = 0; load < 12; load++)
        {
            // The checks come before the load, so the first pass looks at the scene built above
            // and the twelfth load is not inspected.
            Assert.InRange(scene.Manager.m_levelActive, 0, 2);
            Assert.Equal("Level 21", scene.Manager.m_levelText!.Text);
            drawn.Add(scene.Manager.m_levelActive);
            scene.World.Scenes.Load(GameManager.GameplayScene);
            scene.Test.Step();
        }
        Assert.True(drawn.Count > 1, "Replaying the same level number should draw again.");
    }

    /// <summary>
    /// The layout index is the level less one, so level 3 plays index 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    public void A_load_builds_the_objects_of_the_played_layout_only(int level, int played)
    {
        var scene = new GameplayScene(layouts: 3, prefs: p => p.SetInt(PrefKeys.Level, level));

        var levels = scene.Manager.LevelsRoot!.Transform;
        Assert.Equal(3, levels.ChildCount);
        for (var i = 0; i < 3; i++)
        {
            var root = levels.GetChild(i);
            Assert.Equal(i == played, root.GameObject.ActiveSelf);
            // The other layouts keep an empty, inactive root, so the child index still matches the
            // layout index.
            Assert.Equal(i == played, root.ChildCount > 0);
        }
        Assert.Same(levels.GetChild(played).GameObject, scene.Manager.ActiveLayout);
    }

    [Fact]
    public void A_stored_level_below_one_plays_level_one()
    {
        var scene = new GameplayScene(layouts: 2, prefs: p => p.SetInt(PrefKeys.Level, -3));
        Assert.Equal(1, scene.Manager.m_currentLevel);
        Assert.Equal(0, scene.Manager.m_levelActive);
    }

    [Fact]
    public void On_the_review_level_app_open_ads_are_held_back_and_the_review_dialog_holds_the_world_until_answered()
    {
        var scene = new GameplayScene(prefs: p => p.SetInt(PrefKeys.Level, 3));
        scene.Test.Step(2);

        Assert.False(GameConstants.canShowAppOpen);
        Assert.Equal(1, ReviewService.Current.FlowsShown);
        // The hold is first checked by its own reason. After the answer IsHeld is checked without
        // one, so no other hold may remain either.
        Assert.True(scene.World.IsHeldFor(ReviewService.HoldReason));

        scene.Driver.Click(scene.Driver.Find("Not Now Button").GetComponent<Spindle.Button>()!);
        scene.Test.Step();
        Assert.False(scene.World.IsHeld);
    }

    /// <summary>
    /// The pop-up needs three things together: an even level, a level of at least 4, and a stored
    /// bundle of 0. Level 2 fails the second and the last row fails the third.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(2, 0, false)]
    [InlineData(3, 0, false)]
    [InlineData(4, 0, true)]
    [InlineData(5, 0, false)]
    [InlineData(6, 0, true)]
    [InlineData(8, 0, true)]
    [InlineData(4, 1, false)]
    public void The_start_pop_up_opens_on_even_levels_from_four_while_no_bundle_upgrade_is_stored(int level, int selectedBundle, bool shown)
    {
        var scene = new GameplayScene(prefs: p =>
        {
            p.SetInt(PrefKeys.Level, level);
            p.SetInt(PrefKeys.SelectedBundle, selectedBundle);
            // Moving the review to level 99 keeps its dialog out of these cases, level 3 among
            // them.
            p.SetInt(PrefKeys.ReviewOnLevel, 99);
        });
        Assert.Equal(shown, scene.Ui.ui_StartPopUp!.ActiveSelf);
    }

    /// <summary>
    /// Both limits belong to the upper preset: below 3000 gives 2, from 3000 to 4999 gives 3, and
    /// from 5000 gives 5.
    /// </summary>
    [Theory]
    [InlineData(2999, 2)]
    [InlineData(3000, 3)]
    [InlineData(4999, 3)]
    [InlineData(5000, 5)]
    public void The_quality_preset_follows_the_device_memory(int megabytes, int preset)
    {
        // The callback is used for its timing, not for the preferences: the memory figure has to
        // be in place before the scene loads.
        var scene = new GameplayScene(prefs: _ => PlatformServices.Device.MemoryOverrideMegabytes = megabytes);
        Assert.Equal(preset, PlatformServices.Device.QualityPreset);
        _ = scene;
    }

    [Theory]
    [InlineData(1, GameManager.IdleScene)]
    [InlineData(0, GameManager.GameplayScene)]
    [InlineData(2, GameManager.GameplayScene)]
    public void Completing_a_level_goes_to_the_idle_area_only_when_ShowMeta_is_exactly_one(int showMeta, int nextScene)
    {
        var scene = new GameplayScene(prefs: p => p.SetInt(PrefKeys.ShowMeta, showMeta));
        // The count is taken after the scene's own load, so exactly one further load is expected.
        var loads = scene.World.Scenes.LoadCount;

        scene.Manager.LevelComplete();
        scene.Test.Step();

        Assert.Equal(loads + 1, scene.World.Scenes.LoadCount);
        Assert.Equal(nextScene, scene.World.Scenes.ActiveIndex);
        Assert.Equal(2, scene.Test.Prefs.GetInt(PrefKeys.Level));
        Assert.Equal(1, Game.Runner.PlayerController.m_cash);
    }

    /// <summary>
    /// The comparison is strict: 1500 coins do not raise the flag, 1501 do.
    /// </summary>
    [Theory]
    [InlineData(1500, 0)]
    [InlineData(1501, 1)]
    [InlineData(1499, 0)]
    public void The_store_tutorial_is_flagged_only_when_coins_pass_the_shape_price(int coins, int tutorial)
    {
        var scene = new GameplayScene();
        scene.Test.Prefs.SetInt(PrefKeys.Coins, coins);

        scene.Manager.LevelComplete();

        // The default of -1 makes a key that was never written fail, even where 0 is expected.
        Assert.Equal(tutorial, scene.Test.Prefs.GetInt(PrefKeys.StoreTutorial, -1));
        // The two flags are opposites: with 1501 coins StoreTutorial is 1 and CanShowTutorial is
        // 0.
        Assert.Equal(1 - tutorial, scene.Test.Prefs.GetInt(PrefKeys.CanShowTutorial, 1));
    }

    [Fact]
    public void A_second_completion_in_one_level_is_ignored()
    {
        var scene = new GameplayScene();
        scene.DragOnTrack();

        scene.Manager.OnLevelCompleted();
        // Taking the payout between the two completions sets once, which gives the second call
        // something it could visibly undo.
        scene.Ui.ui_levelComplete!.GetComponent<Game.Ending.WinMultiplier>()!.GetCoins();
        scene.Manager.OnLevelCompleted();

        Assert.Equal(1, scene.Progressions("Complete", 1));
        // The second pass would have re-opened the level-complete screen and reset its payout.
        Assert.True(scene.Ui.ui_levelComplete.GetComponent<Game.Ending.WinMultiplier>()!.once);
    }
}
