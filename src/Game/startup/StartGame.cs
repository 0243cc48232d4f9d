using Game.Core;
using Game.Platform;
using Spindle;
using Spindle.Platform;

namespace Game.Startup;

/// <summary>The first scene: asks once for acceptance of the privacy policy, then opens the loading scene.</summary>
public sealed class StartGame : Component
{

    public GameObject? ui_policyPanel;

    /// <summary>Shown with the address when no browser could be opened, so the player can type it in.</summary>
    public Label? ui_linkAddress;

    protected override void OnFirstFrame()
    {
        ui_policyPanel?.SetActive(false);
        // A level workshop goes straight on, storing no answer the player never gave.
        if (Prefs.Store.GetInt(PrefKeys.Policy, 0) != 0 || !Platform.PlatformServices.Workshop.Prompts)
        {
            World.Scenes.Load(SceneNumbers.Loading);
            return;
        }
        ShowPolicyPanel();
    }

    public void ShowPolicyPanel() => ui_policyPanel?.SetActive(true);

    public void AcceptButton()
    {
        Prefs.Store.SetInt(PrefKeys.Policy, 1);
        World.Scenes.Load(SceneNumbers.Loading);
    }

    /// <summary>
    /// Opens the privacy link of the settings; an unsafe or missing link is reported and nothing opens. When no
    /// browser could be started, the dialog shows the address instead.
    /// </summary>
    public void VisitWebSite()
    {
        var link = PlatformServices.Settings.PrivacyLink;
        if (PlatformServices.UrlOpener.Open(link, ServiceSettings.PrivacyLinkKey) || ui_linkAddress is null) return;
        ui_linkAddress.Text = SafeUrl.TryValidate(link, out var uri, out _)
            ? "No browser could be opened. The policy is at " + uri.AbsoluteUri
            : "The privacy link in the settings is not a safe https address; see the log.";
        ui_linkAddress.GameObject.SetActive(true);
    }
}
