using Spindle.Platform;
using Spindle.Storage;

namespace Stitchtime.Tests;

public class WindowPlacementTests
{
    [Theory]
    [InlineData(1366, 768, 388, 691)]    // a small laptop: the old 540 × 960 window did not fit
    [InlineData(1920, 1080, 546, 972)]
    [InlineData(3840, 2160, 1093, 1944)]
    [InlineData(1080, 1920, 972, 1728)]  // a portrait monitor: the width limits
    [InlineData(200, 300, 180, 320)]     // never below the smallest window the game lays out
    public void The_first_window_is_the_largest_portrait_that_fits_with_margins(int monitorWidth, int monitorHeight, int width, int height)
    {
        var monitor = new ScreenArea(100, 50, monitorWidth, monitorHeight);

        var placement = WindowPlacement.Fit(monitor);

        Assert.Equal((width, height), (placement.Width, placement.Height));
        Assert.Equal(9.0 / 16, (double)placement.Width / placement.Height, 2);
        Assert.Equal(100 + (monitorWidth - width) / 2, placement.X);
        Assert.Equal(50 + (monitorHeight - height) / 2, placement.Y);
    }

    [Theory]
    [InlineData(100, 40, 400, 700, true)]
    [InlineData(-150, 40, 400, 700, true)]     // hanging off the left edge, title bar still reachable
    [InlineData(5000, 40, 400, 700, false)]    // on a monitor that is gone
    [InlineData(100, -600, 400, 700, false)]   // title bar above the screen
    [InlineData(0, 0, 540, 960, false)]        // taller than this monitor
    [InlineData(0, 0, 100, 200, false)]        // smaller than the game lays out
    public void A_remembered_window_is_used_only_while_it_fits_a_monitor(int x, int y, int width, int height, bool fits)
    {
        Assert.Equal(fits, new WindowPlacement(x, y, width, height, false).FitsOn(new ScreenArea(0, 0, 1366, 768)));
    }

    [Fact]
    public void A_placement_comes_back_as_saved_and_a_broken_file_is_said_once_and_ignored()
    {
        var files = new MemoryFileStore();
        var saved = new WindowPlacement(-20, 35, 411, 731, FullScreen: true);

        saved.Save(files, "/data/window.json");
        Assert.Equal(saved, WindowPlacement.Load(files, "/data/window.json"));
        Assert.Null(WindowPlacement.Load(files, "/data/missing.json"));

        foreach (var broken in new[] { "not json", "{\"x\": 1}", "{\"x\":\"a\",\"y\":1,\"width\":2,\"height\":3}", "[]" })
        {
            files.WriteAllTextAtomic("/data/window.json", broken);
            using var log = Log.Capture();
            Assert.Null(WindowPlacement.Load(files, "/data/window.json"));
            Assert.Equal(1, log.Count(LogLevel.Warning, "window.json could not be read"));
        }
    }
}
