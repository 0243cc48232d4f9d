/*
 * Offers the stored pet for one rewarded video: enabling resets the claim and shows that pet's
 * image, and a watched video records the claim and closes the panel through NextPanel.
 */
using Game.Core;
using Game.Flow;
using Game.Services;
using Spindle;

namespace Game.Meta;

/// <summary>The level-end offer to keep the pet picked up during the level, for one rewarded video.</summary>
public sealed class PetPanel : Component
{
    public Image[] petImages = [];
    private bool claimed;

    public bool Claimed => claimed;

    protected override void OnEnabled()
    {
        claimed = false;
        foreach (var image in petImages) image.GameObject.SetActive(false);
        var pet = Prefs.Store.GetInt(PrefKeys.PetIndex, 0);
        if ((uint)pet < (uint)petImages.Length) petImages[pet].GameObject.SetActive(true);
    }

    public void ClaimPet()
    {
        if (claimed) return;
        AdRequests.ShowRewardedAd(OnVideoWatched);
    }

    private void OnVideoWatched()
    {
        // claimed turns true only below, so two taps before a reward can each request an ad; the
        // second reward then stops here.
        if (IsDestroyed || claimed) return;
        claimed = true;
        Prefs.Store.SetInt(PrefKeys.PetClaimed, 1);
        AnalyticsEvents.PetClaimed();
        NextPanel();
    }

    public void NextPanel() => UIManager.inst?.HidePetPanel();
}
