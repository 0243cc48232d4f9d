using Spindle;

namespace Game.Flow;

/// <summary>
/// What the back key and the pause key ask of a scene's pause panel this frame, the same on the track and in the
/// idle area: with the panel open either key resumes; otherwise the back key first answers the topmost dialog that
/// has a dismiss answer, then closes the topmost closable panel (where the scene has them), and the pause key opens
/// the pause panel when there is nothing for the back key to answer or close.
/// </summary>
internal static class PauseKeys
{
    public enum Answer { None, Resume, Open }

    public static Answer Read(World world, bool panelOpen, UIManager? panels = null)
    {
        var input = world.Input;
        var back = input.BackPressed;
        var pause = input.PausePressed;
        if (!back && !pause) return Answer.None;
        if (panelOpen) return Answer.Resume;
        var focus = world.Ui.Focus;
        if (back && (focus.PressDismiss() || panels?.CloseTopPanel() == true)) return Answer.None;
        return pause && !focus.HasDismiss() && panels?.HasTopPanel != true ? Answer.Open : Answer.None;
    }
}
