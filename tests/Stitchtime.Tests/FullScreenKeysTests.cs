
/*
 * Starts the real program through XWindowPlayer, sends it key presses and reads the window's size
 * from outside.
 */
namespace Stitchtime.Tests;

/// <summary>The full-screen keys, pressed on the real window under a virtual display of its own.</summary>
public sealed class FullScreenKeysTests(ITestOutputHelper output) : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stitchtime-keys-");

    public void Dispose() => _folder.Delete(recursive: true);

    [DisplayFact]
    public void Alt_Enter_and_F11_switch_the_whole_screen_and_back_to_the_window_it_was()
    {
        using var person = XWindowPlayer.Start(Path.Combine(_folder.FullName, "data"), output.WriteLine, "--demo", "--max-seconds", "600");
        var window = person.WindowSize();
        // A window already filling the screen would let the first wait succeed without the key
        // doing anything.
        Assert.True(window.Height < 1024 && window.Width < window.Height, $"the first window is {window}, not a portrait that fits the 1280 × 1024 display");

        person.Keys("alt+Return");
        // Polled, because the size changes some time after the key is sent.
        person.WaitUntil("the whole screen", () => person.WindowSize() == (1280, 1024), 10);

        // The other key must undo the switch, restoring the exact first size.
        person.Keys("F11");
        person.WaitUntil("the window again", () => person.WindowSize() == window, 10);
    }
}
