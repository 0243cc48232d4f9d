namespace Stitchtime;

/// <summary>The pad's buttons held, one bit each in the order of the pad's keys (A first, the d-pad last).</summary>
[Flags]
internal enum PadButtons
{
    None = 0,
    A = 1 << 0,
    B = 1 << 1,
    X = 1 << 2,
    Y = 1 << 3,
    LeftBumper = 1 << 4,
    RightBumper = 1 << 5,
    LeftTrigger = 1 << 6,
    RightTrigger = 1 << 7,
    Select = 1 << 8,
    Start = 1 << 9,
    LeftStick = 1 << 10,
    RightStick = 1 << 11,
    Up = 1 << 12,
    Down = 1 << 13,
    Left = 1 << 14,
    Right = 1 << 15,
}
