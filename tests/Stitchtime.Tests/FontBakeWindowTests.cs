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
        // The level was played through its end screens: 1000 frames at 60 a second, fewer and longer on a loaded machine.
        Assert.True(root.GetProperty("gameSeconds").GetDouble() >= 16 && frames.GetProperty("count").GetInt32() > 300, "the run ended early: " + root);
        Assert.Equal(0, frames.GetProperty("fontBakesInPlay").GetInt64());
    }
}
