namespace Game.Startup;

/// <summary>The same bar as <see cref="SmoothLoader"/> for a restart: always loads the gameplay scene, with no start-of-game duties.</summary>
public sealed class SmoothRestart : ProgressLoader
{
    public const int GameplayScene = 2;

    protected override int NextScene => GameplayScene;
}
