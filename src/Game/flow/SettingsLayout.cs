using System.Numerics;
using Spindle;

namespace Game.Flow;

/// <summary>
/// Lays the settings card out for the canvas it is on: one row per setting (its name on the left, its control on
/// the right) in the order they were added, in one column in a tall canvas and in two side by side in a wide one,
/// so the card is about half as high there; the version, the title and Close at its head, the other buttons at its
/// foot. The card stays clear of a banner strip at the window's bottom. The card's height follows from its rows, so a new row needs no numbers of its own, and the row pitch
/// closes up (down to <see cref="MinPitch"/>) before the card would outgrow the canvas. The credits card is as wide
/// as the settings card, which makes it shorter in a wide canvas too. Looks only.
/// </summary>
public sealed class SettingsLayout : Component, IFrameCall
{
    /// <summary>Row pitch at its roomiest and its closest, in canvas units: a control 70 high with its lip fits either.</summary>
    public const float Pitch = 86, MinPitch = 82;

    /// <summary>One column's width, in canvas units.</summary>
    public const float ColumnWidth = 1000;

    /// <summary>Space between the two columns of a wide card.</summary>
    public const float ColumnGap = 60;

    /// <summary>Left and right inset of a row's name and control inside its column.</summary>
    public const float Inset = 70;

    // The head (version, title and Close) above the first row, and the foot (a gap, rows of buttons, a margin) under the last.
    private const float Head = 250;
    private const float FootGap = 24, FootRow = 100, FootRowGap = 24, FootMargin = 40, FootPitch = 460;

    /// <summary>How far every card keeps from the canvas's top and bottom edges.</summary>
    public const float EdgeMargin = 30;

    private readonly record struct Row(Widget Name, Widget Control, float ControlInset);

    private readonly List<Row> rows = new();

    public Panel? card;
    public Label? version;
    public Label? title;
    public Widget? close;

    private readonly List<Widget> foot = new();

    /// <summary>The credits card and its text, which widen with the settings card.</summary>
    public Panel? creditsCard;
    public Label? creditsText;

    /// <summary>The credits card's height and its text's in one column, and its text's in a wide card.</summary>
    public const float CreditsHeight = 1700, CreditsTextHeight = 1100, CreditsWideTextHeight = 700;

    private Vector3 laidOutFor;

    public override bool RunsWhileHeld => true;

    /// <summary>Adds a row under the last one: <paramref name="name"/> hangs from the column's left edge, <paramref name="control"/> from its right, <paramref name="controlInset"/> in.</summary>
    public void AddRow(Widget name, Widget control, float controlInset)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(control);
        rows.Add(new Row(name, control, controlInset));
        laidOutFor = default;
    }

    /// <summary>Adds a button to the card's foot: two to a row under one column, four under two.</summary>
    public void AddFootButton(Widget button)
    {
        ArgumentNullException.ThrowIfNull(button);
        foot.Add(button);
        laidOutFor = default;
    }

    /// <summary>The rows, in order.</summary>
    public int RowCount => rows.Count;

    /// <summary>A canvas this wide (and wider than high) gets two columns.</summary>
    public static bool Wide(UiRect canvas) => canvas.Width > canvas.Height && canvas.Width >= 2 * ColumnWidth + ColumnGap + 2 * EdgeMargin;

    /// <summary>The settings card's height for <paramref name="rowCount"/> rows in <paramref name="columns"/> columns at <paramref name="pitch"/>.</summary>
    public static float CardHeight(int rowCount, int columns, float pitch = Pitch, int footButtons = 2)
    {
        var footRows = Math.Max(1, RowsPerColumn(footButtons, 2 * columns));
        return Head + RowsPerColumn(rowCount, columns) * pitch + FootGap + footRows * FootRow + (footRows - 1) * FootRowGap + FootMargin;
    }

    /// <summary>The settings card's height in a wide canvas, in canvas units.</summary>
    public float WideHeight => CardHeight(rows.Count, 2, Pitch, foot.Count);

    /// <summary>The credits card's height in a wide canvas, in canvas units.</summary>
    public static float CreditsWideHeight => CreditsHeight - CreditsTextHeight + CreditsWideTextHeight;

    private static int RowsPerColumn(int rowCount, int columns) => (rowCount + columns - 1) / columns;

    protected override void OnEnabled() => Lay();

    void IFrameCall.OnFrame() => Lay();

    private void Lay()
    {
        if (card is null || GameObject.GetComponentInParent<Canvas>() is not { } canvas) return;
        var rect = canvas.Rect;
        // A banner strip along the bottom (in the units of every canvas here) takes that much of the height.
        var inset = World.Ui.BottomInset;
        var key = new Vector3(rect.Size, inset);
        if (key == laidOutFor) return;
        laidOutFor = key;
        var columns = Wide(rect) ? 2 : 1;
        var perColumn = RowsPerColumn(rows.Count, columns);
        // Close the rows up before the card would reach past the canvas's edges or under the banner.
        var room = rect.Height - inset - 2 * EdgeMargin - (CardHeight(rows.Count, columns, Pitch, foot.Count) - perColumn * Pitch);
        var pitch = perColumn == 0 ? Pitch : Math.Clamp(room / perColumn, MinPitch, Pitch);
        var width = columns * ColumnWidth + (columns - 1) * ColumnGap;
        var height = CardHeight(rows.Count, columns, pitch, foot.Count);
        // Centred in what the banner leaves, as far as the canvas allows.
        card.Place(new Vector2(0.5f, 0.5f), new Vector2(width, height), new Vector2(0, -MathF.Min(inset / 2, MathF.Max(0, (rect.Height - height) / 2 - EdgeMargin))));

        version?.Place(new Vector2(0.5f, 0), version.Size, new Vector2(0, 50 - version.Size.Y / 2));
        title?.Place(new Vector2(0.5f, 0), new Vector2(width - 2 * (close?.Size.X ?? 0) - 2 * Inset, 120), new Vector2(0, 100));
        close?.Place(new Vector2(1, 0), close.Size, new Vector2(-Inset + 30, 160 - close.Size.Y / 2));
        for (var i = 0; i < rows.Count; i++)
        {
            var column = i / perColumn;
            var y = Head + (i % perColumn + 0.5f) * pitch;
            var left = column * (ColumnWidth + ColumnGap);
            var row = rows[i];
            row.Name.Place(Vector2.Zero, row.Name.Size, new Vector2(left + Inset, y - row.Name.Size.Y / 2));
            row.Control.Place(Vector2.Zero, row.Control.Size,
                new Vector2(left + ColumnWidth - row.ControlInset - row.Control.Size.X, y - row.Control.Size.Y / 2));
        }
        // The foot's buttons in rows under the rows, each row centred.
        var top = Head + perColumn * pitch + FootGap;
        var perRow = 2 * columns;
        for (var i = 0; i < foot.Count; i++)
        {
            var inRow = Math.Min(perRow, foot.Count - i / perRow * perRow);
            var x = (i % perRow - (inRow - 1) / 2f) * FootPitch;
            foot[i].Place(new Vector2(0.5f, 0), foot[i].Size, new Vector2(x, top + i / perRow * (FootRow + FootRowGap)));
        }

        if (creditsCard is not null && creditsText is not null)
        {
            // Each credit is a paragraph of its own: a wide card holds each on one line, so its text needs less height.
            var textHeight = columns > 1 ? CreditsWideTextHeight : CreditsTextHeight;
            creditsCard.Place(new Vector2(0.5f, 0.5f), new Vector2(width - 40, CreditsHeight - CreditsTextHeight + textHeight));
            creditsText.Place(new Vector2(0.5f, 0.55f), new Vector2(width - 140, textHeight));
        }
    }
}
