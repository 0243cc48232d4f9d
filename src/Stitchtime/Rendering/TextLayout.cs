using Raylib_cs;

namespace Stitchtime
{
    /// <summary>
    /// A text broken into lines, measured in font units at <see cref="FontCache.MeasureSize"/> so the same
    /// layout serves every window size. Rebuilt only when the text, its size or the wrap width changes.
    /// </summary>
    internal sealed class TextLayout
    {
        private int[] _codepoints = new int[64];
        private readonly List<(int Start, int Length, float Width)> _lines = new(4);

        public int Revision { get; private set; } = -1;
        public float WrapWidth { get; private set; } = -1;
        public bool Bold { get; private set; }

        public ReadOnlySpan<int> Line(int index, out float widthAtMeasureSize)
        {
            var (start, length, width) = _lines[index];
            widthAtMeasureSize = width;
            return _codepoints.AsSpan(start, length);
        }

        public int LineCount => _lines.Count;

        /// <summary>Makes the next <see cref="IsCurrent"/> false, for a layout taken over by another text.</summary>
        public void Forget() => Revision = -1;

        public bool IsCurrent(int revision, float wrapWidth, bool bold) =>
            revision == Revision && bold == Bold && MathF.Abs(wrapWidth - WrapWidth) < 0.5f;

        /// <summary>
        /// Lays out <paramref name="text"/>; <paramref name="wrapWidth"/> is in font units at the measure size
        /// (≤ 0: break only at newlines).
        /// </summary>
        public void Build(ReadOnlySpan<char> text, int revision, float wrapWidth, Font measureFont, bool bold)
        {
            Revision = revision;
            WrapWidth = wrapWidth;
            Bold = bold;
            _lines.Clear();
            var n = FontCache.ToCodepoints(text, ref _codepoints);
            var size = (float)FontCache.MeasureSize;
            var lineStart = 0;
            for (var i = 0; i <= n; i++)
            {
                if (i < n && _codepoints[i] != '\n') continue;
                AddWrapped(lineStart, i - lineStart, wrapWidth, measureFont, size);
                lineStart = i + 1;
            }
        }

        private void AddWrapped(int start, int length, float wrapWidth, Font font, float size)
        {
            var span = _codepoints.AsSpan(start, length);
            var full = FontCache.Measure(font, span, size);
            if (wrapWidth <= 0 || full <= wrapWidth)
            {
                _lines.Add((start, length, full));
                return;
            }
            // Greedy word wrap; a single word longer than the line is broken where it overflows.
            var lineBegin = 0;
            var lastBreak = -1;
            var width = 0f;
            for (var i = 0; i < span.Length; i++)
            {
                if (span[i] == ' ') lastBreak = i;
                width = FontCache.Measure(font, span[lineBegin..(i + 1)], size);
                if (width <= wrapWidth || i == lineBegin) continue;
                var end = lastBreak > lineBegin ? lastBreak : i;
                Add(start + lineBegin, end - lineBegin, font, size);
                lineBegin = lastBreak > lineBegin ? lastBreak + 1 : i;
                lastBreak = -1;
            }
            if (lineBegin < span.Length) Add(start + lineBegin, span.Length - lineBegin, font, size);
        }

        private void Add(int start, int length, Font font, float size)
        {
            // Trailing spaces do not count toward alignment.
            while (length > 0 && _codepoints[start + length - 1] == ' ') length--;
            _lines.Add((start, length, FontCache.Measure(font, _codepoints.AsSpan(start, length), size)));
        }
    }
}
