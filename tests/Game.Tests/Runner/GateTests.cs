/*
 * Tests the gates that change the thread stream: amount gates alter its trail lifetime, range
 * gates its particle lifetime and fire-rate gates its emission rate. Gate builds one beside the
 * track, a test sets the shared static PlayerController.RopeParticle to a known value, and
 * PassThrough brings the gate onto the character. The effect is read from that emitter and from
 * the local z of the stream's mount. Other tests shoot thread particles at a gate to raise its
 * value, or check how advertising settings decide whether a rewarded gate applies.
 */
using System.Numerics;
using Game.Core;
using Game.Flow;
using Game.Runner;
using Spindle;

namespace Game.Tests.Runner;

public sealed class GateTests
{
    /// <summary>
    /// The gate stands 8 units to the side, so it is not applied until PassThrough moves it. The
    /// closing physics step lets it settle its state, such as clearing isRewardedGate when in-level
    /// ads are off.
    /// </summary>
    private static T Gate<T>(RunnerRig rig, float value, bool rewarded = false) where T : PlaneScripts, new()
    {
        var obj = rig.World.CreateObject("Gate");
        obj.Transform.Position = rig.At + new Vector3(8, 0, 20);
        obj.AddComponent<BoxVolume>(b =>
        {
            b.Size = new Vector3(3, 4, 1);
            b.Center = new Vector3(0, 2, 0);
            b.TakesParticleHits = true;
        });
        var text = rig.World.CreateObject("Value", obj.Transform).AddComponent<TextLabel3D>();
        var mesh = obj.AddComponent<MeshRenderer>();
        var icon = rig.World.CreateObject("Ad Icon", obj.Transform);
        var gate = obj.AddComponent<T>(g =>
        {
            g.value = value;
            g.valText = text;
            g.gateMesh = mesh;
            g.adIcon = icon;
            g.isRewardedGate = rewarded;
        });
        rig.Physics();
        return gate;
    }

    /// <summary>
    /// The player's first child carries the stream's origin, so a shift in its local z is how far
    /// the origin moved.
    /// </summary>
    private static Transform Mount(RunnerRig rig) => rig.Player.Transform.GetChild(0);

    private static void PassThrough(RunnerRig rig, PlaneScripts gate)
    {
        gate.Transform.Position = rig.At;
        rig.Physics();
    }

    /// <summary>
    /// The first row would reach 0.17 and stops at the lower bound of 0.2; the second adds up to
    /// 0.35 within the bounds. The fire rate would reach 1.0 and stops at 0.8, without moving the
    /// origin.
    /// </summary>
    [Theory]
    [InlineData("amount", -0.05f, 0.22f, 0.2f, 2.6f)]
    [InlineData("amount", 0.05f, 0.3f, 0.35f, 0.5f)]
    [InlineData("firerate", 0.5f, 0.5f, 0.8f, 0f)]
    public void Passing_a_gate_adds_its_value_within_the_bounds_and_moves_the_stream_origin(string kind, float value, float before, float after, float moved)
    {
        var rig = new RunnerRig();
        var rope = PlayerController.RopeParticle!;
        PlaneScripts gate = kind == "amount" ? Gate<AmountScript>(rig, value) : Gate<FireRateScript>(rig, value);
        if (kind == "amount") rope.TrailLifetime = before;
        else rope.EmissionRate = before;
        var z = Mount(rig).LocalPosition.Z;

        PassThrough(rig, gate);

        Assert.Equal(after, kind == "amount" ? rope.TrailLifetime : rope.EmissionRate, 5);
        Assert.Equal(moved, Mount(rig).LocalPosition.Z - z, 4);
        Assert.False(gate.GameObject.ActiveSelf);
        // The copies of the stream follow the changed emitter.
        Assert.Equal(rope.TrailLifetime, rig.Scene.Manager.ropeParticle2!.TrailLifetime);
    }

    /// <summary>
    /// The particle lifetime goes from 3 to 3.5 and the origin moves by the same 0.5. A trail of
    /// 0.25 gives back 0.01, while 0.19 is left as it is.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.24f)]
    [InlineData(0.19f, 0.19f)]
    public void A_range_gate_lengthens_the_life_and_gives_back_a_little_trail(float trail, float trailAfter)
    {
        var rig = new RunnerRig();
        var rope = PlayerController.RopeParticle!;
        rope.StartLifetime = 3;
        rope.TrailLifetime = trail;
        var gate = Gate<RangeScript>(rig, 0.5f);
        gate.SetGateView();
        // A range value is shown times 100, whereas an amount is shown times 1000, so 0.5 here and
        // 0.05 there both read "+50".
        Assert.Equal("+50", gate.valText!.Text);
        var z = Mount(rig).LocalPosition.Z;

        PassThrough(rig, gate);

        Assert.Equal(3.5f, rope.StartLifetime);
        Assert.Equal(trailAfter, rope.TrailLifetime, 5);
        Assert.Equal(0.5f, Mount(rig).LocalPosition.Z - z, 4);
    }

    [Fact]
    public void An_amount_gate_shows_plus_50_for_0_05()
    {
        var rig = new RunnerRig();
        var gate = Gate<AmountScript>(rig, 0.05f);
        // SetGateView is not called here: within about two seconds the gate writes its label
        // itself.
        rig.Seconds(2.05);
        Assert.Equal("+50", gate.valText!.Text);
    }

    /// <summary>
    /// The label drops the fraction but keeps the sign: -0.0005 times 1000 is -0.5, shown as "-0".
    /// Ten hits of 0.001 bring the value to 0.0095, shown as "+9", and the material changes with
    /// the sign.
    /// </summary>
    [Fact]
    public void A_gate_of_minus_0_0005_shows_minus_0_in_red_and_after_ten_thread_hits_plus_9_in_blue()
    {
        var rig = new RunnerRig();
        var gate = Gate<AmountScript>(rig, -0.0005f);
        gate.SetGateView();
        Assert.Equal("-0", gate.valText!.Text);
        Assert.Same(rig.Scene.Manager.materialsNeg[0], gate.gateMesh!.Material);

        var thread = rig.Thread(gate.Transform.Position + new Vector3(0, 2, 0));
        for (var i = 0; i < 10; i++) rig.Shoot(thread);

        Assert.Equal("+9", gate.valText.Text);
        Assert.Same(rig.Scene.Manager.materials[0], gate.gateMesh.Material);
    }

    [Fact]
    public void Hits_from_an_emitter_that_is_not_a_thread_do_not_count()
    {
        var rig = new RunnerRig();
        var gate = Gate<FireRateScript>(rig, 0.1f);
        var thread = rig.Thread(gate.Transform.Position + new Vector3(0, 2, 0));
        // Only the name changes; the aim stays on the gate, so the name alone decides that the hit
        // does not count.
        thread.GameObject.Name = "Confetti";

        rig.Shoot(thread);

        Assert.Equal(0.1f, gate.value);
    }

    [Fact]
    public void A_rewarded_gate_with_in_level_ads_off_is_a_plain_gate_without_its_icon()
    {
        var rig = new RunnerRig(prefs: p => p.SetInt(PrefKeys.InGameAd, 0));
        var rope = PlayerController.RopeParticle!;
        rope.EmissionRate = 0.3f;
        var gate = Gate<FireRateScript>(rig, 0.1f, rewarded: true);
        Assert.False(gate.isRewardedGate);
        Assert.False(gate.adIcon!.ActiveSelf);

        PassThrough(rig, gate);

        Assert.Equal(0.4f, rope.EmissionRate, 5);
    }

    [Fact]
    public void A_rewarded_gate_with_no_video_ready_is_not_applied()
    {
        var rig = new RunnerRig(prefs: p => p.SetInt(PrefKeys.InGameAd, 1));
        var rope = PlayerController.RopeParticle!;
        rope.EmissionRate = 0.3f;
        var gate = Gate<FireRateScript>(rig, 0.1f, rewarded: true);
        Assert.True(gate.adIcon!.ActiveSelf);

        PassThrough(rig, gate);

        Assert.Equal(0.3f, rope.EmissionRate);
        // A gate that was not applied stays active, unlike one that was passed.
        Assert.True(gate.GameObject.ActiveSelf);
    }
}
