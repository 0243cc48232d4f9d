using System.Numerics;
using Game.Core;
using Game.Runner;
using Spindle;

namespace Game.Tests.Flow;

/// <summary>
/// The medium rectangle on the start screen of a tall window: it and its frame sit between the start screen's
/// head and the runners' heads, and its own texts keep to their boxes however small the band makes it.
/// </summary>
public sealed class MRecPlacementTests
{
    public static TheoryData<int, int, int> TallWindows()
    {
        var data = new TheoryData<int, int, int>();
        // The usual phone shape, a wider one, a longer one and a large one.
        foreach (var (w, h) in (ReadOnlySpan<(int, int)>)[(540, 960), (600, 900), (720, 1600), (1080, 1920)])
        {
            foreach (var textSize in (ReadOnlySpan<int>)[100, 125, 150]) data.Add(w, h, textSize);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(TallWindows))]
    public void In_a_tall_window_the_medium_rectangle_covers_neither_the_head_of_the_screen_nor_the_runners(int width, int height, int textSize)
    {
        var rig = new ScreenRig(level: 2, window: new Vector2(width, height), prefs: p => p.SetInt(PrefKeys.TextSize, textSize));
        rig.Driver.Step(40);
        Assert.True(rig.Shown("AdMRec"));
        var world = rig.World;
        world.Ui.Layout();
        var frame = world.Find("Mrec Frame")!.GetComponent<Panel>()!.ScreenRect;
        var ad = world.Find("AdMRec")!.GetComponent<Button>()!.ScreenRect;
        Assert.True(frame.X <= ad.X && frame.Y <= ad.Y && frame.Right >= ad.Right && frame.Bottom >= ad.Bottom, $"the frame {frame} does not wrap the ad {ad}");

        // Every widget of the start screen's head stays above the frame.
        var head = world.Find("Bars Card")!.GetComponent<Panel>()!.ScreenRect;
        Assert.True(frame.Y >= head.Bottom, $"the frame's top {frame.Y:0} is over the head of the screen (to {head.Bottom:0})");

        // Both runners' bodies (their contact boxes, feet to the top of the head) are drawn below it.
        var view = world.FindComponent<Spindle.Camera>()!;
        var runners = new List<RunnerController>();
        world.FindComponents(runners);
        Assert.Equal(2, runners.Count);
        foreach (var runner in runners)
        {
            var box = runner.GetComponent<BoxVolume>()!;
            var top = runner.Transform.Position + box.Center + new Vector3(0, box.Size.Y / 2, 0);
            Assert.True(view.ToScreen(top, new Vector2(width, height), out var pixels));
            Assert.True(pixels.Y >= frame.Bottom, $"{runner.GameObject.Name}'s head at {pixels.Y:0} px is under the frame ({frame})");
        }
        // Not crushed to nothing: at least 30 % of the window across.
        Assert.InRange(ad.Width / width, 0.3f, 0.8f);

        var problems = ScreenWalkTests.TextProblems(world, world.Display.TextScale);
        foreach (var c in ScreenWalkTests.FrontControls(world))
        {
            if (rig.Driver.Covering(c) is { } why) problems.Add($"{UiSystem.Describe(c)}: {why}");
        }
        Assert.True(problems.Count == 0, $"{width} × {height}, text {textSize} %:\n" + string.Join("\n", problems));
    }
}
