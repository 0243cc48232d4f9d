namespace Spindle;

/// <summary>Text at the object's position that always faces the camera (gate numbers, price tags).</summary>
public sealed class TextLabel3D : Component
{
    private string _text = "";

    /// <summary>Setting the same text again is free; the program re-lays out only when the string changes.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(_text, value) || _text == value) return;
            _text = value;
            Revision++;
        }
    }

    public ColorF Color { get; set; } = ColorF.White;

    /// <summary>Height of a line of text in world units.</summary>
    public float FontSize { get; set; } = 1f;

    public bool Bold { get; set; } = true;

    /// <summary>Draws a dark outline so the text reads on any background.</summary>
    public bool Outline { get; set; } = true;

    /// <summary>Changes whenever the text changes; renderers compare it to know when to rebuild.</summary>
    public int Revision { get; private set; }
}
