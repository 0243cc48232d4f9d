using Game.Core;
using Game.Flow;
using Game.Platform;
using Spindle;

namespace Game;

/// <summary>What the game's setups answer the host about a world (see <see cref="Spindle.Hosting.IGameSetup"/>).</summary>
public static class SetupFacts
{
    public static bool LevelRunning(World world) => GameConstants.RunUnderWay && !world.IsHeld;

    /// <summary>
    /// Moves whenever the game deals with the simulated ad SDKs: asks one to start, load or show, or one hands
    /// work back (posted to the main thread or due on a timer).
    /// </summary>
    public static long ServiceWork() => PlatformServices.MainThread.RunCount + PlatformServices.Timers.RunCount
        + MediationAdSdk.Requests + MediationAdSdk.StartRequests + FallbackAdSdk.StartRequests;

    public static bool InPlay(World world) => world.Scenes.ActiveIndex == GameManager.GameplayScene;

    /// <summary>The settings screen's choice, when the player made one, over the settings file's.</summary>
    public static bool? AntiAliasing(World world)
    {
        var choice = DesktopSettings.AntiAliasingChoice(world.Preferences) is { } chosen
            ? Enum.Parse<Platform.AntiAliasing>(chosen)
            : GraphicsSettings.From(PlatformServices.Settings).AntiAliasing;
        return choice switch
        {
            Platform.AntiAliasing.On => true,
            Platform.AntiAliasing.Off => false,
            _ => null,
        };
    }
}
