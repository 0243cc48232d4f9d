using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;

namespace Spindle.Bench;

/// <summary>
/// The cost of one physics step on a level-sized world: 2,000 volumes along a 2,000-unit track, 20 runners
/// moving through them and 500 live thread particles; and the world digest a recording keeps per frame. `--quick` prints the figures in a few seconds without
/// BenchmarkDotNet; anything else is passed to BenchmarkDotNet.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--quick")
        {
            Quick();
            return 0;
        }
        BenchmarkRunner.Run<PhysicsStepBenchmark>(args: args);
        return 0;
    }

    private static void Quick()
    {
        var scene = new TrackScene();
        WarmUp(scene);
        const int steps = 20_000;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < steps; i++) scene.Step();
        clock.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Console.WriteLine($"physics step: {clock.Elapsed.TotalMilliseconds * 1e6 / steps:F0} ns, {allocated / (double)steps:F2} bytes allocated per step");
        // The digest a recording keeps of every frame, over the same world.
        var digests = 0UL;
        allocated = GC.GetAllocatedBytesForCurrentThread();
        clock.Restart();
        for (var i = 0; i < steps; i++) digests ^= WorldDigest.Of(scene.World, i);
        clock.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Console.WriteLine($"world digest: {clock.Elapsed.TotalMilliseconds * 1e6 / steps:F0} ns over {scene.World.ObjectCount} objects, {allocated / (double)steps:F2} bytes allocated per digest ({digests & 0xF:x})");
        Console.WriteLine($"volumes {scene.World.Physics.VolumeCount}, moving {scene.World.Physics.MovingCount}, live particles {scene.World.Physics.ParticleCount}, contacts {scene.World.Physics.ContactCount}");
    }

    /// <summary>
    /// Steps in batches until two batches in a row cost the same within 3 %: the particle count has settled and the
    /// runtime has compiled the optimised code. The pause between batches lets its background compiler run, which
    /// on one core it otherwise cannot.
    /// </summary>
    private static void WarmUp(TrackScene scene)
    {
        double previous = double.MaxValue;
        var settled = 0;
        for (var batch = 0; batch < 40 && settled < 2; batch++)
        {
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < 2_000; i++) scene.Step();
            var ms = clock.Elapsed.TotalMilliseconds;
            settled = batch >= 2 && Math.Abs(ms - previous) <= 0.03 * previous ? settled + 1 : 0;
            previous = ms;
            Thread.Sleep(150);
        }
    }
}

[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private TrackScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new TrackScene();
        for (var i = 0; i < 2_000; i++) _scene.Step();
    }

    [Benchmark]
    public void OnePhysicsStep() => _scene.Step();
}

internal sealed class TrackScene
{
    private readonly List<GameObject> _runners = new();
    private float _distance;

    public TrackScene()
    {
        World = new World(seed: 7);
        for (var i = 0; i < 2_000; i++)
        {
            var obj = World.CreateObject("gate" + i);
            obj.Transform.Position = new Vector3((i % 5 - 2) * 2f, 1, i);
            obj.AddComponent<BoxVolume>(b => { b.Size = new Vector3(1.5f, 2, 0.5f); b.TakesParticleHits = i % 4 == 0; });
        }
        for (var i = 0; i < 20; i++)
        {
            var runner = World.CreateObject("runner" + i);
            runner.AddComponent<CapsuleVolume>();
            runner.AddComponent<MovingBody>();
            _runners.Add(runner);
        }
        // 500 live particles: 50 a second living 10 s, fired sideways so most live out their lives.
        var stream = World.CreateObject("Windlines");
        stream.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        stream.Transform.Position = new Vector3(6, 5, 0);
        var emitter = stream.AddComponent<Emitter>(e =>
        {
            e.EmissionRate = 50;
            e.StartLifetime = 10;
            e.StartSpeed = 1;
            e.CollidesWithVolumes = true;
            e.MaxParticles = 600;
        });
        emitter.Play();
    }

    public World World { get; }

    /// <summary>One frame of exactly one physics step, with the runners moved 0.2 units along the track.</summary>
    public void Step()
    {
        _distance = (_distance + 0.2f) % 1_990f;
        for (var i = 0; i < _runners.Count; i++)
        {
            _runners[i].Transform.Position = new Vector3((i % 5 - 2) * 2f, 1, _distance + i * 0.5f);
        }
        World.Step(Clock.PhysicsStep);
    }
}
