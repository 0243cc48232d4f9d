using Game.Core;
using Game.Services;
using Spindle;

namespace Game.Flow;

/// <summary>
/// Switches the gameplay scene's screens and panels and applies the ad rules that go with them. One per
/// gameplay scene, reached through <see cref="inst"/>. A panel or dialog that opens over the start screen
/// hides the medium rectangle first, so the ad never sits over it; it returns with the next
/// <see cref="ShowGameUI"/>.
/// </summary>
public sealed class UIManager : Component
{
    // Each world keeps its own (GameContext.Services); the static names reach the one of the world in play.
    private sealed class State
    {
        public UIManager? inst;
    }

    private static State S => Game.Core.GameContext.Services.Get<State>();

    public static UIManager? inst { get => S.inst; set => S.inst = value; }

    public GameObject? ui_gameplay;
    public GameObject? ui_coins;
    public GameObject? ui_levelComplete;
    public GameObject? ui_claimpanel;
    public GameObject? ui_storeUI;
    public GameObject? ui_settingUI;
    public GameObject? ui_mrecPanel;
    public GameObject? ui_NoInternetPanel;
    public GameObject? ui_PopupPanel;
    public GameObject? ui_PetAdopt;
    public GameObject? ui_StartPopUp;
    public GameObject? ui_scorePanel;
    public GameObject? ui_finishResult;
    public GameObject? ui_missions;
    public GameObject? ui_dailyReward;

    protected override void OnCreate()
    {
        // A manager of an unloaded scene counts as empty.
        if (inst is null || inst.IsDestroyed || inst.GameObject.IsDestroyRequested) inst = this;
    }

    public void HideAll()
    {
        GameManager.inst?.HideMRECAd();
        SetActive(ui_gameplay, false);
        SetActive(ui_coins, false);
        SetActive(ui_levelComplete, false);
        SetActive(ui_claimpanel, false);
        SetActive(ui_storeUI, false);
        SetActive(ui_settingUI, false);
        SetActive(ui_mrecPanel, false);
        SetActive(ui_PopupPanel, false);
        SetActive(ui_PetAdopt, false);
        SetActive(ui_StartPopUp, false);
        SetActive(ui_finishResult, false);
        SetActive(ui_missions, false);
        SetActive(ui_dailyReward, false);
    }

    public void ShowGameUI()
    {
        HideAll();
        var level = Prefs.Store.GetInt(PrefKeys.Level, 1);
        SetActive(ui_gameplay, true);
        SetActive(ui_coins, true);
        if (level > 1 && GameConstants.showMrec && GameConstants.isMaxInitialized) GameManager.inst?.ShowMRECAd();
        GameConstants.showMrec = Prefs.Store.GetInt(PrefKeys.MrecAds, 1) == 1;
    }

    public void ShowCoinsUI()
    {
        HideAll();
        SetActive(ui_coins, true);
    }

    public void ShowCompleteUI()
    {
        HideAll();
        var rewardedReady = GameConstants.isMaxRewardedAdReady || GameConstants.isAdmobRewardedAdReady;
        // A pet only the rival took is none of the player's: the offer would show an empty picture (or the pet
        // kept before) and take a video for nothing.
        var playersPet = GameManager.inst?.PlayerController is not { } player || player.FoundPet;
        if (rewardedReady && GameConstants.hasPet && playersPet) ShowPetPanel();
        else ShowMuiltiplierPanel();
    }

    public void ShowPetPanel() => SetActive(ui_PetAdopt, true);

    public void HidePetPanel()
    {
        SetActive(ui_PetAdopt, false);
        ShowMuiltiplierPanel();
    }

    public void ShowMuiltiplierPanel()
    {
        HideAll();
        SetActive(ui_levelComplete, true);
        SetActive(ui_coins, true);
    }

    public void ShowClaimUI() => SetActive(ui_claimpanel, true);

    public void HideClaimPanel() => SetActive(ui_claimpanel, false);

    public void ShowStoreUI()
    {
        HideAll();
        SetActive(ui_storeUI, true);
    }

    public void HideStoreUI()
    {
        ShowGameUI();
        CountAppOpen();
    }

    public void ShowSetting()
    {
        HideMrecUnderPanel();
        SetActive(ui_settingUI, true);
    }

    public void HideSetting()
    {
        SetActive(ui_settingUI, false);
        CountAppOpen();
    }

    public void ShowPopupPanel()
    {
        HideMrecUnderPanel();
        SetActive(ui_PopupPanel, true);
    }

    public void HidePopupPanel()
    {
        SetActive(ui_PopupPanel, false);
        if (GameConstants.midLevelAd == 1 && MaxAdsManager.HasInstance) MaxAdsManager.Instance.ShowInterstitialAd();
        GameManager.inst?.ResumeMovement();
    }

    public void ShowStartPopUp()
    {
        HideMrecUnderPanel();
        SetActive(ui_StartPopUp, true);
    }

    public void ShowLevelBar() => HideAll();

    public void ShowMissions()
    {
        HideMrecUnderPanel();
        SetActive(ui_missions, true);
    }

    public void HideMissions() => SetActive(ui_missions, false);

    public void ShowDailyReward()
    {
        HideMrecUnderPanel();
        SetActive(ui_dailyReward, true);
    }

    /// <summary>Closes the offer; the start screen it covered comes back as it was, its medium rectangle too.</summary>
    public void HideDailyReward()
    {
        SetActive(ui_dailyReward, false);
        if (ui_gameplay is { ActiveSelf: true }) ShowGameUI();
    }

    public void UpdateFireRateCard() => GamePlay?.FirerateCard();

    public void UpdateYearCard() => GamePlay?.YearCard();

    public void UpdateYear() => GamePlay?.SetYear();

    public void ShowScorePanel() => SetActive(ui_scorePanel, true);

    public void HideScorePanel() => SetActive(ui_scorePanel, false);

    /// <summary>The finish's result after the tally; the level-complete screen hides it.</summary>
    public void ShowFinishResult(int player, int rival) => ui_finishResult?.GetComponent<Ending.FinishResult>()?.Show(player, rival);

    /// <summary>The end of a target layout: who reached the target first; the level-complete screen hides it.</summary>
    public void ShowTargetResult(bool playerFirst) => ui_finishResult?.GetComponent<Ending.FinishResult>()?.ShowTarget(playerFirst);

    public void InitSettings()
    {
        ui_settingUI?.GetComponent<Settings>()?.InitializeSettings();
        DesktopSettings.ApplyVolumes();
        DesktopSettings.ApplyDisplay(World);
    }

    public void ShowNoInternetPanel()
    {
        HideMrecUnderPanel();
        SetActive(ui_NoInternetPanel, true);
    }

    public void HideNoInternetPanel() => SetActive(ui_NoInternetPanel, false);

    public void ShowMrecUI() => SetActive(ui_mrecPanel, true);

    public void HideMrec()
    {
        SetActive(ui_mrecPanel, false);
        GameManager.inst?.HideMRECAd();
    }

    /// <summary>
    /// For a panel or dialog about to open over the current screen (settings, pop-ups, review, pause, no
    /// connection): the medium rectangle goes, so it can never cover the panel's controls.
    /// </summary>
    public void HideMrecUnderPanel()
    {
        if (ui_mrecPanel is { ActiveSelf: true }) HideMrec();
    }

    /// <summary>Closes the topmost panel a player can close with the back key (the daily reward by claiming it, the missions, settings, then the store); false if none is open.</summary>
    /// <summary>Whether <see cref="CloseTopPanel"/> would close something.</summary>
    public bool HasTopPanel => ui_dailyReward is { ActiveInHierarchy: true } || ui_missions is { ActiveInHierarchy: true }
        || ui_settingUI is { ActiveInHierarchy: true } || ui_storeUI is { ActiveInHierarchy: true };

    public bool CloseTopPanel()
    {
        if (ui_dailyReward is { ActiveInHierarchy: true })
        {
            ui_dailyReward.GetComponent<Meta.DailyRewardPanel>()?.Claim();
            return true;
        }
        if (ui_missions is { ActiveInHierarchy: true })
        {
            HideMissions();
            return true;
        }
        if (ui_settingUI is { ActiveInHierarchy: true })
        {
            HideSetting();
            return true;
        }
        if (ui_storeUI is { ActiveInHierarchy: true })
        {
            HideStoreUI();
            return true;
        }
        return false;
    }

    private GamePlayUI? GamePlay => ui_gameplay?.GetComponent<GamePlayUI>();

    private static void CountAppOpen()
    {
        GameConstants.AppOpenCounter++;
        if (Prefs.Store.GetInt(PrefKeys.AppOpenAds, 1) != 1) return;
        if (GameConstants.AppOpenCounter > 4)
        {
            GameConstants.AppOpenCounter = 1;
            GameManager.inst?.ShowAppOpen();
        }
    }

    private static void SetActive(GameObject? panel, bool active) => panel?.SetActive(active);
}
