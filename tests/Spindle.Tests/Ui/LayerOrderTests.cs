/*
 * Checks that what is drawn last is also what a press reaches first, when canvases, panels and
 * their children overlap at one spot. ButtonOn gives a button a canvas of its own, while Panel
 * puts a stretched panel with an Ok button on the fixture's canvas. The tests then toggle objects
 * and look at the result through the draw list, the topmost hit or TapControl. TapControl throws
 * when the control is missing, cannot be pressed, lies off the window or is covered, and its
 * message names the cause where a test reads it.
 */
using System.Numerics;

namespace Spindle.Tests.Ui;

/// <summary>One order for drawing and pressing: layers, then canvases, then panels by when they were opened.</summary>
public class LayerOrderTests
{
    private static readonly Vector2 Spot = new(540, 900);
    private static readonly Vector2 Size = new(400, 200);

    /// <summary>
    /// Both buttons made this way share a name and a position, so a test must pass the canvas
    /// object to TapControl to say which one it means.
    /// </summary>
    private static Button ButtonOn(World world, string canvasName, UiLayer layer, int sortOrder = 0)
    {
        var canvas = world.CreateObject(canvasName);
        canvas.AddComponent<Canvas>(c => { c.Layer = layer; c.SortOrder = sortOrder; });
        return world.CreateObject("Button", canvas.Transform).AddComponent<Button>(b => Centre(b, Spot));
    }

    /// <summary>
    /// Taken together, the rows give the order WorldLabels, Screens, AdViews, Dialogs,
    /// FullScreenAds from bottom to top.
    /// </summary>
    [Theory]
    [InlineData(UiLayer.Screens, UiLayer.AdViews)]
    [InlineData(UiLayer.AdViews, UiLayer.Dialogs)]
    [InlineData(UiLayer.Dialogs, UiLayer.FullScreenAds)]
    [InlineData(UiLayer.WorldLabels, UiLayer.Screens)]
    public void A_higher_layer_is_drawn_and_pressed_on_top_whatever_the_sort_order_and_creation_order(UiLayer lower, UiLayer upper)
    {
        var fx = new UiFixture();
        // The fixture's own canvas is switched off so that only the two canvases under test take
        // part.
        fx.CanvasObject.SetActive(false);
        // The upper canvas is made first and with a lower sort order: the layer still wins.
        var top = ButtonOn(fx.World, "Upper", upper, sortOrder: -5);
        var bottom = ButtonOn(fx.World, "Lower", lower, sortOrder: 5);

        fx.Driver.TapControl("Button", top.GameObject.Transform.Parent!.GameObject);

        Assert.Equal(1, top.ClickCount);
        Assert.Equal(0, bottom.ClickCount);
        var drawn = fx.World.Ui.DrawList;
        Assert.True(IndexOf(drawn, top) > IndexOf(drawn, bottom), "the top button is drawn after the one under it");
        // The lower button shares the spot, so the tap is refused, and the error gives the path of
        // the widget in the way.
        var error = Assert.Throws<InvalidOperationException>(() => fx.Driver.TapControl("Button", bottom.GameObject.Transform.Parent!.GameObject));
        Assert.Contains("under 'Upper/Button'", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Activation counts as opening, so a panel switched off and on again goes to the top of its
    /// siblings.
    /// </summary>
    [Fact]
    public void A_panel_opened_later_is_above_one_opened_earlier_even_when_it_was_built_first()
    {
        var fx = new UiFixture();
        var first = Panel(fx, "First");
        var second = Panel(fx, "Second");
        Assert.Equal("Second/Ok", Top(fx));

        // Both panels are closed and then opened in the reverse of their creation order. Only the
        // opening order can put First on top.
        second.SetActive(false);
        first.SetActive(false);
        second.SetActive(true);
        first.SetActive(true);
        Assert.Equal("First/Ok", Top(fx));

        second.SetActive(false);
        second.SetActive(true);
        Assert.Equal("Second/Ok", Top(fx));
        fx.Driver.TapControl("Ok", second);
        Assert.Throws<InvalidOperationException>(() => fx.Driver.TapControl("Ok", first));
    }

    [Fact]
    public void Children_inside_a_panel_keep_their_hierarchy_order_when_one_is_toggled()
    {
        var fx = new UiFixture();
        var card = Panel(fx, "Card");
        // The cover comes after Ok in the hierarchy and takes the pointer, so it lies on top.
        // Toggling Ok must not lift it above the cover, as reopening would lift a whole panel.
        var cover = fx.World.CreateObject("Cover", card.Transform).AddComponent<Panel>(p => { p.RaycastTarget = true; Centre(p, Spot); });
        var button = card.Transform.Find("Ok")!.GameObject;
        button.SetActive(false);
        button.SetActive(true);

        var error = Assert.Throws<InvalidOperationException>(() => fx.Driver.TapControl("Ok", card));
        Assert.Contains("under 'Canvas/Card/Cover'", error.Message, StringComparison.Ordinal);
        cover.GameObject.SetActive(false);
        fx.Driver.TapControl("Ok", card);
    }

    /// <summary>
    /// At scale 0.5 the centres fall at window points (1250, 450) and (270, −150), one too far
    /// right and one above the top edge.
    /// </summary>
    [Theory]
    [InlineData(2500, 900, "outside the 540 × 960 window")]
    [InlineData(540, -300, "outside the 540 × 960 window")]
    public void Tapping_a_control_off_the_window_fails_and_says_so(float x, float y, string expected)
    {
        var fx = new UiFixture();
        var button = fx.AddButton("Far", new Vector2(x, y), Size);
        var error = Assert.Throws<InvalidOperationException>(() => fx.Driver.TapControl("Far"));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.Equal(0, button.ClickCount);
    }

    [Fact]
    public void Tapping_goes_through_the_pointer_and_finds_controls_only_when_active()
    {
        var fx = new UiFixture();
        var button = fx.AddButton("Go", Spot, Size);
        var slider = fx.World.CreateObject("Volume", fx.CanvasObject.Transform).AddComponent<Slider>(s => Centre(s, new Vector2(540, 1500)));

        fx.Driver.TapControl("Go");
        // The pointer is left at the control's centre, window point (270, 450), which shows that
        // the tap is real input and not a direct call to the button.
        Assert.Equal(UiFixture.Screen(Spot), fx.Driver.Input.MousePosition);
        fx.Driver.TapControl("Volume");
        Assert.Equal(1, button.ClickCount);
        Assert.Equal(0.5f, slider.Value, 3); // pressed at its centre

        button.GameObject.SetActive(false);
        Assert.Null(fx.World.Ui.FindControl("Go"));
        Assert.Throws<InvalidOperationException>(() => fx.Driver.TapControl("Go"));
        button.GameObject.SetActive(true);
        // An active button that is not interactable makes the tap throw just as an inactive one
        // does, and the count stays at 1.
        button.Interactable = false;
        Assert.Throws<InvalidOperationException>(() => fx.Driver.TapControl("Go"));
        Assert.Equal(1, button.ClickCount);
    }

    private static GameObject Panel(UiFixture fx, string name)
    {
        var panel = fx.World.CreateObject(name, fx.CanvasObject.Transform);
        panel.AddComponent<Panel>(p => { p.BlocksSteering = true; p.Stretch(); });
        fx.World.CreateObject("Ok", panel.Transform).AddComponent<Button>(b => Centre(b, Spot));
        return panel;
    }

    /// <summary>
    /// Place with a zero anchor measures the position from the canvas's top-left corner. It also
    /// puts the pivot on the anchor, so the pivot has to be moved to the middle afterwards, or the
    /// widget would hang from the point instead of being centred on it.
    /// </summary>
    private static void Centre(Widget w, Vector2 at)
    {
        w.Place(Vector2.Zero, Size, at);
        w.Pivot = new Vector2(0.5f, 0.5f);
    }

    private static string Top(UiFixture fx)
    {
        // The callers toggle panels without running a frame, so the layout is brought up to date
        // before the hit test.
        fx.World.Ui.Layout();
        var hit = fx.World.Ui.TopmostAt(UiFixture.Screen(Spot))!;
        // Cuts the fixture canvas from the path: 'Canvas/Second/Ok' becomes 'Second/Ok'.
        return UiSystem.Describe(hit)["Canvas/".Length..];
    }

    /// <summary>
    /// Position in the draw list, where a higher index is drawn later and so lies on top. Gives −1
    /// for a widget that is not drawn.
    /// </summary>
    private static int IndexOf(IReadOnlyList<Widget> list, Widget w)
    {
        for (var i = 0; i < list.Count; i++) if (list[i] == w) return i;
        return -1;
    }
}
