using System.Globalization;
using Game.Core;
using Game.Flow;
using Game.Platform;
using Game.Services;
using Spindle;
using Spindle.Platform;

namespace Game.Meta;

/// <summary>
/// The reward for the first start of a local calendar day. Consecutive days climb a seven-day ladder; a missed day
/// starts it again at day one. The date of the last claim is kept, and a day on or before it pays nothing, so
/// setting the clock back never pays twice.
/// </summary>
/// <remarks>
/// The claim date, the day of the ladder and the coins sit in the preference store together: a claim is one write,
/// and a kill leaves it claimed and paid, or neither.
/// </remarks>
public static class DailyReward
{
    /// <summary>Coins for days one to seven of a streak.</summary>
    public static readonly int[] Rewards = [50, 75, 100, 150, 200, 300, 500];

    public const string DateFormat = "yyyy-MM-dd";

    private sealed class State
    {
        public Func<DateTime>? LocalNow;
    }

    private static State S => GameContext.Services.Get<State>();

    /// <summary>The local time the reward reads (by default the game's wall clock in the machine's time zone; tests set their own).</summary>
    public static Func<DateTime> LocalNow
    {
        get => S.LocalNow ?? (static () => RemoteConfigService.UtcNow().ToLocalTime());
        set => S.LocalNow = value;
    }

    /// <summary>What today offers: nothing, or the day of the ladder and its coins.</summary>
    public readonly record struct Offer(bool Due, int Day, int Coins);

    /// <summary>The offer for <paramref name="today"/> after a last claim on <paramref name="lastClaim"/> (none yet: null) at ladder day <paramref name="lastDay"/>.</summary>
    public static Offer For(DateOnly today, DateOnly? lastClaim, int lastDay)
    {
        if (lastClaim is { } last && today <= last) return default;
        var day = lastClaim is { } l && today.DayNumber == l.DayNumber + 1 ? Math.Clamp(lastDay, 0, Rewards.Length) % Rewards.Length + 1 : 1;
        return new Offer(true, day, Rewards[day - 1]);
    }

    /// <summary>Today's offer from the stored state (nothing while missions and the daily reward are switched off).</summary>
    public static Offer Today()
    {
        if (!MissionBoard.On) return default;
        var prefs = Prefs.Store;
        return For(DateOnly.FromDateTime(LocalNow()), StoredDate(), prefs.GetInt(PrefKeys.DailyDay, 0));
    }

    /// <summary>Pays today's offer once: coins, the claim date and the day in one write, then the "Daily_Reward" event. Returns the coins paid.</summary>
    public static int Claim()
    {
        var offer = Today();
        if (!offer.Due) return 0;
        var prefs = Prefs.Store;
        prefs.SetInt(PrefKeys.Coins, GameManager.SaturatingAdd(prefs.GetInt(PrefKeys.Coins, 100), offer.Coins));
        prefs.SetString(PrefKeys.DailyLastClaim, DateOnly.FromDateTime(LocalNow()).ToString(DateFormat, CultureInfo.InvariantCulture));
        prefs.SetInt(PrefKeys.DailyDay, offer.Day);
        AnalyticsEvents.DailyRewardClaimed(offer.Day);
        Log.Info($"Daily reward of day {offer.Day.ToString(CultureInfo.InvariantCulture)} claimed: {offer.Coins.ToString(CultureInfo.InvariantCulture)} coins.");
        return offer.Coins;
    }

    // An unreadable date becomes today's claim: nothing until tomorrow rather than a risk of paying twice.
    private static DateOnly? StoredDate()
    {
        var text = Prefs.Store.GetString(PrefKeys.DailyLastClaim, "");
        if (text.Length == 0) return null;
        if (DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)) return date;
        var today = DateOnly.FromDateTime(LocalNow());
        Log.Warning($"The stored daily reward date \"{PrefKeys.DailyLastClaim}\" in {GameSetup.PreferencesFileName} is not a {DateFormat} date; it is set to today, so the next reward comes tomorrow. Delete the key to be offered one now.");
        Prefs.Store.SetString(PrefKeys.DailyLastClaim, today.ToString(DateFormat, CultureInfo.InvariantCulture));
        return today;
    }
}
