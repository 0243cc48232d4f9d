using System.Numerics;

namespace Spindle;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// Input as the game sees it, latched once per frame so every reader in a frame sees the same snapshot.
/// The host (or a test) feeds raw state at any time; presses are was/is pairs between two latches.
/// Screen positions are in window pixels, origin top left, y down.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.PadRight + 1;

    private readonly bool[] _keysFed = new bool[KeyCount];
    private readonly bool[] _keysNow = new bool[KeyCount];
    private readonly bool[] _keysBefore = new bool[KeyCount];
    private readonly bool[] _rawBefore = new bool[KeyCount];
    // Keys the game does not see until they are let go: held while a key was being captured.
    private readonly bool[] _swallowed = new bool[KeyCount];
    private bool _capturing;
    private Key? _captured;
    private readonly Touch[] _touches = new Touch[10];
    private readonly (int Id, Vector2 Position, bool Down)[] _rawTouches = new (int, Vector2, bool)[10];
    private readonly (int Id, Vector2 Position)[] _previousTouches = new (int, Vector2)[10];
    private int _rawTouchCount;
    private int _previousTouchCount;
    private int _touchCount;
    private bool _hasRealTouches;

    private Vector2 _pointerFed;
    private bool _buttonFed;
    private bool _buttonNow;
    private bool _buttonBefore;
    private Vector2 _pointerBefore;

    private float _horizontalFed;
    private float _verticalFed;

    /// <summary>Window size in pixels, kept by the host.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float Horizontal { get; private set; }
    public float Vertical { get; private set; }

    /// <summary>When set, the game sees no pointer, touch or key input (an overlay has it).</summary>
    public bool Blocked { get; set; }

    /// <summary>The keys and pad buttons that steer, pause and confirm; read at every latch.</summary>
    public KeyBindings Bindings { get; } = new();

    // ---------------------------------------------------------------- feeding (host, tests)

    public void FeedPointer(Vector2 position, bool primaryDown)
    {
        _pointerFed = position;
        _buttonFed = primaryDown;
    }

    public void FeedKey(Key key, bool down) => _keysFed[(int)key] = down;

    /// <summary>Real touch points for this frame; when any are fed, they replace the pointer-made touch.</summary>
    public void FeedTouches(ReadOnlySpan<(int Id, Vector2 Position)> touches)
    {
        _rawTouchCount = Math.Min(touches.Length, _rawTouches.Length);
        for (var i = 0; i < _rawTouchCount; i++) _rawTouches[i] = (touches[i].Id, touches[i].Position, true);
        _hasRealTouches = _rawTouchCount > 0;
    }

    /// <summary>Sets the raw axes directly (a script or a test). Keys add to them when latched.</summary>
    public void FeedAxes(float horizontal, float vertical)
    {
        _horizontalFed = Math.Clamp(horizontal, -1f, 1f);
        _verticalFed = Math.Clamp(vertical, -1f, 1f);
    }

    /// <summary>Copies what has been fed since the last latch into <paramref name="frame"/> (a recording).</summary>
    public void CaptureFed(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        frame.Pointer = _pointerFed;
        frame.PointerDown = _buttonFed;
        ulong keys = 0;
        for (var i = 0; i < KeyCount; i++) if (_keysFed[i]) keys |= 1UL << i;
        frame.Keys = keys;
        frame.AxisHorizontal = _horizontalFed;
        frame.AxisVertical = _verticalFed;
        frame.ScreenSize = ScreenSize;
        frame.TouchCount = _hasRealTouches ? _rawTouchCount : 0;
        for (var i = 0; i < frame.TouchCount; i++) frame.Touches[i] = (_rawTouches[i].Id, _rawTouches[i].Position);
    }

    /// <summary>Feeds exactly what <paramref name="frame"/> holds, replacing anything fed since the last latch (a playback).</summary>
    public void ApplyFed(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        FeedPointer(frame.Pointer, frame.PointerDown);
        for (var i = 0; i < KeyCount; i++) _keysFed[i] = (frame.Keys & (1UL << i)) != 0;
        _horizontalFed = frame.AxisHorizontal;
        _verticalFed = frame.AxisVertical;
        ScreenSize = frame.ScreenSize;
        if (frame.TouchCount > 0) FeedTouches(frame.Touches.AsSpan(0, Math.Min(frame.TouchCount, InputFrame.MaxTouches)));
        else
        {
            _rawTouchCount = 0;
            _hasRealTouches = false;
        }
    }

    // ---------------------------------------------------------------- reading (game)

    public bool GetMouseButton(int button) => button == 0 && !Blocked && _buttonNow;
    public bool GetMouseButtonDown(int button) => button == 0 && !Blocked && _buttonNow && !_buttonBefore;
    public bool GetMouseButtonUp(int button) => button == 0 && !Blocked && !_buttonNow && _buttonBefore;

    public bool GetKey(Key key) => !Blocked && _keysNow[(int)key];
    public bool GetKeyDown(Key key) => !Blocked && _keysNow[(int)key] && !_keysBefore[(int)key];

    /// <summary>The back key (Escape or the pad's B) was pressed this frame.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape) || GetKeyDown(Key.PadB);

    /// <summary>A key bound to pausing was pressed this frame.</summary>
    public bool PausePressed => GetActionDown(InputAction.Pause);

    /// <summary>Some key bound to <paramref name="action"/> is held.</summary>
    public bool GetAction(InputAction action) => !Blocked && Bindings.Holds(action, _keysNow);

    /// <summary>A key bound to <paramref name="action"/> went down this frame while none of its keys was held before.</summary>
    public bool GetActionDown(InputAction action) => !Blocked && RawActionDown(action);

    // ---------------------------------------------------------------- capturing (rebinding a key)

    /// <summary>
    /// The next key or pad button that goes down is taken as <see cref="TakeCaptured"/> instead of reaching the
    /// game; from now until each is let go, the keys held are not seen by the game either (so the key that ends
    /// the capture does not also press, steer or close something).
    /// </summary>
    public void CaptureNextKey()
    {
        _capturing = true;
        _captured = null;
    }

    public void CancelCapture()
    {
        _capturing = false;
        _captured = null;
    }

    public bool Capturing => _capturing;

    /// <summary>The key a capture took, once; null while none has been pressed.</summary>
    public Key? TakeCaptured()
    {
        var key = _captured;
        _captured = null;
        return key;
    }

    /// <summary>-1, 0 or +1 for "Horizontal" and "Vertical"; 0 for any other name.</summary>
    public float GetAxisRaw(string axis) => Blocked ? 0 : axis switch
    {
        "Horizontal" => Horizontal,
        "Vertical" => Vertical,
        _ => 0f,
    };

    public int TouchCount => Blocked ? 0 : _touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount) throw new ArgumentOutOfRangeException(nameof(index), $"There are {TouchCount} touches this frame.");
        return _touches[index];
    }

    /// <summary>Unblocked pointer state, for widget dispatch which runs above overlays' blocking.</summary>
    internal bool RawButtonNow => _buttonNow;

    /// <summary>Unblocked key state, for the focus ring, which answers above overlays' blocking as presses do.</summary>
    internal bool RawKey(Key key) => _keysNow[(int)key];
    internal bool RawKeyDown(Key key) => _keysNow[(int)key] && !_keysBefore[(int)key];
    internal bool RawActionDown(InputAction action) => Bindings.Holds(action, _keysNow) && !Bindings.Holds(action, _keysBefore);
    internal bool RawButtonBefore => _buttonBefore;

    // ---------------------------------------------------------------- latching

    internal void BeginFrame()
    {
        Array.Copy(_keysNow, _keysBefore, KeyCount);
        Array.Copy(_keysFed, _keysNow, KeyCount);
        LatchCapture();

        _buttonBefore = _buttonNow;
        _pointerBefore = MousePosition;
        _buttonNow = _buttonFed;
        MousePosition = _pointerFed;
        MouseDelta = MousePosition - _pointerBefore;

        var h = _horizontalFed + (Bindings.Holds(InputAction.SteerRight, _keysNow) ? 1 : 0) - (Bindings.Holds(InputAction.SteerLeft, _keysNow) ? 1 : 0);
        var up = _keysNow[(int)Key.W] || _keysNow[(int)Key.Up] || _keysNow[(int)Key.PadUp];
        var down = _keysNow[(int)Key.S] || _keysNow[(int)Key.Down] || _keysNow[(int)Key.PadDown];
        var v = _verticalFed + (up ? 1 : 0) - (down ? 1 : 0);
        Horizontal = Math.Sign(h);
        Vertical = Math.Sign(v);

        LatchTouches();
    }

    // While capturing, the first key to go down is taken, and every key held is hidden from the game until let go.
    // An overlay that has the input (a full-screen ad) gets its keys: nothing is captured under it.
    private void LatchCapture()
    {
        var capturing = _capturing && !Blocked;
        for (var i = 0; i < KeyCount; i++)
        {
            var raw = _keysNow[i];
            if (capturing && raw && !_rawBefore[i] && _captured is null) _captured = (Key)i;
            if (capturing && raw) _swallowed[i] = true;
            if (!raw) _swallowed[i] = false;
            _rawBefore[i] = raw;
            if (_swallowed[i]) _keysNow[i] = false;
        }
        if (_captured is not null) _capturing = false;
    }

    private void LatchTouches()
    {
        // Without real touch input the primary button is finger 0 at the pointer.
        if (!_hasRealTouches)
        {
            _rawTouchCount = 0;
            if (_buttonNow) _rawTouches[_rawTouchCount++] = (0, MousePosition, true);
        }

        _touchCount = 0;
        // Fingers still down: began, moved or stationary.
        for (var i = 0; i < _rawTouchCount && _touchCount < _touches.Length; i++)
        {
            var (id, pos, _) = _rawTouches[i];
            var known = IndexOfPrevious(id);
            if (known < 0) _touches[_touchCount++] = new Touch(id, pos, Vector2.Zero, TouchPhase.Began);
            else
            {
                var delta = pos - _previousTouches[known].Position;
                _touches[_touchCount++] = new Touch(id, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
            }
        }
        // Fingers lifted since the last frame end this frame, at their last position.
        for (var i = 0; i < _previousTouchCount && _touchCount < _touches.Length; i++)
        {
            var (id, pos) = _previousTouches[i];
            var stillDown = false;
            for (var j = 0; j < _rawTouchCount; j++) if (_rawTouches[j].Id == id) stillDown = true;
            if (!stillDown) _touches[_touchCount++] = new Touch(id, pos, Vector2.Zero, TouchPhase.Ended);
        }

        _previousTouchCount = 0;
        for (var i = 0; i < _rawTouchCount; i++) _previousTouches[_previousTouchCount++] = (_rawTouches[i].Id, _rawTouches[i].Position);
        if (_hasRealTouches) _hasRealTouches = false;
        _rawTouchCount = 0;
    }

    private int IndexOfPrevious(int id)
    {
        for (var i = 0; i < _previousTouchCount; i++) if (_previousTouches[i].Id == id) return i;
        return -1;
    }
}
