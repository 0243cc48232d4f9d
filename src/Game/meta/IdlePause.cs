using Spindle;

namespace Game.Meta;

/// <summary>
/// The back key in the idle area, as on the track: it first answers the topmost dialog that has a dismiss
/// answer; otherwise it opens the pause panel, which holds the yard (walking, pads and their drains wait) and
/// offers the way back to the track; Resume or the back key again closes it.
/// </summary>
public sealed class IdlePause : Component, IFrameCall
{
    public GameObject? pausePanel;

    public override bool RunsWhileHeld => true;

    public bool IsOpen => pausePanel is { ActiveSelf: true };

    void IFrameCall.OnFrame()
    {
        if (!World.Input.BackPressed) return;
        if (IsOpen) Resume();
        else if (!World.Ui.Focus.PressDismiss()) Open();
    }

    public void Open() => pausePanel?.SetActive(true);

    public void Resume() => pausePanel?.SetActive(false);
}
