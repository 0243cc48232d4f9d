/*
 * Entering the pad starts a routine that lowers itemPrice in steps and fills the ring to match;
 * when the price runs out, the routine asks AdRequests for a video whose reward callback pays
 * through IdleManager. The countdown takes no coins. Leaving clears the flag the routine polls and
 * restores the full price.
 */
using Game.Core;
using Game.Services;
using Spindle;

namespace Game.Meta;

/// <summary>
/// The cash pad: standing on it counts down for free, then a rewarded video pays <see cref="rewardedCoins"/>.
/// Stepping off resets the countdown; nothing of it is saved.
/// </summary>
public sealed class FreeCash : Component
{
    public Animator? btnAnim;
    public bool unlocking;
    public int itemPrice = 100;
    public int totalPrice = 100;
    public Image? imageToFill;
    public int rewardedCoins = 500;
    public Emitter? cashParticle;
    public GameObject? atmMachine;

    private static readonly System.Numerics.Vector3 ShakeStrength = new(0.1f, 0.2f, 0.1f);

    // One countdown at a time: stepping off and on within a wait must not pay twice.
    private Routine? countdown;

    public bool IsCounting => countdown is { IsRunning: true };

    protected override void OnFirstFrame()
    {
        btnAnim = GetComponent<Animator>();
        if (imageToFill is not null) imageToFill.FillAmount = 0;
    }

    protected override void OnTriggerEnter(TriggerVolume other)
    {
        if (!other.GameObject.CompareTag(Tags.Player)) return;
        unlocking = true;
        StopRoutine(countdown);
        countdown = StartRoutine(UnlockingItem());
        btnAnim?.SetBool(ItemIdle.PressedParameter, true);
    }

    protected override void OnTriggerExit(TriggerVolume other)
    {
        if (!other.GameObject.CompareTag(Tags.Player)) return;
        btnAnim?.SetBool(ItemIdle.PressedParameter, false);
        // The routine is not stopped here: it sees the flag after its current wait, and the
        // restored price keeps its last check from asking for a video.
        unlocking = false;
        itemPrice = totalPrice;
        UpdateUI();
    }

    public void UpdateUI()
    {
        if (imageToFill is null) return;
        // With 75 of 100 left the ring is a quarter full; the first test also covers the final -1
        // and avoids dividing by zero.
        imageToFill.FillAmount = itemPrice <= 0 || totalPrice <= 0 ? 1f : 1f - itemPrice / (float)totalPrice;
    }

    private IEnumerator<Wait> UnlockingItem()
    {
        // The balance only sets the pace.
        var coins = Prefs.Store.GetInt(PrefKeys.Coins, 0);
        yield return Wait.Seconds(0.5);
        // Runs on through 0 to -1 before it ends.
        while (unlocking && itemPrice >= 0)
        {
            var step = Math.Min(itemPrice, coins);
            // With 100 left, a balance of 500 takes off 20, then 16 from 80; with no coins, or
            // fewer than 10 left, it takes 1 per tick.
            itemPrice -= step >= 10 ? step / 5 : 1;
            UpdateUI();
            coins = Prefs.Store.GetInt(PrefKeys.Coins, 0);
            yield return Wait.Seconds(0.1);
        }
        UpdateUI();
        if (itemPrice <= 0) AdRequests.ShowRewardedAd(PayOut);
        IdleManager.Instance?.SaveAllItemData();
    }

    private void PayOut()
    {
        // The reward can arrive after the pad is gone; nothing is paid then.
        if (IsDestroyed || GameObject.IsDestroyRequested) return;
        if (atmMachine is { } atm)
        {
            // Ends a shake still running and restores full size, so the new one does not start
            // from a distorted scale.
            atm.KillTweens();
            atm.Transform.LocalScale = System.Numerics.Vector3.One;
            atm.Transform.ShakeScale(0.3f, ShakeStrength);
        }
        if (cashParticle is { } burst)
        {
            burst.Play();
            burst.Emit(40);
        }
        IdleManager.Instance?.UpdateCoins(rewardedCoins);
        AnalyticsEvents.IdleItemUnlockedWithAd();
    }
}
