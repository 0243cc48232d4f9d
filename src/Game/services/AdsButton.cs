using Game.Core;
using Spindle;

namespace Game.Services;

/// <summary>
/// On a button that starts a rewarded video: usable only if a rewarded video was ready on either network when
/// its object was last enabled. It does not follow later changes; the next enabling decides again.
/// </summary>
public sealed class AdsButton : Component
{
    /// <summary>Set in the scene; either may be absent.</summary>
    public Button? ClickableButton { get; set; }

    public Button? AdIcon { get; set; }

    /// <summary>Shown while the button waits for a video (its dots pulse), hidden once one is ready.</summary>
    public GameObject? Loading { get; set; }

    protected override void OnEnabled()
    {
        if (GameConstants.isMaxRewardedAdReady || GameConstants.isAdmobRewardedAdReady) ActivateButton();
        else DeactivateButton();
    }

    private void ActivateButton() => SetInteractable(true);

    private void DeactivateButton() => SetInteractable(false);

    private void SetInteractable(bool interactable)
    {
        if (ClickableButton is not null) ClickableButton.Interactable = interactable;
        Loading?.SetActive(!interactable);
        if (AdIcon is not null) AdIcon.Interactable = interactable;
    }
}
