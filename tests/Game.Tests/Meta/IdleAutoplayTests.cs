/*
 * Runs the full loop with no input: GameSetup registers the scenes with autoplay on, and a
 * HeadlessHost steps the world through levels and idle visits while Report collects the finished
 * levels. Afterwards the save file is parsed to show which pads were paid and how many visits were
 * counted.
 */
using System.Text.Json;
using Game.Core;
using Spindle.Hosting;

namespace Game.Tests.Meta;

public sealed class IdleAutoplayTests
{
    private sealed class Report : IRunReport
    {
        public List<LevelResult> Levels { get; } = new();
        public int LevelsCompleted => Levels.Count;
        public void LevelFinished(LevelResult result) => Levels.Add(result);
    }

    [Fact]
    public void With_the_idle_area_switched_on_autoplay_pays_into_pads_and_walks_back_to_the_track()
    {
        var test = new TestWorld(seed: 3);
        test.Files.Put("/data/remote-config.json", """{ "Show_Meta": 1 }""");
        var report = new Report();
        var first = GameSetup.Register(test.World, new GameSetupOptions
        {
            Autoplay = true,
            Headless = true,
            InMemoryFiles = test.Files,
            Lines = new RecordingLineStore(),
            Report = report,
        });
        var visits = 0;
        test.World.Scenes.SceneLoaded += index => { if (index == GameSetup.IdleScene) visits++; };
        test.World.Scenes.LoadNow(first);
        // Two finished levels are not enough to stop: the gameplay scene must be active again too,
        // so that the second idle visit happens before the run ends. The time limit below ends a
        // run that gets stuck, and the counts then fail.
        var host = new HeadlessHost(test.World) { StopWhen = () => report.LevelsCompleted >= 2 && test.World.Scenes.ActiveIndex == GameSetup.GameplayScene };

        host.Run(new RunLimits(MaxGameSeconds: 400));
        test.World.NotifyQuit();

        Assert.Equal(2, visits);
        Assert.Equal(2, report.LevelsCompleted);
        using var save = JsonDocument.Parse(test.Files.ReadAllText("/data/data.json"));
        var prices = save.RootElement.GetProperty("UnlockedItems").EnumerateArray().Select(e => e.GetInt32()).ToList();
        Assert.Equal(6, prices.Count);
        // The first coin pad (100) is paid from the first level's coins.
        Assert.Equal(0, prices[0]);
        Assert.Equal(2, save.RootElement.GetProperty("Counter").GetInt32());
    }
}
