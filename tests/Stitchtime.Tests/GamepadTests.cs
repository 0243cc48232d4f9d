/*
 * Feeds made-up GamepadState values into a world's input and checks what the game then reads:
 * axes, keys, actions and the focus ring. The order is the same throughout: FeedInto hands over
 * the pad's state, and a world step makes it readable. Each test builds its own World, so nothing
 * carries over between them.
 */
using System.Numerics;
using Spindle;

namespace Stitchtime.Tests;

/// <summary>A gamepad as the game reads it, fed through the input snapshot (no device needed).</summary>
public class GamepadTests
{
    /// <summary>
    /// Without the step the fed state would not yet show in the input's axes and keys.
    /// </summary>
    private static World Latched(GamepadState pad, bool ownsAxes = true)
    {
        var world = new World();
        pad.FeedInto(world.Input, ownsAxes);
        world.Step(1f / 60f);
        return world;
    }

    /// <summary>
    /// The axes come out as whole steps: 0.8 reads as 1, while 0.2 and 0.25 are small enough to
    /// count as rest. The vertical sign is flipped, so -0.9 on the pad is +1 in the game. In the
    /// last row the pad is not connected, and its stick and button must be ignored.
    /// </summary>
    [Theory]
    [InlineData("stick right", true, 0.8f, 0f, "", 1, 0)]
    [InlineData("stick up (y is down on the pad)", true, 0f, -0.9f, "", 0, 1)]
    [InlineData("a drifting stick rests", true, 0.2f, 0.25f, "", 0, 0)]
    [InlineData("d-pad left", true, 0f, 0f, "left", -1, 0)]
    [InlineData("d-pad down", true, 0f, 0f, "down", 0, -1)]
    [InlineData("no pad", false, 1f, 1f, "left", 0, 0)]
    public void The_stick_and_the_dpad_steer_and_walk_as_the_axes(string what, bool connected, float x, float y, string dpad, float horizontal, float vertical)
    {
        var buttons = dpad switch { "left" => PadButtons.Left, "right" => PadButtons.Right, "up" => PadButtons.Up, "down" => PadButtons.Down, _ => PadButtons.None };
        var pad = new GamepadState(connected, x, y, buttons);
        var world = Latched(pad);
        Assert.True(world.Input.Horizontal == horizontal && world.Input.Vertical == vertical, $"{what}: ({world.Input.Horizontal}, {world.Input.Vertical})");
    }

    [Fact]
    public void The_stick_leaves_the_axes_alone_when_the_built_in_player_steers()
    {
        // The two sources pull opposite ways, -1 from the fed axes and +1 from the stick, so the
        // result shows which one won.
        var world = new World();
        world.Input.FeedAxes(-1, 0);
        new GamepadState(true, 1, 0, PadButtons.None).FeedInto(world.Input, ownsAxes: false);
        world.Step(1f / 60f);
        Assert.Equal(-1, world.Input.Horizontal);
    }

    [Theory]
    [InlineData((int)PadButtons.B, "back")]
    [InlineData((int)PadButtons.Start, "pause")]
    [InlineData((int)PadButtons.A, "confirm")]
    [InlineData((int)PadButtons.Up, "up")]
    [InlineData((int)PadButtons.Y, "nothing")]
    public void Buttons_do_their_jobs_under_the_default_bindings(int button, string job)
    {
        var input = Latched(new GamepadState(true, 0, 0, (PadButtons)button)).Input;
        // Collects every job the button triggered, so a button doing two jobs fails as surely as
        // one doing none. "Up" needs both the key press and a positive vertical axis.
        var seen = new[]
        {
            input.BackPressed ? "back" : null,
            input.PausePressed ? "pause" : null,
            input.GetActionDown(InputAction.Confirm) ? "confirm" : null,
            input.GetKeyDown(Key.PadUp) && input.Vertical > 0 ? "up" : null,
        }.Where(j => j is not null).DefaultIfEmpty("nothing");
        Assert.Equal([job], seen);
    }

    [Fact]
    public void A_let_go_button_is_fed_up_again_and_a_lost_pad_holds_nothing()
    {
        var world = Latched(new GamepadState(true, 0, 0, PadButtons.Start));
        Assert.True(world.Input.GetKey(Key.PadStart));
        new GamepadState(true, 0, 0, PadButtons.None).FeedInto(world.Input, ownsAxes: true);
        world.Step(1f / 60f);
        Assert.False(world.Input.GetKey(Key.PadStart));
        new GamepadState(true, 0, 0, PadButtons.A).FeedInto(world.Input, ownsAxes: true);
        world.Step(1f / 60f);
        // A default state is an unconnected pad, which is how one lost while A is held looks; the
        // key must be released, not stay stuck down.
        default(GamepadState).FeedInto(world.Input, ownsAxes: true);
        world.Step(1f / 60f);
        Assert.False(world.Input.GetKey(Key.PadA));
    }

    [Fact]
    public void The_dpad_moves_the_focus_ring_over_a_panel_and_a_presses_the_control()
    {
        var world = new World();
        world.Input.ScreenSize = new Vector2(540, 960);
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = world.CreateObject("Panel", canvas.Transform);
        panel.AddComponent<Panel>(p => { p.BlocksSteering = true; p.Stretch(); });
        // The pivot is the button's centre, so at 150 high the two span 525 to 675 and 925 to 1075
        // and do not overlap.
        Button Add(string name, float y) => world.CreateObject(name, panel.Transform).AddComponent<Button>(b =>
        {
            b.Place(Vector2.Zero, new Vector2(400, 150));
            b.Pivot = new Vector2(0.5f, 0.5f);
            b.AnchoredPosition = new Vector2(540, y);
        });
        var first = Add("First", 600);
        var second = Add("Second", 1000);
        // Connected has to be set, because a default state would count as a lost pad.
        var rest = default(GamepadState) with { Connected = true };
        // One press and one release, each with its own step. Without the release the second Down
        // would be the first one still held, not a new press.
        void Tap(GamepadState pad)
        {
            pad.FeedInto(world.Input, ownsAxes: true);
            world.Step(1f / 60f);
            rest.FeedInto(world.Input, ownsAxes: true);
            world.Step(1f / 60f);
        }

        // The panel is open to the player once its controls have been up a moment.
        world.StepSeconds(FocusRing.SettleSeconds);
        Tap(rest with { Buttons = PadButtons.Down });
        Tap(rest with { Buttons = PadButtons.Down });
        Tap(rest with { Buttons = PadButtons.A });

        Assert.Same(second, world.Ui.Focus.Focused);
        // The zero for First shows that moving the ring clicks nothing by itself.
        Assert.Equal((0, 1), (first.ClickCount, second.ClickCount));
    }
}
