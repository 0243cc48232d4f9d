/*
 * Starts the built program as a separate process and judges it by its exit code, its error output
 * and the files it leaves in the data folder. One test follows a good start through the scene log;
 * the other adds a bad level to a copy of the program and expects a refusal.
 */
namespace Stitchtime.Tests;

/// <summary>The program starts the game itself: policy prompt, loading, gameplay.</summary>
public sealed class GameStartTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stitchtime-start-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void A_headless_autoplay_run_goes_from_the_policy_prompt_through_loading_to_gameplay()
    {
        var data = Path.Combine(_folder.FullName, "data");

        var run = ProgramProcess.Run("--headless", "--autoplay", "--max-seconds", "8", "--data-dir", data);

        Assert.True(run.ExitCode == 0, run.Error);
        var log = File.ReadAllText(Path.Combine(data, "logs", "game.log"));
        var policy = log.IndexOf("Scene 0 (Policy) is in play.", StringComparison.Ordinal);
        var loading = log.IndexOf("Scene 1 (Loading) is in play.", StringComparison.Ordinal);
        var gameplay = log.IndexOf("Scene 2 (Gameplay) is in play.", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing line, so the chain also fails when a scene was never
        // reached: without the loading line, policy < -1 is false.
        Assert.True(policy >= 0 && policy < loading && loading < gameplay, log);
        Assert.Contains("Data Saved.", log, StringComparison.Ordinal);
        Assert.Contains("\"Splash_Screen\"", File.ReadAllText(Path.Combine(data, "analytics", "events.jsonl")), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "data.json")));
        Assert.Contains("IABTCF_PurposeConsents", File.ReadAllText(Path.Combine(data, "platform-prefs.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_level_file_stops_the_program_with_exit_code_2_naming_file_object_and_field()
    {
        // A copy of the built program with one bad layout added to its content.
        var copy = Path.Combine(_folder.FullName, "program");
        // The bad level goes into a copy because the other tests run the shared program folder.
        ProgramProcess.CopyFolder(ProgramProcess.ProgramFolder, copy);
        // Objects count from 0, so the finish at 90 is object 0 and the popup is object 1; its z
        // of 500 lies beyond the level's length of 100.
        File.WriteAllText(Path.Combine(copy, "content", "levels", "99-broken.json"), """
            { "name": "Broken", "length": 100, "laneHalfWidth": 5,
              "player": { "start": [0, 0, 0], "speed": 20 }, "rival": { "lane": 3, "speed": 18 },
              "objects": [ { "kind": "finish", "z": 90 }, { "kind": "popup", "z": 500 } ] }
            """);

        var run = ProgramProcess.RunProgram(Path.Combine(copy, "Stitchtime.dll"), "--headless", "--autoplay", "--levels", "1", "--data-dir", Path.Combine(_folder.FullName, "data"));

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("99-broken.json, object 1, field \"z\"", run.Error, StringComparison.Ordinal);
        Assert.Contains("Fix:", run.Error, StringComparison.Ordinal);
    }
}
