using Raylib_cs;
using Spindle;

namespace Stitchtime;

/// <summary>
/// One gamepad as read once per frame, and what it means to the game: the left stick is the raw axes (steering
/// in a level, walking in the idle area); the d-pad is the arrow keys (steering, or moving the focus ring over a
/// panel); A is Enter (presses the focused control); B and Start are Escape (back, and pause).
/// </summary>
internal readonly record struct GamepadState(
    bool Connected,
    float StickX,
    float StickY,
    bool DpadLeft,
    bool DpadRight,
    bool DpadUp,
    bool DpadDown,
    bool A,
    bool B,
    bool Start)
{
    /// <summary>Stick travel below this is rest (a worn stick drifts a little).</summary>
    public const float DeadZone = 0.3f;

    public static GamepadState Read(int pad = 0)
    {
        if (!Raylib.IsGamepadAvailable(pad)) return default;
        return new GamepadState(
            true,
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight));
    }

    /// <summary>The key the pad holds down in place of the keyboard, if any of its buttons means it.</summary>
    public bool Holds(Key key) => key switch
    {
        Key.Left => DpadLeft,
        Key.Right => DpadRight,
        Key.Up => DpadUp,
        Key.Down => DpadDown,
        Key.Enter => A,
        Key.Escape => B || Start,
        _ => false,
    };

    /// <summary>
    /// Feeds the pad on top of what the keyboard fed this frame: its buttons press their keys, and, when
    /// <paramref name="ownsAxes"/> (nobody else steers), the stick sets the axes; y is up, as W is.
    /// </summary>
    public void FeedInto(InputState input, bool ownsAxes)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!Connected) return;
        foreach (var key in PadKeys) if (Holds(key)) input.FeedKey(key, true);
        if (ownsAxes) input.FeedAxes(Rest(StickX), -Rest(StickY));
    }

    private static readonly Key[] PadKeys = [Key.Left, Key.Right, Key.Up, Key.Down, Key.Enter, Key.Escape];

    private static float Rest(float v) => MathF.Abs(v) < DeadZone ? 0 : v;
}
