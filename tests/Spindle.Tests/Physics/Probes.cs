using System.Numerics;

namespace Spindle.Tests.Physics;

/// <summary>Writes every contact and particle hit its object receives, as "label enter other" and so on.</summary>
public sealed class EventLog : Component
{
    public List<string> Log { get; set; } = new();
    public string Label { get; set; } = "";

    /// <summary>Switches this object's first volume off when it is entered.</summary>
    public bool DisableVolumeOnEnter { get; set; }

    /// <summary>Switches this object's first volume off at its first particle hit.</summary>
    public bool DisableVolumeOnHit { get; set; }

    /// <summary>Switches the entering volume's object off, as a pickup taken by the first runner to reach it.</summary>
    public bool DeactivateOtherOnEnter { get; set; }

    private string Prefix => Label.Length > 0 ? Label : GameObject.Name;

    protected internal override void OnTriggerEnter(TriggerVolume other)
    {
        Log.Add($"{Prefix} enter {other.GameObject.Name}");
        if (DisableVolumeOnEnter) GetComponent<TriggerVolume>()!.Enabled = false;
        if (DeactivateOtherOnEnter) other.GameObject.SetActive(false);
    }

    protected internal override void OnTriggerExit(TriggerVolume other) => Log.Add($"{Prefix} exit {other.GameObject.Name}");

    protected internal override void OnParticleHit(GameObject emitter)
    {
        Log.Add($"{Prefix} hit {emitter.Name}");
        if (DisableVolumeOnHit) GetComponent<TriggerVolume>()!.Enabled = false;
    }
}

/// <summary>Moves its object at a constant velocity in the physics step, like a runner.</summary>
public sealed class Mover : Component, IPhysicsStepCall
{
    public Vector3 Velocity { get; set; }

    void IPhysicsStepCall.OnPhysicsStep() => Transform.Position += Velocity * World.Clock.DeltaTime;
}

internal static class Scene
{
    public static GameObject Runner(World world, string name, Vector3 position, float radius = 0.5f)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<SphereVolume>(v => v.Radius = radius);
        obj.AddComponent<MovingBody>();
        return obj;
    }

    public static GameObject Box(World world, string name, Vector3 position, Vector3 size, bool takesHits = false)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxVolume>(v => { v.Size = size; v.TakesParticleHits = takesHits; });
        return obj;
    }

    /// <summary>Frames of exactly one physics step each.</summary>
    public static void Steps(World world, int steps)
    {
        for (var i = 0; i < steps; i++) world.Step(Clock.PhysicsStep);
    }
}
