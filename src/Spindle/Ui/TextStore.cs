namespace Spindle;

/// <summary>
/// The text of a label, set either as a string or as characters (a number formatted on the stack). Characters
/// are copied into a buffer kept with the label and made into a string only when someone asks for one, so a
/// changing number makes no garbage. Setting equal text reports no change.
/// </summary>
internal struct TextStore
{
    private string? _text;
    private char[]? _chars;
    private int _count;
    private bool _inChars;

    public ReadOnlySpan<char> Span => _inChars ? _chars.AsSpan(0, _count) : (_text ?? "").AsSpan();

    public string Get()
    {
        if (_inChars)
        {
            _text = new string(_chars!, 0, _count);
            _inChars = false;
        }
        return _text ?? "";
    }

    /// <summary>Returns true when the text changed.</summary>
    public bool Set(string? value)
    {
        value ??= "";
        var same = _inChars ? Span.SequenceEqual(value) : ReferenceEquals(_text, value) || (_text ?? "") == value;
        _text = value;
        _inChars = false;
        return !same;
    }

    /// <summary>Returns true when the text changed.</summary>
    public bool Set(ReadOnlySpan<char> value)
    {
        if (Span.SequenceEqual(value)) return false;
        Reserve(value.Length);
        value.CopyTo(_chars);
        _count = value.Length;
        _inChars = true;
        return true;
    }

    public void Reserve(int length)
    {
        if (_chars is null || _chars.Length < length) Array.Resize(ref _chars, Math.Max(length, 16));
    }
}
