using Game.Core;
using Spindle.Platform;

namespace Game.Services;

/// <summary>
/// The fallback ad network's manager. Only the operation the start-up calls exists so far; it changes no state
/// until the ads subsystem lands.
/// </summary>
public sealed class AdmobAdsManager : GenericSingletonClass<AdmobAdsManager>
{
    public void InitializeAdmobAds() => Log.Info("AdmobAdsManager.InitializeAdmobAds: ads are not available yet.");
}
