using System.Text.Json.Nodes;

namespace Stitchtime.Tests;

/// <summary>
/// A key rebound in the window by a person (real mouse and key events on the virtual display) steers with its new
/// meaning, and the run's recording plays back headless exactly: the recording holds the keys as pressed and the
/// rebinding happens again in the playback.
/// </summary>
public sealed class RebindReplayWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stitchtime-rebind-");

    public void Dispose() => _folder.Delete(recursive: true);

    private string InFolder(string name) => Path.Combine(_folder.FullName, name);

    // A file the running program may be appending to.
    private static string Read(string file)
    {
        if (!File.Exists(file)) return "";
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    [DisplayFact]
    public void Steering_rebound_to_J_in_the_window_steers_and_the_recording_replays_exactly()
    {
        var recording = InFolder("rebind.jsonl");
        var data = Directory.CreateDirectory(InFolder("data")).FullName;
        using (var person = XWindowPlayer.Start(data, output.WriteLine, "--seed", "7", "--record", recording, "--max-seconds", "600"))
        {
            person.Interruptions = ["AdsManager/AdFullScreenCanvas/AdFullScreen/CloseAd", "Canvas/Popup Panel/Card/Close Button"];
            person.Click("Canvas/PolicyPanel/Accept");
            person.Click("ConsentDialog/Card/AcceptAll");
            person.WaitForLog("Scene 2 (Gameplay) is in play.");
            person.Click("Canvas/Gameplay UI/Settings Button");
            person.Click("Canvas/Settings/Card/Controls Button");
            person.Click("Canvas/Settings/Controls/Card/SteerLeft Key Button");
            person.Keys("j");
            person.WaitForLog("Controls: J now does Steer left.");
            person.Click("Canvas/Settings/Controls/Card/Close Controls Button");
            person.Click("Canvas/Settings/Card/Close Button");
            person.WaitUntil("the settings to close", () => person.Find("Canvas/Settings/Card/Close Button") is null);
            // J steers: the run starts with it, as with any steering.
            person.Keys("j");
            person.WaitUntil("the level to start", () => Read(Path.Combine(data, "analytics", "events.jsonl")).Contains("\"Level_Start\"", StringComparison.Ordinal), 20);
            Assert.Equal(0, person.Quit());
        }

        // The recording holds J as a key held in some frame.
        var lines = File.ReadAllLines(recording);
        var keys = JsonNode.Parse(lines[0])!["keys"]!.AsArray().Select(k => (string)k!).ToList();
        var bit = 1UL << keys.IndexOf("J");
        Assert.Contains(lines.Skip(1), l => JsonNode.Parse(l)!["k"] is { } k && ((ulong)k & bit) != 0);

        var replay = ProgramProcess.Run("--headless", "--replay", recording, "--data-dir", InFolder("replay-data"));
        Assert.True(replay.ExitCode == 0, replay.Error + replay.Output);
        Assert.Contains("matched", replay.Output, StringComparison.Ordinal);
    }
}
