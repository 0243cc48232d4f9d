/*
 * Follows pointer input from the driver to buttons, sliders and toggles, and checks which widget
 * gets it and when it counts as a click. A press picks the topmost widget under the pointer, that
 * widget keeps the press while the pointer moves, and a click needs the release to come over it
 * again. Tests use Press, Hold and Release where the moments between matter, and Tap where only
 * the result does. Positions are written in canvas units and turned into window pixels by
 * UiFixture.Screen.
 */
using System.Numerics;

namespace Spindle.Tests.Ui;

public class WidgetDispatchTests
{
    /// <summary>
    /// The two buttons are 200 units high, so they cover y 500 to 700 and 1200 to 1400 and never
    /// overlap unless a test puts both at the same centre.
    /// </summary>
    private static readonly Vector2 CenterA = new(540, 600);
    private static readonly Vector2 CenterB = new(540, 1300);
    private static readonly Vector2 ButtonSize = new(400, 200);

    [Fact]
    public void A_click_is_delivered_on_release_over_the_pressed_button()
    {
        var fx = new UiFixture();
        var a = fx.AddButton("A", CenterA, ButtonSize);
        var clicks = 0;
        a.Clicked += () => clicks++;

        fx.Driver.Press(UiFixture.Screen(CenterA));
        Assert.True(a.IsPressed);
        Assert.Equal(0, clicks); // nothing on the press itself
        fx.Driver.Release();

        Assert.Equal(1, clicks);
        Assert.False(a.IsPressed);
    }

    [Theory]
    [InlineData("A", "B")]       // press on A, release on B
    [InlineData("A", "empty")]   // press on A, release off every button
    [InlineData("empty", "A")]   // press off, release on A
    public void A_release_elsewhere_clicks_nothing(string pressOn, string releaseOn)
    {
        var fx = new UiFixture();
        var a = fx.AddButton("A", CenterA, ButtonSize);
        var b = fx.AddButton("B", CenterB, ButtonSize);
        // Any other name gives a point near the bottom left that neither button covers.
        Vector2 At(string n) => UiFixture.Screen(n switch { "A" => CenterA, "B" => CenterB, _ => new Vector2(100, 1800) });

        fx.Driver.Press(At(pressOn));
        // Hold moves the pointer with the button still down, so the press stays one gesture and
        // only its end lies elsewhere.
        fx.Driver.Hold(At(releaseOn));
        fx.Driver.Release();

        Assert.Equal(0, a.ClickCount);
        Assert.Equal(0, b.ClickCount);
    }

    [Fact]
    public void Leaving_and_coming_back_before_release_still_clicks()
    {
        var fx = new UiFixture();
        var a = fx.AddButton("A", CenterA, ButtonSize);

        fx.Driver.Press(UiFixture.Screen(CenterA));
        // Moving away ends the hover but not the press. The button stays the owner, so coming back
        // is enough for the click.
        fx.Driver.Hold(UiFixture.Screen(CenterB));
        Assert.False(a.IsHovered);
        fx.Driver.Hold(UiFixture.Screen(CenterA));
        fx.Driver.Release();

        Assert.Equal(1, a.ClickCount);
    }

    [Fact]
    public void The_topmost_of_overlapping_buttons_takes_the_press()
    {
        var fx = new UiFixture();
        // Siblings are drawn in the order they are made, so the second button covers the first
        // completely.
        var under = fx.AddButton("under", CenterA, ButtonSize);
        var over = fx.AddButton("over", CenterA, ButtonSize);

        fx.Driver.Tap(UiFixture.Screen(CenterA));

        Assert.Equal(1, over.ClickCount);
        Assert.Equal(0, under.ClickCount);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("disabled")]
    [InlineData("inactive")]
    public void A_button_that_cannot_take_presses_gets_no_click(string state)
    {
        var fx = new UiFixture();
        var a = fx.AddButton("A", CenterA, ButtonSize);
        switch (state)
        {
            case "not interactable": a.Interactable = false; break;
            case "disabled": a.Enabled = false; break;
            // Stands for "inactive", where the whole object is switched off and not just the
            // component.
            default: a.GameObject.SetActive(false); break;
        }

        fx.Driver.Tap(UiFixture.Screen(CenterA));

        Assert.Equal(0, a.ClickCount);
        // The direct click call refuses as well, so code that skips the pointer cannot press such
        // a button either.
        Assert.False(fx.World.Ui.Click(a));
    }

    [Fact]
    public void A_greyed_out_button_and_a_modal_card_swallow_presses_meant_for_what_lies_under_them()
    {
        var fx = new UiFixture();
        var under = fx.AddButton("under", CenterA, ButtonSize);
        var greyed = fx.AddButton("greyed", CenterA, ButtonSize);
        // A button that is not interactable still takes the press. It does nothing with it and
        // does not let it through to the one below.
        greyed.Interactable = false;
        var other = fx.AddButton("other", CenterB, ButtonSize);
        // Anchored to the bottom edge and 700 high, the panel covers canvas y 1220 to 1920. That
        // includes the centre of the second button at 1300 but not the first pair at 600.
        // RaycastTarget is what makes a plain panel stop the press.
        fx.World.CreateObject("modal", fx.CanvasObject.Transform).AddComponent<Panel>(p => { p.Place(new(0.5f, 1f), new(1080, 700)); p.RaycastTarget = true; });

        fx.Driver.Tap(UiFixture.Screen(CenterA));
        fx.Driver.Tap(UiFixture.Screen(CenterB));

        Assert.Equal(0, under.ClickCount);
        Assert.Equal(0, other.ClickCount);
    }

    [Fact]
    public void Buttons_answer_while_the_world_is_held()
    {
        var fx = new UiFixture();
        var resume = fx.AddButton("Resume", CenterA, ButtonSize);
        // The hold is released under the same name it was taken with. If held worlds did not pass
        // on clicks, a pause screen could never be left.
        resume.Clicked += () => fx.World.Release("pause");
        fx.World.Hold("pause");

        fx.Driver.Tap(UiFixture.Screen(CenterA));

        Assert.False(fx.World.IsHeld);
    }

    [Fact]
    public void A_button_moved_under_a_still_pointer_follows_the_latest_layout()
    {
        var fx = new UiFixture();
        var a = fx.AddButton("A", CenterB, ButtonSize);
        // The step lays the button out at its old place. It is then moved without another frame,
        // so the tap only hits if the layout is renewed before the press is matched to a widget.
        fx.Driver.Step();
        a.AnchoredPosition = CenterA;

        fx.Driver.Tap(UiFixture.Screen(CenterA));

        Assert.Equal(1, a.ClickCount);
    }

    [Fact]
    public void Hover_follows_the_pointer_and_shows_in_the_colour()
    {
        var fx = new UiFixture();
        var a = fx.AddButton("A", CenterA, ButtonSize);
        a.NormalColor = ColorF.White;
        a.HoverColor = ColorF.Yellow;
        a.PressedColor = ColorF.Red;

        // Pointer fed with the button up, so this is hover alone.
        fx.Driver.Input.FeedPointer(UiFixture.Screen(CenterA), false);
        fx.Driver.Step();
        Assert.True(fx.World.Ui.PointerOverInteractive);
        Assert.Equal(ColorF.Yellow, a.CurrentColor);

        fx.Driver.Press(UiFixture.Screen(CenterA));
        Assert.Equal(ColorF.Red, a.CurrentColor);
        Assert.True(fx.World.Ui.PressBeganOverWidget);

        // Letting go and moving off come in a single frame. Hover, pressed colour and the mark
        // that the press began over a widget must all be gone after it.
        fx.Driver.Input.FeedPointer(UiFixture.Screen(CenterB), false);
        fx.Driver.Step();
        Assert.False(fx.World.Ui.PointerOverInteractive);
        Assert.False(fx.World.Ui.PressBeganOverWidget);
        Assert.Equal(ColorF.White, a.CurrentColor);
    }

    [Fact]
    public void A_slider_follows_the_drag_and_clamps_to_its_ends()
    {
        var fx = new UiFixture();
        // Centred on a 1080-wide canvas, the slider runs from x = 140 to 940. A press at 340 is
        // 200 / 800 = 0.25 of the way, which maps to 10 + 0.25 · 20 = 15.
        var slider = fx.World.CreateObject("volume", fx.CanvasObject.Transform).AddComponent<Slider>(s => s.Place(new(0.5f, 0.5f), new(800, 80)));
        slider.MinValue = 10;
        slider.MaxValue = 30;
        var seen = new List<float>();
        slider.ValueChanged += seen.Add;
        var y = 960f;

        fx.Driver.Press(UiFixture.Screen(new Vector2(340, y)));      // a quarter in
        Assert.Equal(0.25f, slider.Value, 4);
        Assert.Equal(15f, slider.MappedValue, 3);
        fx.Driver.Hold(UiFixture.Screen(new Vector2(2000, y)));      // far past the right end, off the slider
        Assert.Equal(1f, slider.Value);
        fx.Driver.Release();

        // (0 − 10) / 20 would be −0.5, which is clamped to 0.
        slider.MappedValue = 0; // below MinValue
        Assert.Equal(0f, slider.Value);
        // One event for each real change. The release adds none, as the value is already 1.
        Assert.Equal(new[] { 0.25f, 1f, 0f }, seen);
    }

    [Fact]
    public void A_toggle_flips_on_each_click()
    {
        var fx = new UiFixture();
        var toggle = fx.World.CreateObject("sound", fx.CanvasObject.Transform).AddComponent<Toggle>(t => t.Place(new(0.5f, 0.5f), new(200, 100)));
        var at = UiFixture.Screen(new Vector2(540, 960));

        fx.Driver.Tap(at);
        Assert.True(toggle.IsOn);
        fx.Driver.Tap(at);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void Destroying_the_pressed_button_before_release_clicks_nothing()
    {
        var fx = new UiFixture();
        var a = fx.AddButton("A", CenterA, ButtonSize);

        fx.Driver.Press(UiFixture.Screen(CenterA));
        // The press still belongs to the button when its object goes, so the release has to cope
        // with an owner that no longer exists.
        fx.World.Destroy(a.GameObject);
        fx.Driver.Release();

        Assert.Equal(0, a.ClickCount);
    }
}
