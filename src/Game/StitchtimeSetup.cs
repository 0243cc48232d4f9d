using Spindle;
using Spindle.Hosting;

namespace Game;

/// <summary>The game as the program's host sees it: the session's flags become <see cref="GameSetupOptions"/>.</summary>
public sealed class StitchtimeSetup : IGameSetup
{
    public int Register(World world, GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        return GameSetup.Register(world, new GameSetupOptions
        {
            Autoplay = session.Autoplay,
            Headless = session.Headless,
            DataDirectory = session.DataFolder?.Root,
            ContentDirectory = session.ContentDirectory,
            Report = session.Report,
        });
    }
}
