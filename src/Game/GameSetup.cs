using Game.Content;
using Game.Core;
using Game.Platform;
using Game.Services;
using Spindle;
using Spindle.Hosting;
using Spindle.Platform;
using Spindle.Storage;

namespace Game;

/// <summary>
/// How <see cref="GameSetup.Register"/> sets the game up for one run: made from the host's
/// <see cref="Spindle.Hosting.GameSession"/> by <see cref="StitchtimeSetup"/>, or directly by tests, benchmarks and
/// the showcase pages, which may keep the files in memory or hand in layouts of their own.
/// </summary>
public sealed class GameSetupOptions
{
    /// <summary>The built-in player plays: it accepts the policy prompt and the consent form.</summary>
    public bool Autoplay { get; init; }

    /// <summary>How the built-in player steers, when it plays.</summary>
    public Autoplay.AutoplayStyle AutoplayStyle { get; init; }

    /// <summary>No window: links are logged instead of opened.</summary>
    public bool Headless { get; init; }

    /// <summary>The folder given with --data-dir; null for the default data folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Where content/settings.json and content/remote-config.json were copied to.</summary>
    public string ContentDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Keeps every file in this store instead of the data folder (tests, benchmarks); reports go to memory.</summary>
    public IFileStore? InMemoryFiles { get; init; }

    /// <summary>Where the report lines go; by default the data folder's analytics/, or memory with <see cref="InMemoryFiles"/>.</summary>
    public ILineStore? Lines { get; init; }

    public IUrlOpener? UrlOpener { get; init; }

    /// <summary>Where finished levels are reported (the program's run report); none when null.</summary>
    public IRunReport? Report { get; init; }

    /// <summary>Layouts to play instead of the level files of <see cref="ContentDirectory"/> (tests).</summary>
    public IReadOnlyList<LevelLayout>? Levels { get; init; }

    /// <summary>One layout played on its own (--level), in place of the level order.</summary>
    public LevelWorkshop? Workshop { get; init; }

    /// <summary>
    /// The missions table to use (tests). Without one the content folder's is read, except with <see cref="Levels"/>
    /// (tests of other things) or a <see cref="Workshop"/>, which tries a level out without missions or the daily reward.
    /// </summary>
    public MissionTable? Missions { get; init; }
}

/// <summary>
/// The game's entry point for a host: puts the data folder, the preference stores and the simulated services
/// in place, registers the scenes and names the first one (the policy prompt).
/// </summary>
public static class GameSetup
{
    // The scene numbers are SceneNumbers'; these names are kept for the callers that know them.
    public const int PolicyScene = SceneNumbers.Policy;
    public const int LoadingScene = SceneNumbers.Loading;
    public const int GameplayScene = SceneNumbers.Gameplay;
    public const int IdleScene = SceneNumbers.Idle;

    public const string PreferencesFileName = "prefs.json";
    public const string InMemoryDataRoot = "/data";

    public static int Register(World world, GameSetupOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        Flow.SoundBank.Prepare();
        // A broken level file stops the program before anything starts, with the file, object and field.
        var layouts = options.Levels ?? options.Workshop?.Layouts ?? LevelLibrary.LoadFolder(Path.Combine(options.ContentDirectory, LevelLibrary.FolderName));
        var dresses = options.Levels is null ? DressCatalogue.LoadFolder(options.ContentDirectory) : DressCatalogue.Shipped;
        var missions = options.Missions ?? (options.Levels is null && options.Workshop is null ? MissionTable.LoadFolder(options.ContentDirectory) : null);

        IFileStore files;
        string root;
        if (options.InMemoryFiles is { } memory)
        {
            files = memory;
            root = InMemoryDataRoot;
        }
        else
        {
            files = DiskFileStore.Instance;
            root = DataFolder.Resolve(options.DataDirectory).Root;
            Directory.CreateDirectory(root);
        }

        world.Preferences = new PreferenceStore(files, Path.Combine(root, PreferencesFileName))
        {
            // Not while a level is being run: its frames stay free of disk flushes and garbage.
            Busy = static () => GameConstants.RunUnderWay,
        };
        GameContext.Use(world, files, root);
        Meta.MissionBoard.Use(missions);
        // Before anything reads the progress: a reset cut short by a kill is finished, not left half done.
        ProgressReset.FinishPending(world);
        Flow.DesktopSettings.ApplyDisplay(world);
        Flow.ControlBindings.Load(world);

        PlatformServices.Settings = ServiceSettings.Load(options.ContentDirectory, files, Path.Combine(root, ServiceSettings.FileName));
        PlatformServices.Lines = options.Lines ?? (options.InMemoryFiles is null ? new DiskLineStore() : new MemoryLineStore());
        PlatformServices.PlatformPrefs = new PreferenceStore(files, Path.Combine(root, PlatformServices.PlatformPrefsFileName))
        {
            Busy = static () => GameConstants.RunUnderWay,
        };
        PlatformServices.UrlOpener = options.UrlOpener ?? (options.Headless ? new LoggingUrlOpener() : new DesktopUrlOpener());
        PlatformServices.Autoplay = options.Autoplay;
        PlatformServices.Workshop = options.Workshop is null ? WorkshopSettings.None : WorkshopSettings.From(PlatformServices.Settings);
        PlatformServices.Attach(world);
        world.KeepParticleBuffers(Content.Effects.BurstBuffer, Content.Effects.SpareBursts);
        ConsentSdk.Presenter = new ConsentDialog(autoAccept: options.Autoplay);
        RemoteConfigService.ContentFolder = options.ContentDirectory;
        RemoteConfigService.UserFiles = files;
        RemoteConfigService.UserPath = Path.Combine(root, RemoteConfigService.FileName);

        var autoplay = options.Autoplay;
        var style = options.AutoplayStyle;
        world.Scenes.Register(PolicyScene, "Policy", w => Content.PolicyScene.Build(w, autoplay));
        world.Scenes.Register(LoadingScene, "Loading", Content.LoadingScene.Build);
        world.Scenes.Register(GameplayScene, "Gameplay", w => GameplaySceneBuilder.Build(w, layouts, autoplay, dresses, style));
        world.Scenes.Register(IdleScene, "Idle area", w => IdleSceneBuilder.Build(w, autoplay, dresses));
        Flow.GameManager.LevelEnded += Meta.MissionBoard.LevelEnded;
        if (options.Report is { } report)
        {
            Flow.GameManager.LevelEnded += report.LevelFinished;
            Meta.MissionBoard.Completed += _ => report.MissionCompleted();
            Autoplay.ScreenFinger.Pressed += report.ControlPressed;
        }
        // The operator's record of results, beside the services' files (not in tests that keep files in memory).
        if (options.InMemoryFiles is null) Flow.GameManager.LevelEnded += LevelResultsLog.Write;
        world.Scenes.SceneLoaded += index => Log.Info($"Scene {index} ({world.Scenes.ActiveName}) is in play.");
        // Saves are spaced out during play; what a finished level or visit changed is on disk before the next begins.
        world.Scenes.SceneLoaded += _ =>
        {
            world.Preferences.Flush();
            PlatformServices.PlatformPrefs.Flush();
        };
        return PolicyScene;
    }
}
