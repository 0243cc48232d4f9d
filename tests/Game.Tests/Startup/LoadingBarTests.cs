/*
 * Drives the loading bar by stepping an in-memory world one frame at a time and watching the
 * active scene, the bar value and the label. The Loading fixture registers a scene with a
 * SmoothLoader wired to a slider and a label, then loads it, so its tests only have to step. The
 * restart test builds its own scenes around SmoothRestart, and the two theories call the static
 * LoaderBar helpers without a world. GameConstants is process-wide, so its flags are set after the
 * world is created.
 */
using Game.Core;
using Game.Startup;
using Spindle;

namespace Game.Tests.Startup;

public class LoadingBarTests
{
    private sealed class Loading
    {
        public Loading(double loadSeconds)
        {
            Test = new TestWorld();
            Test.World.Scenes.BackgroundLoadSeconds = loadSeconds;
            // The builder runs when the scene loads, not when it is registered; until then Bar and
            // Text are null despite their non-nullable types.
            Test.World.Scenes.Register(1, "Loading", w =>
            {
                Bar = w.CreateObject("Bar").AddComponent<Slider>();
                Text = w.CreateObject("Text").AddComponent<Label>();
                w.CreateObject("Loader").AddComponent<SmoothLoader>(l =>
                {
                    l.progressBar = Bar;
                    l.m_LoadingText = Text;
                });
            });
            Test.World.Scenes.Register(2, "Gameplay", w => w.CreateObject("Level"));
            Test.World.Scenes.LoadNow(1);
        }

        public TestWorld Test { get; }
        public Slider Bar { get; private set; } = null!;
        public Label Text { get; private set; } = null!;
    }

    [Fact]
    public void A_load_that_is_ready_at_once_still_fills_for_two_seconds_and_counts_up_to_100_percent()
    {
        var run = new Loading(loadSeconds: 0);
        var labels = new List<string>();
        var frames = 0;
        // The cap of 600 frames, 10 s, turns a load that never finishes into a failed assertion
        // instead of an endless loop.
        while (run.Test.World.Scenes.ActiveIndex == 1 && frames < 600)
        {
            run.Test.Step();
            frames++;
            // The frame that activates the next scene adds no label, so labels[n] is the text
            // after frame n + 1.
            if (run.Test.World.Scenes.ActiveIndex == 1) labels.Add(run.Text.Text);
            Assert.True(run.Bar.Value <= 1f);
        }

        Assert.Equal(2, run.Test.World.Scenes.ActiveIndex);
        // One frame to start the load, 120 frames of 1/60 s at half a bar per second, activation at the end of the last.
        Assert.InRange(frames, 121, 122);
        Assert.Equal("0%", labels[0]);
        // labels[15] follows 16 frames, of which the first only starts the load: 15/120 = 12.5%,
        // shown without its fraction. Likewise 45/120 gives 37% and 105/120 gives 87%.
        Assert.Equal("12%", labels[15]);
        Assert.Equal("37%", labels[45]);
        Assert.Equal("87%", labels[105]);
        Assert.Equal("100%", run.Text.Text);
        Assert.All(labels, l => Assert.True(int.Parse(l.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture) <= 100));
    }

    [Fact]
    public void The_next_scene_comes_in_only_when_the_bar_is_full_right_after_the_start_of_game_reset()
    {
        var run = new Loading(loadSeconds: 4);
        // Set to true so that its fall to false marks the moment of the reset.
        GameConstants.isMaxInitialized = true;
        var resetSeenAt = -1.0;
        var activatedAt = -1.0;
        // Subscribed after the fixture has loaded scene 1, so that load does not count as the
        // activation.
        run.Test.World.Scenes.SceneLoaded += _ => activatedAt = run.Test.World.Clock.Time;
        while (activatedAt < 0 && run.Test.World.Clock.Time < 10)
        {
            run.Test.Step();
            if (resetSeenAt < 0 && !GameConstants.isMaxInitialized) resetSeenAt = run.Test.World.Clock.Time;
        }

        // A slow load sets the pace: the bar follows progress / 0.9 and reaches 1 when the load is ready.
        Assert.InRange(activatedAt, 4.0, 4.1);
        // Both times are clock readings, so they are equal only if reset and activation fall in
        // the same frame.
        Assert.Equal(activatedAt, resetSeenAt);
        Assert.NotNull(run.Test.World.Find("Level"));
    }

    [Fact]
    public void The_restart_bar_always_loads_the_gameplay_scene_and_leaves_the_shared_state_alone()
    {
        var t = new TestWorld();
        t.World.Scenes.BackgroundLoadSeconds = 0;
        t.World.Scenes.Register(5, "Restart", w => w.CreateObject("Loader").AddComponent<SmoothRestart>());
        t.World.Scenes.Register(2, "Gameplay", w => w.CreateObject("Level"));
        // A loader that simply went to the index after its own, 5 + 1, would end up here.
        t.World.Scenes.Register(6, "Elsewhere", w => w.CreateObject("Wrong"));
        t.World.Scenes.LoadNow(5);
        GameConstants.isMaxInitialized = true;

        t.StepSeconds(1.9);
        Assert.Equal(5, t.World.Scenes.ActiveIndex);
        t.StepSeconds(0.2);
        Assert.Equal(2, t.World.Scenes.ActiveIndex);
        Assert.True(GameConstants.isMaxInitialized);
    }

    /// <summary>
    /// The second row would overshoot to 1.05 and stops at 1; the third moves downwards.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.1f, 0.1f)]
    [InlineData(0.95f, 1f, 0.1f, 1f)]
    [InlineData(0.5f, 0.2f, 0.1f, 0.4f)]
    [InlineData(0.3f, 0.3f, 0.1f, 0.3f)]
    public void The_bar_moves_by_at_most_one_step_and_lands_on_the_target(float current, float target, float step, float expected) =>
        Assert.Equal(expected, LoaderBar.MoveTowards(current, target, step));

    /// <summary>
    /// The second and third values are the floats next to 1 on either side; 0.999998 is two
    /// millionths away and so not full.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.99999994f, true)]
    [InlineData(1.0000001f, true)]
    [InlineData(0.999998f, false)]
    [InlineData(0.9f, false)]
    public void Full_means_within_a_millionth_of_one(float value, bool full) =>
        Assert.Equal(full, LoaderBar.IsApproximatelyOne(value));
}
