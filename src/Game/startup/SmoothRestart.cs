using Game.Core;
namespace Game.Startup;

/// <summary>The same bar as <see cref="SmoothLoader"/> for a restart: always loads the gameplay scene, with no start-of-game duties.</summary>
public sealed class SmoothRestart : ProgressLoader
{

    protected override int NextScene => SceneNumbers.Gameplay;
}
