/*
 * Tests how ScreenFinger presses a control: when it accepts a press, what the press lands on, and
 * how a covered control is reported. Each test builds canvases and buttons in a small world, asks
 * for a press, then steps frames so that the click can arrive. Buttons write their names to a
 * shared list, which shows what was really clicked, while the finger's own counters, event and log
 * lines show what it believed it did.
 */
using System.Numerics;
using Game.Autoplay;
using Spindle;
using Spindle.Hosting;
using Spindle.Platform;

namespace Game.Tests.Autoplay;

/// <summary>
/// Tests in one collection do not run in parallel with each other. ScreenFinger's counters and
/// event are static, and the exact totals below need them to start from zero.
/// </summary>
[Collection(nameof(ScreenFingerTests))]
public sealed class ScreenFingerTests
{
    /// <summary>
    /// What lies on the Dialog canvas, which is sorted above the target's canvas (10 against 0).
    /// </summary>
    public enum Cover
    {
        None,
        ButtonOverItsCentre,
        ModalCard,
        ButtonBesideIt,
    }

    [Theory]
    [InlineData(Cover.None, "Target", 0, null)]
    [InlineData(Cover.ButtonOverItsCentre, "Over", 1, "covered: Screen/Target under Dialog/Over")]
    [InlineData(Cover.ModalCard, "", 1, "covered: Screen/Target under Dialog/Card")]
    // A control beside the centre is no cover: the press goes down at the centre, not anywhere on the rect.
    [InlineData(Cover.ButtonBesideIt, "Target", 0, null)]
    public void A_press_lands_on_what_is_on_top_at_the_controls_centre_and_a_covered_one_is_logged_and_counted(
        Cover cover, string clicked, int covered, string? logged)
    {
        var test = TestWorld.Beside();
        test.World.Input.ScreenSize = HeadlessHost.LayoutSize;
        var clicks = new List<string>();
        var target = Button(test.World, Canvas(test.World, "Screen", 0), "Target", new Vector2(0.5f, 0.5f), new Vector2(600, 200), clicks);
        var dialog = Canvas(test.World, "Dialog", 10);
        switch (cover)
        {
            case Cover.ButtonOverItsCentre:
                // Hides only 40 by 40 of a 600 by 200 target, but that includes the centre, which
                // is enough to take the click.
                Button(test.World, dialog, "Over", new Vector2(0.5f, 0.5f), new Vector2(40, 40), clicks);
                break;
            case Cover.ModalCard:
                // A panel that catches the pointer but has no click handler: the press is
                // swallowed, so the expected click is the empty string.
                test.World.CreateObject("Card", dialog).AddComponent<Panel>(p =>
                {
                    p.RaycastTarget = true;
                    p.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 300));
                });
                break;
            case Cover.ButtonBesideIt:
                // Spans 170 to 270 right of the centre, while the target reaches 300: they
                // overlap, but the centre stays free.
                Button(test.World, dialog, "Beside", new Vector2(0.5f, 0.5f), new Vector2(100, 100), clicks).AnchoredPosition = new Vector2(220, 0);
                break;
        }
        var pressed = new List<bool>();
        ScreenFinger.Pressed += pressed.Add;
        using var log = Log.Capture();

        PressOnceSettled(test, target);
        Assert.False(ScreenFinger.Press(test.World, target)); // one finger: the next press waits
        // Gives the press time to go down and come up again; before that, the click and the Busy
        // check below would be too early.
        test.Step(4);

        Assert.Equal(clicked == "" ? [] : [clicked], clicks);
        Assert.Equal(1, ScreenFinger.Total);
        Assert.Equal(covered, ScreenFinger.Covered);
        // Exactly one event, whose value tells whether the control was covered.
        Assert.Equal([covered == 1], pressed);
        var lines = log.Lines.Where(l => l.Contains("covered:", StringComparison.Ordinal)).ToList();
        if (logged is null) Assert.Empty(lines);
        else Assert.EndsWith(logged, Assert.Single(lines));
        Assert.False(ScreenFinger.Busy);
    }

    [Fact]
    public void A_control_is_pressed_only_once_on_screen_and_after_the_screen_has_stopped_changing()
    {
        var test = TestWorld.Beside();
        var clicks = new List<string>();
        var canvas = Canvas(test.World, "Screen", 0);
        var target = Button(test.World, canvas, "Target", new Vector2(0.5f, 0.5f), new Vector2(200, 200), clicks);
        var popup = Button(test.World, canvas, "Popup", new Vector2(0.5f, 0.1f), new Vector2(200, 100), clicks);
        PressOnceSettled(test, target);
        test.Step(3);
        Assert.Equal(["Target"], clicks);

        target.GameObject.SetActive(false);
        // Waits well past the settling time, so that the refusal can only come from the control
        // being inactive.
        test.Step(20);
        Assert.False(ScreenFinger.Press(test.World, target));

        // A pop-up that comes and goes keeps the finger waiting until the screen has been still for a moment.
        target.GameObject.SetActive(true);
        for (var i = 0; i < 6; i++)
        {
            popup.GameObject.SetActive(i % 2 == 0);
            test.Step();
            Assert.False(ScreenFinger.Press(test.World, target));
        }
        // The last pass left the pop-up hidden, so stillness is counted from there: too few frames
        // means no wait, too many a finger that is slow to recover.
        Assert.InRange(PressOnceSettled(test, target), 4, 8);
        test.Step(3);
        Assert.Equal(["Target", "Target"], clicks);
        // Refused tries are not counted, only the two presses that were taken.
        Assert.Equal(2, ScreenFinger.Total);
        Assert.False(test.World.Input.GetMouseButton(0));

        // A screen that never settles is pressed anyway, after two seconds of trying.
        var tries = 0;
        // The pop-up changes on each pass, so the screen is never still. The cap of 300 ends the
        // loop if the finger never gives in, and the range check then fails.
        do
        {
            popup.GameObject.SetActive(tries % 2 == 0);
            test.Step();
            tries++;
        }
        while (!ScreenFinger.Press(test.World, target) && tries < 300);
        Assert.InRange(tries, 110, 125);
        test.Step(3);
        Assert.Equal(3, clicks.Count(c => c == "Target"));
    }

    /// <summary>Steps until the finger takes the press; returns how many frames that took.</summary>
    private static int PressOnceSettled(TestWorld test, Selectable control)
    {
        // Tries before it steps, so 0 means the press was taken at once. A refusal has no side
        // effect here beyond another frame of waiting.
        for (var frames = 0; frames < 60; frames++)
        {
            if (ScreenFinger.Press(test.World, control)) return frames;
            test.Step();
        }
        throw new InvalidOperationException($"the finger did not press {control.GameObject.Name} within 60 frames");
    }

    private static Transform Canvas(World world, string name, int sortOrder)
    {
        var obj = world.CreateObject(name);
        obj.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        return obj.Transform;
    }

    /// <summary>
    /// Each click adds the button's name to the list, so the list keeps both the order and the
    /// number of clicks.
    /// </summary>
    private static Button Button(World world, Transform parent, string name, Vector2 anchor, Vector2 size, List<string> clicks)
    {
        var button = world.CreateObject(name, parent).AddComponent<Button>(b => b.Place(anchor, size));
        button.Clicked += () => clicks.Add(name);
        return button;
    }
}
