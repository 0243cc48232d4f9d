using Raylib_cs;

namespace Stitchtime;

/// <summary>
/// Textures by name: a PNG from content/textures or content/sprites, or one of the built-ins made here
/// ("white", "gauge", "checker", "dot", "circle"). A name with neither says so once and draws plain.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly string _contentFolder;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);

    public TextureCache(string contentFolder)
    {
        _contentFolder = contentFolder;
        White = Make("white", Raylib.GenImageColor(4, 4, Color.White));
        Dot = Make("dot", Disc(64, soft: true));
        Make("circle", Disc(128, soft: false));
        Make("gauge", Gauge());
        Make("checker", Raylib.GenImageChecked(64, 64, 32, 32, new Color(255, 255, 255, 255), new Color(232, 232, 232, 255)));
    }

    public Texture2D White { get; }

    /// <summary>A soft round spot, for particles.</summary>
    public Texture2D Dot { get; }

    /// <summary>The texture named <paramref name="name"/>; null or empty gives plain white.</summary>
    public Texture2D Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return White;
        if (_textures.TryGetValue(name, out var t)) return t;
        foreach (var folder in (ReadOnlySpan<string>)["textures", "sprites"])
        {
            var path = Path.Combine(_contentFolder, folder, name + ".png");
            if (!File.Exists(path)) continue;
            var loaded = Raylib.LoadTexture(path);
            Raylib.GenTextureMipmaps(ref loaded);
            Raylib.SetTextureFilter(loaded, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(loaded, TextureWrap.Repeat);
            _textures[name] = loaded;
            return loaded;
        }
        ProgramLog.Once("texture:" + name, $"no texture or sprite named '{name}' in content/textures or content/sprites; drawing it plain.");
        _textures[name] = White;
        return White;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values.Distinct()) Raylib.UnloadTexture(t);
        _textures.Clear();
    }

    private Texture2D Make(string name, Image image)
    {
        var t = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        _textures[name] = t;
        return t;
    }

    // Left half full, right half dim: sliding the texture offset in x moves the fill line along a gauge.
    private static Image Gauge()
    {
        var image = Raylib.GenImageColor(128, 8, new Color(255, 255, 255, 255));
        Raylib.ImageDrawRectangle(ref image, 64, 0, 64, 8, new Color(70, 70, 80, 255));
        return image;
    }

    private static Image Disc(int size, bool soft)
    {
        var image = Raylib.GenImageColor(size, size, new Color(255, 255, 255, 0));
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - half) * (x + 0.5f - half) + (y + 0.5f - half) * (y + 0.5f - half)) / half;
                // Soft: fades from the middle. Hard: a crisp edge one pixel wide, for round widgets.
                var a = soft ? Math.Clamp(1f - d, 0f, 1f) : Math.Clamp((1f - d) * half, 0f, 1f);
                if (soft) a = a * a * (3 - 2 * a);
                Raylib.ImageDrawPixel(ref image, x, y, new Color((byte)255, (byte)255, (byte)255, (byte)(a * 255)));
            }
        }
        return image;
    }
}
