using Game.Core;
using Spindle.Platform;

namespace Game.Services;

/// <summary>
/// The one entry point for ads of the mediation SDK. Only the operations the start-up calls exist so far;
/// they change no state until the ads subsystem lands.
/// </summary>
public sealed class MaxAdsManager : GenericSingletonClass<MaxAdsManager>
{
    public void InitializeMaxAds() => Log.Info("MaxAdsManager.InitializeMaxAds: ads are not available yet.");

    /// <summary>Shows a loaded app-open ad, or asks for one.</summary>
    public static void ShowAdIfReady() => Log.Info("MaxAdsManager.ShowAdIfReady: ads are not available yet.");
}
