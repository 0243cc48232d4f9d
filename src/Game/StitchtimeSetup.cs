using Game.Content;
using Spindle;
using Spindle.Hosting;

namespace Game;

/// <summary>The game as the program's host sees it: the session's flags become <see cref="GameSetupOptions"/>.</summary>
public sealed class StitchtimeSetup : IGameSetup
{
    /// <summary>Plays one layout on its own (--level) instead of the level order.</summary>
    public LevelWorkshop? Workshop { get; init; }

    /// <summary>How the built-in player steers when the session has it play.</summary>
    public Autoplay.AutoplayStyle AutoplayStyle { get; init; }

    /// <summary>A level that leads to the idle area is seen through it before --levels ends the run.</summary>
    public bool RunMayStop(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Scenes.ActiveIndex != Core.SceneNumbers.Idle;
    }

    public bool LevelRunning(World world) => SetupFacts.LevelRunning(world);

    public bool InPlay(World world) => SetupFacts.InPlay(world);

    public long ServiceWork(World world) => SetupFacts.ServiceWork();

    public bool? AntiAliasing(World world) => SetupFacts.AntiAliasing(world);

    public int Register(World world, GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(world);
        return GameSetup.Register(world, new GameSetupOptions
        {
            Autoplay = session.Autoplay,
            AutoplayStyle = AutoplayStyle,
            Headless = session.Headless,
            DataDirectory = session.DataFolder?.Root,
            ContentDirectory = session.ContentDirectory,
            Report = session.Report,
            Workshop = Workshop,
        });
    }
}
