/*
 * Listens for the sounds that FeedbackCues makes out of coin changes and haptic pulses. Rig wires
 * a SoundManager and the cues onto one object in a world with a silent audio backend. A test then
 * changes the coins or sends pulses, steps the world so that the cues can react, and counts the
 * clips the backend recorded.
 */
using Game.Core;
using Game.Flow;
using Game.Platform;
using Spindle;

namespace Game.Tests.Flow;

public sealed class FeedbackCuesTests
{
    private sealed class Rig
    {
        public Rig()
        {
            GameConstants.Sound = true;
            var obj = Test.World.CreateObject("Sound Manager");
            var effects = obj.AddComponent<AudioSource>();
            var cues = obj.AddComponent<AudioSource>();
            obj.AddComponent<SoundManager>(m =>
            {
                m.EffectsSource = effects;
                m.CueSource = cues;
            });
            obj.AddComponent<FeedbackCues>();
            // Storing 500 and stepping once settles the starting balance, so a test's own change
            // is measured from 500.
            Test.Prefs.SetInt(PrefKeys.Coins, 500);
            Test.Step();
        }

        public TestWorld Test { get; } = new();
        public SilentAudioBackend Device => (SilentAudioBackend)Test.World.Audio.Backend;
        /// <summary>
        /// The query is lazy and covers the whole recording since the rig was built, so each
        /// enumeration also sees sounds played later.
        /// </summary>
        public IEnumerable<PlayedSound> Heard(AudioClip clip) => Device.Played.Where(p => ReferenceEquals(p.Clip, clip));
    }

    /// <summary>
    /// The purchase threshold is inclusive: exactly PurchaseCoins chimes, 12 only ticks, and an
    /// unchanged balance is silent.
    /// </summary>
    [Theory]
    [InlineData(40, 1, 0)]
    [InlineData(FeedbackCues.PurchaseCoins, 1, 0)]
    [InlineData(12, 0, 1)]
    [InlineData(0, 0, 0)]
    public void Coins_spent_at_once_chime_as_a_purchase_and_a_few_tick(int spent, int chimes, int ticks)
    {
        var rig = new Rig();

        rig.Test.Prefs.SetInt(PrefKeys.Coins, 500 - spent);
        rig.Test.Step(3);

        Assert.Equal(chimes, rig.Heard(SoundBank.BuyClip).Count());
        Assert.Equal(ticks, rig.Heard(SoundBank.CoinClip).Count());
    }

    [Fact]
    public void Light_pulses_wind_in_a_run_that_climbs_and_other_pulses_do_not_wind()
    {
        var rig = new Rig();

        Haptics.Medium();
        rig.Test.Step();
        Assert.Empty(rig.Heard(SoundBank.WindClip));

        for (var i = 0; i < 4; i++)
        {
            Haptics.Light();
            rig.Test.Step(6);
        }
        // The list fixes the first run's four pitches, so that pitches[0] can still be compared
        // after the later pulse.
        var pitches = rig.Heard(SoundBank.WindClip).Select(p => p.Pitch).ToList();
        Assert.Equal(4, pitches.Count);
        Assert.True(pitches.Zip(pitches.Skip(1)).All(p => p.Second > p.First), string.Join(", ", pitches));

        // After a pause the next run starts low again.
        rig.Test.StepSeconds(1);
        Haptics.Light();
        rig.Test.Step();
        Assert.Equal(pitches[0], rig.Heard(SoundBank.WindClip).Last().Pitch);
    }
}
