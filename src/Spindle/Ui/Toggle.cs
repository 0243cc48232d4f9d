/*
 * Stores the switch state behind a property that raises its event only on a real change, whether a
 * click or other code sets it.
 */
namespace Spindle;

/// <summary>An on/off switch; a click flips it.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    public event Action<bool>? Changed;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            Changed?.Invoke(value);
        }
    }

    public ColorF OnColor { get; set; } = new(0.35f, 0.8f, 0.45f);

    internal override void OnPointerClick() => IsOn = !IsOn;
}
