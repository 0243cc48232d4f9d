using System.Runtime.CompilerServices;
using Spindle;
using Spindle.Platform;

namespace Game.Services;

/// <summary>
/// Runs an earned reward, unless the component that asked for it is gone with its scene. Each outcome is one
/// log line naming who asked ("Reward paid to AIPlayerController."), so rewards earned (the analytics'
/// RewardReceived events) can be matched with rewards paid from outside.
/// </summary>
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
        Log.Info($"Reward paid to {OwnerName(reward)}.");
        reward();
    }

    private static string OwnerName(Action reward)
    {
        if (reward.Target is Component component) return component.GetType().Name;
        var type = reward.Method.DeclaringType;
        // A lambda that captured locals lives in a generated class inside the type that wrote it.
        while (type is not null && type.IsDefined(typeof(CompilerGeneratedAttribute), false) && type.DeclaringType is not null) type = type.DeclaringType;
        return type?.Name ?? "an unknown caller";
    }
}
