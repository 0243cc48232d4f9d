using Spindle;

namespace Game.Flow;

/// <summary>
/// Shows and hides its target with a key (the frame-rate counter with F3). With <see cref="followsFrameRateSetting"/>
/// the target starts as the settings' frame-rate switch says and follows it when it is flipped; otherwise it starts hidden.
/// </summary>
public sealed class KeyToggle : Component, IFrameCall
{
    public GameObject? target;
    public Key key = Key.F3;
    public bool followsFrameRateSetting;

    private bool shownBySetting;

    public override bool RunsWhileHeld => true;

    protected override void OnFirstFrame()
    {
        shownBySetting = followsFrameRateSetting && World.Display.ShowFrameRate;
        target?.SetActive(shownBySetting);
    }

    void IFrameCall.OnFrame()
    {
        if (target is null) return;
        if (followsFrameRateSetting && World.Display.ShowFrameRate != shownBySetting)
        {
            shownBySetting = World.Display.ShowFrameRate;
            target.SetActive(shownBySetting);
        }
        if (World.Input.GetKeyDown(key)) target.SetActive(!target.ActiveSelf);
    }
}
