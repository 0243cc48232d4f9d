using System.Globalization;
using System.Numerics;
using Game.Core;
using Game.Services;
using Spindle;

namespace Game.Meta;

/// <summary>
/// An item pad of the idle area. While the character stands on it, a coin pad drains the player's coins into
/// the item's price; an advertisement pad counts down for free and then asks for a rewarded video. Once paid,
/// the item appears and the pad goes away for good.
/// </summary>
public sealed class ItemIdle : Component
{
    public const string PressedParameter = "Pressed";

    public GameObject? objToUnlock;
    public GameObject? objBefore;
    public GameObject? unlockButton;
    public Image? imageToFill;
    public Label? priceText;
    public GameObject? adBtn;
    public Animator? btnAnim;
    public bool withAd;
    public bool unlocked;
    public bool repeatAd;
    public int itemPrice = 100;
    public int totalPrice = 100;
    public bool unlocking;

    // One drain at a time: stepping off and on within a wait must not start a second one.
    private Routine? drain;
    private int shownPrice = int.MinValue;

    /// <summary>What the save file keeps for this pad: an advertisement pad stays at its full price until its reward.</summary>
    public int SavedPrice => withAd && !unlocked ? totalPrice : itemPrice;

    public bool IsDraining => drain is { IsRunning: true };

    protected override void OnFirstFrame()
    {
        btnAnim = unlockButton?.GetComponent<Animator>();
        btnAnim?.SetBool(PressedParameter, false);
    }

    protected override void OnEnabled()
    {
        UpdateUI();
        if (itemPrice <= 0)
        {
            unlocked = true;
            ActivateObject();
            return;
        }
        unlocked = false;
        objToUnlock?.SetActive(false);
        objBefore?.SetActive(true);
        SetColliderEnabled(true);
        unlockButton?.SetActive(true);
        adBtn?.SetActive(withAd);
        priceText?.GameObject.SetActive(!withAd);
    }

    public void UpdateUI()
    {
        if (imageToFill is not null)
        {
            // Float division: an integer one would show a full ring at any partial price.
            imageToFill.FillAmount = itemPrice <= 0 || totalPrice <= 0 ? 1f : 1f - itemPrice / (float)totalPrice;
        }
        if (priceText is null) return;
        if (itemPrice <= 0) priceText.GameObject.SetActive(false);
        if (itemPrice != shownPrice)
        {
            shownPrice = itemPrice;
            priceText.Text = itemPrice.ToString(CultureInfo.CurrentCulture);
        }
    }

    public void ActivateObject()
    {
        if (objToUnlock is { } item)
        {
            item.Transform.LocalScale = Vector3.Zero;
            item.SetActive(true);
            item.Transform.ScaleTo(1f, 0.2f);
        }
        objBefore?.SetActive(false);
        SetColliderEnabled(false);
        unlocked = true;
        unlockButton?.SetActive(false);
    }

    protected override void OnTriggerEnter(TriggerVolume other)
    {
        if (unlocked || !other.GameObject.CompareTag(Tags.Player)) return;
        unlocking = true;
        StopRoutine(drain);
        drain = StartRoutine(UnlockingItem());
        btnAnim?.SetBool(PressedParameter, true);
        IdleManager.Instance?.character?.SetEndPoint(0);
    }

    protected override void OnTriggerExit(TriggerVolume other)
    {
        if (!other.GameObject.CompareTag(Tags.Player)) return;
        btnAnim?.SetBool(PressedParameter, false);
        unlocking = false;
        if (withAd && !unlocked) itemPrice = totalPrice;
        UpdateUI();
    }

    private IEnumerator<Wait> UnlockingItem()
    {
        var coins = Prefs.Store.GetInt(PrefKeys.Coins, 0);
        yield return Wait.Seconds(0.5);
        while (unlocking && itemPrice >= 1)
        {
            if (coins <= 0 && !withAd) break;
            var step = Math.Min(itemPrice, coins);
            var amount = step >= 10 ? step / 5 : 1;
            itemPrice -= amount;
            if (!withAd && IdleManager.Instance is { } manager)
            {
                manager.RecordPaidStep();
                manager.UpdateCoins(-amount);
            }
            UpdateUI();
            coins = Prefs.Store.GetInt(PrefKeys.Coins, 0);
            yield return Wait.Seconds(0.1);
        }
        UpdateUI();
        if (itemPrice <= 0) UnlockObject();
        IdleManager.Instance?.SaveAllItemData();
    }

    public void UnlockObject()
    {
        if (!withAd || unlocked)
        {
            AnalyticsEvents.IdleItemUnlockedWithCash();
            ActivateObject();
            Flow.SoundManager.Live?.PlayCue(Flow.SoundBank.BuyClip);
            return;
        }
        AdRequests.ShowRewardedAd(OnVideoWatched);
    }

    private void OnVideoWatched()
    {
        // A reward for a pad of a visit already left, or one paid meanwhile, has nothing left to grant.
        if (IsDestroyed || GameObject.IsDestroyRequested || unlocked) return;
        itemPrice = 0;
        UpdateUI();
        ActivateObject();
        Flow.SoundManager.Live?.PlayCue(Flow.SoundBank.BuyClip);
        AnalyticsEvents.IdleItemUnlockedWithAd();
        IdleManager.Instance?.SaveAllItemData();
    }

    private void SetColliderEnabled(bool enabled)
    {
        if (GetComponent<TriggerVolume>() is { } volume) volume.Enabled = enabled;
    }
}
