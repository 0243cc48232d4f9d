using System.Numerics;

namespace Spindle;

/// <summary>
/// Everything fed into an <see cref="InputState"/> for one frame, before it is latched: the pointer, the
/// keys, the axes, the touches and the window size. A recording keeps one per frame; playing it back feeds
/// exactly the same. Reused from frame to frame, so capturing does not allocate.
/// </summary>
public sealed class InputFrame
{
    public const int MaxTouches = 10;

    public Vector2 Pointer { get; set; }
    public bool PointerDown { get; set; }

    /// <summary>Keys held, one bit per <see cref="Key"/> value.</summary>
    public ulong Keys { get; set; }

    public float AxisHorizontal { get; set; }
    public float AxisVertical { get; set; }
    public Vector2 ScreenSize { get; set; }

    /// <summary>Real touch points fed this frame (0 when the pointer stands for finger 0).</summary>
    public int TouchCount { get; set; }

    public (int Id, Vector2 Position)[] Touches { get; } = new (int, Vector2)[MaxTouches];

    public bool IsKeyDown(Key key) => (Keys & (1UL << (int)key)) != 0;
}
