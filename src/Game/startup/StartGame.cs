using Game.Core;
using Game.Platform;
using Spindle;

namespace Game.Startup;

/// <summary>The first scene: asks once for acceptance of the privacy policy, then opens the loading scene.</summary>
public sealed class StartGame : Component
{
    public const int LoadingScene = 1;

    public GameObject? ui_policyPanel;

    protected override void OnFirstFrame()
    {
        ui_policyPanel?.SetActive(false);
        if (Prefs.Store.GetInt(PrefKeys.Policy, 0) != 0)
        {
            World.Scenes.Load(LoadingScene);
            return;
        }
        ShowPolicyPanel();
    }

    public void ShowPolicyPanel() => ui_policyPanel?.SetActive(true);

    public void AcceptButton()
    {
        Prefs.Store.SetInt(PrefKeys.Policy, 1);
        World.Scenes.Load(LoadingScene);
    }

    /// <summary>Opens the privacy link of the settings; an unsafe or missing link is reported and nothing opens.</summary>
    public void VisitWebSite() => PlatformServices.UrlOpener.Open(PlatformServices.Settings.PrivacyLink, ServiceSettings.PrivacyLinkKey);
}
