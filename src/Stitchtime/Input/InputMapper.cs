using System.Numerics;
using Raylib_cs;
using Spindle;

namespace Stitchtime;

/// <summary>
/// Feeds the window's input into the world once per frame: the primary mouse button as finger 0 at the
/// pointer, the letters, digits, arrows and the few other keys the game reads or a player may bind (what each
/// does is the bindings', read by the world), and the first gamepad's buttons and stick on top (see
/// <see cref="GamepadState"/>); Ctrl+Q asks the host to quit. A scripted drag, when set,
/// replaces the mouse for its frames. On a touch screen that reports several fingers, the fingers are fed as
/// touches (one finger already arrives as the mouse, through the system's pointer).
/// </summary>
internal sealed class InputMapper
{
    // Every key the game can read or a player can bind; Shift is fed on its own (either side).
    private static readonly (KeyboardKey Raylib, Key Game)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.F3, Key.F3),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.B, Key.B),
        (KeyboardKey.C, Key.C),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.E, Key.E),
        (KeyboardKey.F, Key.F),
        (KeyboardKey.G, Key.G),
        (KeyboardKey.H, Key.H),
        (KeyboardKey.I, Key.I),
        (KeyboardKey.J, Key.J),
        (KeyboardKey.K, Key.K),
        (KeyboardKey.L, Key.L),
        (KeyboardKey.M, Key.M),
        (KeyboardKey.N, Key.N),
        (KeyboardKey.O, Key.O),
        (KeyboardKey.P, Key.P),
        (KeyboardKey.Q, Key.Q),
        (KeyboardKey.R, Key.R),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.T, Key.T),
        (KeyboardKey.U, Key.U),
        (KeyboardKey.V, Key.V),
        (KeyboardKey.W, Key.W),
        (KeyboardKey.X, Key.X),
        (KeyboardKey.Y, Key.Y),
        (KeyboardKey.Z, Key.Z),
        (KeyboardKey.Zero, Key.Digit0),
        (KeyboardKey.One, Key.Digit1),
        (KeyboardKey.Two, Key.Digit2),
        (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4),
        (KeyboardKey.Five, Key.Digit5),
        (KeyboardKey.Six, Key.Digit6),
        (KeyboardKey.Seven, Key.Digit7),
        (KeyboardKey.Eight, Key.Digit8),
        (KeyboardKey.Nine, Key.Digit9),
    ];

    private readonly (int Id, Vector2 Position)[] _touches = new (int, Vector2)[10];
    private bool _padSteered;

    public ScriptedDrag? Script { get; set; }

    /// <summary>Named controls pressed through the window (--press); the mouse is fed between them.</summary>
    public ScriptedPresses? Presses { get; set; }

    /// <summary>The built-in player drives the pointer; the window's mouse is not fed over it.</summary>
    public bool PointerOwnedByGame { get; set; }

    /// <summary>Ctrl+Q went down this frame: quit as closing the window does (saving on the way out).</summary>
    public bool QuitPressed { get; private set; }

    public void Feed(World world, long frame)
    {
        var input = world.Input;
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.ScreenSize = screen;
        if (Script is { } script && script.At(frame, screen, out var position, out var down))
        {
            input.FeedPointer(position, down);
        }
        else if (Presses is { } presses && presses.At(world, out position, out down))
        {
            input.FeedPointer(position, down);
        }
        else if (!PointerOwnedByGame)
        {
            input.FeedPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        }
        if (!PointerOwnedByGame) FeedTouches(input);
        // A key pressed and let go between two frames still counts as down for one.
        // Alt+Enter switches the window to the whole screen; it does not also press the focused control.
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        foreach (var (_, key) in KeyMap) input.FeedKey(key, false);
        // Ctrl+Q quits: it is not also the Q a player may have bound.
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        foreach (var (raylibKey, key) in KeyMap)
        {
            if ((Raylib.IsKeyDown(raylibKey) || Raylib.IsKeyPressed(raylibKey)) && !(alt && key == Key.Enter) && !(ctrl && key == Key.Q)) input.FeedKey(key, true);
        }
        input.FeedKey(Key.Shift, Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));
        var pad = GamepadState.Read();
        if (pad.Connected) _padSteered = true;
        else if (_padSteered && !PointerOwnedByGame)
        {
            // The pad went away: its last stick position must not keep steering.
            input.FeedAxes(0, 0);
            _padSteered = false;
        }
        pad.FeedInto(input, ownsAxes: !PointerOwnedByGame);
        QuitPressed = Raylib.IsKeyPressed(KeyboardKey.Q) && ctrl;
    }

    private void FeedTouches(InputState input)
    {
        var count = Math.Min(Raylib.GetTouchPointCount(), _touches.Length);
        if (count < 2) return;
        for (var i = 0; i < count; i++) _touches[i] = (Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i));
        input.FeedTouches(_touches.AsSpan(0, count));
    }
}

/// <summary>
/// A drag played into the window as if by a hand: pressed at <see cref="StartFrame"/>, moved evenly over
/// <see cref="MoveFrames"/> frames, released on the next. Positions are fractions of the window.
/// </summary>
internal sealed record ScriptedDrag(long StartFrame, int MoveFrames, Vector2 From, Vector2 Delta)
{
    public long EndFrame => StartFrame + MoveFrames + 1;

    public bool At(long frame, Vector2 screen, out Vector2 position, out bool down)
    {
        position = default;
        down = false;
        if (frame < StartFrame || frame > EndFrame) return false;
        var progress = Math.Clamp((frame - StartFrame) / (float)MoveFrames, 0f, 1f);
        position = (From + Delta * progress) * screen;
        down = frame < EndFrame;
        return true;
    }
}
