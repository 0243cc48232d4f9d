using Game.Flow;
using Spindle;

namespace Game.Meta;

/// <summary>
/// The back key and the pause key in the idle area, as on the track: the back key first answers the topmost
/// dialog that has a dismiss answer; the pause key opens the pause panel, which holds the yard (walking, pads and
/// their drains wait) and offers the way back to the track; Resume or either key again closes it.
/// </summary>
public sealed class IdlePause : Component, IFrameCall
{
    public GameObject? pausePanel;

    /// <summary>The panel's line that names the keys that resume.</summary>
    public Label? hint;

    public override bool RunsWhileHeld => true;

    public bool IsOpen => pausePanel is { ActiveSelf: true };

    void IFrameCall.OnFrame()
    {
        switch (PauseKeys.Read(World, IsOpen))
        {
            case PauseKeys.Answer.Resume: Resume(); break;
            case PauseKeys.Answer.Open: Open(); break;
        }
    }

    public void Open()
    {
        if (hint is not null) hint.Text = ControlBindings.ResumeHint(World.Input.Bindings);
        pausePanel?.SetActive(true);
    }

    public void Resume() => pausePanel?.SetActive(false);
}
