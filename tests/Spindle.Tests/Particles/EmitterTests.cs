/*
 * Checks emitters from the birth of a particle to its death: rate and lifetime on the emitter's
 * own clock, swept hits on volumes, switching off, and the buffers that emitters take from and
 * return to their world. The Windlines helper makes an emitter at the origin that shoots along +z;
 * tests put volumes in its way and let EventLog or FrameLog components write down what arrives. A
 * physics step is 0.02 s, so expected distances and counts follow from speed, rate and number of
 * steps. Two tests also count allocated bytes, which has to start after the needed buffers exist.
 */
using System.Numerics;
using Spindle.Tests.Physics;

namespace Spindle.Tests.Particles;

public class EmitterTests
{
    /// <summary>
    /// Runs configure after the defaults, so a test can override them. The lifetime of 100 keeps
    /// particles from expiring on their way to a volume; tests start the flow themselves with
    /// PlayOnEnable, Play or Emit.
    /// </summary>
    private static Emitter Windlines(World world, Action<Emitter> configure)
    {
        // Faces +z, the track's forward.
        var obj = world.CreateObject("Windlines");
        return obj.AddComponent<Emitter>(e =>
        {
            e.StartSpeed = 10f;
            e.StartLifetime = 100f;
            e.CollidesWithVolumes = true;
            configure(e);
        });
    }

    /// <summary>
    /// TakesHits, TurnedOnLater and OnAMovingBody must stop the particles at the gate; the other
    /// three must let them through to the wall.
    /// </summary>
    public enum Gate { TakesHits, TurnedOnLater, IgnoresHits, VolumeDisabled, ObjectInactive, OnAMovingBody }

    [Theory]
    [InlineData(Gate.TakesHits, 7, 0)]
    [InlineData(Gate.TurnedOnLater, 7, 0)]
    [InlineData(Gate.OnAMovingBody, 7, 0)]
    [InlineData(Gate.IgnoresHits, 0, 7)]
    [InlineData(Gate.VolumeDisabled, 0, 7)]
    [InlineData(Gate.ObjectInactive, 0, 7)]
    public void Each_particle_reports_once_to_the_first_volume_that_takes_hits(Gate gate, int gateHits, int wallHits)
    {
        var world = new World();
        var gateLog = new List<string>();
        var wallLog = new List<string>();
        // A thin gate and a wall behind it, both crossed within one step (10 units), so only a swept test sees
        // them and the gate must win by being met first.
        var gateObj = Scene.Box(world, "gate", new Vector3(0, 0, 5), new Vector3(4, 4, 0.05f), takesHits: gate is not (Gate.IgnoresHits or Gate.TurnedOnLater));
        gateObj.AddComponent<EventLog>(l => { l.Log = gateLog; l.Label = "gate.1"; });
        // A second listener on the same object: a hit has to reach both, so 7 particles give 14
        // entries in the gate's log.
        gateObj.AddComponent<EventLog>(l => { l.Log = gateLog; l.Label = "gate.2"; });
        if (gate == Gate.OnAMovingBody) gateObj.AddComponent<MovingBody>();
        if (gate == Gate.VolumeDisabled) gateObj.GetComponent<BoxVolume>()!.Enabled = false;
        if (gate == Gate.ObjectInactive) gateObj.SetActive(false);
        var wall = Scene.Box(world, "wall", new Vector3(0, 0, 8), new Vector3(4, 4, 1), takesHits: true);
        wall.AddComponent<EventLog>(l => l.Log = wallLog);
        var emitter = Windlines(world, e => e.StartSpeed = 500f);

        // In the TurnedOnLater case this step runs with the flag still off, so the volume has
        // already been through a step when the flag changes and physics must pick up the new
        // value.
        Scene.Steps(world, 1);
        if (gate == Gate.TurnedOnLater) gateObj.GetComponent<BoxVolume>()!.TakesParticleHits = true;
        emitter.Emit(7);
        world.StepSeconds(1);

        Assert.Equal(gateHits * 2, gateLog.Count);
        Assert.All(gateLog, e => Assert.EndsWith("hit Windlines", e, StringComparison.Ordinal));
        Assert.Equal(gateHits, gateLog.Count(e => e.StartsWith("gate.2", StringComparison.Ordinal)));
        Assert.Equal(Enumerable.Repeat("wall hit Windlines", wallHits), wallLog);
        // A hit ends the particle whichever volume took it, so none is left in the air.
        Assert.Equal(0, emitter.ParticleCount);
    }

    /// <summary>
    /// The first hit disables the block in the middle of a step, so whether a volume is enabled has
    /// to be looked at again for each particle. Of the seven, one hits the block and six go on to
    /// the wall.
    /// </summary>
    [Fact]
    public void A_volume_switched_off_by_a_hit_takes_no_later_hits_and_the_rest_fly_on()
    {
        var world = new World();
        var blockLog = new List<string>();
        var wallLog = new List<string>();
        Scene.Box(world, "block", new Vector3(0, 0, 5), new Vector3(4, 4, 1), takesHits: true)
            .AddComponent<EventLog>(l => { l.Log = blockLog; l.DisableVolumeOnHit = true; });
        Scene.Box(world, "wall", new Vector3(0, 0, 8), new Vector3(4, 4, 1), takesHits: true)
            .AddComponent<EventLog>(l => l.Log = wallLog);
        var emitter = Windlines(world, _ => { });
        // One burst: all seven reach the block in the same step.
        emitter.Emit(7);

        world.StepSeconds(2);

        Assert.Equal(new[] { "block hit Windlines" }, blockLog);
        Assert.Equal(6, wallLog.Count);
    }

    [Fact]
    public void After_stop_no_particle_is_born_but_those_inFlightfly_on_and_still_hit()
    {
        var world = new World();
        var hits = new List<string>();
        Scene.Box(world, "wall", new Vector3(0, 0, 30), new Vector3(10, 10, 1), takesHits: true)
            .AddComponent<EventLog>(l => l.Log = hits);
        // The wall's face at z = 29.5 is 2.95 s away at 10 units a second, so one second of flow
        // puts about 20 particles in the air and none on the wall.
        var emitter = Windlines(world, e => { e.EmissionRate = 20f; e.PlayOnEnable = true; });
        world.StepSeconds(1);
        Assert.Empty(hits);

        emitter.Stop();
        var inFlight = emitter.ParticleCount;
        Assert.InRange(inFlight, 15, 25);
        // Follows the count downwards frame by frame, so a single birth shows up even after other
        // particles have died.
        var most = inFlight;
        // 300 frames of 1/60 s are 5 s, enough for the youngest particle to cover the 2.95 s to
        // the wall.
        for (var frame = 0; frame < 300; frame++)
        {
            world.Step(1f / 60f);
            Assert.True(emitter.ParticleCount <= most, "a particle was born after Stop");
            most = emitter.ParticleCount;
        }

        Assert.False(emitter.IsPlaying);
        Assert.Equal(inFlight, hits.Count);
        Assert.Equal(0, emitter.ParticleCount);
    }

    public enum Off { Object, Parent, Component }

    [Theory]
    [InlineData(Off.Object)]
    [InlineData(Off.Parent)]
    [InlineData(Off.Component)]
    public void Switching_the_emitter_off_clears_its_particles(Off how)
    {
        var world = new World();
        var hits = new List<string>();
        Scene.Box(world, "wall", new Vector3(0, 0, 30), new Vector3(10, 10, 1), takesHits: true)
            .AddComponent<EventLog>(l => l.Log = hits);
        var rig = world.CreateObject("rig");
        var emitter = Windlines(world, e => e.EmissionRate = 20f);
        emitter.Transform.SetParent(rig.Transform);
        emitter.Play();
        world.StepSeconds(1);
        Assert.True(world.Physics.ParticleCount > 0);

        // Two cases act through the active state, directly or from the parent, and the last
        // through the component's own Enabled flag; the same checks then run on all three.
        Action<bool> set = how switch
        {
            Off.Object => on => emitter.GameObject.SetActive(on),
            Off.Parent => on => rig.SetActive(on),
            _ => on => emitter.Enabled = on,
        };
        set(false);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.Equal(0, world.Physics.ParticleCount);

        // One second off and four on exceed the 2.95 s flight to the wall. A hit or a live
        // particle at the end would mean that old particles came back or that the emitter started
        // playing again by itself.
        world.StepSeconds(1);
        set(true);
        world.StepSeconds(4);

        Assert.Empty(hits);
        Assert.Equal(0, emitter.ParticleCount);
    }

    /// <summary>
    /// The expected count is rate times simulation speed, for example 0.8 * 40 = 32 in one second
    /// of game time. A speed of 0 holds the clock still, so nothing is born.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(5f, 2f, 10)]
    [InlineData(0.8f, 40f, 32)]
    [InlineData(0.2f, 40f, 8)]
    [InlineData(3f, 0f, 0)]
    public void Emission_rate_runs_on_the_emitter_clock(float rate, float simulationSpeed, int perSecond)
    {
        var world = new World();
        var emitter = Windlines(world, e =>
        {
            e.CollidesWithVolumes = false;
            e.EmissionRate = rate;
            e.SimulationSpeed = simulationSpeed;
            // The lifetime runs on the same clock: at speed 40 these 1000 s last 25 s of game
            // time, so no particle dies before the count.
            e.StartLifetime = 1000f;
            e.PlayOnEnable = true;
        });

        world.StepSeconds(1);

        Assert.InRange(emitter.ParticleCount, perSecond - 1, perSecond + 1);
    }

    [Fact]
    public void A_particle_lives_its_start_lifetime_on_the_emitter_clock_and_its_trail_never_reaches_behind_its_birth()
    {
        var world = new World();
        var emitter = Windlines(world, e =>
        {
            e.StartSpeed = 5f;
            e.StartLifetime = 2f;
            e.SimulationSpeed = 4f;
            e.TrailLifetime = 0.5f;
        });
        emitter.Emit(1);

        Scene.Steps(world, 5); // 0.1 s of game time, 0.4 s of emitter clock
        var young = emitter.Particles[0];
        Assert.Equal(2f, young.Position.Z, 3);
        // At speed 5 the trail of 0.5 s would reach 2.5 units back, to z = -0.5. The particle was
        // born at 0, so the tail is held there.
        Assert.Equal(0f, emitter.TrailTail(young).Z, 3);

        Scene.Steps(world, 15); // 0.4 s, 1.6 s of emitter clock
        var old = emitter.Particles[0];
        Assert.Equal(8f, old.Position.Z, 3);
        // With 1.6 s * 5 = 8 units flown, the whole trail fits and its tail lies at 5.5.
        Assert.Equal(8f - 5f * 0.5f, emitter.TrailTail(old).Z, 3);

        Scene.Steps(world, 5); // 0.5 s: the two seconds of emitter clock are up
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void Setting_changes_apply_to_new_particles()
    {
        var world = new World();
        var emitter = Windlines(world, e => { e.StartSpeed = 5f; e.Color = ColorF.Red; e.StartSize = 1f; });
        emitter.Emit(1);
        // Changed between the two births and before any step: the first particle must keep the
        // speed, colour and size it was born with.
        emitter.StartSpeed = 10f;
        emitter.Color = ColorF.Blue;
        emitter.StartSize = 3f;
        emitter.Emit(1);

        Scene.Steps(world, 1);

        var particles = emitter.Particles;
        Assert.Equal((5f, ColorF.Red, 1f), (particles[0].Velocity.Z, particles[0].Color, particles[0].Size));
        Assert.Equal((10f, ColorF.Blue, 3f), (particles[1].Velocity.Z, particles[1].Color, particles[1].Size));
    }

    [Fact]
    public void The_particle_buffer_never_grows_past_max_particles()
    {
        var world = new World();
        // Two sources push against the limit of 16: the rate asks for about 17 particles a frame
        // and the Emit call in the loop for 50 more.
        var emitter = Windlines(world, e => { e.MaxParticles = 16; e.EmissionRate = 1000f; e.PlayOnEnable = true; });

        for (var frame = 0; frame < 120; frame++)
        {
            emitter.Emit(50);
            world.Step(1f / 60f);
            Assert.InRange(emitter.ParticleCount, 1, 16);
        }
        Assert.Equal(16, emitter.Capacity);
    }

    /// <summary>
    /// Pins the order inside a step: enter callbacks run before particle hits. If the gate stays
    /// on, a hit with the same frame number follows the enter; if the callback switches it off, no
    /// hit may follow at all.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_gate_switched_off_by_its_enter_callback_takes_no_particle_hits_in_that_step(bool switchesOff)
    {
        var world = new World();
        var log = new List<string>();
        var gate = Scene.Box(world, "gate", new Vector3(0, 0, 5), new Vector3(4, 4, 1), takesHits: true);
        gate.AddComponent<FrameLog>(l => { l.Log = log; l.DisableVolumeOnEnter = switchesOff; });
        // A dense stream: particles reach the gate in every step.
        Windlines(world, e => { e.StartSpeed = 50f; e.EmissionRate = 200f; e.PlayOnEnable = true; });
        var runner = Scene.Runner(world, "runner", new Vector3(20, 0, 5));
        // At 50 units a second a particle moves one unit a step and about four are born in each,
        // so within 20 steps the stream reaches the gate's face at z = 4.5. The runner waits at x
        // = 20, clear of the gate.
        Scene.Steps(world, 20);
        Assert.Contains(log, e => e.EndsWith(" hit", StringComparison.Ordinal));

        runner.Transform.Position = new Vector3(0, 0, 5);
        Scene.Steps(world, 3);

        var enter = log.Single(e => e.EndsWith(" enter", StringComparison.Ordinal));
        // Entries begin with the frame number, which ties a later hit to the step of the enter.
        var step = enter.Split(' ')[0];
        var after = log.Skip(log.IndexOf(enter) + 1).ToList();
        if (switchesOff) Assert.Empty(after);
        else Assert.Contains(step + " hit", after);
    }

    [Fact]
    public void A_burst_first_played_mid_level_takes_the_buffer_a_destroyed_emitter_left_and_starts_empty()
    {
        var world = new World();
        var old = Windlines(world, e => { e.MaxParticles = 64; e.EmissionRate = 600f; e.PlayOnEnable = true; });
        Scene.Steps(world, 10);
        Assert.True(old.ParticleCount > 0);
        // Leaves a buffer of 64 behind for the burst, which asks for the same size. The emitter
        // still has live particles here, so a buffer handed on uncleared would show up in the
        // burst's count.
        world.Destroy(old.GameObject);
        Scene.Steps(world, 1);
        var burst = Windlines(world, e => { e.MaxParticles = 64; e.EmissionRate = 600f; });
        burst.GameObject.SetActive(false);
        Scene.Steps(world, 1);

        // Counts what this thread allocates while the burst is switched on and first played. Zero
        // means the buffer was there already; building the emitter stays outside the measurement.
        var before = GC.GetAllocatedBytesForCurrentThread();
        burst.GameObject.SetActive(true);
        burst.Play();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(64, burst.Capacity);
        Assert.Equal(0, burst.ParticleCount);
        Scene.Steps(world, 5);
        Assert.True(burst.ParticleCount > 0);
    }

    [Fact]
    public void A_burst_switched_off_all_its_scene_leaves_its_buffer_to_the_next_scene()
    {
        var world = new World();
        world.Scenes.Register(0, "level", w =>
        {
            var bursts = w.CreateObject("Cash Bursts");
            bursts.AddComponent<Emitter>(e => e.MaxParticles = 64);
            bursts.SetActive(false);
        });
        world.Scenes.Register(1, "next", w => w.CreateObject("Sun"));
        world.Scenes.LoadNow(0);
        var bursts = new List<Emitter>();
        // The object is switched off, so the search has to include inactive ones. Its emitter
        // holds a full buffer although it never played, and loading the next scene must hand that
        // buffer back as a spare.
        world.FindComponents(bursts, includeInactive: true);
        Assert.Equal(64, Assert.Single(bursts).Capacity);

        world.Scenes.LoadNow(1);

        Assert.Equal(1, world.ParticleBuffers.KeptCount(64));
    }

    [Fact]
    public void A_borrowing_burst_holds_a_buffer_only_while_its_particles_fly()
    {
        var world = new World();
        // Sets two spare buffers of 64 aside for the five bursts to share. With their EmissionRate
        // at 0, Play alone brings no particles and births come from Emit.
        world.KeepParticleBuffers(64, 2);
        var bursts = new List<Emitter>();
        for (var i = 0; i < 5; i++) bursts.Add(Windlines(world, e => { e.MaxParticles = 64; e.EmissionRate = 0; e.StartLifetime = 0.5f; e.BorrowsBuffer = true; }));
        Scene.Steps(world, 1);
        // Alive on the track, none has a buffer yet: the two spares still wait.
        Assert.All(bursts, b => Assert.Equal(0, b.Capacity));
        Assert.Equal(2, world.ParticleBuffers.KeptCount(64));

        var before = GC.GetAllocatedBytesForCurrentThread();
        bursts[0].Play();
        bursts[0].Emit(20);
        bursts[1].Play();
        bursts[1].Emit(20);
        Scene.Steps(world, 5);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Both spares are lent out and none is left, with nothing allocated on the way.
        Assert.Equal((64, 64, 0), (bursts[0].Capacity, bursts[1].Capacity, world.ParticleBuffers.KeptCount(64)));
        Assert.Equal(20, bursts[0].ParticleCount);

        // Once the last particle has died the buffer goes back, and the next burst takes it.
        Scene.Steps(world, 40);
        // The 40 further steps bring the flight to 0.9 s, past the lifetime of 0.5 s. No Stop was
        // called: the death of the last particle is enough to return the buffer.
        Assert.Equal((0, 0, 2), (bursts[0].Capacity, bursts[1].Capacity, world.ParticleBuffers.KeptCount(64)));
        bursts[2].Play();
        bursts[2].Emit(10);
        Assert.Equal((64, 10, 1), (bursts[2].Capacity, bursts[2].ParticleCount, world.ParticleBuffers.KeptCount(64)));

        // Switched off mid-flight, it gives the buffer back at once.
        bursts[2].GameObject.SetActive(false);
        Assert.Equal((0, 2), (bursts[2].Capacity, world.ParticleBuffers.KeptCount(64)));
    }

    /// <summary>Tags each event with the frame it came in (one physics step per frame here).</summary>
    public sealed class FrameLog : Component
    {
        public List<string> Log { get; set; } = new();
        public bool DisableVolumeOnEnter { get; set; }

        protected internal override void OnTriggerEnter(TriggerVolume other)
        {
            Log.Add($"{World.Clock.FrameCount} enter");
            // Disables the volume on this component's own object, so the object must carry one
            // when the flag is set.
            if (DisableVolumeOnEnter) GetComponent<TriggerVolume>()!.Enabled = false;
        }

        protected internal override void OnParticleHit(GameObject emitter) => Log.Add($"{World.Clock.FrameCount} hit");
    }
}
