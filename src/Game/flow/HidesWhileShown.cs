using Spindle;

namespace Game.Flow;

/// <summary>
/// While its object is shown, <see cref="target"/> is hidden, and it comes back when the object goes: the start
/// screen's "Drag to run" hint gives way to the medium rectangle's frame, which sits where it reads.
/// </summary>
public sealed class HidesWhileShown : Component
{
    public GameObject? target;

    protected override void OnEnabled() => target?.SetActive(false);

    protected override void OnDisabled() => target?.SetActive(true);
}
