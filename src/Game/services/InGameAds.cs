using Game.Core;
using Spindle;

namespace Game.Services;

/// <summary>An in-level ad offer that is taken away unless in-level ads are switched on ("InGameAd"), or it is fixed.</summary>
public sealed class InGameAds : Component
{
    public bool isFixed;

    protected override void OnEnabled()
    {
        if (Prefs.Store.GetInt(PrefKeys.InGameAd, 0) == 0 && !isFixed) GameObject.SetActive(false);
    }
}
