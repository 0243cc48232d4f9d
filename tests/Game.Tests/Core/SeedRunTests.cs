using Game.Content;
using Game.Core;
using Game.Flow;
using Game.Platform;
using Spindle;
using Spindle.Hosting;

namespace Game.Tests.Core;

/// <summary>
/// Past the last layout each level's layout is drawn from the run's seed: two runs from scratch with one seed play
/// the same levels, frame for frame, and leave the same files behind.
/// </summary>
public sealed class SeedRunTests
{
    private const int LevelsPlayed = 3;

    // Each level as the run report has it, its tally included: comparable as text.
    private sealed record Run(List<string> Levels, List<long> EndFrames, SortedDictionary<string, string> Files)
    {
        public string Played => string.Join(" | ", Levels) + " @ " + string.Join(",", EndFrames);
    }

    private static string Describe(LevelResult r) =>
        (r with { Tally = [] }).ToString() + " " + string.Join(",", r.Tally.Select(t => t.Key + "=" + t.Value));

    private static Run PlayFromScratch(int seed)
    {
        var run = new StartupRun(seed: seed);
        var test = run.Test;
        var world = run.World;
        var first = run.FirstScene;
        var layouts = LevelLibrary.LoadFolder(Path.Combine(AppContext.BaseDirectory, "content", LevelLibrary.FolderName)).Count;
        // The first level past the last layout: from here on the seed draws each layout.
        world.Preferences.SetInt(PrefKeys.Level, layouts + 1);

        var levels = new List<string>();
        var frames = new List<long>();
        long frame = 0;
        GameManager.LevelEnded += r =>
        {
            levels.Add(Describe(r));
            frames.Add(frame);
        };
        world.Scenes.LoadNow(first);
        while (levels.Count < LevelsPlayed)
        {
            Assert.True(++frame < 60L * 60 * 3 * LevelsPlayed, $"{LevelsPlayed} levels did not end within three minutes of game time each");
            world.Step(1f / 60f);
        }
        world.Preferences.Flush();
        PlatformServices.PlatformPrefs.Flush();

        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in test.Files.Paths) files[path] = test.Files.Get(path)!;
        return new Run(levels, frames, files);
    }

    [Fact]
    public void The_same_seed_twice_from_scratch_past_the_last_layout_plays_the_same_levels_frames_and_files()
    {
        var first = PlayFromScratch(seed: 23);
        var second = PlayFromScratch(seed: 23);

        Assert.Equal(LevelsPlayed, first.Levels.Count);
        Assert.Equal(first.Levels, second.Levels);
        Assert.Equal(first.EndFrames, second.EndFrames);
        Assert.Equal(first.Files.Keys, second.Files.Keys);
        foreach (var (path, text) in first.Files) Assert.True(text == second.Files[path], $"{path} differs between the two runs");

        // The seed does matter here: another one draws other layouts or plays them otherwise.
        var other = PlayFromScratch(seed: 24);
        Assert.NotEqual(first.Played, other.Played);
    }
}
