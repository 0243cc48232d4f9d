/*
 * Shows the two upgrade cards and the year on the start screen, and raises a card's price when it
 * is used. OnEnabled fills the labels from the store; FirerateCard and YearCard store a doubled
 * price and then call SetCards, which works out again what the coins can pay for. Coins are only
 * read here, so a caller has to take the payment before calling a card method, or the cards are
 * judged by the old balance.
 */
using System.Globalization;
using Game.Core;
using Spindle;
using Spindle.Platform;

namespace Game.Flow;

/// <summary>The start screen's upgrade cards, their prices and levels, the year display and its slider.</summary>
public sealed class GamePlayUI : Component
{
    public const int DefaultPrice = 40;

    public Label? m_yearText;
    public Label? m_sliderYearText;
    public Label? m_fireRateText;
    public Label? m_yearPriceText;
    public Label? fireLevelText;
    public Label? yearLevelText;
    public Slider? m_yearSlider;
    public GameObject? m_fireRateBtn;
    public GameObject? m_fireCard;
    public GameObject? m_yearBtn;
    public GameObject? m_yearCard;
    public GameObject? m_storeBtn;
    public GameObject? m_LevelSlider;
    private float sliderVal;
    private int levelYear;

    public float SliderValue => sliderVal;
    public int LevelYear => levelYear;

    protected override void OnEnabled()
    {
        m_yearText?.ReserveText(16);
        m_sliderYearText?.ReserveText(16);
        var prefs = Prefs.Store;
        GameConstants.CurrentYear = prefs.GetInt(PrefKeys.Year, 1700);
        SetText(m_yearText, GameConstants.CurrentYear);
        SetText(m_sliderYearText, GameConstants.CurrentYear);
        SetText(m_fireRateText, ReadPrice(PrefKeys.FireRate));
        SetText(m_yearPriceText, ReadPrice(PrefKeys.YearPrice));
        SetCards();
    }

    private void SetCards()
    {
        var prefs = Prefs.Store;
        var coins = prefs.GetInt(PrefKeys.Coins, 100);

        // Strictly less, so 40 coins are enough for a price of 40. One of two objects shows at a
        // time: the price label's parent when the price can be paid, m_yearBtn when the coins fall
        // short.
        var yearShort = coins < ReadPrice(PrefKeys.YearPrice);
        m_yearPriceText?.Transform.Parent?.GameObject.SetActive(!yearShort);
        m_yearBtn?.SetActive(yearShort);

        var fireShort = coins < ReadPrice(PrefKeys.FireRate);
        m_fireRateText?.Transform.Parent?.GameObject.SetActive(!fireShort);
        m_fireRateBtn?.SetActive(fireShort);

        if (fireLevelText is not null) fireLevelText.Text = "Level " + prefs.GetInt(PrefKeys.FireLevel, 1).ToString(CultureInfo.CurrentCulture);

        int shown;
        if (GameConstants.CurrentYear == GameConstants.InitialYear)
        {
            levelYear = 0;
            shown = 1;
        }
        else
        {
            // Whole steps of ten years: 35 years past InitialYear give levelYear 3 and the label
            // "Level 4".
            levelYear = (GameConstants.CurrentYear - GameConstants.InitialYear) / 10;
            shown = levelYear + 1;
        }
        if (yearLevelText is not null) yearLevelText.Text = "Level " + shown.ToString(CultureInfo.CurrentCulture);

        // A missing level reads as 1, so a new player sees neither the cards nor the store button.
        var notFirst = prefs.GetInt(PrefKeys.Level, 1) != 1;
        m_fireCard?.SetActive(notFirst);
        m_yearCard?.SetActive(notFirst);
        m_storeBtn?.SetActive(notFirst);
    }

    public void FirerateCard()
    {
        var price = Doubled(ReadPrice(PrefKeys.FireRate));
        Prefs.Store.SetInt(PrefKeys.FireRate, price);
        SetText(m_fireRateText, price);
        SetCards();
    }

    /// <summary>
    /// Shows and stores GameConstants.CurrentYear as it stands, so a new year has to be set before
    /// this call.
    /// </summary>
    public void YearCard()
    {
        var price = Doubled(ReadPrice(PrefKeys.YearPrice));
        Prefs.Store.SetInt(PrefKeys.YearPrice, price);
        SetText(m_yearPriceText, price);
        SetYear();
        SetCards();
    }

    public void SetYear()
    {
        SetText(m_yearText, GameConstants.CurrentYear);
        SetText(m_sliderYearText, GameConstants.CurrentYear);
        var over = GameConstants.CurrentYear - GameConstants.InitialYear;
        // 30 years past the start give 0.1 and 300 give 1. At or before the start year sliderVal
        // keeps its last value.
        if (over > 0) sliderVal = over / 300f;
        if (m_yearSlider is not null) m_yearSlider.Value = sliderVal;
        Prefs.Store.SetInt(PrefKeys.Year, GameConstants.CurrentYear);
    }

    public void HideLevelSlider() => m_LevelSlider?.SetActive(false);

    /// <summary>A stored price of 0 or less (an edited file) would be "paid" with nothing; it reads as the start price.</summary>
    public static int ReadPrice(string key)
    {
        // A bad value stays in the store, so the warning repeats at each read until a card method
        // writes 80, twice the fallback.
        var price = Prefs.Store.GetInt(key, DefaultPrice);
        if (price > 0) return price;
        Log.Warning($"The stored price \"{key}\" is {price.ToString(CultureInfo.InvariantCulture)}; prices are above 0, so {DefaultPrice.ToString(CultureInfo.InvariantCulture)} is used. Delete the key to start over.");
        return DefaultPrice;
    }

    /// <summary>Doubling stops at the largest int: past it the price would wrap negative and pay the player.</summary>
    public static int Doubled(int price) => (int)Math.Min((long)price * 2, int.MaxValue);

    // Formatted on the stack into the label's own buffer: a year change mid-level makes no string.
    private static void SetText(Label? label, int value)
    {
        if (label is null) return;
        // The longest int, -2147483648, takes 11 characters, so 16 leave room; OnEnabled reserves
        // the same 16 in the year labels.
        Span<char> digits = stackalloc char[16];
        value.TryFormat(digits, out var length, default, CultureInfo.CurrentCulture);
        label.SetText(digits[..length]);
    }
}
