namespace Spindle;

/// <summary>A widget that takes presses: buttons, sliders, toggles. The widget system sets its hover and press state.</summary>
public abstract class Selectable : Widget
{
    protected Selectable() => RaycastTarget = true;

    public bool Interactable { get; set; } = true;

    public ColorF NormalColor { get; set; } = new(1f, 1f, 1f);
    public ColorF HoverColor { get; set; } = new(0.92f, 0.92f, 0.92f);
    public ColorF PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f);
    public ColorF DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>Corner radius in canvas units.</summary>
    public float CornerRadius { get; set; } = 24f;

    public bool IsHovered { get; internal set; }

    /// <summary>True from the press on this widget until the pointer is released.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Live and interactable: presses reach it.</summary>
    public bool AcceptsPresses => Interactable && IsLive;

    /// <summary>The colour for its current state.</summary>
    public ColorF CurrentColor =>
        !Interactable ? DisabledColor
        : IsPressed && IsHovered ? PressedColor
        : IsHovered || IsPressed ? HoverColor
        : NormalColor;

    internal virtual void OnPointerDown(UiRect rect, float canvasX) { }
    internal virtual void OnPointerDrag(UiRect rect, float canvasX) { }
    internal virtual void OnPointerClick() { }

    protected internal override void OnDisabled()
    {
        IsHovered = false;
        IsPressed = false;
    }
}
