using Raylib_cs;
using Spindle;

namespace Stitchtime;

/// <summary>
/// One gamepad as read once per frame, and what it feeds the game: the left stick is the raw axes (steering in a
/// level, walking in the idle area), and every button is a key of its own (<see cref="Key.PadA"/> and on), which
/// the bindings read as they read the keyboard: by default the d-pad steers and moves the focus ring over a panel,
/// A presses the focused control, Start pauses, and B is always the back key.
/// </summary>
internal readonly record struct GamepadState(bool Connected, float StickX, float StickY, PadButtons Buttons)
{
    /// <summary>Stick travel below this is rest (a worn stick drifts a little).</summary>
    public const float DeadZone = 0.3f;

    // The pad's buttons in the order of their keys, from Key.PadA on.
    private static readonly GamepadButton[] ButtonOrder =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.LeftTrigger2, GamepadButton.RightTrigger2,
        GamepadButton.MiddleLeft, GamepadButton.MiddleRight, GamepadButton.LeftThumb, GamepadButton.RightThumb,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
    ];

    public static GamepadState Read(int pad = 0)
    {
        if (!Raylib.IsGamepadAvailable(pad)) return default;
        var buttons = PadButtons.None;
        for (var i = 0; i < ButtonOrder.Length; i++)
        {
            if (Raylib.IsGamepadButtonDown(pad, ButtonOrder[i])) buttons |= (PadButtons)(1 << i);
        }
        return new GamepadState(true, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY), buttons);
    }

    /// <summary>Whether the pad holds the button that is <paramref name="key"/>.</summary>
    public bool Holds(Key key) => Connected && KeyNames.IsPadButton(key) && (Buttons & (PadButtons)(1 << (key - Key.PadA))) != 0;

    /// <summary>
    /// Feeds the pad on top of what the keyboard fed this frame: its buttons as their keys, and, when
    /// <paramref name="ownsAxes"/> (nobody else steers), the stick as the axes; y is up, as W is.
    /// </summary>
    public void FeedInto(InputState input, bool ownsAxes)
    {
        ArgumentNullException.ThrowIfNull(input);
        for (var key = Key.PadA; key <= Key.PadRight; key++) input.FeedKey(key, Holds(key));
        if (!Connected) return;
        if (ownsAxes) input.FeedAxes(Rest(StickX), -Rest(StickY));
    }

    private static float Rest(float v) => MathF.Abs(v) < DeadZone ? 0 : v;
}
