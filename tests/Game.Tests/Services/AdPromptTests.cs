/*
 * Checks how ad controls settle their state at the moment their object becomes active. Each test
 * builds its own world, sets the saved preference or the static readiness flags, adds the
 * component to an inactive object and only then activates it. That order matters, because the
 * outcome depends on what is in place at activation.
 */
using Game.Core;
using Game.Services;
using Spindle;

namespace Game.Tests.Services;

public class AdPromptTests
{
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, true)]
    public void An_in_level_ad_offer_goes_away_when_enabled_unless_in_level_ads_are_on_or_it_is_fixed(int inGameAd, bool isFixed, bool stays)
    {
        var t = new TestWorld();
        t.Prefs.SetInt(PrefKeys.InGameAd, inGameAd);
        var offer = t.World.CreateObject("GateAdIcon");
        offer.SetActive(false);
        offer.AddComponent<InGameAds>(a => a.isFixed = isFixed);

        offer.SetActive(true);

        // With preference 0 and isFixed false the offer has switched itself off inside
        // SetActive(true), so no frame has to pass before this check.
        Assert.Equal(stays, offer.ActiveSelf);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void A_video_button_is_usable_when_a_rewarded_video_was_ready_on_either_network_at_enabling(bool maxReady, bool admobReady, bool usable)
    {
        var t = new TestWorld();
        GameConstants.isMaxRewardedAdReady = maxReady;
        GameConstants.isAdmobRewardedAdReady = admobReady;
        var card = t.World.CreateObject("Card");
        card.SetActive(false);
        var button = t.World.CreateObject("Button", card.Transform).AddComponent<Button>();
        var icon = t.World.CreateObject("AdIcon", card.Transform).AddComponent<Button>();
        card.AddComponent<AdsButton>(a =>
        {
            a.ClickableButton = button;
            a.AdIcon = icon;
        });

        card.SetActive(true);
        Assert.Equal((usable, usable), (button.Interactable, icon.Interactable));

        // Readiness changing under a shown button changes nothing until the next enabling.
        GameConstants.isMaxRewardedAdReady = !usable;
        // Clearing the second flag leaves the first to decide. For the case (false, true), usable
        // was true and both flags are now false, so the next enabling must give the opposite
        // answer.
        GameConstants.isAdmobRewardedAdReady = false;
        t.Step();
        Assert.Equal(usable, button.Interactable);
        card.SetActive(false);
        card.SetActive(true);
        Assert.Equal(!usable, button.Interactable);
    }
}
