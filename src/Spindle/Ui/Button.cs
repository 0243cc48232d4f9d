namespace Spindle;

/// <summary>A press-and-release control. A click is delivered on release over the same button that took the press.</summary>
public sealed class Button : Selectable
{
    public event Action? Clicked;

    /// <summary>How many clicks it has delivered; handy for tests and the overlay.</summary>
    public int ClickCount { get; private set; }

    internal override void OnPointerClick()
    {
        ClickCount++;
        Clicked?.Invoke();
    }
}
