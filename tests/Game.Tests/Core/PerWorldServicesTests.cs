/*
 * Checks that the game's static services and fields belong to the world in use. The first test
 * fills them under world a, enters b and finds starting values, then goes back to a with
 * GameContext.Use and finds a's values again. The second runs one loop on two threads, each with
 * its own world, and compares what each thread counted. Both call GameContext.Reset in a finally
 * block, so it runs even when an assertion fails.
 */
using System.Text.Json;
using Game.Core;
using Game.Flow;
using Game.Platform;
using Game.Runner;
using Game.Services;
using Spindle;
using Spindle.Storage;

namespace Game.Tests.Core;

// These tests make their worlds by hand rather than with TestWorld: they must not reset GameConstants, which
// the tests of the shared collection rely on while these run beside them.
[Collection(nameof(PerWorldServicesTests))]
public class PerWorldServicesTests
{
    private sealed class NoPresenter : IConsentPresenter
    {
        public void Present(Action<bool> answered) { }
    }

    /// <summary>
    /// Makes a world and puts it in use on the calling thread; static services touched afterwards
    /// are this world's, so it must come before any of them is set.
    /// </summary>
    private static World Enter(int seed, string root)
    {
        var world = new World(seed);
        GameContext.Use(world, new MemoryFileStore(), root);
        return world;
    }

    private static T Parked<T>(World world) where T : Component, new()
    {
        // An inactive object keeps the component from its creation call, so no game code runs here.
        var obj = world.CreateObject(typeof(T).Name);
        obj.SetActive(false);
        return obj.AddComponent<T>();
    }

    [Fact]
    public void Two_worlds_in_one_process_keep_their_services_apart()
    {
        try
        {
            // Each value set below differs from what a newly entered world reads, so a leak into b
            // would show.
            var a = Enter(1, "/a");
            var settings = ServiceSettings.BuiltIn();
            var presenter = new NoPresenter();
            var manager = Parked<GameManager>(a);
            var ui = Parked<UIManager>(a);
            PlatformServices.Settings = settings;
            PlatformServices.Autoplay = true;
            PlatformServices.Attach(a);
            RemoteConfigService.UserPath = "/a/remote-config.json";
            ConsentSdk.Presenter = presenter;
            MediationAdSdk.SetUserId("player-a");
            Haptics.Light();
            PlayerController.m_cash = 77;
            AIPlayerController.m_cash = 55;
            GameManager.inst = manager;
            UIManager.inst = ui;
            var review = ReviewService.Current;

            var b = Enter(2, "/b");
            Assert.Equal("/b", GameContext.DataRoot);
            Assert.Same(b, GameContext.World);
            Assert.NotSame(settings, PlatformServices.Settings);
            Assert.False(PlatformServices.Autoplay);
            // b has seed 2 but PlatformServices.Attach was not called for it, and RunSeed reads 1;
            // in the threaded test, which does attach, it equals the world's seed.
            Assert.Equal(1, PlatformServices.RunSeed);
            Assert.Equal(RemoteConfigService.FileName, RemoteConfigService.UserPath);
            Assert.Null(ConsentSdk.Presenter);
            Assert.Equal("", MediationAdSdk.UserId);
            Assert.Equal(0, Haptics.Total);
            Assert.Equal(20, PlayerController.m_cash);
            Assert.Equal(20, AIPlayerController.m_cash);
            Assert.Null(GameManager.inst);
            Assert.Null(UIManager.inst);
            Assert.NotSame(review, ReviewService.Current);
            // Written under b so that reading 77 after the switch shows that b's writes do not
            // reach a.
            PlayerController.m_cash = 5;

            // The file store is a new one, yet a's values return: they go with the world, not with
            // the store handed over here.
            GameContext.Use(a, new MemoryFileStore(), "/a");
            Assert.Same(settings, PlatformServices.Settings);
            Assert.True(PlatformServices.Autoplay);
            Assert.Equal(a.Random.Seed, PlatformServices.RunSeed);
            Assert.Equal("/a/remote-config.json", RemoteConfigService.UserPath);
            Assert.Same(presenter, ConsentSdk.Presenter);
            Assert.Equal("player-a", MediationAdSdk.UserId);
            Assert.Equal(1, Haptics.Total);
            Assert.Equal(77, PlayerController.m_cash);
            Assert.Equal(55, AIPlayerController.m_cash);
            Assert.Same(manager, GameManager.inst);
            Assert.Same(ui, UIManager.inst);
            Assert.Same(review, ReviewService.Current);
        }
        finally
        {
            GameContext.Reset();
        }
    }

    [Fact]
    public async Task Worlds_stepped_side_by_side_on_two_threads_each_count_their_own()
    {
        const int frames = 300;
        using var together = new Barrier(2);

        (int Cash, int Pulses, int Ran, int Seed, int OwnLines) Play(int seed)
        {
            try
            {
                var world = Enter(seed, "/run" + seed);
                PlatformServices.Attach(world);
                var lines = new MemoryLineStore();
                PlatformServices.Lines = lines;
                var ran = 0;
                // Holds each thread until the other has its world set up, so that the two loops
                // overlap.
                together.SignalAndWait();
                for (var i = 0; i < frames; i++)
                {
                    PlayerController.m_cash++;
                    Haptics.Light();
                    PlatformServices.MainThread.Post(() => ran++);
                    // The event carries the seed in its id and the frame in its value, so a line
                    // from the other world or out of order can be told from the rest.
                    GameAnalytics.NewDesignEvent("frame:" + seed, i);
                    world.Step(1f / 60f);
                }
                // Each line whole, this world's, and in order: worlds that shared a line buffer would mix them.
                var written = lines.Lines(Path.Combine("/run" + seed, JsonLinesSink.Folder, GameAnalytics.FileName));
                // Counts only the leading lines that match: a foreign or misplaced line at
                // position 10 gives 10, however good the later ones are.
                var own = written.Select(line => JsonDocument.Parse(line)).TakeWhile((line, i) =>
                    line.RootElement.GetProperty("eventId").GetString() == "frame:" + seed && line.RootElement.GetProperty("value").GetInt32() == i).Count();
                // A wrong number of lines comes back negated, so 299 lines give -299 and the
                // failed comparison shows the real count.
                return (PlayerController.m_cash, Haptics.Total, ran, PlatformServices.RunSeed, written.Count == frames ? own : -written.Count);
            }
            finally
            {
                GameContext.Reset();
            }
        }

        // LongRunning asks for a thread outside the pool's usual workers; the two must run at the
        // same time, since each blocks at the barrier until the other arrives.
        var one = Task.Factory.StartNew(() => Play(3), TaskCreationOptions.LongRunning);
        var two = Task.Factory.StartNew(() => Play(4), TaskCreationOptions.LongRunning);
        var results = await Task.WhenAll(one, two);

        // Work posted between frames runs at the end of the frame after next, so the last one is still waiting.
        Assert.Equal((20 + frames, frames, frames - 1, 3, frames), results[0]);
        // With 300 frames this is 320 cash (20 to start with), 300 pulses, 299 posts run, seed 4
        // and 300 lines.
        Assert.Equal((20 + frames, frames, frames - 1, 4, frames), results[1]);
    }
}
