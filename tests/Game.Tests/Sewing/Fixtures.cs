using System.Numerics;
using Game.Content;
using Game.Core;
using Game.Sewing;
using Spindle;

namespace Game.Tests.Sewing;

/// <summary>Small scene pieces for the sewing and ending tests: a stream that shoots, a machine, a bundle.</summary>
internal static class Fixtures
{
    /// <summary>Fires <paramref name="count"/> thread particles straight at <paramref name="target"/>, one per frame.</summary>
    public static void Shoot(GameplayScene scene, Vector3 target, float trail, int count, string name = "Windlines")
    {
        var obj = scene.World.CreateObject(name);
        obj.Transform.Position = target - new Vector3(0, 0, 4);
        var e = obj.AddComponent<Emitter>(e =>
        {
            e.StartLifetime = 1;
            e.StartSpeed = 40;
            e.EmissionRate = 0;
            e.TrailLifetime = trail;
            e.CollidesWithVolumes = true;
        });
        scene.Test.Step();
        for (var i = 0; i < count; i++)
        {
            e.Emit(1);
            scene.Test.Step(8);
        }
        scene.World.Destroy(obj);
        scene.Test.Step();
    }

    /// <summary>A machine standing at <paramref name="z"/> in the lane, with its three planes and price labels.</summary>
    public static SewingMachine Machine(GameplayScene scene, float z, string kind = "machine", int display = 0)
    {
        var text = $$"""
            { "name": "M", "length": 400, "laneHalfWidth": 5, "player": { "start": [0, 0, 0], "speed": 20 }, "rival": { "lane": 3, "speed": 18 },
              "objects": [ { "kind": "{{kind}}", "z": {{z}}, "display": {{display}} }, { "kind": "finish", "z": 390 } ] }
            """;
        var layout = LevelChecker.Check("m.json", text);
        var root = scene.World.CreateObject("Fixture");
        layout.Objects[0].Kind.Build(scene.World, root.Transform, layout, layout.Objects[0]);
        scene.Test.Step();
        return root.GetComponentInChildren<SewingMachine>()!;
    }

    public static Bundle Bundle(GameplayScene scene, Vector3 at, int counter, int layers = 21)
    {
        var bundle = BundleKind.Create(scene.World, null, at, counter, layers);
        scene.Test.Step();
        return bundle;
    }

    /// <summary>Delivers a bundle of <paramref name="counter"/> into the machine and waits for it to be sewn.</summary>
    public static void Deliver(GameplayScene scene, SewingMachine machine, int counter)
    {
        Bundle(scene, machine.Transform.Position + new Vector3(-9.5f, 2, -3), counter);
        scene.Test.StepSeconds(4);
    }

    /// <summary>Steps of 0.01 from 0.6 in float, as the machine adds them.</summary>
    public static int StepsTaken(float fill)
    {
        var value = 0.6f;
        var steps = 0;
        while (value < fill - 1e-6f)
        {
            value += 0.01f;
            steps++;
        }
        return steps;
    }

    public static void Run() => GameConstants.IsPlayerMoving = true;
}
