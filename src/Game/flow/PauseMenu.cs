using Game.Runner;
using Spindle;

namespace Game.Flow;

/// <summary>
/// The back key and the pause key. The back key (Escape or the pad's B, never rebound) first answers the topmost
/// dialog that has a dismiss answer ("Not now", "No thanks", "Close"), then closes the topmost closable panel
/// (settings, store). The pause key (Escape and the pad's Start unless rebound) opens the pause panel when there is
/// nothing for the back key to answer or close; the movement stops the runners on it, the pause panel holds the world, and Resume (or
/// either key again) puts the run back exactly as it was, so a run is never left stuck.
/// It must run before the character's movement in the frame, to see the run switch before the pause key clears it.
/// </summary>
public sealed class PauseMenu : Component, IFrameCall
{
    public GameObject? pausePanel;
    public PlayerController? player;

    /// <summary>The panel's line that names the keys that resume.</summary>
    public Label? hint;

    public override bool RunsWhileHeld => true;

    public bool IsOpen => pausePanel is { ActiveSelf: true };

    void IFrameCall.OnFrame()
    {
        switch (PauseKeys.Read(World, IsOpen, UIManager.inst))
        {
            case PauseKeys.Answer.Resume: Resume(); break;
            case PauseKeys.Answer.Open: Open(); break;
        }
    }

    public void Open()
    {
        if (pausePanel is null || IsOpen) return;
        if (hint is not null) hint.Text = ControlBindings.ResumeHint(World.Input.Bindings);
        player?.HoldMovement();
        UIManager.inst?.HideMrecUnderPanel();
        pausePanel.SetActive(true);
    }

    public void Resume()
    {
        if (pausePanel is null || !IsOpen) return;
        pausePanel.SetActive(false);
        player?.ResumePlayerMovement();
    }
}
