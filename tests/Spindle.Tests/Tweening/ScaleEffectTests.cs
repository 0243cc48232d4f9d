/*
 * Checks that PunchScale and ShakeScale disturb an object's scale for a while and then restore it
 * exactly. The tests step a World at 60 frames a second and compare LocalScale with the shared
 * Start value. Swings are bounded from below as well as above, so an effect that does nothing
 * would fail. Note the argument order: a punch takes its strength first, a shake its duration.
 */
using System.Numerics;

namespace Spindle.Tests.Tweening;

public class ScaleEffectTests
{
    /// <summary>
    /// The axes differ so that an effect which resets to a uniform scale or mixes up axes is
    /// noticed.
    /// </summary>
    private static readonly Vector3 Start = new(1.5f, 1f, 0.5f);

    private static GameObject MakeObject(World world)
    {
        var obj = world.CreateObject("pickup");
        obj.Transform.LocalScale = Start;
        return obj;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void A_punch_swings_out_and_back_by_its_elasticity_and_ends_on_the_start_scale(float elasticity)
    {
        var world = new World();
        var obj = MakeObject(world);
        var tween = obj.Transform.PunchScale(new Vector3(0.4f), 0.6f, vibrato: 10, elasticity: elasticity).SetEase(Ease.Linear);
        var most = 0f;
        var least = 0f;

        // 36 steps of 1/60 second cover the 0.6-second punch exactly.
        for (var i = 0; i < 36; i++)
        {
            world.Step(1f / 60f);
            var offset = obj.Transform.LocalScale.Y - Start.Y;
            most = Math.Max(most, offset);
            least = Math.Min(least, offset);
        }

        Assert.InRange(most, 0.2f, 0.4f);
        // With no elasticity the scale never dips below the start. Otherwise the swing back grows
        // with elasticity, up to the full 0.4 at 1.
        if (elasticity == 0) Assert.Equal(0f, least, 5);
        else Assert.InRange(-least, 0.05f * elasticity, 0.4f * elasticity);
        Assert.Equal(Start, obj.Transform.LocalScale);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Repeated_punches_and_shakes_never_drift_the_scale()
    {
        var world = new World();
        var obj = MakeObject(world);
        Tween? previous = null;
        var moved = false;

        // Hits come 7 frames apart, about 0.12 seconds, while each effect lasts 0.5, so the
        // previous one is still running. Starting the next must complete it and restore the scale
        // first; otherwise the offset scale would become the new base and the error would build
        // up.
        for (var hit = 0; hit < 30; hit++)
        {
            var next = hit % 3 == 2
                ? obj.Transform.ShakeScale(0.5f, 0.3f)
                : obj.Transform.PunchScale(new Vector3(0.3f), 0.5f);
            if (previous is { } last)
            {
                Assert.True(last.IsComplete);
                Assert.Equal(Start, obj.Transform.LocalScale);
            }
            previous = next;
            for (var i = 0; i < 7; i++)
            {
                world.Step(1f / 60f);
                // Guards against a false pass: effects that never moved the scale could not drift
                // either.
                moved |= Vector3.Distance(obj.Transform.LocalScale, Start) > 0.05f;
            }
        }
        // One second is enough for the last effect to finish.
        for (var i = 0; i < 60; i++) world.Step(1f / 60f);

        Assert.True(moved);
        Assert.Equal(Start, obj.Transform.LocalScale);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(0.2f, 0f, 0.5f, 10f, 90f)]
    [InlineData(1f, 1f, 1f, 20f, 0f)]
    [InlineData(0.3f, 0.3f, 0.3f, 4f, 180f)]
    public void A_shake_stays_within_its_strength_and_ends_exactly_on_the_start_scale(float sx, float sy, float sz, float vibrato, float randomness)
    {
        var world = new World(seed: 11);
        var obj = MakeObject(world);
        var strength = new Vector3(sx, sy, sz);
        var tween = obj.Transform.ShakeScale(0.8f, strength, vibrato, randomness);
        var largest = Vector3.Zero;

        // 48 steps cover the 0.8 seconds. The largest offset is kept per axis, so an axis with
        // strength 0 must stay still.
        for (var i = 0; i < 48; i++)
        {
            world.Step(1f / 60f);
            largest = Vector3.Max(largest, Vector3.Abs(obj.Transform.LocalScale - Start));
        }

        Assert.True(largest.X <= sx + 1e-5f && largest.Y <= sy + 1e-5f && largest.Z <= sz + 1e-5f, $"shook by {largest}");
        Assert.True(largest.Length() > 0.1f * strength.Length(), $"barely shook: {largest}");
        Assert.Equal(Start, obj.Transform.LocalScale);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_shake_draws_from_the_world_seed_so_a_rerun_repeats_it()
    {
        static List<Vector3> Run(int seed)
        {
            var world = new World(seed);
            var obj = MakeObject(world);
            obj.Transform.ShakeScale(0.5f, 0.5f);
            var scales = new List<Vector3>();
            for (var i = 0; i < 30; i++)
            {
                world.Step(1f / 60f);
                scales.Add(obj.Transform.LocalScale);
            }
            return scales;
        }

        Assert.Equal(Run(5), Run(5));
        // Without this, a shake that ignored the seed would pass the check above.
        Assert.NotEqual(Run(5), Run(6));
    }
}
