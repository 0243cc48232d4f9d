using Spindle;

namespace Game.Flow;

/// <summary>Holds the world while its panel is open: runs, routines, timed calls and tweens wait underneath.</summary>
public sealed class HoldsWorld : Component
{
    public string Reason { get; set; } = "panel";

    protected override void OnEnabled() => World.Hold(Reason);

    protected override void OnDisabled() => World.Release(Reason);
}
