namespace Spindle;

/// <summary>
/// How the player wants the window: the game sets these from its settings, the window host applies what changed at
/// the start of the next frame (and writes back <see cref="FullScreen"/> when a key switched it). Headless runs ignore them.
/// </summary>
public sealed class DisplayOptions
{
    /// <summary>The sizes the text-size setting offers, in per cent.</summary>
    public static readonly int[] TextSizes = [100, 125, 150];

    /// <summary>The frame caps the settings offer; 0 is unlimited.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 0];

    public bool FullScreen { get; set; }

    public bool VSync { get; set; } = true;

    /// <summary>Frames per second to aim for: 0 unlimited, less than 0 the game's own target (<see cref="World.TargetFrameRate"/>).</summary>
    public int FrameCap { get; set; } = -1;

    /// <summary>
    /// Less motion on screen, for players it unsettles: no screen shake or punch, cuts instead of camera swings, and
    /// no flashing. Looks only; no rule reads it.
    /// </summary>
    public bool ReducedMotion { get; set; }

    /// <summary>The frame-rate counter in a corner of the window.</summary>
    public bool ShowFrameRate { get; set; }

    /// <summary>
    /// Text is drawn this much larger (1 to 1.5) where its box has room; where it has not, it grows only as far as
    /// it fits, so a larger size never makes a text overflow its box.
    /// </summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>
    /// Set by an overlay that covers the whole scene while it holds the world (a full-screen ad): nothing in the
    /// scene changes until it is cleared, so the window may keep the scene's last picture instead of drawing it
    /// again every frame. The overlay itself is drawn every frame as ever.
    /// </summary>
    public bool SceneCovered { get; set; }
}
