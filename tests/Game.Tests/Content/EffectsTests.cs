using System.Numerics;
using Game.Content;
using Game.Core;
using Spindle;

namespace Game.Tests.Content;

public class EffectsTests
{
    // The thread stream's buffer is small (it is made at a level load): the stream must never fill it, or the
    // thread would thin out. The highest rate is one upgrade step past the gates' bound; rewarded range boosts
    // add 0.2 s of life each, unbounded within a level.
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.05f, 0)]
    [InlineData(0.05f, 30)]
    public void A_thread_stream_never_fills_its_buffer_at_the_highest_rate_and_life(float rateOverBound, int rewardedBoosts)
    {
        var test = new TestWorld();
        var e = test.World.CreateObject("Thread").AddComponent<Emitter>(Effects.Thread);
        e.CollidesWithVolumes = false;
        e.EmissionRate = GameConstants.MaxParticleRate + rateOverBound;
        e.StartLifetime = GameConstants.MaxParticleLifetime + 0.2f * rewardedBoosts;
        e.Play();
        var peak = 0;
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            test.Step();
            peak = Math.Max(peak, e.ParticleCount);
        }
        Assert.True(peak > 0, "the stream emitted nothing");
        Assert.True(peak < e.MaxParticles, $"the stream filled its buffer of {e.MaxParticles} (peak {peak})");
    }

    // A burst must show every spark, also when it plays again while its last sparks still fly (a bundle under a
    // steady stream, gates passed one after the other), or sparks would go missing.
    public static TheoryData<string, int> Bursts => new() { { "burst", 1 }, { "burst", 2 }, { "looks", 1 }, { "looks", 2 } };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void A_burst_shows_every_spark_without_filling_its_buffer(string kind, int plays)
    {
        var test = new TestWorld();
        var root = test.World.CreateObject("Root");
        var e = kind switch
        {
            "burst" => test.World.CreateObject("Burst").AddComponent<Emitter>(Effects.Burst),
            _ => Looks.Burst(test.World, root.Transform, "Sparks", Vector3.Zero, ColorF.White),
        };
        var peak = 0;
        var capacity = 0;
        for (var frame = 0; frame < 60; frame++)
        {
            if (frame < plays) e.Play();
            test.Step();
            peak = Math.Max(peak, e.ParticleCount);
            capacity = Math.Max(capacity, e.Capacity);
        }
        Assert.Equal(plays * Effects.BurstCount, peak);
        Assert.True(peak < capacity, $"the burst filled its buffer of {capacity} (peak {peak})");
    }
}
