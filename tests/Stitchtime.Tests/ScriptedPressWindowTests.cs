namespace Stitchtime.Tests;

/// <summary>
/// Window tests that must have the virtual display to themselves: a window mapped under the pointer takes the
/// focus from whichever window had it, and a player's window out of focus is held.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneOnTheDisplay
{
    public const string Name = "alone on the display";
}

/// <summary>--press drives the window as a person would: each control pressed at its centre, reaching what is on top.</summary>
[Collection(AloneOnTheDisplay.Name)]
public sealed class ScriptedPressWindowTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stitchtime-press-");

    public void Dispose() => _folder.Delete(recursive: true);

    [DisplayFact]
    public void At_level_two_store_and_settings_open_and_close_through_the_window_and_nothing_covers_them()
    {
        var data = Path.Combine(_folder.FullName, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """
            { "Level": { "type": "int", "value": 2 }, "policy": { "type": "int", "value": 1 }, "ReviewOnLevel": { "type": "int", "value": 99 } }
            """);
        File.WriteAllText(Path.Combine(data, "settings.json"), """{ "consent": { "region": "Other" }, "ads": { "mediation": { "fillRate": 1 } } }""");
        var shot = Path.Combine(_folder.FullName, "settings.png");

        // A new day's first start screen offers the daily reward first.
        var run = ProgramProcess.Run("--data-dir", data, "--press", "Claim Button@Daily Reward", "--press", "Store Button@Gameplay UI", "--press", "Close Button@Store",
            "--press", "Settings Button@Gameplay UI", "--screenshot", shot, "--screenshot-on", "Settings", "--max-seconds", "90");

        Assert.True(run.ExitCode == 0, run.Error);
        var log = File.ReadAllText(Path.Combine(data, "logs", "game.log"));
        foreach (var control in (string[])["Claim Button", "Store Button", "Close Button", "Settings Button"])
        {
            Assert.Contains($"Scripted press: '{control}'", log, StringComparison.Ordinal);
        }
        Assert.DoesNotContain("covered:", log, StringComparison.Ordinal);
        // The settings card fills the middle of the window, in the card's paper colour.
        var (width, height, pixels) = PngPixels.Read(shot);
        var middle = pixels[(int)(height * 0.62) * width + width / 5];
        Assert.True((middle >> 24) > 230 && (middle >> 16 & 255) > 225, $"the middle-left of the window is {middle:x8}, not the settings card");
    }
}
