using Spindle;
using Spindle.Platform;

namespace Game.Services;

/// <summary>Runs an earned reward, unless the component that asked for it is gone with its scene.</summary>
internal static class RewardCallback
{
    public static void Run(Action? reward)
    {
        if (reward is null) return;
        if (reward.Target is Component { IsDestroyed: true } owner)
        {
            Log.Info($"A reward arrived for {owner.GetType().Name}, which no longer exists; it is dropped.");
            return;
        }
        reward();
    }
}
