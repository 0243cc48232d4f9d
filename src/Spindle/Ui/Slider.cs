namespace Spindle;

/// <summary>A horizontal slider whose <see cref="Value"/> runs 0…1 from left to right.</summary>
public sealed class Slider : Selectable
{
    private float _value;

    public Slider() => NormalColor = new ColorF(0.85f, 0.85f, 0.85f);

    public event Action<float>? ValueChanged;

    /// <summary>0…1 (clamped; NaN reads as 0). Setting a new value raises <see cref="ValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _value) return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;

    /// <summary><see cref="Value"/> mapped onto <see cref="MinValue"/>…<see cref="MaxValue"/>.</summary>
    public float MappedValue
    {
        get => MinValue + (MaxValue - MinValue) * _value;
        set => Value = MaxValue == MinValue ? 0f : (value - MinValue) / (MaxValue - MinValue);
    }

    public ColorF FillColor { get; set; } = new(0.98f, 0.45f, 0.6f);
    public ColorF HandleColor { get; set; } = ColorF.White;

    /// <summary>Handle diameter in canvas units.</summary>
    public float HandleSize { get; set; } = 64f;

    internal override void OnPointerDown(UiRect rect, float canvasX) => Value = ValueAt(rect, canvasX);
    internal override void OnPointerDrag(UiRect rect, float canvasX) => Value = ValueAt(rect, canvasX);

    private static float ValueAt(UiRect rect, float canvasX) => rect.Width <= 0 ? 0 : (canvasX - rect.X) / rect.Width;
}
