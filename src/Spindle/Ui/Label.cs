namespace Spindle;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>Text in the widget's rect. The program keeps the text's layout until <see cref="Revision"/> changes.</summary>
public sealed class Label : Widget
{
    private TextStore _text;
    private float _fontSize = 48f;
    private bool _wrap;
    private bool _bold;

    /// <summary>Setting an equal string changes nothing, so a HUD may set its text every frame.</summary>
    public string Text
    {
        get => _text.Get();
        set { if (_text.Set(value)) Revision++; }
    }

    /// <summary>The text as characters, whichever way it was set; reading it makes no string.</summary>
    public ReadOnlySpan<char> TextSpan => _text.Span;

    /// <summary>
    /// Sets the text from characters (a number formatted into a stack buffer), copied into a buffer the label
    /// keeps: a changing number makes no string unless someone reads <see cref="Text"/>. Equal text changes nothing.
    /// </summary>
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

    /// <summary>Line height in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set { if (_fontSize != value) { _fontSize = value; Revision++; } }
    }

    public bool Wrap
    {
        get => _wrap;
        set { if (_wrap != value) { _wrap = value; Revision++; } }
    }

    public bool Bold
    {
        get => _bold;
        set { if (_bold != value) { _bold = value; Revision++; } }
    }

    public ColorF Color { get; set; } = ColorF.White;

    /// <summary>A rim drawn round every glyph (titles, numbers and captions); clear for none.</summary>
    public ColorF Outline { get; set; } = ColorF.Clear;

    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public VerticalAlign VerticalAlignment { get; set; } = VerticalAlign.Middle;

    /// <summary>Changes with anything that changes how the text breaks into lines.</summary>
    public int Revision { get; private set; }
}
