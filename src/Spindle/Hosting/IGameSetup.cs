using Spindle.Platform;

namespace Spindle.Hosting;

/// <summary>What the program tells the game about this run.</summary>
public sealed class GameSession
{
    public GameSession(IRunReport report) => Report = report ?? throw new ArgumentNullException(nameof(report));

    public IRunReport Report { get; }

    /// <summary>The built-in player plays.</summary>
    public bool Autoplay { get; init; }

    /// <summary>No window and no sound; time runs as fast as the machine allows.</summary>
    public bool Headless { get; init; }

    /// <summary>The run stops after this many completed levels, if set.</summary>
    public int? LevelLimit { get; init; }

    /// <summary>The data folder: --data-dir, else the platform's own (see <see cref="Spindle.Platform.DataFolder"/>).</summary>
    public DataFolder? DataFolder { get; init; }

    /// <summary>
    /// Set by the game while the player is between levels somewhere a run should see through (the idle area after
    /// a level): a run that has played its levels waits for it to clear before it stops.
    /// </summary>
    public bool HoldStop { get; set; }

    /// <summary>The folder the program's content (levels, fonts, settings) was copied to.</summary>
    public string ContentDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");
}

/// <summary>
/// How a game plugs into a host: it registers its scenes with the world and names the first one. The program
/// holds exactly one of these, so replacing the demo by the real game is a one-line change.
/// </summary>
public interface IGameSetup
{
    /// <summary>Registers scenes (and any world-wide services) and returns the build index to load first.</summary>
    int Register(World world, GameSession session);
}
