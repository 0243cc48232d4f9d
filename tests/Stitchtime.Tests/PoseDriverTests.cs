/*
 * Checks that PoseDriver bends a character's transforms for a frame and hands them back unchanged.
 * Character builds a small runner in a WorldDriver world; a test then sets animator flags or moves
 * the runner, steps the world, and calls Apply to write the pose. Posed values have to be read
 * between Apply and Restore, because Restore puts the resting values back. The skirt and stretch
 * tests repeat that cycle frame after frame, since those poses come from how the runner moved
 * between frames.
 */
using System.Numerics;
using Spindle;
using Spindle.Testing;

namespace Stitchtime.Tests;

public class PoseDriverTests
{
    /// <summary>
    /// Builds Runner &gt; Model &gt; LegL, with the Animator on the root and one frame already
    /// stepped. The model rests at height 0.1 and the leg unrotated; the tests compare against
    /// exactly these values, so changing them here means changing the assertions too.
    /// </summary>
    private static (WorldDriver Driver, Animator Animator, Transform Model, Transform LegL) Character()
    {
        var driver = new WorldDriver();
        var root = driver.World.CreateObject("Runner");
        var model = driver.World.CreateObject("Model", root.Transform);
        model.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        var leg = driver.World.CreateObject("LegL", model.Transform);
        leg.Transform.LocalPosition = new Vector3(-0.2f, 0.6f, 0);
        var animator = root.AddComponent<Animator>();
        driver.Step();
        return (driver, animator, model.Transform, leg.Transform);
    }

    [Fact]
    public void Posing_for_a_frame_leaves_no_trace_on_the_games_transforms()
    {
        var (driver, animator, model, leg) = Character();
        animator.SetBool("Run", true);
        animator.SetBool("Jump", true);
        var poses = new PoseDriver();
        driver.Step(20);

        poses.Apply(driver.World);
        // Copied before Restore, which would otherwise leave only the resting rotation to look at.
        var posedLeg = leg.LocalRotation;
        var posedLift = model.LocalPosition.Y;
        poses.Restore();

        Assert.NotEqual(Quaternion.Identity, posedLeg);
        Assert.True(posedLift > 0.1f);
        Assert.Equal(Quaternion.Identity, leg.LocalRotation);
        Assert.Equal(new Vector3(0, 0.1f, 0), model.LocalPosition);
    }

    [Theory]
    [InlineData(0.3, true)]    // half-way through the turn
    [InlineData(0.7, false)]   // the turn takes 0.6 s, then the model faces forward again
    public void A_spin_trigger_turns_the_model_once(double secondsLater, bool turned)
    {
        var (driver, animator, model, _) = Character();
        var poses = new PoseDriver();
        animator.SetTrigger("Spin");
        driver.StepSeconds(secondsLater);

        poses.Apply(driver.World);
        var yaw = EulerAngles.FromQuaternion(model.LocalRotation).Y;
        poses.Restore();

        // Forward may come back as just above 0 or just below 360 degrees, so a degree on either
        // side counts as not turned.
        Assert.Equal(turned, yaw is > 1f and < 359f);
    }

    [Fact]
    public void A_disabled_controller_leaves_the_model_at_rest()
    {
        var (driver, animator, _, leg) = Character();
        animator.SetBool("Run", true);
        animator.Enabled = false;
        var poses = new PoseDriver();
        driver.Step(20);

        poses.Apply(driver.World);

        // Read without a Restore in between, so the identity rotation shows that Apply itself left
        // the leg alone.
        Assert.Equal(Quaternion.Identity, leg.LocalRotation);
    }

    [Fact]
    public void A_skirt_leans_back_with_speed_and_out_against_the_steering_about_its_waist_and_is_put_back()
    {
        var (driver, animator, model, _) = Character();
        var skirt = driver.World.CreateObject("Bell Skirt", model);
        var cloth = driver.World.CreateObject("Cloth", skirt.Transform);
        // Centred at 0.6 and scaled to a height of 1.2, a unit-high cloth spans 0 to 1.2, which
        // puts the waist at (0, 1.2, 0).
        cloth.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        cloth.Transform.LocalScale = new Vector3(2, 1.2f, 2);
        var poses = new PoseDriver();
        poses.Apply(driver.World);
        poses.Restore();

        // Running forward and steering to the right, a frame after another.
        var runner = animator.Transform;
        for (var i = 0; i < 30; i++)
        {
            runner.Position += new Vector3(0.1f, 0, 0.5f);
            driver.Step();
            poses.Apply(driver.World);
            // The last frame stays posed so that the lean can be measured below; the Restore after
            // the measurements undoes it.
            if (i < 29) poses.Restore();
        }
        var turned = EulerAngles.FromQuaternion(skirt.Transform.LocalRotation);
        // Where the waist point lands under the posed rotation and offset. It stays put only if
        // the offset cancels what the rotation does to it.
        var waist = skirt.Transform.LocalPosition + Vector3.Transform(new Vector3(0, 1.2f, 0), skirt.Transform.LocalRotation);
        poses.Restore();

        // Maps angles above 180 to negative ones, so 350 degrees reads as -10 and a small backward
        // lean can be compared with -2.
        static float Signed(float degrees) => degrees > 180 ? degrees - 360 : degrees;
        Assert.True(Signed(turned.X) < -2f, $"no lean back: {turned}");
        Assert.True(Signed(turned.Z) < -2f, $"no swing out: {turned}");
        Assert.True(Vector3.Distance(waist, new Vector3(0, 1.2f, 0)) < 0.02f, $"the waistband moved to {waist}");
        Assert.Equal(Quaternion.Identity, skirt.Transform.LocalRotation);
        Assert.Equal(Vector3.Zero, skirt.Transform.LocalPosition);
    }

    [Fact]
    public void A_runner_stretches_as_it_flies_squashes_as_it_lands_springs_back_and_is_put_back()
    {
        var (driver, _, model, _) = Character();
        model.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        var poses = new PoseDriver();
        var runner = model.Parent!;
        (float Tall, float Wide) Frame(float rise)
        {
            runner.Position += new Vector3(0, rise, 0.3f);
            driver.Step();
            poses.Apply(driver.World);
            var scale = model.LocalScale;
            poses.Restore();
            Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), model.LocalScale);
            // Divided by the resting scale of 1.5, so 1 means undeformed.
            return (scale.Y / 1.5f, scale.X / 1.5f);
        }

        Assert.Equal((1f, 1f), Frame(0));
        // Up at 350 units a second, as a ramp throws a runner, then down again at the same speed.
        var up = (Tall: 0f, Wide: 0f);
        // 30 frames of 350 / 60, about 5.83 units each, climb 175 units; the next loop comes down
        // by the same amount.
        for (var i = 0; i < 30; i++) up = Frame(350f / 60f);
        for (var i = 0; i < 30; i++) Frame(-350f / 60f);
        var squash = new List<float>();
        for (var i = 0; i < 30; i++) squash.Add(Frame(0).Tall);

        Assert.True(up.Tall > 1.1f && up.Wide < 0.97f, $"no stretch in flight: {up}");
        Assert.True(squash.Take(8).Min() < 0.85f, $"no squash on landing: {string.Join(", ", squash)}");
        Assert.True(squash.Take(18).Max() > 1.02f, $"no spring past rest: {string.Join(", ", squash)}");
        // Exact on purpose: within 30 level frames the spring has to settle on the resting scale,
        // not merely near it.
        Assert.Equal(1f, squash[^1]);
    }
}
