using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Game.Core;
using Spindle;
using Spindle.Platform;

namespace Game.Autoplay;

/// <summary>
/// The built-in player's one finger on the screen. A press goes down at the centre of the control's on-screen
/// rect, through the same input snapshot the mouse feeds, and comes up on the next frame: whatever is on top
/// there takes it, as it would take a person's. When that is not the control meant, the press still counts,
/// and the log says <c>covered: &lt;control&gt; under &lt;what was hit&gt;</c>. A drag goes the same way.
/// The finger moves at the end of each frame, held or not, and adds nothing to the scene.
/// </summary>
public sealed class ScreenFinger
{
    // Each world keeps its own finger and counts (its Services); the static names reach the world in play's.
    private sealed class State
    {
        public ScreenFinger? finger;
        public int Total;
        public int Covered;
        public Action<bool>? Pressed;
    }

    private static State S => Game.Core.GameContext.Services.Get<State>();

    private enum Phase
    {
        Free,
        Down,
        Moving,
        Up,
    }

    /// <summary>Presses made in this run.</summary>
    public static int Total => S.Total;

    /// <summary>Presses whose control was not the topmost hit at its centre.</summary>
    public static int Covered => S.Covered;

    /// <summary>Raised once a press has landed: true when something else took it.</summary>
    public static event Action<bool>? Pressed { add => S.Pressed += value; remove => S.Pressed -= value; }

    private readonly World world;
    private Phase phase;
    private Selectable? target;
    private Vector2 at;
    private Vector2 moveTo;
    private long since;

    private ScreenFinger(World world)
    {
        this.world = world;
        world.FrameEnded += _ => OnFrameEnded();
    }

    /// <summary>A press or drag is under way; the next one waits.</summary>
    public static bool Busy => S.finger is { phase: not Phase.Free };

    /// <summary>
    /// Puts the finger down at the centre of <paramref name="control"/> as laid out on screen. False when the
    /// finger is busy, the screen is still changing, the control is not on screen (inactive, or not laid out
    /// yet), or a full-screen ad is up and the control is not its close (a person waits for the ad): try again later.
    /// </summary>
    public static bool Press(World world, Selectable control)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(control);
        var finger = Of(world);
        if (finger.phase != Phase.Free || !finger.ReadyToPress() || ScreenControls.WaitsForFullScreenAd(control)) return false;
        if (!ScreenControls.TryCentre(world, control, out var centre)) return false;
        finger.Begin(centre, centre, control);
        return true;
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> on the next frame, lifts on the one after.</summary>
    public static bool Drag(World world, Vector2 from, Vector2 to)
    {
        ArgumentNullException.ThrowIfNull(world);
        var finger = Of(world);
        if (finger.phase != Phase.Free) return false;
        finger.Begin(from, to, null);
        return true;
    }

    private static ScreenFinger Of(World world)
    {
        var state = world.Services.Get<State>();
        return state.finger ??= new ScreenFinger(world);
    }

    private void Begin(Vector2 from, Vector2 to, Selectable? control)
    {
        waitingSince = -1;
        Log.Info(control is null
            ? string.Create(CultureInfo.InvariantCulture, $"autoplay drags from {from.X:0},{from.Y:0}")
            : "autoplay presses " + UiSystem.Describe(control));
        at = from;
        moveTo = to;
        target = control;
        since = world.Clock.FrameCount;
        phase = Phase.Down;
        world.Input.FeedPointer(from, true);
    }

    private const int SettleFrames = 6;
    private const int GiveUpSettlingFrames = 120;

    private int screenSignature;
    private long signatureFrame = -1;
    private long unchangedSince;

    // A person presses once the screen has stopped changing: the same widgets take presses for a moment (six
    // frames, a tenth of a second at 60 Hz). A screen that never settles is pressed anyway after 120 frames.
    private bool Settled(bool fresh = false)
    {
        var frame = world.Clock.FrameCount;
        if (fresh || signatureFrame != frame)
        {
            signatureFrame = frame;
            var signature = 17;
            // Indexed: a foreach over the read-only list would allocate an enumerator every frame.
            var list = world.Ui.DrawList;
            for (var i = 0; i < list.Count; i++)
            {
                var w = list[i];
                if (w.RaycastTarget || w is Panel { BlocksSteering: true }) signature = HashCode.Combine(signature, RuntimeHelpers.GetHashCode(w));
            }
            if (signature != screenSignature)
            {
                screenSignature = signature;
                unchangedSince = frame;
            }
        }
        return frame - unchangedSince >= SettleFrames;
    }

    private long waitingSince = -1;

    private bool ReadyToPress()
    {
        // Laid out afresh: what opened or closed since this frame's layout counts as a change.
        world.Ui.Layout();
        if (Settled(fresh: true)) return true;
        var frame = world.Clock.FrameCount;
        if (waitingSince < 0 || frame - waitingSince > GiveUpSettlingFrames + 1) waitingSince = frame;
        return frame - waitingSince >= GiveUpSettlingFrames;
    }

    private void OnFrameEnded()
    {
        Settled();
        // Each step waits for a frame in which the previous one was latched and dispatched.
        if (phase == Phase.Free || world.Clock.FrameCount <= since) return;
        since = world.Clock.FrameCount;
        switch (phase)
        {
            case Phase.Down when target is null:
                world.Input.FeedPointer(moveTo, true);
                phase = Phase.Moving;
                break;
            case Phase.Down:
                Landed(target);
                world.Input.FeedPointer(at, false);
                phase = Phase.Up;
                break;
            case Phase.Moving:
                world.Input.FeedPointer(moveTo, false);
                phase = Phase.Up;
                break;
            case Phase.Up:
                phase = Phase.Free;
                target = null;
                break;
        }
    }

    // The press went down in this frame's dispatch: the widget that took it is what a person's press reached.
    private void Landed(Selectable meant)
    {
        var state = world.Services.Get<State>();
        state.Total++;
        var took = world.Ui.Pressed;
        var covered = took != meant;
        if (covered)
        {
            state.Covered++;
            LogCovered($"covered: {UiSystem.Describe(meant)} under {ScreenControls.TopmostName(world, at)}");
        }
        state.Pressed?.Invoke(covered);
    }

    private string? lastCovered;
    private int repeats;

    // A player stuck behind a cover presses again and again: the same line is logged at the 10th, 100th… time.
    private void LogCovered(string line)
    {
        if (line == lastCovered)
        {
            repeats++;
            if (repeats % 10 == 0 && IsPowerOfTen(repeats)) Log.Info($"{line} (the same press {repeats} times)");
            return;
        }
        lastCovered = line;
        repeats = 1;
        Log.Info(line);
    }

    private static bool IsPowerOfTen(int n)
    {
        while (n % 10 == 0) n /= 10;
        return n == 1;
    }
}
