namespace Spindle.Hosting;

/// <summary>
/// How a game plugs into a host: it registers its scenes with the world and names the first one. The program picks
/// one per run from its command line: the game itself, or a page that shows pieces of it (the wardrobe, one piece,
/// the engine's demo track).
/// </summary>
public interface IGameSetup
{
    /// <summary>Registers scenes (and any world-wide services) and returns the build index to load first.</summary>
    int Register(World world, GameSession session);

    /// <summary>
    /// Whether a run that has played its levels may stop now; a game says no while the player is somewhere the
    /// run should see through (the idle area after a level), and the host waits for it to clear.
    /// </summary>
    bool RunMayStop(World world) => true;

    /// <summary>Whether a level is being played now, with game time running: the frames the run's cost figures count.</summary>
    bool LevelRunning(World world) => false;

    /// <summary>
    /// A count that moves whenever the game deals with an outside service (an ad SDK starting, loading, showing,
    /// or handing work back): the run's cost figures count those frames apart from the game's own.
    /// </summary>
    long ServiceWork(World world) => 0;

    /// <summary>Whether the game's play (not a menu or another screen) is what is shown.</summary>
    bool InPlay(World world) => false;

    /// <summary>
    /// The anti-aliasing the game's settings ask of the window, read when it opens: on, off, or null to leave it to
    /// the host (on with a graphics card, off on a software renderer).
    /// </summary>
    bool? AntiAliasing(World world) => null;
}
