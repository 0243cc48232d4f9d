/*
 * Checks moving and using keyboard focus through a world driven frame by frame. Screen builds four
 * controls on a UiFixture canvas, and Press feeds one key with or without Shift; the tests then
 * read which control has the focus, whether the ring shows, and how often a button was clicked.
 * Who owns the arrow keys depends on the state of the world, so the order of panels, waits and
 * holds in the arrow test matters.
 */
using System.Numerics;

namespace Spindle.Tests.Ui;

/// <summary>The focus ring: Tab and the arrows move it over the controls a press would reach, Enter presses.</summary>
public class FocusRingTests
{
    private static readonly Vector2 Size = new(300, 120);

    /// <summary>Two buttons side by side, one below them, and a slider at the bottom (canvas units, canvas 1080 × 1920).</summary>
    private static (UiFixture Fx, Button Left, Button Right, Button Below, Slider Volume) Screen()
    {
        var fx = new UiFixture();
        var left = fx.AddButton("Left", new Vector2(300, 400), Size);
        var right = fx.AddButton("Right", new Vector2(780, 410), Size);
        var below = fx.AddButton("Below", new Vector2(540, 800), Size);
        var volume = fx.World.CreateObject("Volume", fx.CanvasObject.Transform).AddComponent<Slider>(s =>
        {
            s.Place(Vector2.Zero, new Vector2(600, 80));
            s.Pivot = new Vector2(0.5f, 0.5f);
            s.AnchoredPosition = new Vector2(540, 1200);
            s.Value = 0.5f;
        });
        // One step lays the controls out, so that they have their places before the first key is
        // pressed.
        fx.Driver.Step();
        return (fx, left, right, below, volume);
    }

    /// <summary>
    /// Shift is set before the key and let go after it, so it cannot leak into the next press.
    /// Tests read the focus straight afterwards, without a step of their own.
    /// </summary>
    private static void Press(UiFixture fx, Key key, bool shift = false)
    {
        fx.Driver.Input.FeedKey(Key.Shift, shift);
        fx.Driver.PressKey(key);
        fx.Driver.Input.FeedKey(Key.Shift, false);
    }

    [Fact]
    public void Tab_walks_the_controls_in_reading_order_and_shift_tab_walks_back()
    {
        var (fx, left, right, below, volume) = Screen();
        var focus = fx.World.Ui.Focus;
        Assert.Null(focus.Focused);

        var seen = new List<Selectable?>();
        // Five presses over four controls show the wrap: the fifth comes back to Left, and
        // Shift+Tab from there wraps the other way to the slider.
        for (var i = 0; i < 5; i++)
        {
            Press(fx, Key.Tab);
            seen.Add(focus.Focused);
        }
        Press(fx, Key.Tab, shift: true);

        Assert.Equal(new Selectable?[] { left, right, below, volume, left }, seen);
        Assert.Same(volume, focus.Focused);
        Assert.True(focus.Visible);
    }

    [Fact]
    public void Enter_presses_the_focused_button_and_the_pointer_hides_the_ring()
    {
        var (fx, _, right, _, _) = Screen();
        var focus = fx.World.Ui.Focus;
        Press(fx, Key.Tab);
        Press(fx, Key.Tab);

        Press(fx, Key.Enter);
        Assert.Equal(1, right.ClickCount);

        // The pointer moves without being pressed, which hides the ring but keeps the focus on
        // Right, as the later Enter shows.
        fx.Driver.Input.FeedPointer(new Vector2(10, 10), false);
        fx.Driver.Step();
        Assert.False(focus.Visible);
        Press(fx, Key.Enter);
        Assert.Equal(1, right.ClickCount); // the first Enter after the pointer shows the ring again
        Assert.True(focus.Visible);
        Press(fx, Key.Enter);
        Assert.Equal(2, right.ClickCount);
    }

    [Fact]
    public void The_arrows_move_the_ring_only_over_a_panel_and_a_focused_slider_takes_left_and_right()
    {
        var (fx, _, _, below, volume) = Screen();
        var focus = fx.World.Ui.Focus;
        Press(fx, Key.Down);
        Assert.Null(focus.Focused); // over the open track the arrows steer

        var panel = fx.World.CreateObject("Panel", fx.CanvasObject.Transform);
        panel.AddComponent<Panel>(p => { p.BlocksSteering = true; p.Stretch(); });
        var ok = fx.AddButton("Ok", new Vector2(540, 1000), Size, panel.Transform);
        fx.Driver.Step();
        Press(fx, Key.Down);
        Assert.Null(focus.Focused); // a panel just come up takes no arrows: they were steering a moment ago
        // The same key on the same panel works after this wait, so the time since the panel came
        // up is what decides.
        fx.World.StepSeconds(FocusRing.SettleSeconds);
        Press(fx, Key.Down);
        Assert.Same(ok, focus.Focused); // and the controls under the panel are out of reach
        // Ok is the one control in reach, so Tab goes round to it again.
        Press(fx, Key.Tab);
        Assert.Same(ok, focus.Focused);

        panel.SetActive(false);
        focus.FocusOn(volume);
        Press(fx, Key.Tab, shift: true);
        Assert.Same(below, focus.Focused);
        focus.FocusOn(volume);
        // No panel is up any more, and the world is put on hold before the arrows are pressed.
        fx.World.Hold("dialog");
        Press(fx, Key.Right);
        Press(fx, Key.Right);
        Press(fx, Key.Left);
        // Two steps right and one left from 0.5 leave one step of 0.1. The ring stays put, since
        // Left and Right change the slider and do not move the focus.
        Assert.Equal(0.6f, volume.Value, 3);
        Assert.Same(volume, focus.Focused);
    }

    [Fact]
    public void A_focused_control_that_goes_away_leaves_no_focus_behind()
    {
        var (fx, left, _, _, _) = Screen();
        var focus = fx.World.Ui.Focus;
        Press(fx, Key.Tab);
        Assert.Same(left, focus.Focused);

        left.GameObject.SetActive(false);
        // The ring drops the hidden control during a step; the Enter that follows must then find
        // nothing to click.
        fx.Driver.Step();
        Assert.Null(focus.Focused);
        Press(fx, Key.Enter);
        Assert.Equal(0, left.ClickCount);
    }
}
