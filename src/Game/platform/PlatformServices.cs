using Game.Core;
using Spindle;
using Spindle.Platform;
using Spindle.Storage;

namespace Game.Platform;

/// <summary>
/// The simulated outside services of this run and what they share: settings, report files, the platform's own
/// preference store (where the consent form leaves its answers, apart from the game's), the link opener and
/// the main-thread queue and host timers their completions come back through. The game setup fills them once per run.
/// </summary>
public static class PlatformServices
{
    public const string PlatformPrefsFileName = "platform-prefs.json";

    // Each world has its own set (GameContext.Services); the static names below reach the one of the world in play.
    private sealed class State
    {
        public World? Attached;
        public ServiceSettings Settings = ServiceSettings.BuiltIn();
        public ILineStore Lines = new MemoryLineStore();
        public PreferenceStore PlatformPrefs = new(new MemoryFileStore(), PlatformPrefsFileName);
        public IUrlOpener UrlOpener = new LoggingUrlOpener();
        public DeviceFacts Device = new();
        public MainThreadQueue MainThread = new();
        public HostTimers Timers = new();
        public bool Autoplay;
        public WorkshopSettings Workshop = WorkshopSettings.None;

        public void OnFrameEnded(World world)
        {
            MainThread.Pump();
            Timers.Pump(world.Clock.HostTime);
            PlatformPrefs.FlushIfDue(world.Clock.HostTime);
        }

        public void OnQuitting() => PlatformPrefs.Flush();
    }

    private static State S => GameContext.Services.Get<State>();

    public static ServiceSettings Settings { get => S.Settings; set => S.Settings = value; }

    public static ILineStore Lines { get => S.Lines; set => S.Lines = value; }

    /// <summary>The platform's application preferences (the IAB consent keys live here).</summary>
    public static PreferenceStore PlatformPrefs { get => S.PlatformPrefs; set => S.PlatformPrefs = value; }

    public static IUrlOpener UrlOpener { get => S.UrlOpener; set => S.UrlOpener = value; }

    public static DeviceFacts Device { get => S.Device; set => S.Device = value; }

    public static MainThreadQueue MainThread => S.MainThread;

    /// <summary>Delays of the simulated services, on the host clock of the attached world.</summary>
    public static HostTimers Timers => S.Timers;

    /// <summary>Host time of the attached world's current frame (0 before any is attached).</summary>
    public static double HostTime => S.Attached?.Clock.HostTime ?? 0;

    /// <summary>Seed of the attached world's random source, so the simulated services repeat with the run.</summary>
    public static int RunSeed => S.Attached?.Random.Seed ?? 1;

    /// <summary>Runs <paramref name="work"/> at the end of the first frame <paramref name="seconds"/> of host time from now.</summary>
    public static void After(double seconds, Action work) => Timers.After(HostTime, seconds, work);

    /// <summary>What a level workshop lets through (prompts, ads, pop-ups); everything when no workshop runs.</summary>
    public static WorkshopSettings Workshop { get => S.Workshop; set => S.Workshop = value; }

    /// <summary>The built-in player answers prompts (policy, consent) by accepting.</summary>
    public static bool Autoplay { get => S.Autoplay; set => S.Autoplay = value; }

    /// <summary>Pumps the main-thread queue and keeps the platform preferences on disk with <paramref name="world"/>'s frames.</summary>
    public static void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var state = S;
        if (state.Attached is { } before)
        {
            before.FrameEnded -= state.OnFrameEnded;
            before.Quitting -= state.OnQuitting;
        }
        world.FrameEnded += state.OnFrameEnded;
        world.Quitting += state.OnQuitting;
        state.Attached = world;
        state.Device.NetworkReachableOverride = state.Settings.Network switch
        {
            NetworkOverride.Reachable => true,
            NetworkOverride.Unreachable => false,
            _ => null,
        };
    }
}
