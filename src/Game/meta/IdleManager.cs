using System.Globalization;
using Game.Core;
using Game.Flow;
using Game.Services;
using Spindle;
using Spindle.Platform;

namespace Game.Meta;

/// <summary>
/// The idle area's controller: shows the coins, restores every pad's remaining price from the save file,
/// loads the gameplay scene in the background and lets it take over when the player leaves by the exit
/// button or the exit zone (this object's own trigger volume). Reached through <see cref="Instance"/>.
/// </summary>
public sealed class IdleManager : Component
{
    // Each world keeps its own (GameContext.Services); the static names reach the one of the world in play.
    private sealed class State
    {
        public IdleManager? Instance;
    }

    private static State S => Game.Core.GameContext.Services.Get<State>();

    public const float ExitButtonDelay = 10f;

    public static IdleManager? Instance { get => S.Instance; set => S.Instance = value; }

    public SceneLoad? loadOperation;
    public ItemIdle[] AllItems = [];
    public GameObject? exitBtn;
    public Label? coinsText;
    public CharacterMovement? character;
    public int totalCoins;

    // Leaving shows one interstitial and sends one "Idle_End", however many ways the player takes out.
    private bool exited;

    public bool HasExited => exited;

    protected override void OnCreate()
    {
        // The controller of an unloaded visit counts as absent.
        if (Instance is not null && Instance != this && !Instance.IsDestroyed && !Instance.GameObject.IsDestroyRequested)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        SaveDataProgress.LoadData();
    }

    protected override void OnFirstFrame()
    {
        AnalyticsEvents.IdleStarted();
        totalCoins = Prefs.Store.GetInt(PrefKeys.Coins, 0);
        if (coinsText is not null) coinsText.Text = ScoreShow(totalCoins);

        loadOperation = World.Scenes.LoadInBackground(SceneNumbers.Gameplay);
        loadOperation.AllowActivation = false;
        exitBtn?.SetActive(false);

        RestorePrices();

        SetArrow();
        Invoke(nameof(ShowExitButton), ExitButtonDelay, ShowExitButton);
    }

    private void RestorePrices()
    {
        var save = GameConstants.Instance;
        // A file that says "UnlockedItems": null reads as a first visit.
        save.UnlockedItems ??= new List<int>();
        var saved = save.UnlockedItems;
        if (saved.Count == 0)
        {
            foreach (var item in AllItems) saved.Add(item.totalPrice);
            return;
        }

        foreach (var item in AllItems) item.GameObject.SetActive(false);
        if (saved.Count < AllItems.Length)
        {
            Log.Info($"The save file lists {saved.Count.ToString(CultureInfo.InvariantCulture)} idle items and the area has {AllItems.Length.ToString(CultureInfo.InvariantCulture)}; the new ones start at their full price.");
        }
        for (var i = 0; i < AllItems.Length; i++)
        {
            var item = AllItems[i];
            // Pads added since the file was written start fresh; entries beyond the pads stay as they are.
            if (i >= saved.Count) saved.Add(item.totalPrice);
            item.itemPrice = saved[i];
            item.GameObject.SetActive(true);
        }
    }

    private void ShowExitButton() => exitBtn?.SetActive(true);

    /// <summary>Changes the coins by <paramref name="x"/> (<see cref="Wallet.Add"/>; negative spends) and shows the total.</summary>
    public void UpdateCoins(int x)
    {
        var coins = Wallet.Add(x);
        if (coinsText is not null) coinsText.Text = ScoreShow(coins);
    }

    public static string ScoreShow(int p_coins) => GameManager.ScoreShow(p_coins);

    /// <summary>Writes every pad's remaining price into the save object, in pad order, and asks for a save.</summary>
    public void SaveAllItemData()
    {
        RecordPrices();
        SaveDataProgress.SaveSoon();
    }

    /// <summary>A pad took coins: its price is in the save object and on disk before those coins are.</summary>
    public void RecordPaidStep()
    {
        RecordPrices();
        SaveDataProgress.SaveBeforeCoins();
    }

    private void RecordPrices()
    {
        var save = GameConstants.Instance;
        save.UnlockedItems ??= new List<int>();
        var saved = save.UnlockedItems;
        for (var i = 0; i < AllItems.Length; i++)
        {
            var price = AllItems[i].SavedPrice;
            if (i < saved.Count) saved[i] = price;
            else saved.Add(price);
        }
    }

    public void SetArrow() => character?.SetEndPoint(1);

    public void ExitIdle()
    {
        if (exited) return;
        exited = true;
        AnalyticsEvents.IdleEnded();
        AdRequests.ShowInterstitialAd();
        // Activates at the end of the frame once the load is ready, or as soon as it becomes ready.
        if (loadOperation is not null) loadOperation.AllowActivation = true;
        else World.Scenes.Load(SceneNumbers.Gameplay);
    }

    protected override void OnTriggerEnter(TriggerVolume other)
    {
        if (other.GameObject.CompareTag(Tags.Player)) ExitIdle();
    }
}
