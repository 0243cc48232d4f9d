namespace Spindle;

/// <summary>Delivers pointer presses and clicks to the world's widgets.</summary>
public sealed class UiSystem
{
    private readonly World _world;

    internal UiSystem(World world) => _world = world;

    internal void Dispatch() => _ = _world;
}
