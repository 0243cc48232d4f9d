namespace Stitchtime.Tests;

/// <summary>
/// World labels are not drawn through nearer geometry: on layout 20 a probe label behind the first sewing
/// machine's arm is hidden, and the same frame with the machine moved away shows it where the arm was.
/// </summary>
[Collection(AloneOnTheDisplay.Name)]
public sealed class LabelOcclusionWindowTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stitchtime-labels-");

    public void Dispose() => _folder.Delete(recursive: true);

    [DisplayFact]
    public void A_label_behind_a_machines_arm_in_layout_20_is_hidden_and_shows_once_the_machine_is_moved_away()
    {
        var behind = ProbePixels(Game.Content.LabelOcclusionPage.Name);
        var clear = ProbePixels(Game.Content.LabelOcclusionPage.ClearName);

        Assert.True(clear > 400, $"with the machine moved away the probe label shows only {clear} pixels: the page does not show it");
        Assert.True(behind < 10, $"{behind} pixels of the probe label are drawn through the machine's arm (with the arm away: {clear})");
    }

    // Pixels of the probe's pure green in the middle band of the window, where the arm stands.
    private int ProbePixels(string page)
    {
        var shot = Path.Combine(_folder.FullName, page + ".png");
        var run = ProgramProcess.Run("--show", page, "--screenshot", shot, "--frames", "30", "--data-dir", Path.Combine(_folder.FullName, "data-" + page));
        Assert.True(run.ExitCode == 0, run.Error);
        var (width, height, pixels) = PngPixels.Read(shot);
        var count = 0;
        for (var y = (int)(height * 0.38); y < (int)(height * 0.64); y++)
        {
            for (var x = (int)(width * 0.05); x < (int)(width * 0.95); x++)
            {
                var p = pixels[y * width + x];
                var (r, g, b) = ((p >> 24) & 0xFF, (p >> 16) & 0xFF, (p >> 8) & 0xFF);
                if (g > 220 && r < 50 && b < 50) count++;
            }
        }
        return count;
    }
}
