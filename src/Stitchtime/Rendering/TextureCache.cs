using System.Numerics;
using Raylib_cs;

namespace Stitchtime;

/// <summary>
/// Textures by name: a PNG from content/textures or content/sprites, or one of the built-ins made here
/// ("white", "gauge", "checker", "dot", "circle", "star", "face", "wound", "coin", "needle", "parquet", "fade" and "dress-N" silhouettes). A name with neither says so
/// once and draws plain.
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
        Make("star", Star(128));
        Make("face", Face(256, 128));
        Make("wound", Wound(16, 64));
        Make("coin", Coin(128));
        Make("needle", Needle(48, 144));
        Make("parquet", Parquet(128));
        // Clamped: with the repeat of the others, its clear bottom edge would pick up the opaque top row and draw a
        // light line across the window under the HUD band.
        Raylib.SetTextureWrap(Make("fade", Fade(8, 64)), TextureWrap.Clamp);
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
        if (name.StartsWith("dress-", StringComparison.Ordinal) && int.TryParse(name.AsSpan(6), out var era) && era >= 0)
        {
            return Make(name, Dress(96, era));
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

    // A five-pointed star with a soft rim; the machine tints it grey or gold.
    private static Image Star(int size)
    {
        var image = Raylib.GenImageColor(size, size, new Color(255, 255, 255, 0));
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f - half) / half;
                var dy = (y + 0.5f - half) / half;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var angle = MathF.Atan2(dx, -dy);
                // Radius of the star's edge at this angle: points at 1, notches at 0.45.
                var sector = MathF.Abs(((angle / MathF.Tau * 5f % 1f) + 1f) % 1f - 0.5f) * 2f;
                var edge = 0.45f + 0.5f * sector * sector;
                var a = Math.Clamp((edge - r) * half * 0.5f, 0f, 1f);
                Raylib.ImageDrawPixel(ref image, x, y, new Color((byte)255, (byte)255, (byte)255, (byte)(a * 255)));
            }
        }
        return image;
    }

    // A dress seen from the front, white so a shade can tint it; the skirt widens and shortens with the era.
    private static Image Dress(int size, int era)
    {
        var image = Raylib.GenImageColor(size, size, new Color(255, 255, 255, 0));
        var s = size / 96f;
        var hem = era % 3 switch { 0 => 0.46f, 1 => 0.36f, _ => 0.28f };
        var length = era % 3 switch { 0 => 0.92f, 1 => 0.8f, _ => 0.66f };
        for (var y = 0; y < size; y++)
        {
            var v = (y + 0.5f) / size;
            float halfWidth;
            if (v < 0.1f) halfWidth = 0;
            else if (v < 0.16f) halfWidth = 0.16f; // shoulders
            else if (v < 0.38f) halfWidth = 0.13f - 0.04f * (v - 0.16f) / 0.22f; // bodice down to the waist
            else if (v < length) halfWidth = 0.09f + (hem - 0.09f) * MathF.Pow((v - 0.38f) / (length - 0.38f), 0.7f);
            else halfWidth = 0;
            for (var x = 0; x < size; x++)
            {
                var u = MathF.Abs((x + 0.5f) / size - 0.5f);
                var a = Math.Clamp((halfWidth - u) * size * 0.7f, 0f, 1f);
                // A darker waist band and hem line give the picture some drawing.
                var shade = (v > 0.36f && v < 0.41f) || (v > length - 0.05f && v < length) ? (byte)170 : (byte)255;
                if (a > 0) Raylib.ImageDrawPixel(ref image, x, y, new Color(shade, shade, shade, (byte)(a * 255)));
            }
        }
        Raylib.ImageDrawCircle(ref image, size / 2, (int)(0.06f * size), (int)(5 * s), new Color(255, 255, 255, 200));
        return image;
    }

    // A face for the head shape, drawn white on white so the skin tints it: eyes with a glint, brows, rosy
    // cheeks and a smile. Each texel is placed on the unit sphere the head shape wraps it round, and the
    // features are drawn in the plane the face looks out of.
    private static Image Face(int width, int height)
    {
        var image = Raylib.GenImageColor(width, height, Color.White);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (sinAround, cosAround) = MathF.SinCos(((x + 0.5f) / width - 0.5f) * MathF.Tau);
                var (sinPolar, cosPolar) = MathF.SinCos((y + 0.5f) / height * MathF.PI);
                if (cosAround * sinPolar < 0.2f) continue;
                var p = new Vector2(sinAround * sinPolar, cosPolar);
                var pixel = 2.4f / height; // about one texel in face units, for soft edges
                var c = new Vector3(1, 1, 1);
                // Cheeks, soft.
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    var d = Vector2.Distance(p, new Vector2(side * 0.5f, -0.32f)) / 0.17f;
                    var blush = Math.Clamp(1f - d, 0f, 1f) * 0.55f;
                    c = Vector3.Lerp(c, new Vector3(1f, 0.6f, 0.62f), blush);
                }
                // The smile: a band of a circle below the mouth's middle.
                var smile = MathF.Abs(Vector2.Distance(p, new Vector2(0, -0.2f)) - 0.2f);
                if (p.Y < -0.3f) c = Cover(c, new Vector3(0.72f, 0.3f, 0.36f), 0.035f - smile, pixel);
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    var eye = p - new Vector2(side * 0.3f, -0.06f);
                    var inEye = 1f - MathF.Sqrt(eye.X * eye.X / (0.095f * 0.095f) + eye.Y * eye.Y / (0.13f * 0.13f));
                    c = Cover(c, new Vector3(0.12f, 0.09f, 0.16f), inEye * 0.1f, pixel);
                    var glint = 0.035f - Vector2.Distance(eye, new Vector2(side * 0.025f + 0.02f, 0.045f));
                    c = Cover(c, new Vector3(1.6f, 1.6f, 1.6f), glint, pixel);
                    // A brow: a short arc over the eye.
                    var brow = p - new Vector2(side * 0.31f, 0.02f);
                    var arc = MathF.Abs(brow.Length() - 0.21f);
                    if (brow.Y > 0.15f && MathF.Abs(brow.X) < 0.12f) c = Cover(c, new Vector3(0.45f, 0.3f, 0.28f), 0.022f - arc, pixel);
                }
                var rgb = Vector3.Clamp(c, Vector3.Zero, Vector3.One) * 255f;
                Raylib.ImageDrawPixel(ref image, x, y, new Color((byte)rgb.X, (byte)rgb.Y, (byte)rgb.Z, (byte)255));
            }
        }
        return image;
    }

    // The game's coin in its own gold: a raised rim, a face lit from the top left and a star struck in it.
    private static Image Coin(int size)
    {
        var image = Raylib.GenImageColor(size, size, new Color(255, 255, 255, 0));
        var half = size / 2f;
        var pixel = 1f / half;
        var rim = new Vector3(0.82f, 0.55f, 0.12f);
        var face = new Vector3(1f, 0.8f, 0.25f);
        var light = new Vector3(1f, 0.93f, 0.6f);
        var struck = new Vector3(0.9f, 0.62f, 0.14f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f - half) / half, (y + 0.5f - half) / half);
                var r = p.Length();
                var a = Math.Clamp((1f - r) / pixel + 0.5f, 0f, 1f);
                if (a <= 0) continue;
                var c = rim;
                c = Cover(c, Vector3.Lerp(face, light, Math.Clamp(0.5f - (p.X + p.Y) * 0.45f, 0f, 1f)), 0.8f - r, pixel);
                // A fine groove inside the rim.
                c = Cover(c, struck, 0.025f - MathF.Abs(r - 0.7f), pixel);
                var angle = MathF.Atan2(p.X, -p.Y);
                var sector = MathF.Abs(((angle / MathF.Tau * 5f % 1f) + 1f) % 1f - 0.5f) * 2f;
                var edge = (0.22f + 0.26f * sector * sector) * 1f;
                c = Cover(c, struck, edge - r, pixel);
                c = Cover(c, light, edge - 0.06f - Vector2.Distance(p, new Vector2(-0.02f, -0.03f)), pixel);
                var rgb = Vector3.Clamp(c, Vector3.Zero, Vector3.One) * 255f;
                Raylib.ImageDrawPixel(ref image, x, y, new Color((byte)rgb.X, (byte)rgb.Y, (byte)rgb.Z, (byte)(a * 255)));
            }
        }
        return image;
    }

    // A sewing needle pointing down, lit from the left, with a rose thread through its eye: the multiplier's pointer.
    private static Image Needle(int width, int height)
    {
        var image = Raylib.GenImageColor(width, height, new Color(255, 255, 255, 0));
        var pixel = 1f / width;
        var steel = new Vector3(0.62f, 0.64f, 0.72f);
        var shine = new Vector3(0.96f, 0.97f, 1f);
        var thread = new Vector3(0.93f, 0.36f, 0.52f);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var u = (x + 0.5f) / width - 0.5f; // across, -0.5..0.5
                var v = (y + 0.5f) / height;       // down, 0 at the eye's end
                // Round at the top, as wide as 0.2 of the sprite, tapering to a point at the bottom.
                var halfWidth = v < 0.06f ? 0.1f * MathF.Sqrt(Math.Max(0f, 1f - MathF.Pow((0.06f - v) / 0.06f, 2))) : 0.1f * MathF.Pow(Math.Max(0f, 1f - (v - 0.06f) / 0.94f), 0.8f);
                var inside = halfWidth - MathF.Abs(u);
                var c = Vector3.Zero;
                var a = Math.Clamp(inside / pixel + 0.5f, 0f, 1f);
                if (a > 0) c = Vector3.Lerp(shine, steel, Math.Clamp((u + halfWidth) / Math.Max(1e-3f, 2 * halfWidth), 0f, 1f));
                // The eye: a slot near the top.
                var eye = MathF.Sqrt(u * u / (0.035f * 0.035f) + (v - 0.1f) * (v - 0.1f) / (0.045f * 0.045f));
                if (eye < 1f) a = 0f;
                // The thread: a loop through the eye, out to the side.
                var loop = MathF.Abs(MathF.Sqrt((u + 0.2f) * (u + 0.2f) + (v - 0.14f) * (v - 0.14f) * 4f) - 0.2f);
                var ta = Math.Clamp((0.03f - loop) / pixel + 0.5f, 0f, 1f) * (v < 0.34f ? 1f : 0f);
                if (ta > 0)
                {
                    c = a > 0 ? Vector3.Lerp(c, thread, ta) : thread;
                    a = Math.Max(a, ta);
                }
                if (a <= 0) continue;
                var rgb = Vector3.Clamp(c, Vector3.Zero, Vector3.One) * 255f;
                Raylib.ImageDrawPixel(ref image, x, y, new Color((byte)rgb.X, (byte)rgb.Y, (byte)rgb.Z, (byte)(a * 255)));
            }
        }
        return image;
    }

    // A herringbone floor of pale boards, in light and dark grey so the ground colour tints it: 16 units a tile.
    private static Image Parquet(int size)
    {
        var image = Raylib.GenImageColor(size, size, Color.White);
        var board = size / 8;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Boards of 4 × 1 cells laid at right angles in turn along the diagonal.
                var cx = x / board;
                var cy = y / board;
                var horizontal = ((cx + cy) / 2 & 1) == 0;
                var along = horizontal ? x : y;
                var across = horizontal ? y : x;
                var index = horizontal ? (cy * 7 + (cx + cy) / 2 * 3) : (cx * 5 + (cx + cy) / 2 * 11);
                var tone = 225 + (index * 37 % 5) * 6;
                var seam = across % board == 0 || (along + (index % 4) * board) % (board * 4) == 0;
                var grain = (int)(4 * MathF.Sin(along * 0.9f + index));
                var v = (byte)Math.Clamp(seam ? tone - 38 : tone + grain, 0, 255);
                Raylib.ImageDrawPixel(ref image, x, y, new Color(v, v, v, (byte)255));
            }
        }
        return image;
    }

    // White, opaque at the top and clear at the bottom, easing out.
    private static Image Fade(int width, int height)
    {
        var image = Raylib.GenImageColor(width, height, new Color(255, 255, 255, 0));
        for (var y = 0; y < height; y++)
        {
            var t = 1f - (y + 0.5f) / height;
            var a = (byte)(255 * t * t * (3 - 2 * t));
            for (var x = 0; x < width; x++) Raylib.ImageDrawPixel(ref image, x, y, new Color((byte)255, (byte)255, (byte)255, a));
        }
        return image;
    }

    // Turns of thread round a spool: fine light and dark lines across the texture's height, a little uneven.
    private static Image Wound(int width, int height)
    {
        var image = Raylib.GenImageColor(width, height, Color.White);
        for (var y = 0; y < height; y++)
        {
            var turn = 0.5f + 0.5f * MathF.Sin(y * MathF.PI / 2f);
            var shade = (byte)(200 + 55 * turn - (y % 16 == 5 ? 25 : 0));
            for (var x = 0; x < width; x++) Raylib.ImageDrawPixel(ref image, x, y, new Color(shade, shade, shade, (byte)255));
        }
        return image;
    }

    // Paints colour over c where the signed distance is inside (positive), with an edge one pixel soft.
    private static Vector3 Cover(Vector3 c, Vector3 paint, float inside, float pixel) =>
        Vector3.Lerp(c, paint, Math.Clamp(inside / pixel + 0.5f, 0f, 1f));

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
