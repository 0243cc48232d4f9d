/*
 * Checks emitters together with the physics step: how many particles are born, what they hit, when
 * they end, and that a warmed-up step allocates next to nothing. Stream builds an emitter at the
 * origin that shoots along +z, and Target puts a logging gate in its way. Tests adjust the
 * emitter, start it with Play or Emit, step the world by seconds, and then read the log or the
 * particle count. Counts from a running stream are checked within one of rate times time, since
 * the exact moment of a birth is left open.
 */
using System.Numerics;
using Spindle;

namespace Spindle.Tests.Physics;

public class ParticleTests
{
    /// <summary>
    /// Only sets the emitter up; the test has to call Play or Emit. At the default speed of 10 and
    /// lifetime of 3 a particle gets 30 units far.
    /// </summary>
    private static Emitter Stream(World world, float rate = 10, float speed = 10, float lifetime = 3, float simulation = 1)
    {
        var obj = world.CreateObject("Windlines");
        return obj.AddComponent<Emitter>(e =>
        {
            e.EmissionRate = rate;
            e.StartSpeed = speed;
            e.StartLifetime = lifetime;
            e.SimulationSpeed = simulation;
            e.CollidesWithVolumes = true;
        });
    }

    /// <summary>
    /// The gate is 0.5 deep, so particles meet its face at z - 0.25.
    /// </summary>
    private static (GameObject Target, List<string> Log) Target(World world, float z, bool takesHits = true)
    {
        var log = new List<string>();
        var target = world.CreateObject("gate");
        target.Transform.Position = new Vector3(0, 0, z);
        target.AddComponent<BoxVolume>(b => { b.Size = new Vector3(4, 4, 0.5f); b.TakesParticleHits = takesHits; });
        target.AddComponent<ContactLog>(c => c.Events = log);
        return (target, log);
    }

    [Theory]
    [InlineData(10, 1, 10)]
    [InlineData(0.5, 40, 20)]
    [InlineData(0.2, 40, 8)]
    public void Emission_rate_on_the_emitter_clock_gives_the_count_over_a_second(float rate, float simulation, int expected)
    {
        var world = new World();
        // Simulation speed also shortens lives: 100 s at speed 40 last 2.5 s of game time, still
        // longer than the second that is counted.
        var e = Stream(world, rate: rate, lifetime: 100, simulation: simulation);
        e.CollidesWithVolumes = false;
        e.Play();
        world.StepSeconds(1.0);
        Assert.InRange(e.ParticleCount, expected - 1, expected + 1);
    }

    [Fact]
    public void Each_particle_reports_one_hit_naming_the_emitter_and_then_dies()
    {
        var world = new World();
        var e = Stream(world, rate: 10);
        var (_, log) = Target(world, 5);
        e.Play();
        world.StepSeconds(1.0);
        e.Stop();
        // A particle needs 0.475 s to the gate's face at 4.75, so this second lets the last ones
        // land after the stop.
        world.StepSeconds(1.0);
        Assert.InRange(log.Count, 9, 11);
        Assert.All(log, l => Assert.Equal("gate*Windlines", l));
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Volumes_that_take_no_hits_let_particles_through()
    {
        var world = new World();
        var e = Stream(world, rate: 10, lifetime: 3);
        var (_, log) = Target(world, 5, takesHits: false);
        e.Play();
        world.StepSeconds(0.5);
        Assert.Empty(log);
        Assert.True(e.ParticleCount > 0);
    }

    [Fact]
    public void Stopped_stream_flies_on_and_still_hits_but_switching_the_emitter_off_clears_it()
    {
        var world = new World();
        var e = Stream(world, rate: 20, speed: 10);
        // Close to the stream's limit: the face at 29.75 takes 2.975 s to reach and the lifetime
        // is 3 s. A gate farther away would see the particles expire before they arrive.
        var (_, log) = Target(world, 30);
        e.Play();
        world.StepSeconds(1.0);
        e.Stop();
        Assert.True(e.ParticleCount > 0);
        world.StepSeconds(3.0);
        Assert.InRange(log.Count, 19, 21); // particles emitted before the stop still arrive

        e.Play();
        world.StepSeconds(1.0);
        // Unlike Stop, this must empty the emitter at once, without a step, and end its playing
        // too.
        e.GameObject.SetActive(false);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void Buffer_never_grows_past_its_size()
    {
        var world = new World();
        var e = Stream(world, rate: 1000, lifetime: 100);
        e.MaxParticles = 50;
        e.CollidesWithVolumes = false;
        e.Play();
        world.StepSeconds(1.0);
        // The stream has already asked for about 1000 particles and filled the 50 places, so this
        // burst must not raise the count.
        e.Emit(500);
        Assert.Equal(50, e.ParticleCount);
    }

    [Fact]
    public void Trail_tail_trails_by_the_trail_lifetime_of_motion()
    {
        var world = new World();
        var e = Stream(world, rate: 1, speed: 10, lifetime: 10);
        e.CollidesWithVolumes = false;
        e.TrailLifetime = 0.5f;
        e.Emit(1);
        world.StepSeconds(1.0);
        var p = e.Particles[0];
        // The tail lies speed times trail lifetime behind the particle: 10 * 0.5 = 5 units, well
        // within the 10 it has flown.
        Assert.Equal(p.Position.Z - 5f, e.TrailTail(p).Z, 3);
    }

    [Fact]
    public void Physics_step_does_not_allocate_once_warm()
    {
        var world = new World();
        var runner = world.CreateObject("runner");
        runner.AddComponent<SphereVolume>();
        runner.AddComponent<MovingBody>();
        for (var i = 0; i < 200; i++)
        {
            var gate = world.CreateObject("gate");
            gate.Transform.Position = new Vector3(0, 0, 8 + i * 3);
            gate.AddComponent<BoxVolume>(b => b.TakesParticleHits = true);
        }
        var e = Stream(world, rate: 50);
        e.Play();
        // Warms up for as long as a particle can live, so lists and buffers have reached their
        // working size before the measurement starts.
        world.StepSeconds(3.0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            // Moves 30 units over the 600 frames, past the gates from z = 8 onwards, so the
            // measured steps include contacts that begin and end as well as particle hits.
            runner.Transform.Position += new Vector3(0, 0, 0.05f);
            world.Step(1f / 60f);
        }
        // The runtime may allocate a little once while it recompiles hot code; one object a frame would be 14 KB.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 4096);
    }
}
