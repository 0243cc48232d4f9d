using Spindle.Platform;

namespace Game.Platform;

public enum ConsentStatus
{
    Unknown,
    NotRequired,
    Required,
    Obtained,
}

/// <summary>What the game asks the consent stand-in with; the test settings apply only in test mode.</summary>
public sealed record ConsentRequestParameters(bool DebugGeographyEea = false, IReadOnlyList<string>? TestDeviceIds = null);

/// <summary>Shows the consent form and reports the answer: true for "Accept all", false for "Reject all".</summary>
public interface IConsentPresenter
{
    void Present(Action<bool> answered);
}

/// <summary>
/// Stand-in for the consent SDK. Consent is required when the settings (or the debug geography of test mode)
/// place the user in the EEA and no answer is stored yet. The form's answers land in the platform's own
/// preference store as the IAB keys, never in the game's.
/// </summary>
public static class ConsentSdk
{
    public const string PurposeConsentsKey = "IABTCF_PurposeConsents";
    public const string GdprAppliesKey = "IABTCF_gdprApplies";

    /// <summary>Purposes 1 to 11, one character each.</summary>
    public const int PurposeCount = 11;

    // Each world has its own (GameContext.Services); the static names below reach the one of the world in play.
    private sealed class State
    {
        public ConsentStatus Status = ConsentStatus.Unknown;
        public IConsentPresenter? Presenter;
    }

    private static State S => Game.Core.GameContext.Services.Get<State>();

    public static ConsentStatus Status => S.Status;

    /// <summary>Who shows the form; the game setup sets the window dialog or, for the built-in player, an automatic accept.</summary>
    public static IConsentPresenter? Presenter { get => S.Presenter; set => S.Presenter = value; }

    public static void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<string?> completed)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(completed);
        var inEea = parameters.DebugGeographyEea || PlatformServices.Settings.ConsentRegion == ConsentRegion.EEA;
        var state = S;
        PlatformServices.MainThread.Post(() =>
        {
            var answered = PlatformServices.PlatformPrefs.HasKey(PurposeConsentsKey);
            state.Status = !inEea ? ConsentStatus.NotRequired : answered ? ConsentStatus.Obtained : ConsentStatus.Required;
            completed(null);
        });
    }

    /// <summary>Loads the form; with no way to show it the answer is an error.</summary>
    public static void LoadForm(Action<ConsentForm?, string?> loaded)
    {
        ArgumentNullException.ThrowIfNull(loaded);
        var presenter = Presenter;
        PlatformServices.MainThread.Post(() =>
        {
            if (presenter is null) loaded(null, "no consent form can be shown in this run");
            else loaded(new ConsentForm(presenter), null);
        });
    }

}

/// <summary>A loaded consent form.</summary>
public sealed class ConsentForm
{
    private readonly IConsentPresenter presenter;
    private bool shown;

    internal ConsentForm(IConsentPresenter presenter) => this.presenter = presenter;

    public void Show(Action<string?> dismissed)
    {
        ArgumentNullException.ThrowIfNull(dismissed);
        if (shown)
        {
            PlatformServices.MainThread.Post(() => dismissed("this consent form was already shown; load a new one"));
            return;
        }
        shown = true;
        presenter.Present(acceptAll =>
        {
            var prefs = PlatformServices.PlatformPrefs;
            prefs.SetString(ConsentSdk.PurposeConsentsKey, new string(acceptAll ? '1' : '0', ConsentSdk.PurposeCount));
            prefs.SetInt(ConsentSdk.GdprAppliesKey, 1);
            Log.Info(acceptAll ? "Consent form answered: accept all." : "Consent form answered: reject all.");
            PlatformServices.MainThread.Post(() => dismissed(null));
        });
    }
}

/// <summary>The built-in player's answer: accept, a frame after the form appears.</summary>
public sealed class AutoAcceptConsent : IConsentPresenter
{
    public void Present(Action<bool> answered) => PlatformServices.MainThread.Post(() => answered(true));
}
