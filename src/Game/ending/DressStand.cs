using Spindle;

namespace Game.Ending;

/// <summary>Marks the dress stand of the finish stage (tagged "Stand"); its slots are found through its children.</summary>
public sealed class DressStand : Component
{
}
