using Game.Core;

namespace Game.Platform;

public enum HapticKind
{
    Light,
    Medium,
    Rigid,
    Success,
}

/// <summary>One pulse as it was asked for: its kind and the game time.</summary>
public readonly record struct HapticPulse(HapticKind Kind, double GameTime);

/// <summary>
/// The desktop has no vibration motor: pulses are recorded (the F3 overlay shows the recent ones) and counted.
/// The global switch mutes them as the real package would.
/// </summary>
public static class Haptics
{
    // Each world keeps its own (GameContext.Services); the static names reach the one of the world in play.
    private sealed class State
    {
        public readonly HapticPulse[] recent = new HapticPulse[RecentCapacity];
        public readonly int[] counts = new int[4];
        public int recentCount;
        public int recentNext;
        public bool Enabled = true;
        public int Total;
    }

    private static State S => Game.Core.GameContext.Services.Get<State>();

    public const int RecentCapacity = 8;

    private static HapticPulse[] recent => S.recent;
    private static int[] counts => S.counts;
    private static int recentCount { get => S.recentCount; set => S.recentCount = value; }
    private static int recentNext { get => S.recentNext; set => S.recentNext = value; }

    /// <summary>The package's global switch.</summary>
    public static bool Enabled { get => S.Enabled; private set => S.Enabled = value; }

    /// <summary>Pulses played since start, all kinds.</summary>
    public static int Total { get => S.Total; private set => S.Total = value; }

    public static void SetEnabled(bool enabled) => Enabled = enabled;

    public static void Play(HapticKind kind)
    {
        if (!Enabled) return;
        var time = GameContext.HasWorld ? GameContext.World.Clock.Time : 0;
        recent[recentNext] = new HapticPulse(kind, time);
        recentNext = (recentNext + 1) % RecentCapacity;
        if (recentCount < RecentCapacity) recentCount++;
        counts[(int)kind]++;
        Total++;
    }

    public static void Light() => Play(HapticKind.Light);
    public static void Medium() => Play(HapticKind.Medium);
    public static void Rigid() => Play(HapticKind.Rigid);
    public static void Success() => Play(HapticKind.Success);

    public static int CountOf(HapticKind kind) => counts[(int)kind];

    /// <summary>How many recent pulses are kept (up to <see cref="RecentCapacity"/>).</summary>
    public static int RecentCount => recentCount;

    /// <summary>Recent pulse <paramref name="age"/> steps back: 0 is the newest.</summary>
    public static HapticPulse Recent(int age)
    {
        if ((uint)age >= (uint)recentCount) throw new ArgumentOutOfRangeException(nameof(age), $"Only {recentCount} recent pulses are kept.");
        return recent[(recentNext - 1 - age + RecentCapacity * 2) % RecentCapacity];
    }
}
