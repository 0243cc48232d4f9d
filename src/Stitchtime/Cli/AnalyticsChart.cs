/*
 * Draws an analytics summary into an image in memory and saves it as a PNG. Write first asks
 * HeightFor for the height, then paints from the top down: heading, level totals, ad rows and, if
 * there are any levels, the table. Positions are fixed pixel values, and the table starts where
 * the taller of the two upper parts ends. That start is worked out both in HeightFor and in Write,
 * so the two have to change together.
 */
using System.Globalization;
using System.Numerics;
using Game.Platform;
using Raylib_cs;

namespace Stitchtime;

/// <summary>
/// A PNG of an analytics summary: the period it covers, level starts, completions, wins and losses as bars on the
/// left, every ad row it counts (revenue by network and format) on the right, and below them the levels one by one
/// (starts, completions, wins, losses and the ads shown while each was in play). It grows to hold every row.
/// Drawn on the CPU (no window needed).
/// </summary>
internal static class AnalyticsChart
{
    private const int Width = 900;
    /// <summary>
    /// Vertical step between ad rows. Each row holds a line of text and, 19 pixels lower, a bar 16
    /// high, so 35 of the 42 pixels are used.
    /// </summary>
    private const int AdRow = 42;
    private const int LevelRow = 26;

    private static readonly Color Paper = new(255, 247, 242, 255);
    private static readonly Color Ink = new(41, 36, 61, 255);
    private static readonly Color Quiet = new(90, 85, 105, 255);
    /// <summary>
    /// Matched by index to the level totals in Write, so it needs a colour for each of them. The
    /// first also marks starts in the table.
    /// </summary>
    private static readonly Color[] LevelColours = [new(36, 97, 204, 255), new(33, 128, 64, 255), new(204, 38, 97, 255), new(102, 97, 117, 255), new(150, 100, 20, 255)];
    private static readonly Color Revenue = new(204, 38, 97, 255);
    private static readonly Color AdsColour = new(180, 110, 20, 255);

    /// <summary>The chart's height for the summary: room for every ad row and every level.</summary>
    internal static int HeightFor(AnalyticsSummary summary) =>
        Math.Max(520, 124 + summary.Ads.Count * AdRow + 20) + (summary.Levels.Count == 0 ? 0 : 70 + summary.Levels.Count * LevelRow + 30);

    /// <summary>Writes the chart; returns null on success, else why it could not.</summary>
    public static string? Write(AnalyticsSummary summary, string fontPath, string path)
    {
        var previous = Raylib.IsWindowReady();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var font = File.Exists(fontPath) ? Raylib.LoadFontEx(fontPath, 40, null, 0) : Raylib.GetFontDefault();
        // With 10 ad rows and 8 levels: 124 + 420 + 20 = 564, plus 70 + 208 + 30 = 308, gives 872.
        // Up to 8 ad rows fit in the minimum of 520.
        var height = HeightFor(summary);
        var image = Raylib.GenImageColor(Width, height, Paper);
        try
        {
            var c = CultureInfo.InvariantCulture;
            Text(ref image, font, "Stitchtime analytics", new Vector2(30, 20), 30, Ink);
            var period = summary.Period is { } p ? string.Create(c, $"{p.First:yyyy-MM-dd HH:mm} to {p.Last:yyyy-MM-dd HH:mm} UTC, ") : "";
            Text(ref image, font, period + $"{summary.Sessions} session(s)" + (summary.WinRate is { } w ? string.Create(c, $", win rate {w * 100:0.0} %") : ""), new Vector2(30, 58), 20, Quiet);

            // Levels, left: four bars on one scale.
            (string Name, int Value)[] levels = [("starts", summary.LevelStarts), ("completed", summary.LevelCompletions), ("won", summary.Wins), ("lost", summary.Losses), ("ended", summary.Ended)];
            // At least 1, so that a summary with nothing but zeros gives bars of height 0 and not
            // a division by zero.
            var top = Math.Max(1, levels.Max(l => l.Value));
            // Bars start every 76 pixels from x = 30, so the fifth covers 334 to 396, short of the
            // ad column at 440.
            const int baseLine = 460, barTop = 160, left = 30, bar = 62, gap = 14;
            for (var i = 0; i < levels.Length; i++)
            {
                // The tallest bar is 300 pixels: a value of 5 against a top of 20 gives 75. The
                // cast to double keeps the fraction until rounding.
                var h = (int)Math.Round((baseLine - barTop) * (double)levels[i].Value / top);
                var x = left + i * (bar + gap);
                Raylib.ImageDrawRectangle(ref image, x, baseLine - h, bar, h, LevelColours[i]);
                Text(ref image, font, levels[i].Value.ToString(c), new Vector2(x + 4, baseLine - h - 26), 20, Ink);
                Text(ref image, font, levels[i].Name, new Vector2(x, baseLine + 10), 15, Ink);
            }
            Text(ref image, font, $"levels, {summary.Levels.Count} met", new Vector2(left, 92), 20, Quiet);
            Raylib.ImageDrawLine(ref image, 20, baseLine, 410, baseLine, Quiet);

            // Ads, right: every network and format, largest revenue first.
            const int adsLeft = 440, adsWidth = 430;
            Text(ref image, font, string.Create(c, $"ad revenue, {summary.Ads.Sum(a => a.Shown)} shown, {summary.Ads.Sum(a => a.Revenue):0.000} USD"), new Vector2(adsLeft, 92), 20, Quiet);
            // Max throws on an empty list, hence the separate case. The tiny floor keeps the
            // divisor above zero when no ad earned anything.
            var most = summary.Ads.Count == 0 ? 1 : Math.Max(1e-9, summary.Ads.Max(a => a.Revenue));
            for (var i = 0; i < summary.Ads.Count; i++)
            {
                var ad = summary.Ads[i];
                // Rows follow the order of the summary's list; nothing is sorted here.
                var y = 124 + i * AdRow;
                Text(ref image, font, $"{Short(AnalyticsSummary.Printable(ad.Network))} - {AnalyticsSummary.Printable(ad.Format)}, {ad.Shown} shown", new Vector2(adsLeft, y), 16, Ink);
                // The largest revenue gets 340 pixels, which leaves 90 for the figure after the
                // bar; half of it gets 170. An ad without revenue still shows a sliver of 2.
                var barWidth = Math.Max(2, (int)Math.Round((adsWidth - 90) * ad.Revenue / most));
                Raylib.ImageDrawRectangle(ref image, adsLeft, y + 19, barWidth, 16, Revenue);
                Text(ref image, font, ad.Revenue.ToString("0.0000", c), new Vector2(adsLeft + barWidth + 6, y + 17), 16, Ink);
            }
            if (summary.Ads.Count == 0) Text(ref image, font, "no ads shown", new Vector2(adsLeft, 124), 18, Ink);

            // The levels one by one: a row each, with its figures and a bar of its starts.
            if (summary.Levels.Count > 0)
            {
                // Must equal the first part of HeightFor, or the table would overlap the ads or
                // run off the image.
                var y0 = Math.Max(520, 124 + summary.Ads.Count * AdRow + 20);
                Raylib.ImageDrawLine(ref image, 20, y0, Width - 20, y0, Quiet);
                Text(ref image, font, "level by level" + (summary.AdsOutsideLevels > 0 ? $" ({summary.AdsOutsideLevels} ad(s) before any level)" : ""), new Vector2(30, y0 + 12), 20, Quiet);
                string[] heads = ["level", "starts", "completed", "won", "lost", "ended", "ads shown"];
                // The x position of each column, matched by index to heads above and to values in
                // the loop, so a new column needs an entry in all three.
                int[] columns = [40, 120, 210, 320, 390, 460, 540];
                for (var k = 0; k < heads.Length; k++) Text(ref image, font, heads[k], new Vector2(columns[k], y0 + 42), 16, Quiet);
                // Starts and ads share one scale, so the two bars of a row can be compared with
                // each other and across levels.
                var mostStarts = Math.Max(1, summary.Levels.Max(l => Math.Max(l.Starts, l.AdsShown)));
                for (var i = 0; i < summary.Levels.Count; i++)
                {
                    var l = summary.Levels[i];
                    var y = y0 + 70 + i * LevelRow;
                    int[] values = [l.Level, l.Starts, l.Completions, l.Wins, l.Losses, l.Ended, l.AdsShown];
                    for (var k = 0; k < values.Length; k++) Text(ref image, font, values[k].ToString(c), new Vector2(columns[k], y), 16, Ink);
                    // With a maximum of 60, 30 starts give 75 of the 150 pixels. Zero is drawn one
                    // pixel wide below.
                    var startsWidth = (int)Math.Round(150.0 * l.Starts / mostStarts);
                    var adsWidthHere = (int)Math.Round(150.0 * l.AdsShown / mostStarts);
                    Raylib.ImageDrawRectangle(ref image, 660, y + 2, Math.Max(1, startsWidth), 8, LevelColours[0]);
                    Raylib.ImageDrawRectangle(ref image, 660, y + 12, Math.Max(1, adsWidthHere), 8, AdsColour);
                }
                Text(ref image, font, "starts", new Vector2(800, y0 + 42), 14, LevelColours[0]);
                Text(ref image, font, "ads", new Vector2(850, y0 + 42), 14, AdsColour);
            }

            // Passes on the writer's result, null or the reason it failed; the image is released
            // only after this.
            return PngFile.Write(image, path);
        }
        finally
        {
            // The pixels lie in native memory that the garbage collector does not free, so this
            // also runs when drawing throws.
            Raylib.UnloadImage(image);
            // The default font belongs to raylib, so only one loaded from the file is unloaded,
            // and only if no window was open at the start.
            if (File.Exists(fontPath) && !previous) Raylib.UnloadFont(font);
        }
    }

    /// <summary>
    /// Up to 24 characters stay whole; a longer name keeps its first 22 and gets three dots, so it
    /// fits the ad column.
    /// </summary>
    private static string Short(string network) => network.Length <= 24 ? network : network[..22] + "...";

    private static void Text(ref Image image, Font font, string text, Vector2 at, float size, Color colour) =>
        Raylib.ImageDrawTextEx(ref image, font, text, at, (int)size, 0, colour);
}
