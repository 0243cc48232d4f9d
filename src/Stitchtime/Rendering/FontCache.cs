using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Stitchtime;

/// <summary>
/// The TrueType fonts, baked per pixel size so text stays crisp at any window size. Screen text is bucketed
/// (exact up to 32 px, then four sizes per doubling, drawn a little scaled down) and a glyph atlas is baked the
/// first time a bucket is drawn; resizing the window bakes a few more. World-space labels change size with
/// their distance every frame, so they are drawn from a fixed ladder of four sizes, scaled. Only the atlas is
/// kept: the glyph bitmaps are freed once uploaded. Drawing goes through codepoint arrays and never allocates.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    /// <summary>Size the measuring fonts are baked at; layouts are measured here and scaled.</summary>
    public const int MeasureSize = Spindle.TextFit.MeasureSize;

    private const int MaxBaked = 40;

    /// <summary>The sizes world-space labels are drawn from; a label uses the smallest that is not smaller than it.</summary>
    public static readonly int[] LabelSizes = [16, 32, 64, 128];

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string? _regularPath;
    private readonly string? _boldPath;

    // The face that lends the display face the symbols it lacks (stars, arrows, ticks), at the same size.
    private readonly string? _symbolsPath;
    private readonly Dictionary<int, (Font Font, long LastUsed)> _baked = new();
    private readonly List<int> _evict = new();
    private int[] _scratch = new int[256];
    private readonly bool[] _ladderBaked = new bool[2];
    private readonly List<int> _queued = new();
    private long _frame;
    private bool _bakedThisFrame;
    private bool _preparing;

    /// <summary>The display face of titles, numbers and buttons (the bold texts): rounded, from content/fonts.</summary>
    public const string DisplayFont = Spindle.FontMetrics.DisplayFile;

    /// <summary>How much larger than its line the display face is baked (its letters run small for their line).</summary>
    public const float DisplayScale = Spindle.FontMetrics.DisplayScale;

    public FontCache(string fontFolder)
    {
        _regularPath = Existing(Path.Combine(fontFolder, Spindle.FontMetrics.RegularFile));
        _symbolsPath = Existing(Path.Combine(fontFolder, Spindle.FontMetrics.SymbolsFile)) ?? _regularPath;
        _boldPath = Existing(Path.Combine(fontFolder, DisplayFont)) ?? _symbolsPath;
        if (_regularPath is null)
        {
            ProgramLog.Once("font", $"no font in '{fontFolder}' (DejaVuSans.ttf); text uses the built-in pixel font. Reinstall or rebuild to restore content/fonts.");
        }
        else if (_boldPath != Path.Combine(fontFolder, DisplayFont))
        {
            ProgramLog.Once("display font", $"no {DisplayFont} in '{fontFolder}'; titles and buttons use DejaVu Sans Bold. Reinstall or rebuild to restore content/fonts.");
        }
    }

    /// <summary>Call once per drawn frame; fonts unused for a while may then be let go.</summary>
    public void BeginFrame()
    {
        _frame++;
        _bakedThisFrame = false;
    }

    /// <summary>Fonts baked because text was drawn with one not baked yet (not through <see cref="BakeNext"/>).</summary>
    public long DrawBakes { get; private set; }

    public Font Get(bool bold, float pixelSize) => GetBaked(bold, Bucket(pixelSize));

    /// <summary>
    /// The font a world-space label of <paramref name="pixelSize"/> is drawn from, scaled to that size. The first
    /// label of a weight bakes that weight's whole ladder (the frame after the scene load, where labels are made),
    /// so no label coming near mid-level stalls a frame on a bake.
    /// </summary>
    public Font GetScaled(bool bold, float pixelSize)
    {
        if (!_ladderBaked[bold ? 1 : 0])
        {
            _ladderBaked[bold ? 1 : 0] = true;
            foreach (var size in LabelSizes) GetBaked(bold, size);
        }
        return GetBaked(bold, LabelBucket(pixelSize));
    }

    /// <summary>
    /// Queues the font text of <paramref name="pixelSize"/> will be drawn with, to be baked by <see cref="BakeNext"/>
    /// before it is first drawn.
    /// </summary>
    public void Prepare(bool bold, float pixelSize) => Queue(bold, Bucket(pixelSize));

    /// <summary>Queues a weight's ladder of world-space label sizes (also used by screen text mid-pop).</summary>
    public void PrepareLadder(bool bold)
    {
        foreach (var size in LabelSizes) Queue(bold, size);
    }

    /// <summary>
    /// Bakes the first queued font not baked yet, unless this frame has baked one already (a bake costs a few
    /// milliseconds, the largest sizes over ten); true when it baked one.
    /// </summary>
    public bool BakeNext()
    {
        if (_bakedThisFrame) return false;
        while (_queued.Count > 0)
        {
            var key = _queued[0];
            _queued.RemoveAt(0);
            if (_baked.ContainsKey(key)) continue;
            _preparing = true;
            try
            {
                GetBaked(bold: (key & 1) == 1, size: key >> 1);
            }
            finally
            {
                _preparing = false;
            }
            return true;
        }
        return false;
    }

    /// <summary>Fonts queued and not yet baked.</summary>
    public int QueuedCount => _queued.Count;

    /// <summary>Whether the font text of <paramref name="pixelSize"/> is drawn with is baked already.</summary>
    public bool IsBaked(bool bold, float pixelSize) => _baked.ContainsKey(Bucket(pixelSize) * 2 + (bold ? 1 : 0));

    private void Queue(bool bold, int size)
    {
        var key = size * 2 + (bold ? 1 : 0);
        if (!_baked.ContainsKey(key) && !_queued.Contains(key)) _queued.Add(key);
    }

    public static int LabelBucket(float pixelSize)
    {
        foreach (var size in LabelSizes)
        {
            if (pixelSize <= size) return size;
        }
        return LabelSizes[^1];
    }

    private Font GetBaked(bool bold, int size)
    {
        var key = size * 2 + (bold ? 1 : 0);
        if (_baked.TryGetValue(key, out var entry))
        {
            _baked[key] = (entry.Font, _frame);
            return entry.Font;
        }
        var path = bold ? _boldPath : _regularPath;
        if (path is null) return Raylib.GetFontDefault();
        if (_baked.Count >= MaxBaked) EvictOldest();
        var font = bold && _symbolsPath is { } symbols && symbols != path
            ? LoadWithSymbols(path, symbols, size)
            : Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
        _bakedThisFrame = true;
        if (!_preparing) DrawBakes++;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        FreeGlyphImages(font);
        _baked[key] = (font, _frame);
        return font;
    }

    /// <summary>Width of <paramref name="codepoints"/> drawn with <paramref name="font"/> at <paramref name="size"/> pixels.</summary>
    public static float Measure(Font font, ReadOnlySpan<int> codepoints, float size)
    {
        var scale = size / font.BaseSize;
        var width = 0f;
        foreach (var cp in codepoints)
        {
            var index = Raylib.GetGlyphIndex(font, cp);
            var advance = font.Glyphs[index].AdvanceX;
            width += (advance == 0 ? font.Recs[index].Width : advance) * scale;
        }
        return width;
    }

    public static void Draw(Font font, ReadOnlySpan<int> codepoints, Vector2 position, float size, Color color)
    {
        if (codepoints.Length == 0) return;
        fixed (int* p = codepoints)
        {
            Raylib.DrawTextCodepoints(font, p, codepoints.Length, position, size, 0, color);
        }
    }

    /// <summary>Draws characters (overlay numbers formatted into a buffer) without allocating.</summary>
    public void Draw(bool bold, ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        var n = ToCodepoints(text, ref _scratch);
        Draw(Get(bold, size), _scratch.AsSpan(0, n), position, size, color);
    }

    /// <summary>Decodes UTF-16 into codepoints, growing <paramref name="buffer"/> if needed; returns the count.</summary>
    public static int ToCodepoints(ReadOnlySpan<char> text, ref int[] buffer)
    {
        if (buffer.Length < text.Length) buffer = new int[Math.Max(text.Length, buffer.Length * 2)];
        var n = 0;
        var rest = text;
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out var rune, out var used) != System.Buffers.OperationStatus.Done) rune = Rune.ReplacementChar;
            buffer[n++] = rune.Value;
            rest = rest[Math.Max(used, 1)..];
        }
        return n;
    }

    public void Dispose()
    {
        foreach (var (font, _) in _baked.Values) Raylib.UnloadFont(font);
        _baked.Clear();
    }

    public static int Bucket(float pixelSize)
    {
        var s = (int)MathF.Ceiling(MathF.Max(6f, pixelSize));
        if (s <= 32) return s;
        // Four steps per doubling above 32 px: 39, 46, 54, 64, 77, 91, 108, 128 … up to 400.
        var step = MathF.Ceiling(4f * MathF.Log2(s / 32f) - 1e-4f);
        return Math.Min(400, (int)MathF.Round(32f * MathF.Pow(2f, step / 4f)));
    }

    // Drawing needs the atlas, the rectangles and the advances; the per-glyph bitmaps are only for baking.
    private static void FreeGlyphImages(Font font)
    {
        if (font.Glyphs is null) return;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            ref var image = ref font.Glyphs[i].Image;
            if (image.Data == null) continue;
            Raylib.UnloadImage(image);
            image.Data = null;
        }
    }

    private void EvictOldest()
    {
        // Fonts drawn this frame may still sit in the draw batch; only older ones go.
        _evict.Clear();
        foreach (var (key, entry) in _baked)
        {
            if (entry.LastUsed < _frame - 1) _evict.Add(key);
        }
        _evict.Sort((a, b) => _baked[a].LastUsed.CompareTo(_baked[b].LastUsed));
        for (var i = 0; i < _evict.Count && _baked.Count >= MaxBaked / 2; i++)
        {
            Raylib.UnloadFont(_baked[_evict[i]].Font);
            _baked.Remove(_evict[i]);
        }
    }

    private static string? Existing(string path) => File.Exists(path) ? path : null;

    /// <summary>
    /// Bakes <paramref name="path"/> at <paramref name="size"/> with every codepoint of the game, taking the glyphs
    /// it has not got from <paramref name="symbols"/>, into one atlas: one font to draw and measure, as
    /// <see cref="Raylib.LoadFontEx"/> would give, whose glyph arrays are raylib's own (so unloading is the same).
    /// </summary>
    private static Font LoadWithSymbols(string path, string symbols, int size)
    {
        const int padding = 4;
        var main = File.ReadAllBytes(path);
        var count = Codepoints.Length;
        GlyphInfo* glyphs;
        // The display face's letters are smaller for their line than DejaVu's; it is baked a step larger for the
        // same line, so a title keeps its weight on the screen.
        var baked = (int)MathF.Round(size * DisplayScale);
        fixed (byte* data = main)
        fixed (int* codepoints = Codepoints)
        {
            glyphs = Raylib.LoadFontData(data, main.Length, baked, codepoints, count, FontType.Default);
        }
        if (glyphs == null) return Raylib.LoadFontEx(path, size, Codepoints, count);
        // A glyph the face lacks comes back empty with no advance (a space has an advance).
        var missing = new List<int>();
        for (var i = 0; i < count; i++)
        {
            if (glyphs[i].AdvanceX == 0 && glyphs[i].Value != ' ') missing.Add(i);
        }
        if (missing.Count > 0)
        {
            var lent = File.ReadAllBytes(symbols);
            var wanted = new int[missing.Count];
            for (var k = 0; k < wanted.Length; k++) wanted[k] = Codepoints[missing[k]];
            GlyphInfo* borrowed;
            fixed (byte* data = lent)
            fixed (int* codepoints = wanted)
            {
                borrowed = Raylib.LoadFontData(data, lent.Length, baked, codepoints, wanted.Length, FontType.Default);
            }
            if (borrowed != null)
            {
                for (var k = 0; k < wanted.Length; k++)
                {
                    if (glyphs[missing[k]].Image.Data != null) Raylib.UnloadImage(glyphs[missing[k]].Image);
                    glyphs[missing[k]] = borrowed[k];
                }
                // The borrowed images now belong to the merged array; only their array goes.
                Raylib.MemFree(borrowed);
            }
        }
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, baked, padding, 0);
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = padding,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        return font;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 383; c++) list.Add(c); // Latin-1 and Latin Extended-A
        // Punctuation and symbols the game's texts use: dashes, quotes, bullet, ellipsis, euro, arrows, stars, ticks.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x25C0, 0x25BC, 0x2665, 0x00D7, 0x2212, 0x221E]);
        return list.ToArray();
    }
}
