/*
 * Checks state that outlives a single run: the static fields of GameConstants, the preference key
 * names and the singleton base class. InitializeConstants must return the fields to their defaults
 * and then apply what the store holds. A singleton is either created on first lookup or registered
 * by a component in a scene, and from then on later copies give way to it.
 */
using Game.Core;
using Spindle;
using Spindle.Platform;

namespace Game.Tests.Core;

/// <summary>
/// Adds nothing to the base class, so the tests below see its behaviour alone.
/// </summary>
public sealed class Manager : GenericSingletonClass<Manager>
{
}

public class SharedStateTests
{
    [Fact]
    public void Initialising_the_constants_forgets_the_last_run_and_takes_the_stored_choices()
    {
        var t = new TestWorld();
        (int, int, int, bool, bool) Run() => (GameConstants.LevelPerAd, GameConstants.midLevelAd, GameConstants.memorySize, GameConstants.AdsRemoved, GameConstants.isMaxInitialized);
        GameConstants.InitializeConstants();
        // The values after a first initialisation are the baseline, so the test need not repeat
        // the defaults.
        var first = Run();

        // What a run changed does not carry into the next one.
        GameConstants.LevelPerAd = 9;
        GameConstants.midLevelAd = 4;
        GameConstants.isMaxInitialized = true;
        GameConstants.AdsRemoved = true;
        GameConstants.InitializeConstants();
        Assert.Equal(first, Run());

        // What the player bought and the remote limit come from the store.
        t.Prefs.SetInt(PrefKeys.RemoveAds, 2);
        // The stored 2 must read as ads removed, and 3000 must replace the default memory size.
        t.Prefs.SetInt(PrefKeys.AdmobMemoryLimit, 3000);
        GameConstants.InitializeConstants();
        Assert.True(GameConstants.AdsRemoved);
        Assert.Equal(3000, GameConstants.memorySize);
    }

    // Saved preference files hold these names: a change would lose every player's store progress.
    [Fact]
    public void Item_keys_keep_the_names_saved_files_use() =>
        Assert.Equal(new[] { "Item0", "Item12" }, new[] { PrefKeys.Item(0), PrefKeys.Item(12) });

    [Fact]
    public void Singleton_lookup_creates_one_named_after_its_type_and_a_second_copy_destroys_itself()
    {
        var t = new TestWorld();
        var first = Manager.Instance;
        Assert.Equal("Manager", first.GameObject.Name);
        Assert.Same(first, Manager.Instance);

        // The copy is added by hand instead of through Instance; its object is gone after one step
        // while the first stays registered.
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
        // The second scene brings its own Manager, which must yield to the one kept from the first
        // scene, its object included.
        t.World.Scenes.Register(1, "b", w => w.CreateObject("Data again").AddComponent<Manager>());
        t.World.Scenes.LoadNow(0);
        var first = Manager.Instance;
        t.World.Scenes.Load(1);
        t.Step(2);
        Assert.Same(first, Manager.Instance);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.Null(t.World.Find("Data again"));
    }
}
