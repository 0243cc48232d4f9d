namespace Stitchtime.Tests;

/// <summary>The demonstration ads as the window draws them, asked for by the settings at start.</summary>
public sealed class AdOverlayWindowTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stitchtime-ads-");

    public void Dispose() => _folder.Delete(recursive: true);

    [DisplayFact]
    public void The_banner_is_drawn_as_a_framed_card_along_the_bottom_and_a_rewarded_ad_covers_the_window()
    {
        // In-level ad offers are switched off, so no ad gate on the track can cover the strip with a video.
        // Game time for the banner, not frames: a busy machine draws frames at its own pace.
        var banner = Shot("Banner", ["--max-seconds", "7"], inLevelAds: false);
        var (width, height, pixels) = PngPixels.Read(banner);
        // The card's frame, in the palette's blush (237, 204, 219), runs along the whole bottom edge.
        static bool Frame(uint p) => Math.Abs((int)(p >> 24) - 237) <= 3 && Math.Abs((int)(p >> 16 & 255) - 204) <= 3 && Math.Abs((int)(p >> 8 & 255) - 219) <= 3;
        var frameInRow = 0;
        for (var x = 0; x < width; x++) if (Frame(pixels[(height - 2) * width + x])) frameInRow++;
        Assert.True(frameInRow > width * 0.8, $"{frameInRow} of {width} pixels of the bottom row are the banner's frame");
        Assert.False(Frame(pixels[height / 2 * width + 4]));

        // The video holds the world, so game time stands still under it: count frames instead.
        var report = Path.Combine(_folder.FullName, "rewarded.json");
        var rewarded = Shot("Rewarded", ["--frames", "480", "--report", report]);
        (width, height, pixels) = PngPixels.Read(rewarded);
        // The shade covers the whole window, top to bottom, so both corners are nearly the same dark colour.
        static int Brightness(uint p) => (int)((p >> 24) + (p >> 16 & 255) + (p >> 8 & 255));
        Assert.InRange(Brightness(pixels[4 * width + 4]), 0, 150);
        Assert.InRange(Brightness(pixels[(height - 5) * width + width - 5]), 0, 150);
        // Nothing moves behind it: the scene is drawn once and its picture put back, one draw a frame.
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(1, json.RootElement.GetProperty("frames").GetProperty("drawCallsP50").GetInt32());
    }

    private string Shot(string ad, string[] when, bool inLevelAds = true)
    {
        var data = Path.Combine(_folder.FullName, ad);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"),
            $$"""{ "ads": { "display": { "showAtStart": "{{ad}}", "rewardedSeconds": 60 }, "mediation": { "fillRate": 1 } }, "consent": { "region": "Other" } }""");
        if (!inLevelAds)
        {
            var remote = File.ReadAllText(Path.Combine(ProgramProcess.ProgramFolder, "content", "remote-config.json"))
                .Replace("\"InGame_Ads\": 1", "\"InGame_Ads\": 0", StringComparison.Ordinal);
            File.WriteAllText(Path.Combine(data, "remote-config.json"), remote);
        }
        var shot = Path.Combine(_folder.FullName, ad + ".png");
        string[] args = ["--screenshot", shot, .. when, "--data-dir", data];
        var run = ProgramProcess.Run(["--autoplay", .. args]);
        Assert.True(run.ExitCode == 0, run.Error);
        return shot;
    }
}
