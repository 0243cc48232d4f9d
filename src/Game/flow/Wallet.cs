using Game.Core;

namespace Game.Flow;

/// <summary>
/// The player's coins as the preference store keeps them, and the one rule for changing them, in a level and in
/// the idle area alike: the stored amount (100 before anything was stored) plus the change, held within an int.
/// </summary>
public static class Wallet
{
    public const int FirstCoins = 100;

    /// <summary>Adds <paramref name="x"/> (negative spends) to the stored coins, stores the total and returns it.</summary>
    public static int Add(int x)
    {
        var prefs = Prefs.Store;
        var total = GameManager.SaturatingAdd(prefs.GetInt(PrefKeys.Coins, FirstCoins), x);
        prefs.SetInt(PrefKeys.Coins, total);
        return total;
    }
}
