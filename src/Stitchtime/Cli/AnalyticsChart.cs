using System.Globalization;
using System.Numerics;
using Game.Platform;
using Raylib_cs;

namespace Stitchtime;

/// <summary>
/// A small PNG of an analytics summary: level starts, completions, wins and losses as bars on the left, and the
/// ads' revenue by network and format as bars on the right. Drawn on the CPU (no window needed).
/// </summary>
internal static class AnalyticsChart
{
    private const int Width = 900;
    private const int Height = 520;
    private const int MaxAdBars = 8;

    private static readonly Color Paper = new(255, 247, 242, 255);
    private static readonly Color Ink = new(41, 36, 61, 255);
    private static readonly Color Quiet = new(102, 97, 117, 255);
    private static readonly Color[] LevelColours = [new(36, 97, 204, 255), new(33, 128, 64, 255), new(204, 38, 97, 255), new(102, 97, 117, 255)];
    private static readonly Color Revenue = new(204, 38, 97, 255);

    /// <summary>Writes the chart; returns null on success, else why it could not.</summary>
    public static string? Write(AnalyticsSummary summary, string fontPath, string path)
    {
        var previous = Raylib.IsWindowReady();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var font = File.Exists(fontPath) ? Raylib.LoadFontEx(fontPath, 40, null, 0) : Raylib.GetFontDefault();
        var image = Raylib.GenImageColor(Width, Height, Paper);
        try
        {
            Text(ref image, font, "Stitchtime analytics", new Vector2(30, 20), 30, Ink);
            Text(ref image, font, $"{summary.Sessions} session(s)" + (summary.WinRate is { } w ? $", win rate {w * 100:0.0} %" : ""), new Vector2(30, 58), 20, Quiet);

            // Levels, left: four bars on one scale.
            (string Name, int Value)[] levels = [("starts", summary.LevelStarts), ("completed", summary.LevelCompletions), ("won", summary.Wins), ("lost", summary.Losses)];
            var top = Math.Max(1, levels.Max(l => l.Value));
            const int baseLine = 460, barTop = 160, left = 40, bar = 70, gap = 22;
            for (var i = 0; i < levels.Length; i++)
            {
                var h = (int)Math.Round((baseLine - barTop) * (double)levels[i].Value / top);
                var x = left + i * (bar + gap);
                Raylib.ImageDrawRectangle(ref image, x, baseLine - h, bar, h, LevelColours[i]);
                Text(ref image, font, levels[i].Value.ToString(CultureInfo.InvariantCulture), new Vector2(x + 4, baseLine - h - 26), 20, Ink);
                Text(ref image, font, levels[i].Name, new Vector2(x, baseLine + 10), 18, Ink);
            }
            Text(ref image, font, "levels", new Vector2(left, 92), 20, Quiet);

            // Ads, right: revenue per network and format, largest first.
            const int adsLeft = 440, adsWidth = 430;
            Text(ref image, font, $"ad revenue, {summary.Ads.Sum(a => a.Shown)} shown, {summary.Ads.Sum(a => a.Revenue):0.000} USD", new Vector2(adsLeft, 92), 20, Quiet);
            var ads = summary.Ads.Take(MaxAdBars).ToList();
            var most = ads.Count == 0 ? 1 : Math.Max(1e-9, ads.Max(a => a.Revenue));
            for (var i = 0; i < ads.Count; i++)
            {
                var y = 124 + i * 42;
                var label = $"{Short(ads[i].Network)} - {ads[i].Format}, {ads[i].Shown} shown";
                Text(ref image, font, label, new Vector2(adsLeft, y), 16, Ink);
                var barWidth = (int)Math.Round((adsWidth - 90) * ads[i].Revenue / most);
                Raylib.ImageDrawRectangle(ref image, adsLeft, y + 19, Math.Max(2, barWidth), 16, Revenue);
                Text(ref image, font, ads[i].Revenue.ToString("0.0000", CultureInfo.InvariantCulture), new Vector2(adsLeft + Math.Max(2, barWidth) + 6, y + 17), 16, Ink);
            }
            if (ads.Count == 0) Text(ref image, font, "no ads shown", new Vector2(adsLeft, 124), 18, Ink);
            Raylib.ImageDrawLine(ref image, 20, baseLine, 400, baseLine, Quiet);

            return PngFile.Write(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
            if (File.Exists(fontPath) && !previous) Raylib.UnloadFont(font);
        }
    }

    private static string Short(string network) => network.Length <= 24 ? network : network[..22] + "...";

    private static void Text(ref Image image, Font font, string text, Vector2 at, float size, Color colour) =>
        Raylib.ImageDrawTextEx(ref image, font, text, at, (int)size, 0, colour);
}
