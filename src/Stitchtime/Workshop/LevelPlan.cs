/*
 * Renders a layout and its trial results to a PNG through an off-screen texture. Draw owns the
 * drawing context: it opens a hidden window, has Paint fill the texture, turns the picture
 * upright, saves it and closes the window. Paint sets up the mapping from track units to pixels
 * that its local helpers share, draws from back to front, and hands its text helper to Panel for
 * the column on the right. Both take box colours from KindColour, so the panel's list is also the
 * key to the plan. The caller plays the trials beforehand.
 */
using System.Globalization;
using System.Numerics;
using Game.Autoplay;
using Game.Content;
using Raylib_cs;

namespace Stitchtime;

/// <summary>
/// Draws a top-down plan of a layout into a PNG: the track with the start at the bottom, every object as a
/// box of its own colour with its values, the rival's lane, both runners' paths from the built-in player's
/// first trial, scale bars along and across (the plan is stretched across so the lane can be read), and a side
/// panel with the layout's figures and the built-in player's results. Needs a display for the drawing context.
/// </summary>
internal static class LevelPlan
{
    public const int Width = 1500;
    public const int Height = 1800;
    /// <summary>
    /// The plan takes x 40 to 860 and y 70 to 1710. The scale bars need the space below it and
    /// Panel starts at x 990, so check both when moving these limits.
    /// </summary>
    private const float PlanLeft = 40, PlanRight = 860, PlanTop = 70, PlanBottom = Height - 90;
    private const float AcrossUnits = 13f; // half the width drawn across, in units

    private static readonly Color Background = new(28, 30, 38, 255);
    private static readonly Color Track = new(70, 74, 92, 255);
    private static readonly Color Ink = new(232, 236, 246, 255);
    private static readonly Color Faint = new(150, 156, 176, 255);
    private static readonly Color PlayerPath = new(255, 120, 170, 255);
    private static readonly Color RivalPath = new(110, 180, 255, 255);

    /// <summary>
    /// A kind not listed here comes out grey, so it still shows on the plan. Only the popup colour
    /// is translucent, which lets what was drawn under it show through.
    /// </summary>
    public static Color KindColour(string kind) => kind switch
    {
        "gate" => new Color(90, 150, 255, 255),
        "adgate" => new Color(190, 120, 255, 255),
        "machine" or "machine-two" or "machine-single" => new Color(250, 190, 60, 255),
        "bundle" => new Color(240, 150, 100, 255),
        "cash" => new Color(110, 210, 120, 255),
        "obstacle" => new Color(200, 90, 70, 255),
        "scissor" => new Color(210, 210, 220, 255),
        "end-block" or "new-end-block" => new Color(160, 110, 220, 255),
        "giftbox" => new Color(255, 110, 140, 255),
        "man" => new Color(170, 140, 100, 255),
        "pet" => new Color(255, 220, 140, 255),
        "item" => new Color(120, 230, 230, 255),
        "jump" => new Color(100, 220, 255, 255),
        "stopjump" => new Color(60, 140, 170, 255),
        "popup" => new Color(255, 255, 120, 110),
        "finish" or "target" => new Color(255, 255, 255, 255),
        _ => new Color(200, 200, 200, 255),
    };

    /// <summary>The values shown beside an object: the fields a designer tunes, by kind.</summary>
    public static string Label(TrackObject o)
    {
        var kind = o.Kind.Name;
        string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        // Only the plus sign has to be added, as a negative number brings its own minus: 5 reads
        // +5 and -3 reads -3. A bundle whose counter is 0 shows just its name, and TrimEnd removes
        // the blank left behind.
        return kind switch
        {
            "gate" => $"gate {o.Text("type")} {(o.Number("value") >= 0 ? "+" : "")}{F(o.Number("value"))}{(o.Flag("rewarded") ? " (video)" : "")}",
            "machine" or "machine-two" or "machine-single" => $"{kind} ${string.Join(" / $", o.Integers("prices"))}",
            "bundle" => $"bundle {(o.Number("counter") != 0 ? "counter " + F(o.Number("counter")) : "")}".TrimEnd(),
            "obstacle" => $"spool ×{F(o.Number("counter"))}",
            "end-block" => $"end block {F(o.Number("strength"))}",
            "new-end-block" => $"new end block {F(o.Number("perHit"))}/hit",
            "giftbox" => $"gift box {F(o.Number("hits"))} hits",
            "man" => $"follower {F(o.Number("hitMax"))} hits",
            "cash" => o.Flag("sweep") ? "cash (sweeps)" : "cash",
            "adgate" => o.Flag("fixed") ? "ad gate (fixed)" : "ad gate",
            _ => kind,
        };
    }

    /// <summary>
    /// Returns null when the PNG was written, else a message for the user. It opens and closes
    /// raylib's one window, so it must not be called while another is open.
    /// </summary>
    public static string? Draw(LevelLayout layout, IReadOnlyList<TrialResult> trials, string outPath, string contentFolder)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Raylib reads these flags when the window is created, so they have to be set before
        // InitWindow. The window's small size does not matter, since the drawing goes to a texture
        // of Width by Height.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 240, "Stitchtime level plan");
        // This return comes before the try block, so CloseWindow is not called for a window that
        // never opened.
        if (!Raylib.IsWindowReady()) return "could not open a drawing context (no display? run under xvfb-run)";
        try
        {
            // Declared inside the try block so that the fonts are released before the finally
            // block closes the window and its context.
            using var fonts = new FontCache(Path.Combine(contentFolder, "fonts"));
            var target = Raylib.LoadRenderTexture(Width, Height);
            Raylib.BeginTextureMode(target);
            Paint(layout, trials, fonts);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            // OpenGL keeps a render texture's rows from the bottom up, so without the flip the
            // plan would be upside down.
            Raylib.ImageFlipVertical(ref image);
            var problem = PngFile.Write(image, outPath);
            Raylib.UnloadImage(image);
            Raylib.UnloadRenderTexture(target);
            return problem;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Paint(LevelLayout layout, IReadOnlyList<TrialResult> trials, FontCache fonts)
    {
        Raylib.ClearBackground(Background);
        // Pixels per unit. Across it is 820 / 26, about 31.5; along it follows the layout so that
        // the whole track fits, 1640 / 400 = 4.1 for a length of 400.
        var across = (PlanRight - PlanLeft) / (2 * AcrossUnits);
        var along = (PlanBottom - PlanTop) / layout.Length;
        var centre = (PlanLeft + PlanRight) / 2;
        float X(float x) => centre + x * across;
        // Screen y grows downwards while z grows along the track, so z 0 lands on PlanBottom and
        // the full length on PlanTop.
        float Y(float z) => PlanBottom - z * along;
        void Text(string s, float x, float y, float size, Color c, bool bold = false) => fonts.Draw(bold, s, new Vector2(MathF.Round(x), MathF.Round(y)), size, c);

        // The track, its edges, the line the wound bundles travel, and the distance marks.
        Raylib.DrawRectangleRec(new Rectangle(X(-layout.LaneHalfWidth), Y(layout.Length), 2 * layout.LaneHalfWidth * across, layout.Length * along), Track);
        for (var z = 0; z <= layout.Length; z += 10)
        {
            var major = z % 50 == 0;
            Raylib.DrawLineEx(new Vector2(X(-layout.LaneHalfWidth) - (major ? 14 : 6), Y(z)), new Vector2(X(-layout.LaneHalfWidth), Y(z)), 1.5f, Faint);
            if (major) Text(z.ToString(CultureInfo.InvariantCulture), PlanLeft - 30, Y(z) - 8, 16, Faint);
        }
        for (var z = 0f; z < layout.Length; z += 6) Raylib.DrawLineEx(new Vector2(X(-9.5f), Y(z)), new Vector2(X(-9.5f), Y(MathF.Min(z + 3, layout.Length))), 2, new Color(240, 150, 100, 140));
        Text("bundles fly here", X(-9.5f) - 60, PlanBottom + 8, 14, Faint);

        // Objects, the run's end last so it reads on top.
        foreach (var o in layout.Objects.OrderBy(o => o.Kind.EndsTheRun))
        {
            var colour = KindColour(o.Kind.Name);
            var fullLane = o.Kind.Name is "jump" or "stopjump" or "finish" or "target";
            // The width is read only when the kind has such a field; kinds without one are drawn
            // 1.6 units wide.
            var width = fullLane ? 2 * layout.LaneHalfWidth : o.Kind.Fields.Any(f => f.Name == "width") ? o.Number("width") : 1.6f;
            // The box's top is its far edge, Z plus half the depth. The lower limits keep thin
            // objects visible: at 4.1 pixels a unit, a depth of 0.5 would be about 2 pixels and is
            // drawn as 5.
            var rect = new Rectangle(X(o.X - width / 2), Y(o.Z + o.Depth / 2), MathF.Max(6, width * across), MathF.Max(5, o.Depth * along));
            Raylib.DrawRectangleRec(rect, colour);
            Raylib.DrawRectangleLinesEx(rect, 1, new Color(0, 0, 0, 160));
            var label = Label(o);
            var left = o.X < 0 && !fullLane;
            // Text is placed by its left end, so a label on the left is moved back by its
            // estimated width, 7.4 pixels a character: "cash" starts 8 + 29.6 pixels before the
            // box.
            var labelX = left ? rect.X - 8 - label.Length * 7.4f : rect.X + rect.Width + 8;
            if (fullLane) labelX = X(layout.LaneHalfWidth) + 8;
            // A machine spans the lane and the bundles' line: its prices go inside it.
            if (o.Kind.Name.StartsWith("machine", StringComparison.Ordinal)) Text(label, rect.X + 8, rect.Y + rect.Height / 2 - 9, 16, new Color(40, 30, 10, 255), bold: true);
            else Text(label, labelX, rect.Y + rect.Height / 2 - 8, 15, colour);
        }

        // The rival's lane and both runners' paths (the first trial).
        var end = layout.End.Z;
        for (var z = layout.PlayerStart.Z; z < end; z += 8) Raylib.DrawLineEx(new Vector2(X(layout.RivalLane), Y(z)), new Vector2(X(layout.RivalLane), Y(MathF.Min(z + 4, end))), 3, new Color(110, 180, 255, 150));
        if (trials.Count > 0)
        {
            // The player's path is drawn second, so it stays on top where the two cross.
            DrawPath(trials[0].RivalPath, RivalPath);
            DrawPath(trials[0].PlayerPath, PlayerPath);
        }
        Raylib.DrawCircleV(new Vector2(X(layout.PlayerStart.X), Y(layout.PlayerStart.Z)), 7, PlayerPath);
        Text("start", X(layout.PlayerStart.X) + 10, Y(layout.PlayerStart.Z) - 6, 14, PlayerPath);

        // Scale bars: ten units across, fifty along.
        var barY = Height - 48f;
        Raylib.DrawLineEx(new Vector2(PlanLeft, barY), new Vector2(PlanLeft + 10 * across, barY), 4, Ink);
        Text("10 units across", PlanLeft + 10 * across + 10, barY - 9, 16, Ink);
        var barX = PlanRight - 10;
        Raylib.DrawLineEx(new Vector2(barX, barY), new Vector2(barX, barY - 50 * along), 4, Ink);
        Text("50 units along", barX - 130, barY - 50 * along - 22, 16, Ink);
        Text($"drawn {(across / along).ToString("0.0", CultureInfo.InvariantCulture)} times wider across than along", PlanLeft, barY + 12, 14, Faint);

        // A point's X is the place across the track and its Y the distance along it. Points 8 or
        // more units apart are not joined.
        void DrawPath(IReadOnlyList<Vector2> path, Color colour)
        {
            // A runner placed somewhere at once (onto the finish stage) is not a path: such jumps are left out.
            for (var i = 1; i < path.Count; i++) if (Vector2.Distance(path[i - 1], path[i]) < 8) Raylib.DrawLineEx(new Vector2(X(path[i - 1].X), Y(path[i - 1].Y)), new Vector2(X(path[i].X), Y(path[i].Y)), 3, colour);
        }

        // As a delegate the helper loses its default for bold, so Panel has to pass all six
        // arguments.
        Panel(layout, trials, Text);
    }

    private static void Panel(LevelLayout layout, IReadOnlyList<TrialResult> trials, Action<string, float, float, float, Color, bool> text)
    {
        // y is the cursor for the whole column. Line moves it by size times after, 18 × 1.35 =
        // 24.3 pixels by default; code that draws without Line has to add its own height.
        float x = 990, y = 40;
        void Line(string s, float size = 18, Color? c = null, bool bold = false, float after = 1.35f)
        {
            text(s, x, y, size, c ?? Ink, bold);
            y += size * after;
        }
        string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
        Line(layout.Name, 34, bold: true);
        Line(Path.GetFileName(layout.FileName), 16, Faint, after: 2);
        Line($"length {F(layout.Length)} units, lane ±{F(layout.LaneHalfWidth)}");
        Line($"player speed {F(layout.PlayerSpeed)}, start z {F(layout.PlayerStart.Z)}");
        Line($"rival speed {F(layout.RivalSpeed)}, lane x {F(layout.RivalLane)}", after: 2);

        Line("Objects by kind", 22, bold: true);
        // Kinds with equal counts are ordered by name, so the list does not depend on the order of
        // the objects.
        foreach (var group in layout.Objects.GroupBy(o => o.Kind.Name).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal))
        {
            Raylib.DrawRectangleRec(new Rectangle(x, y + 3, 14, 14), KindColour(group.Key));
            text($"{group.Count()} × {group.Key}", x + 22, y, 18, Ink, false);
            y += 18 * 1.3f;
        }
        y += 12;
        var machines = layout.Objects.Where(o => o.Kind.Name.StartsWith("machine", StringComparison.Ordinal)).ToList();
        Line($"Machines: {machines.Count}", 22, bold: true);
        foreach (var m in machines)
        {
            Line($"z {F(m.Z)}: {m.Kind.Name}, ${string.Join(" / $", m.Integers("prices"))}", 16);
        }
        y += 12;
        Line($"Built-in player, {trials.Count} seeds", 22, bold: true);
        foreach (var t in trials)
        {
            var r = t.Result;
            // A race to a target has no scores to compare: the line says who got there first, and by how much.
            Line(r is null
                ? $"seed {t.Seed}: did not finish in 5 minutes"
                : t.Target is { } reach
                    ? $"seed {t.Seed}: {(reach.PlayerFirst ? "first" : "rival first")} at the target by {reach.Gap.ToString("0", CultureInfo.InvariantCulture)} units, {r.GameSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s"
                    : $"seed {t.Seed}: {RunReport.OutcomeName(r.Result)} {r.PlayerScore} – {r.RivalScore}, {r.GameSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s", 17);
        }
        // In a race to a target, being first there decides; otherwise the outcome does. With
        // neither a target nor a result, null is compared with Win, which is false, so no win is
        // added.
        var wins = trials.Count(t => t.Target?.PlayerFirst ?? t.Result?.Result == Spindle.Hosting.LevelOutcome.Win);
        Line($"wins {wins} of {trials.Count}", 18, after: 2);

        // The title is true only while the caller puts the trial of seed 1 first, as LevelMap
        // does, because Paint takes the paths from trials[0].
        Line("Paths (seed 1)", 22, bold: true);
        Raylib.DrawLineEx(new Vector2(x, y + 10), new Vector2(x + 40, y + 10), 4, PlayerPath);
        text("player", x + 50, y, 18, Ink, false);
        y += 26;
        Raylib.DrawLineEx(new Vector2(x, y + 10), new Vector2(x + 40, y + 10), 4, RivalPath);
        text("rival (dashed: its lane)", x + 50, y, 18, Ink, false);
    }
}
