/*
 * Checks how the canvas is scaled to the window, how widgets get their rectangles, in what order
 * they are drawn, and when a label or a filled image changes. A window size gives the canvas
 * scale, the canvas rectangle is the window divided by that scale, and widgets are placed inside
 * their parent from there, with y growing downwards. Some tests call Layout or Compute directly
 * with a size, others step the driver and read the results from the widgets and the DrawList.
 */
using System.Numerics;

namespace Spindle.Tests.Ui;

public class WidgetLayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920. A window of 1920 × 1080 gives
    /// 1.78 and 0.5625, so 0.5625 is used and the canvas becomes 1920 / 0.5625 = 3413.33 units wide
    /// and 1920 high.
    /// </summary>
    [Theory]
    // Window shape → canvas scale and canvas size in reference units: the canvas always covers the window.
    [InlineData(540, 960, 0.5f, 1080, 1920)]
    [InlineData(1080, 1920, 1f, 1080, 1920)]
    [InlineData(1080, 960, 0.5f, 2160, 1920)]   // wide: matches height
    [InlineData(540, 1920, 0.5f, 1080, 3840)]   // tall: matches width
    [InlineData(1920, 1080, 0.5625f, 3413.3333f, 1920)]
    public void Canvas_matches_width_or_height_as_the_window_needs(int w, int h, float scale, float canvasW, float canvasH)
    {
        var fx = new UiFixture();
        fx.Driver.Input.ScreenSize = new Vector2(w, h);
        fx.World.Ui.Layout(new Vector2(w, h));

        Assert.Equal(scale, fx.Canvas.Scale, 4);
        Assert.Equal(canvasW, fx.Canvas.Rect.Width, 2);
        Assert.Equal(canvasH, fx.Canvas.Rect.Height, 2);
    }

    /// <summary>
    /// The growth in these rows follows a line from 1× at 720 px to 1.3× at 1440 px, so 1000 px
    /// gives 0.5208 × 1.1167 = 0.5816. At 2560 × 1440 the grown scale would be 0.75 × 1.3 = 0.975
    /// and the canvas 1477 units high, so the scale stops at 1440 / 1550 = 0.929. At 540 × 960 the
    /// width stops it at 540 / 1080.
    /// </summary>
    [Theory]
    // With layouts that fit 1550 units of height, a large window grows the widgets with its height (1.15× at
    // 1080 px, up to 1.3× from 1440 px) until the canvas is that short or as narrow as the reference.
    [InlineData(540, 960, 0.5f, 1080, 1920)]              // tall: the width is the reference width already
    [InlineData(1280, 720, 0.375f, 3413.3333f, 1920)]     // not large: the reference fit
    [InlineData(1920, 1080, 0.646875f, 2968.1159f, 1669.5652f)]
    [InlineData(2560, 1440, 0.92903227f, 2755.5554f, 1550)] // 1.3× would leave the canvas too short
    [InlineData(1100, 1440, 0.92903227f, 1184.0278f, 1550)]
    [InlineData(1000, 1000, 0.5815972f, 1719.403f, 1719.403f)]
    public void A_large_window_grows_the_widgets_as_far_as_the_layouts_fit(int w, int h, float scale, float canvasW, float canvasH)
    {
        var fx = new UiFixture();
        // Set before Layout, which uses it. The test above leaves it alone and gets the plain fit:
        // 0.5625 for 1920 × 1080, against 0.646875 here.
        fx.World.Ui.MinCanvasHeight = 1550;
        fx.World.Ui.Layout(new Vector2(w, h));

        Assert.Equal(scale, fx.Canvas.Scale, 4);
        Assert.Equal(canvasW, fx.Canvas.Rect.Width, 1);
        Assert.Equal(canvasH, fx.Canvas.Rect.Height, 1);
    }

    [Fact]
    public void A_minimised_window_keeps_the_last_layout()
    {
        var fx = new UiFixture();
        fx.World.Ui.Layout(new Vector2(540, 960));
        // A size of zero would give a scale of zero, and no canvas size can be divided out of
        // that, so the call must change nothing.
        fx.World.Ui.Layout(Vector2.Zero);

        Assert.Equal(0.5f, fx.Canvas.Scale);
        Assert.Equal(1920f, fx.Canvas.Rect.Height);
    }

    /// <summary>
    /// Per axis, the size is the anchor span times the parent plus the given size, so a negative
    /// size is an inset when stretched. The pivot point of the widget then lands on the anchor plus
    /// the position. For the bar: width 1000 - 100 = 900, left edge 500 - 0.5 × 900 = 50, top 30.
    /// For the bottom right corner: 1000 - 10 - 200 = 790.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Anchors => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, size → rect inside a 1000 × 2000 parent at (0, 0)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new UiRect(400, 950, 200, 100) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(200, 100), new UiRect(10, 20, 200, 100) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -20), new(200, 100), new UiRect(790, 1880, 200, 100) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40), new UiRect(20, 20, 960, 1960) },
        // a bar across the top: stretched in x, fixed height, hanging from the top edge
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 30), new(-100, 150), new UiRect(50, 30, 900, 150) },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void Anchors_pivot_position_and_size_place_the_rect(Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 size, UiRect expected)
    {
        var fx = new UiFixture();
        var panel = fx.World.CreateObject("p", fx.CanvasObject.Transform).AddComponent<Panel>();
        panel.AnchorMin = min;
        panel.AnchorMax = max;
        panel.Pivot = pivot;
        panel.AnchoredPosition = pos;
        panel.Size = size;

        // Compute takes the parent rectangle as an argument, so the canvas of the fixture and its
        // scale play no part.
        Assert.Equal(expected, panel.Compute(new UiRect(0, 0, 1000, 2000)));
    }

    [Fact]
    public void Children_are_laid_out_in_their_parents_rect_and_drawn_in_hierarchy_order()
    {
        var fx = new UiFixture();
        var card = fx.World.CreateObject("card", fx.CanvasObject.Transform).AddComponent<Panel>(p => p.Place(new(0.5f, 0.5f), new(600, 400)));
        var title = fx.World.CreateObject("title", card.Transform).AddComponent<Label>(l =>
        {
            l.AnchorMin = new(0, 0);
            l.AnchorMax = new(1, 0);
            l.Pivot = new(0.5f, 0);
            l.Size = new(-40, 100);
            l.AnchoredPosition = new(0, 20);
        });
        var holder = fx.World.CreateObject("no widget", card.Transform);
        var icon = fx.World.CreateObject("icon", holder.Transform).AddComponent<Image>(i => i.Stretch(50));
        var hidden = fx.World.CreateObject("hidden", card.Transform);
        hidden.AddComponent<Panel>();
        hidden.SetActive(false);

        fx.Driver.Step();

        // The card is centred on the 1080 × 1920 canvas: 540 - 300 = 240 and 960 - 200 = 760. The
        // title is 40 narrower than the card, so it starts 20 further in, and 20 lower.
        Assert.Equal(new UiRect(240, 760, 600, 400), card.Rect);
        Assert.Equal(new UiRect(260, 780, 560, 100), title.Rect);
        Assert.Equal(new UiRect(290, 810, 500, 300), icon.Rect); // an object with no widget passes its parent's rect on
        // Parents come before their children. The holder has no widget to draw, and the inactive
        // panel is left out.
        Assert.Equal(new Widget[] { card, title, icon }, fx.World.Ui.DrawList);
        // ScreenRect is in window pixels, here half the canvas units because the scale is 0.5.
        Assert.Equal(new UiRect(120, 380, 300, 200), card.ScreenRect);
    }

    [Fact]
    public void Canvases_draw_in_sort_order_then_creation_order()
    {
        var fx = new UiFixture();
        var overlay = fx.World.CreateObject("overlay").AddComponent<Canvas>(c => c.SortOrder = 10);
        var a = fx.World.CreateObject("a", overlay.Transform).AddComponent<Panel>();
        var b = fx.World.CreateObject("b", fx.CanvasObject.Transform).AddComponent<Panel>();

        fx.Driver.Step();

        // The panel a was made before b but is drawn after it, because its canvas has the higher
        // sort order.
        Assert.Equal(new Widget[] { b, a }, fx.World.Ui.DrawList);
    }

    /// <summary>
    /// The revision tells whether text must be laid out again: a colour does not affect the layout,
    /// while new text and a new font size count one each.
    /// </summary>
    [Fact]
    public void Label_revision_changes_only_when_the_layout_would()
    {
        var label = new World().CreateObject("l").AddComponent<Label>();
        label.Text = "Level 1";
        var r = label.Revision;

        label.Text = string.Concat("Level ", "1"); // equal text, new string
        label.Color = ColorF.Red;
        Assert.Equal(r, label.Revision);

        label.Text = "Level 2";
        label.FontSize = 60;
        Assert.Equal(r + 2, label.Revision);
    }

    /// <summary>
    /// The label has held text of the same length before the counting starts, and the characters
    /// come from a stack buffer, so the measured part covers the two SetText calls and no setup. A
    /// span over the stack cannot be stored in the label, so the characters have to be copied.
    /// </summary>
    [Fact]
    public void Text_set_as_characters_reads_back_alike_changes_the_revision_only_when_it_differs_and_makes_no_string()
    {
        var label = new World().CreateObject("l").AddComponent<Label>();
        label.SetText("+$120");
        var r = label.Revision;
        Span<char> shown = stackalloc char[8];

        var before = GC.GetAllocatedBytesForCurrentThread();
        "+$120".CopyTo(shown);
        label.SetText(shown[..5]); // equal
        "+$150".CopyTo(shown);
        label.SetText(shown[..5]);
        // Read before the checks below, since ToString and the asserts may allocate on this thread
        // themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(r + 1, label.Revision);
        Assert.Equal("+$150", label.TextSpan.ToString());
        Assert.Equal("+$150", label.Text);
        label.Text = "+$150"; // the same text as a string
        Assert.Equal(r + 1, label.Revision);
        label.Text = "Level 2";
        // Text set as a string and text set as characters are compared with each other, so
        // repeating it the other way adds no revision.
        label.SetText("Level 2");
        Assert.Equal(r + 2, label.Revision);
        Assert.Equal("Level 2", label.Text);
    }

    /// <summary>
    /// The filled part keeps to its origin's edge: a quarter from the right of a 100 wide rectangle
    /// starts at 75, and half from the bottom of a 40 high one starts at 20.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 0, 0, 25, 40)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 75, 0, 25, 40)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 0, 20, 100, 20)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 0, 0, 100, 20)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 7f, 0, 0, 100, 40)]   // clamped to 1
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, -1f, 0, 0, 0, 40)]    // clamped to 0
    [InlineData(FillMethod.None, FillOrigin.Left, 0.1f, 0, 0, 100, 40)]       // no fill method: whole rect
    public void Image_fill_covers_the_right_part(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        var image = new World().CreateObject("i").AddComponent<Image>(i =>
        {
            i.FillMethod = method;
            i.FillOrigin = origin;
            i.FillAmount = amount;
        });

        Assert.Equal(new UiRect(x, y, w, h), image.FilledRect(new UiRect(0, 0, 100, 40)));
    }

    /// <summary>
    /// Angles are in degrees with 0 at the right and 90 at the bottom, so the top is 270. The sweep
    /// is 360 times the amount, negative when running anticlockwise: 0.5 gives -180.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Top, true, 0.25f, 270f, 90f)]
    [InlineData(FillOrigin.Bottom, false, 0.5f, 90f, -180f)]
    [InlineData(FillOrigin.Right, true, 1f, 0f, 360f)]
    public void Radial_fill_sweeps_from_its_origin(FillOrigin origin, bool clockwise, float amount, float start, float sweep)
    {
        var image = new World().CreateObject("i").AddComponent<Image>(i =>
        {
            i.FillMethod = FillMethod.Radial360;
            i.FillOrigin = origin;
            i.Clockwise = clockwise;
            i.FillAmount = amount;
        });

        Assert.Equal((start, sweep), image.RadialSweep());
    }
}
