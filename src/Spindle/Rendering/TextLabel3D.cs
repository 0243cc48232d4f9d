namespace Spindle;

/// <summary>Text at the object's position that always faces the camera (gate numbers, price tags).</summary>
public sealed class TextLabel3D : Component
{
    private TextStore _text;

    /// <summary>Setting the same text again is free; the program re-lays out only when the text changes.</summary>
    public string Text
    {
        get => _text.Get();
        set { if (_text.Set(value)) Revision++; }
    }

    /// <summary>The text as characters, whichever way it was set; reading it makes no string.</summary>
    public ReadOnlySpan<char> TextSpan => _text.Span;

    /// <summary>Sets the text from characters, kept in the label's own buffer (see <see cref="Label.SetText"/>).</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (_text.Set(text)) Revision++;
    }

    /// <summary>Makes room for text of up to <paramref name="length"/> characters set with <see cref="SetText"/>.</summary>
    public void ReserveText(int length) => _text.Reserve(length);

    /// <summary>
    /// A sprite drawn in place of the text's first "$" (with one space after it), the text itself unchanged: an
    /// amount keeps its "$ N" for whatever reads it, and the screen shows a coin before the number. Null: the text
    /// is drawn as it stands.
    /// </summary>
    public string? DollarSprite { get; set; }

    public ColorF Color { get; set; } = ColorF.White;

    /// <summary>Height of a line of text in world units.</summary>
    public float FontSize { get; set; } = 1f;

    public bool Bold { get; set; } = true;

    /// <summary>Draws a dark outline so the text reads on any background.</summary>
    public bool Outline { get; set; } = true;

    /// <summary>Changes whenever the text changes; renderers compare it to know when to rebuild.</summary>
    public int Revision { get; private set; }
}
