using System.Globalization;
using System.Text.Json;
using Spindle.Platform;
using Spindle.Storage;

namespace Stitchtime;

/// <summary>A rectangle on the desktop, in screen coordinates.</summary>
internal readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

/// <summary>
/// Where the window was and how big: window.json in the data folder, written when the window closes and read
/// when it opens, so the game comes back as the player left it. A placement that no longer fits a monitor
/// (a screen unplugged, a smaller resolution) is not used; the window then fits the monitor afresh.
/// </summary>
internal sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string FileName = "window.json";

    /// <summary>The narrowest portrait window the game lays out well (also the window's minimum size).</summary>
    public const int MinWidth = 180;
    public const int MinHeight = 320;

    /// <summary>
    /// The first window on a monitor: the largest 9:16 portrait size that leaves a margin for the title bar and the
    /// task bar (a tenth of each side), centred.
    /// </summary>
    public static WindowPlacement Fit(ScreenArea monitor)
    {
        var height = (int)(monitor.Height * 0.9);
        var width = height * 9 / 16;
        var widest = (int)(monitor.Width * 0.9);
        if (width > widest)
        {
            width = widest;
            height = width * 16 / 9;
        }
        width = Math.Max(MinWidth, width);
        height = Math.Max(MinHeight, height);
        return new WindowPlacement(monitor.X + (monitor.Width - width) / 2, monitor.Y + (monitor.Height - height) / 2, width, height, false);
    }

    /// <summary>True when the window is no bigger than the monitor and its title bar (top middle) is on it.</summary>
    public bool FitsOn(ScreenArea monitor) =>
        Width >= MinWidth && Height >= MinHeight && Width <= monitor.Width && Height <= monitor.Height
        && monitor.Contains(X + Width / 2, Y + 8);

    /// <summary>The saved placement, or null when there is none or it cannot be read (said once in the log).</summary>
    public static WindowPlacement? Load(IFileStore files, string path)
    {
        if (!files.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(files.ReadAllText(path));
            var root = doc.RootElement;
            return new WindowPlacement(
                root.GetProperty("x").GetInt32(), root.GetProperty("y").GetInt32(),
                root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(),
                root.TryGetProperty("fullScreen", out var full) && full.GetBoolean());
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window placement {path} could not be read ({e.Message}); the window fits the monitor instead and the file is rewritten when the game closes.");
            return null;
        }
    }

    public void Save(IFileStore files, string path)
    {
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{{\n  \"x\": {X},\n  \"y\": {Y},\n  \"width\": {Width},\n  \"height\": {Height},\n  \"fullScreen\": {(FullScreen ? "true" : "false")}\n}}\n");
        try
        {
            files.WriteAllTextAtomic(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window placement {path} could not be written ({e.Message}); the next start fits the monitor. Check the data folder's permissions.");
        }
    }
}
