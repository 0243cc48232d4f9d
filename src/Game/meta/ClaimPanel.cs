using System.Numerics;
using Game.Core;
using Game.Flow;
using Game.Services;
using Spindle;

namespace Game.Meta;

/// <summary>
/// The level-end offer of the character the unlock bar reached: one rewarded video unlocks it in the store.
/// Closing it, with or without a claim, sends the bar to a new locked character from 0.
/// </summary>
public sealed class ClaimPanel : Component
{
    public const float SkipDelay = 1f;

    public Store? store;
    public Image? claimImage;
    public int unlockingItemId;

    protected override void OnEnabled()
    {
        if (SceneSlots.PopPanel.CardOf(Transform) is { } card)
        {
            var own = card.LocalScale;
            card.LocalScale = own * 0.5f;
            card.ScaleTo(own, 0.5f);
        }

        if (store is null || claimImage is null) return;
        var items = store.items;
        for (var i = 0; i < items.Length; i++)
        {
            if (Store.Picture(items[i]) is { } picture && picture.Sprite == claimImage.Sprite)
            {
                unlockingItemId = i;
                break;
            }
        }
    }

    public void ClaimItem()
    {
        // Claimed already: the panel is closing.
        if (IsInvoking(nameof(Skip))) return;
        AdRequests.ShowRewardedAds(OnVideoWatched);
    }

    private void OnVideoWatched()
    {
        if (IsDestroyed || IsInvoking(nameof(Skip))) return;
        AnalyticsEvents.ClaimOfferGranted();
        Prefs.Store.SetInt(PrefKeys.Item(unlockingItemId), Store.VideosToUnlock);
        Invoke(nameof(Skip), SkipDelay, Skip);
    }

    public void Skip()
    {
        // A tap on "No thanks" during the closing second and the timed close are one close.
        CancelInvoke(nameof(Skip));
        UIManager.inst?.HideClaimPanel();
        if (store is null) return;
        store.updateUnlockItem = true;
        store.UpdateStoreUI();
    }
}
