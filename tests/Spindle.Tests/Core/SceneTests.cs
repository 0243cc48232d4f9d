/*
 * Covers switching scenes: at once with LoadNow, at the end of a frame with Load, and in stages
 * with LoadInBackground. WorldWithScenes registers three builders that note their name when they
 * run, so the tests see when a scene is built as well as which one is active.
 */
using Spindle;

namespace Spindle.Tests.Core;

public class SceneTests
{
    private static World WorldWithScenes(List<string> built)
    {
        var world = new World();
        for (var i = 0; i < 3; i++)
        {
            // The builders run after the loop has ended, and a for loop's variable is shared by
            // all its closures, so using i inside would read 3 in each of them.
            var index = i;
            world.Scenes.Register(i, "scene" + i, w =>
            {
                built.Add("scene" + index);
                w.CreateObject("content" + index);
            });
        }
        return world;
    }

    [Fact]
    public void Load_switches_at_end_of_frame_and_keeps_persistent_objects()
    {
        var built = new List<string>();
        var world = WorldWithScenes(built);
        world.Scenes.LoadNow(0);
        var keeper = world.CreateObject("keeper");
        world.KeepAcrossScenes(keeper);

        world.Scenes.Load(1);
        Assert.NotNull(world.Find("content0")); // not before the frame ends
        world.Step(1f / 60f);

        Assert.Equal(1, world.Scenes.ActiveIndex);
        Assert.Null(world.Find("content0"));
        Assert.NotNull(world.Find("content1"));
        Assert.Same(keeper, world.Find("keeper"));
    }

    [Fact]
    public void Background_load_holds_at_exactly_point_nine_until_allowed_then_activates_that_frame()
    {
        var built = new List<string>();
        var world = WorldWithScenes(built);
        world.Scenes.LoadNow(0);
        var load = world.Scenes.LoadInBackground(2);
        // Set before the first step, so the load has no frame in which it could finish by itself.
        load.AllowActivation = false;

        var seen = new List<float>();
        for (var i = 0; i < 120; i++)
        {
            world.Step(1f / 60f);
            seen.Add(load.Progress);
        }
        Assert.All(seen, p => Assert.InRange(p, 0f, 0.9f));
        // An exact match is intended: progress must rest on 0.9 itself, the upper end of the range
        // above.
        Assert.Equal(0.9f, seen[^1]);
        Assert.False(load.IsDone);
        // The builder of scene 2 has not run, so the held load has not touched the active scene.
        Assert.Equal(new[] { "scene0" }, built);

        load.AllowActivation = true;
        world.Step(1f / 60f);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal(2, world.Scenes.ActiveIndex);
        Assert.Equal(new[] { "scene0", "scene2" }, built);
    }

    [Fact]
    public void Loading_an_unregistered_scene_names_the_fix()
    {
        var world = new World();
        // The throw comes from the Load call itself, not from the later frame end at which the
        // switch would happen.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => world.Scenes.Load(7));
        Assert.Contains("Register", error.Message, StringComparison.Ordinal);
    }
}
