/*
 * Plays the first level on autoplay at a fixed 1/60 s step, takes a WorldDigest after each step,
 * and compares the digest lists of two such runs. One test gives both runs the same arguments and
 * wants equal lists; the other passes an Escape frame to one run and finds where the lists part.
 * The helper returns only once LevelEnded has fired, so a list covers a whole level.
 */
using Game.Flow;
using Game.Platform;
using Spindle;
using Spindle.Hosting;
using Spindle.Platform;

namespace Game.Tests.Core;

/// <summary>A run is a function of its seed and its input: the same ones give the same world, frame for frame.</summary>
public sealed class DeterminismTests
{
    /// <summary>Plays from a fresh process state until the first level ends, with one digest per frame.</summary>
    private static List<ulong> DigestsOfTheFirstLevel(int seed, int pressEscapeAtFrame = -1)
    {
        var test = new TestWorld(seed);
        var world = test.World;
        var first = GameSetup.Register(world, new GameSetupOptions
        {
            Autoplay = true,
            Headless = true,
            InMemoryFiles = test.Files,
            Lines = new RecordingLineStore(),
            UrlOpener = new LoggingUrlOpener(),
        });
        LevelResult? ended = null;
        GameManager.LevelEnded += r => ended = r;
        world.Scenes.LoadNow(first);
        var digests = new List<ulong>();
        for (var frame = 1; frame <= 60 * 120 && ended is null; frame++)
        {
            // With 400 the key is down on frames 400 and 430 only: one press to pause, one to
            // resume.
            world.Input.FeedKey(Key.Escape, frame == pressEscapeAtFrame || frame == pressEscapeAtFrame + 30);
            world.Step(1f / 60f);
            digests.Add(WorldDigest.Of(world, RunFacts.Counters(world)));
        }
        Assert.NotNull(ended);
        return digests;
    }

    [Fact]
    public void The_same_seed_and_input_give_the_same_digest_on_every_frame_of_a_level()
    {
        var first = DigestsOfTheFirstLevel(seed: 11);
        var second = DigestsOfTheFirstLevel(seed: 11);

        Assert.True(first.Count > 600, $"the level lasted {first.Count} frames");
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_pause_and_resume_in_the_middle_shows_in_the_digests_from_that_frame_on()
    {
        var plain = DigestsOfTheFirstLevel(seed: 11);
        var paused = DigestsOfTheFirstLevel(seed: 11, pressEscapeAtFrame: 400);

        // List index 0 holds frame 1, hence the + 1 below: a first difference at index 399 is
        // frame 400.
        var parted = Enumerable.Range(0, Math.Min(plain.Count, paused.Count)).First(i => plain[i] != paused[i]);
        Assert.InRange(parted + 1, 400, 402);
    }
}
