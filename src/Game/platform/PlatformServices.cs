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

    private static World? attached;

    static PlatformServices() => ProcessState.Register(Reset);

    public static ServiceSettings Settings { get; set; } = ServiceSettings.BuiltIn();

    public static ILineStore Lines { get; set; } = new MemoryLineStore();

    /// <summary>The platform's application preferences (the IAB consent keys live here).</summary>
    public static PreferenceStore PlatformPrefs { get; set; } = new(new MemoryFileStore(), PlatformPrefsFileName);

    public static IUrlOpener UrlOpener { get; set; } = new LoggingUrlOpener();

    public static DeviceFacts Device { get; set; } = new();

    public static MainThreadQueue MainThread { get; private set; } = new();

    /// <summary>Delays of the simulated services, on the host clock of the attached world.</summary>
    public static HostTimers Timers { get; private set; } = new();

    /// <summary>Host time of the attached world's current frame (0 before any is attached).</summary>
    public static double HostTime => attached?.Clock.HostTime ?? 0;

    /// <summary>Seed of the attached world's random source, so the simulated services repeat with the run.</summary>
    public static int RunSeed => attached?.Random.Seed ?? 1;

    /// <summary>Runs <paramref name="work"/> at the end of the first frame <paramref name="seconds"/> of host time from now.</summary>
    public static void After(double seconds, Action work) => Timers.After(HostTime, seconds, work);

    /// <summary>The built-in player answers prompts (policy, consent) by accepting.</summary>
    public static bool Autoplay { get; set; }

    /// <summary>Pumps the main-thread queue and keeps the platform preferences on disk with <paramref name="world"/>'s frames.</summary>
    public static void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Detach();
        world.FrameEnded += OnFrameEnded;
        world.Quitting += OnQuitting;
        attached = world;
        Device.NetworkReachableOverride = Settings.Network switch
        {
            NetworkOverride.Reachable => true,
            NetworkOverride.Unreachable => false,
            _ => null,
        };
    }

    private static void OnFrameEnded(World world)
    {
        MainThread.Pump();
        Timers.Pump(world.Clock.HostTime);
        PlatformPrefs.FlushIfDue(world.Clock.HostTime);
    }

    private static void OnQuitting() => PlatformPrefs.Flush();

    private static void Detach()
    {
        if (attached is null) return;
        attached.FrameEnded -= OnFrameEnded;
        attached.Quitting -= OnQuitting;
        attached = null;
    }

    private static void Reset()
    {
        Detach();
        Settings = ServiceSettings.BuiltIn();
        Lines = new MemoryLineStore();
        PlatformPrefs = new PreferenceStore(new MemoryFileStore(), PlatformPrefsFileName);
        UrlOpener = new LoggingUrlOpener();
        Device = new DeviceFacts();
        MainThread = new MainThreadQueue();
        Timers = new HostTimers();
        Autoplay = false;
    }
}
