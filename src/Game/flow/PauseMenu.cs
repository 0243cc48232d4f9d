using Game.Runner;
using Spindle;

namespace Game.Flow;

/// <summary>
/// The back key. It first answers the topmost dialog that has a dismiss answer ("Not now", "No thanks",
/// "Close"), then closes the topmost closable panel (settings, store); otherwise the movement stops the runners
/// on Escape and this opens the pause panel, which holds the world, and Resume (or Escape again) puts the run
/// back exactly as it was, so a run is never left stuck.
/// It must run before the character's movement in the frame, to see the run switch before Escape clears it.
/// </summary>
public sealed class PauseMenu : Component, IFrameCall
{
    public GameObject? pausePanel;
    public PlayerController? player;

    public override bool RunsWhileHeld => true;

    public bool IsOpen => pausePanel is { ActiveSelf: true };

    void IFrameCall.OnFrame()
    {
        if (!World.Input.BackPressed) return;
        if (IsOpen) Resume();
        else if (!World.Ui.Focus.PressDismiss() && UIManager.inst?.CloseTopPanel() != true) Open();
    }

    public void Open()
    {
        if (pausePanel is null || IsOpen) return;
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
