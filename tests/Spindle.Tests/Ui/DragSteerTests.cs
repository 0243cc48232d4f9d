/*
 * Checks how a pointer drag or a held key turns into sideways movement of an object, and what
 * stops that movement. The plain cases take a fresh world from Runner. Those with a button or
 * panel use UiFixture, because the UI decides there whether the input may steer. Input goes
 * through the driver, which advances the world, and the result is read from the object's local
 * position, which starts at x = 0.
 */
using System.Numerics;
using Spindle.Testing;

namespace Spindle.Tests.Ui;

public class DragSteerTests
{
    /// <summary>
    /// Builds a 16:9 portrait window, 540 × 960 by default, and steps once so the component is
    /// running before input arrives. With the defaults, 432 pixels of travel are worth 8 units, or
    /// 54 pixels a unit.
    /// </summary>
    private static (WorldDriver Driver, DragSteer Steer) Runner(float windowWidth = 540, float xLimit = 4, float sensitivity = 1)
    {
        var driver = new WorldDriver(screenSize: new Vector2(windowWidth, windowWidth * 16 / 9));
        var steer = driver.World.CreateObject("Player").AddComponent<DragSteer>(s =>
        {
            s.XLimit = xLimit;
            s.Sensitivity = sensitivity;
        });
        driver.Step();
        return (driver, steer);
    }

    /// <summary>
    /// The expected value is travel / (0.8 · width) · 2 · xLimit · sensitivity. For the third row
    /// that is 432 / 864 · 8 = 4. The first row ends at 8 with a limit of 4, so the limit must not
    /// clamp unless ClampToLimit is set.
    /// </summary>
    [Theory]
    // window width, x limit, sensitivity, pointer travel in pixels → sideways movement
    [InlineData(540, 4, 1, 432, 8)]      // 80 % of the window sweeps the whole lane (2 · xLimit)
    [InlineData(540, 4, 1, -108, -2)]
    [InlineData(1080, 4, 1, 432, 4)]     // a wider window needs a longer drag for the same move
    [InlineData(540, 9.5f, 1, 216, 9.5f)]
    [InlineData(540, 4, 0.5f, 432, 4)]
    public void A_drag_moves_by_travel_times_lane_over_eighty_percent_of_the_width(float width, float xLimit, float sensitivity, float travel, float expected)
    {
        var (driver, steer) = Runner(width, xLimit, sensitivity);

        // The 37 pixels of vertical travel are there to prove that they leave Y at exactly 0.
        driver.Drag(new Vector2(width / 2, 500), new Vector2(travel, 37), 12);

        Assert.Equal(expected, steer.Transform.LocalPosition.X, 3);
        Assert.Equal(0f, steer.Transform.LocalPosition.Y); // only sideways
    }

    [Fact]
    public void Keys_steer_at_fifteen_units_a_second()
    {
        var (driver, steer) = Runner();

        // Sixty frames make one second here, so D gives +15, and thirty frames of Left take back
        // 7.5.
        driver.HoldKey(Key.D, 60);
        Assert.Equal(15f, steer.Transform.LocalPosition.X, 3);
        driver.HoldKey(Key.Left, 30);
        Assert.Equal(7.5f, steer.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_press_that_begins_over_a_button_does_not_steer_even_after_leaving_it()
    {
        var fx = new UiFixture();
        var steer = fx.World.CreateObject("Player").AddComponent<DragSteer>();
        fx.AddButton("Play", new Vector2(540, 1700), new Vector2(600, 200));

        // In window pixels the button covers x 120 to 420 and y 800 to 900. The drag starts at its
        // centre (270, 850) and ends at (470, 450), well outside, so the place where the press
        // began must decide.
        fx.Driver.Drag(UiFixture.Screen(new Vector2(540, 1700)), new Vector2(200, -400), 10);
        Assert.Equal(0f, steer.Transform.LocalPosition.X);

        // The same drag on the open track steers.
        fx.Driver.Drag(UiFixture.Screen(new Vector2(540, 900)), new Vector2(200, 0), 10);
        Assert.NotEqual(0f, steer.Transform.LocalPosition.X);
    }

    [Fact]
    public void Nothing_steers_while_a_panel_covering_the_track_is_open()
    {
        var fx = new UiFixture();
        var steer = fx.World.CreateObject("Player").AddComponent<DragSteer>();
        // The panel fills only the bottom 400 canvas units, window y 760 to 960. The drags below
        // start at y 200, so it is the open panel with BlocksSteering that stops them, not a hit
        // on its rect.
        var store = fx.World.CreateObject("Store", fx.CanvasObject.Transform).AddComponent<Panel>(p => { p.Place(new(0.5f, 1f), new(1080, 400)); p.BlocksSteering = true; });

        fx.Driver.Drag(new Vector2(270, 200), new Vector2(200, 0), 10); // above the panel, on the track
        fx.Driver.HoldKey(Key.D, 10);
        Assert.Equal(0f, steer.Transform.LocalPosition.X);

        store.GameObject.SetActive(false);
        fx.Driver.Drag(new Vector2(270, 200), new Vector2(200, 0), 10);
        Assert.NotEqual(0f, steer.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_disabled_steer_does_nothing()
    {
        var (driver, steer) = Runner();
        // Disabled after the first step, so a component that has already run must stop reacting to
        // both drag and keys.
        steer.Enabled = false;

        driver.Drag(new Vector2(100, 500), new Vector2(300, 0), 5);
        driver.HoldKey(Key.D, 10);

        Assert.Equal(0f, steer.Transform.LocalPosition.X);
    }

    [Theory]
    [InlineData(true, 4f)]
    [InlineData(false, 6f)]
    public void The_limit_holds_only_when_asked(bool clamp, float expected)
    {
        var (driver, steer) = Runner();
        steer.ClampToLimit = clamp;

        // 324 / 432 · 8 = 6, which is past the limit of 4, so the clamped case ends at 4 and the
        // free one keeps all 6.
        driver.Drag(new Vector2(50, 500), new Vector2(324, 0), 6); // 6 units

        Assert.Equal(expected, steer.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// Records the X that a later component of the same object sees in its own frame call.
    /// </summary>
    private sealed class PositionReader : Component, IFrameCall
    {
        public List<float> Seen { get; } = new();
        void IFrameCall.OnFrame() => Seen.Add(Transform.LocalPosition.X);
    }

    [Fact]
    public void Added_first_it_moves_the_object_before_the_objects_other_frame_steps_read_it()
    {
        var driver = new WorldDriver(screenSize: new Vector2(540, 960));
        var player = driver.World.CreateObject("Player");
        // The order of these two calls is what the test is about: the steer is added first, so it
        // has to move the object before the reader runs in the same frame. The other way round,
        // the reader would still see 0 in the frame of the move.
        var steer = player.AddComponent<DragSteer>();
        var reader = player.AddComponent<PositionReader>();
        driver.Step();

        driver.Press(new Vector2(100, 500));
        driver.Hold(new Vector2(154, 500)); // one frame of travel: 1 unit

        Assert.Equal(1f, reader.Seen[^1], 3);
        Assert.Equal(1f, steer.LastMove, 3);
    }
}
