/*
 * Opens a small raylib window with a failure message and blocks until it is closed or its frame
 * limit is reached. Show opens and closes the window around Run, which turns the message into one
 * list of sized, coloured lines, fits the window height to that list and redraws it every frame.
 * Wrap measures with the loaded font, so the font has to come first, and the font in turn needs
 * the open window because its glyphs live in a texture.
 */
using System.Numerics;
using Raylib_cs;

namespace Stitchtime;

/// <summary>
/// The small window that tells a player why the game did not start: what failed, the fix and where the crash file
/// is, with a Close button (Enter and Escape close it too). A script's run closes it after its frames, saving
/// the screenshot it asked for.
/// </summary>
internal static class StartupFailureWindow
{
    private const int Width = 560;
    private const int Height = 300;
    private const int Margin = 22;
    private const int DefaultFrames = 30;

    // The game's ink on its paper: well past 4.5:1 both ways.
    private static readonly Color Paper = new(255, 250, 246, 255);
    private static readonly Color Ink = new(40, 30, 40, 255);
    private static readonly Color Heading = new(150, 20, 60, 255);
    private static readonly Color ButtonFill = new(150, 20, 60, 255);
    private static readonly Color ButtonText = new(255, 255, 255, 255);

    public static void Show(string what, string? fix, string? crashFile, WindowChance chance)
    {
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
            Raylib.InitWindow(Width, Height, "Stitchtime had to stop");
            if (!Raylib.IsWindowReady()) return;
            // Raylib's default exit key is Escape; with it cleared, WindowShouldClose answers only
            // to the window's own close button, and Run's loop handles Escape itself.
            Raylib.SetExitKey(KeyboardKey.Null);
            Run(what, fix, crashFile, chance);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No window library: the terminal, the log and the crash file have said it.
        }
        finally
        {
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        }
    }

    private static void Run(string what, string? fix, string? crashFile, WindowChance chance)
    {
        var fontPath = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans.ttf");
        // Glyphs are rasterised at 36 and drawn at 14 to 24, so they are always scaled down; the
        // bilinear filter keeps them smooth.
        var font = File.Exists(fontPath) ? Raylib.LoadFontEx(fontPath, 36, null, 0) : Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var lines = new List<(string Text, float Size, Color Colour)> { ("Stitchtime had to stop", 24, Heading) };
        foreach (var line in Wrap(font, what, 17, Width - 2 * Margin)) lines.Add((line, 17, Ink));
        if (fix is not null)
        {
            // An empty line draws nothing but still moves y on by 6 × 1.35 = 8.1 pixels, which
            // makes the gap between blocks.
            lines.Add(("", 6, Ink));
            foreach (var line in Wrap(font, StartupFailure.FixLine(fix), 17, Width - 2 * Margin)) lines.Add((line, 17, Ink));
        }
        if (crashFile is not null)
        {
            lines.Add(("", 6, Ink));
            foreach (var line in Wrap(font, "Details: " + crashFile, 14, Width - 2 * Margin)) lines.Add((line, 14, Ink));
        }
        // Top margin, text, a margin, the 40-pixel button and the bottom margin. The heading and
        // eight lines of 17 add up to 160, so 22 + 216 + 40 + 44 = 322 and the window grows; with
        // seven lines it comes to 299 and stays at 300. The 1.35 must match the step in the
        // drawing loop.
        var height = Math.Max(Height, (int)(Margin + lines.Sum(l => l.Size * 1.35f) + 40 + 2 * Margin));
        if (height != Height) Raylib.SetWindowSize(Width, height);
        var button = new Rectangle(Width - Margin - 120, height - Margin - 40, 120, 40);
        // An explicit limit wins, a screenshot alone gets the default, and null leaves the window
        // up until the player closes it. Frames count from 1, so even a limit of 0 draws one.
        var frames = chance.FrameLimit ?? (chance.ScreenshotPath is not null ? DefaultFrames : (int?)null);
        for (var frame = 1; !Raylib.WindowShouldClose(); frame++)
        {
            var pressed = Raylib.IsMouseButtonReleased(MouseButton.Left) && Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), button);
            if (pressed || Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.Escape)) break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Paper);
            var y = (float)Margin;
            foreach (var (text, size, colour) in lines)
            {
                Raylib.DrawTextEx(font, text, new Vector2(Margin, y), size, 0, colour);
                y += size * 1.35f;
            }
            Raylib.DrawRectangleRounded(button, 0.3f, 6, ButtonFill);
            var label = Raylib.MeasureTextEx(font, "Close", 18, 0);
            Raylib.DrawTextEx(font, "Close", new Vector2(button.X + (button.Width - label.X) / 2, button.Y + (button.Height - label.Y) / 2), 18, 0, ButtonText);
            var last = frames is { } n && frame >= n;
            // Saved before EndDrawing swaps the buffers, and only on the last frame; a failed save
            // is printed and the window still closes.
            if (last && chance.ScreenshotPath is { } shot && ScreenshotCapture.Save(shot) is { } problem)
            {
                Console.Error.WriteLine("stitchtime: --screenshot: " + problem);
            }
            Raylib.EndDrawing();
            if (last) break;
        }
        // Raylib owns its default font, so only a font loaded here is unloaded, while the window
        // is still open.
        if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
    }

    /// <summary>Breaks a text into lines that fit the width at that size, at spaces (a long word gets a line of its own).</summary>
    internal static List<string> Wrap(Font font, string text, float size, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            // The length test lets a first word through however wide it is, so no empty line is
            // ever added.
            if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, 0).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
