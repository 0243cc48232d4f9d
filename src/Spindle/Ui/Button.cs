namespace Spindle;

/// <summary>A press-and-release control. A click is delivered on release over the same button that took the press.</summary>
public sealed class Button : Selectable
{
    public event Action? Clicked;

    /// <summary>How many clicks it has delivered; handy for tests and the overlay.</summary>
    public int ClickCount { get; private set; }

    /// <summary>
    /// The panel's dismiss answer ("Not now", "No thanks", "Close"): what the back key presses while this button's
    /// panel is the topmost (see <see cref="FocusRing.PressDismiss"/>).
    /// </summary>
    public bool Dismisses { get; set; }

    internal override void OnPointerClick()
    {
        ClickCount++;
        Clicked?.Invoke();
    }
}
