using System.Text.Json;

namespace Stitchtime.Tests;

/// <summary>Screen text fonts are baked before the screens that use them open, not in the frame they open.</summary>
public sealed class FontBakeWindowTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stitchtime-fonts-");

    public void Dispose() => _folder.Delete(recursive: true);

    [DisplayFact]
    public void A_level_with_its_ads_and_panels_bakes_no_font_while_it_is_played()
    {
        var report = Path.Combine(_folder.FullName, "report.json");

        // 25 game seconds of level 1: the run, the ads that open over it and the end of level screens.
        var run = ProgramProcess.Run("--autoplay", "--levels", "1", "--max-seconds", "25", "--seed", "7",
            "--data-dir", Path.Combine(_folder.FullName, "data"), "--report", report);

        Assert.True(run.ExitCode == 0, run.Error);
        var root = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        var frames = root.GetProperty("frames");
        // The level was played to its end or for the whole 25 s of game time; how many frames that took depends on
        // how busy the machine is (a slow frame lasts up to 0.1 s of game time).
        var whole = root.GetProperty("levelsCompleted").GetInt32() == 1 || root.GetProperty("gameSeconds").GetDouble() >= 24.9;
        Assert.True(whole && frames.GetProperty("count").GetInt32() > 250, "the run ended early: " + root);
        Assert.Equal(0, frames.GetProperty("fontBakesInPlay").GetInt64());
    }
}
