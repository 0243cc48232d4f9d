namespace Spindle;

/// <summary>Trigger contacts and particles of one world.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    internal void Step(float stepSeconds)
    {
        _ = _world;
        _ = stepSeconds;
    }
}
