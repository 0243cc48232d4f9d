/*
 * Checks state shared across the game: the values GameConstants.InitializeConstants sets, the
 * preference key of an item, and the one instance GenericSingletonClass keeps. The tests that
 * touch this state start from a fresh TestWorld. The singleton tests step the world before they
 * look for a surplus copy, which is gone only after a frame has run.
 */
using Game.Core;
using Spindle;
using Spindle.Platform;

namespace Game.Tests.Core;

public sealed class Manager : GenericSingletonClass<Manager>
{
}

public class SharedStateTests
{
    [Fact]
    public void Fresh_process_and_empty_store_give_the_documented_defaults()
    {
        var t = new TestWorld();
        // Set away from the defaults first, so the assertions show that InitializeConstants puts
        // them back.
        GameConstants.LevelPerAd = 9;
        GameConstants.isMaxInitialized = true;
        GameConstants.AdsRemoved = true;
        GameConstants.InitializeConstants();

        Assert.Equal(1, GameConstants.LevelPerAd);
        Assert.Equal(1, GameConstants.midLevelAd);
        Assert.Equal(1024, GameConstants.memorySize);
        Assert.False(GameConstants.AdsRemoved);
        Assert.False(GameConstants.isMaxInitialized);
        // Integer division by 10 gives 0 while the years are less than ten apart: a gap of 7
        // passes, 10 does not.
        Assert.Equal(0, (GameConstants.CurrentYear - GameConstants.InitialYear) / 10);
        Assert.Equal(0, GameConstants.Instance.Counter);
        Assert.Empty(GameConstants.Instance.UnlockedItems);

        // A stored 2 also counts as ads removed, and a stored memory limit replaces the 1024.
        t.Prefs.SetInt(PrefKeys.RemoveAds, 2);
        t.Prefs.SetInt(PrefKeys.AdmobMemoryLimit, 3000);
        GameConstants.InitializeConstants();
        Assert.True(GameConstants.AdsRemoved);
        Assert.Equal(3000, GameConstants.memorySize);
    }

    [Fact]
    public void Per_item_key_is_item_and_the_number_in_decimal() =>
        Assert.Equal(new[] { "Item0", "Item12" }, new[] { PrefKeys.Item(0), PrefKeys.Item(12) });

    [Fact]
    public void Singleton_lookup_creates_one_named_after_its_type_and_a_second_copy_destroys_itself()
    {
        var t = new TestWorld();
        var first = Manager.Instance;
        Assert.Equal("Manager", first.GameObject.Name);
        Assert.Same(first, Manager.Instance);

        var second = t.World.CreateObject("another").AddComponent<Manager>();
        t.Step();
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, Manager.Instance);
        Assert.True(first.GameObject.IsPersistent);
    }

    [Fact]
    public void Component_placed_in_a_scene_registers_and_survives_loads()
    {
        var t = new TestWorld();
        t.World.Scenes.Register(0, "a", w => w.CreateObject("Data").AddComponent<Manager>());
        t.World.Scenes.Register(1, "b", w => w.CreateObject("Data again").AddComponent<Manager>());
        t.World.Scenes.LoadNow(0);
        var first = Manager.Instance;
        t.World.Scenes.Load(1);
        // Load, unlike LoadNow, takes effect while stepping; the copy built by scene b must then
        // be gone and the one from scene a still there.
        t.Step(2);
        Assert.Same(first, Manager.Instance);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.Null(t.World.Find("Data again"));
    }
}
