using Spindle;

namespace Game.Flow;

/// <summary>Shows and hides its target with a key (the frame-rate counter with F3); the target starts hidden.</summary>
public sealed class KeyToggle : Component
{
    public GameObject? target;
    public Key key = Key.F3;

    public override bool RunsWhileHeld => true;

    protected override void OnFirstFrame() => target?.SetActive(false);

    protected override void OnFrame()
    {
        if (target is not null && World.Input.GetKeyDown(key)) target.SetActive(!target.ActiveSelf);
    }
}
