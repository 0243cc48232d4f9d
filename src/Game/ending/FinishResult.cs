using System.Globalization;
using Game.Flow;
using Spindle;

namespace Game.Ending;

/// <summary>
/// The moment after the tally: the finish's result — a win (a tie is the player's win) or a loss — with both
/// totals and its sound, shown until the level-complete screen takes over. A layout that ends at a target has no
/// tally: there the card says who reached the target first, from the moment it is reached.
/// </summary>
public sealed class FinishResult : Component
{
    public const string WinTitle = "You win!";
    public const string TieTitle = "A tie: you win!";
    public const string LoseTitle = "The rival wins";
    public const string TargetFirstTitle = "You're first!";
    public const string TargetRivalTitle = "The rival's first";
    public const string TargetLine = "to reach the target";

    public Label? title;
    public Label? totals;
    public Panel? ribbon;

    /// <summary>The banner's folded ends (a deeper shade of it) and its three stars (gold for a win, grey for a loss).</summary>
    public Panel[] tails = [];
    public Image[] stars = [];
    public ColorF starColor = new(1f, 0.8f, 0.2f);
    public ColorF dullStarColor = new(0.72f, 0.7f, 0.78f);
    public ColorF winColor = Content.Palette.WinRibbon;
    public ColorF loseColor = Content.Palette.LoseRibbon;
    public AudioClip? winSound;
    public AudioClip? loseSound;

    /// <summary>True when the last result shown was the player's win; null before any.</summary>
    public bool? ShownWin { get; private set; }

    public static string TitleFor(int player, int rival) => player > rival ? WinTitle : player == rival ? TieTitle : LoseTitle;

    public void Show(int player, int rival)
    {
        var win = player >= rival;
        ShownWin = win;
        if (title is not null) title.Text = TitleFor(player, rival);
        if (totals is not null)
        {
            totals.Text = "You " + player.ToString(CultureInfo.CurrentCulture) + "  ·  Rival " + rival.ToString(CultureInfo.CurrentCulture);
        }
        Colour(win);
        GameObject.SetActive(true);
        if (ribbon is not null) ribbon.Transform.PunchScale(new System.Numerics.Vector3(0.15f, 0.15f, 0), 0.4f);
        SoundManager.Live?.Play(win ? winSound : loseSound);
    }

    /// <summary>The end of a target layout: who reached the target first, with the win or the loss sound.</summary>
    public void ShowTarget(bool playerFirst)
    {
        ShownWin = playerFirst;
        if (title is not null) title.Text = playerFirst ? TargetFirstTitle : TargetRivalTitle;
        if (totals is not null) totals.Text = TargetLine;
        Colour(playerFirst);
        GameObject.SetActive(true);
        if (ribbon is not null) ribbon.Transform.PunchScale(new System.Numerics.Vector3(0.15f, 0.15f, 0), 0.4f);
        SoundManager.Live?.Play(playerFirst ? winSound : loseSound);
    }

    public void Hide() => GameObject.SetActive(false);

    // The banner in the result's colours: the band, its folded ends a shade deeper, the stars gold or grey.
    private void Colour(bool win)
    {
        var band = win ? winColor : loseColor;
        if (ribbon is not null) ribbon.Color = band;
        foreach (var tail in tails) tail.Color = new ColorF(band.R * 0.7f, band.G * 0.7f, band.B * 0.7f);
        foreach (var star in stars) star.Color = win ? starColor : dullStarColor;
    }
}
