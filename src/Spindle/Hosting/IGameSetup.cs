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
}
