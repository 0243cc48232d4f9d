namespace Spindle;

/// <summary>A trigger volume on an object; contacts are reported to the components of both objects.</summary>
public abstract class TriggerVolume : Component
{
}
