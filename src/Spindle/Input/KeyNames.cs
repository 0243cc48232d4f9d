namespace Spindle;

/// <summary>How a <see cref="Key"/> is written on screen, and what kind of key it is.</summary>
public static class KeyNames
{
    public static bool IsPadButton(Key key) => key >= Key.PadA;

    /// <summary>The arrows, Tab, Shift and the d-pad move the focus ring over a panel.</summary>
    public static bool MovesFocus(Key key) => key is Key.Up or Key.Down or Key.Left or Key.Right or Key.Tab or Key.Shift
        or Key.PadUp or Key.PadDown or Key.PadLeft or Key.PadRight;

    /// <summary>The short name a player reads on a key cap or a pad: "J", "Left", "Pad A", "D-pad left".</summary>
    public static string Display(Key key) => key switch
    {
        Key.Escape => "Esc",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.PadA => "Pad A",
        Key.PadB => "Pad B",
        Key.PadX => "Pad X",
        Key.PadY => "Pad Y",
        Key.PadLeftBumper => "Pad LB",
        Key.PadRightBumper => "Pad RB",
        Key.PadLeftTrigger => "Pad LT",
        Key.PadRightTrigger => "Pad RT",
        Key.PadSelect => "Pad Back",
        Key.PadStart => "Pad Start",
        Key.PadLeftStick => "Pad L3",
        Key.PadRightStick => "Pad R3",
        Key.PadUp => "D-pad up",
        Key.PadDown => "D-pad down",
        Key.PadLeft => "D-pad left",
        Key.PadRight => "D-pad right",
        _ => key.ToString(),
    };
}
