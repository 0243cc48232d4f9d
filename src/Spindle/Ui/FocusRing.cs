namespace Spindle;

/// <summary>
/// Lets every screen be played without a pointer. Tab (Shift+Tab back) moves a focus ring between the controls a
/// press would reach — those whose centre is inside the window and on top there, so a panel's controls and not
/// the ones it covers — in reading order, top to bottom and left to right. While a panel covers the track (or
/// the world is held) the arrows move it too; elsewhere they steer. A panel takes the arrows only once it is open
/// to the player (its controls on screen for <see cref="SettleSeconds"/>): a panel that comes up while the player
/// is steering with them never has its focus moved by those presses, nor by keys already held as it came (a key
/// moves the ring on its press, never while held). The confirm keys (Enter and the pad's A unless rebound) press the
/// focused button or toggle; Left and Right move a focused slider by a tenth of its range. The ring shows from the
/// first key that moves it until the pointer moves. The pad's d-pad moves it as the arrows do.
/// </summary>
public sealed class FocusRing
{
    private readonly World _world;
    private readonly List<Selectable> _controls = new();
    private readonly List<(int Row, float X, Selectable Control)> _order = new();
    private System.Numerics.Vector2 _lastPointer;

    /// <summary>How long a panel's controls are on screen before the arrows move the ring over them.</summary>
    public const double SettleSeconds = 0.5;

    internal FocusRing(World world) => _world = world;

    /// <summary>The control a confirm key presses, or null.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>The host draws the ring around <see cref="Focused"/> while this is set.</summary>
    public bool Visible { get; private set; }

    /// <summary>The controls the ring moves between, in its order, as of the last layout.</summary>
    public void Candidates(List<Selectable> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var ui = _world.Ui;
        ui.ActiveControls(_controls);
        _order.Clear();
        // Rows first: controls whose centres lie within half a control's height of a row's first one share it.
        _controls.RemoveAll(c => !Reachable(c));
        _controls.Sort(static (a, b) => a.ScreenRect.Center.Y.CompareTo(b.ScreenRect.Center.Y));
        var row = -1;
        var rowY = float.NegativeInfinity;
        var rowHalf = 0f;
        foreach (var c in _controls)
        {
            var r = c.ScreenRect;
            if (r.Center.Y - rowY > rowHalf)
            {
                row++;
                rowY = r.Center.Y;
                rowHalf = r.Height / 2;
            }
            _order.Add((row, r.Center.X, c));
        }
        _order.Sort(static (a, b) => a.Row != b.Row ? a.Row.CompareTo(b.Row) : a.X.CompareTo(b.X));
        into.Clear();
        foreach (var (_, _, c) in _order) into.Add(c);
    }

    /// <summary>Moves the ring to <paramref name="control"/> and shows it (a test or the built-in player).</summary>
    public void FocusOn(Selectable control)
    {
        Focused = control ?? throw new ArgumentNullException(nameof(control));
        Visible = true;
    }

    internal void Dispatch(InputState input)
    {
        var pointer = input.MousePosition;
        if (pointer != _lastPointer || input.RawButtonNow) Visible = false;
        _lastPointer = pointer;
        if (Focused is { } f && !Reachable(f)) Focused = null;

        var panelOpen = _world.Ui.SteeringBlocked || _world.IsHeld;
        var step = 0;
        var left = input.RawKeyDown(Key.Left) || input.RawKeyDown(Key.PadLeft);
        var right = input.RawKeyDown(Key.Right) || input.RawKeyDown(Key.PadRight);
        var up = input.RawKeyDown(Key.Up) || input.RawKeyDown(Key.PadUp);
        var down = input.RawKeyDown(Key.Down) || input.RawKeyDown(Key.PadDown);
        if (input.RawKeyDown(Key.Tab)) step = input.RawKey(Key.Shift) ? -1 : 1;
        else if (panelOpen && Focused is Slider slider && (left || right))
        {
            var tenth = (slider.MaxValue - slider.MinValue) / 10f;
            if (slider.AcceptsPresses) slider.Value += right ? tenth : -tenth;
            Visible = true;
        }
        else if (panelOpen && (down || right)) step = PanelSettled() ? 1 : 0;
        else if (panelOpen && (up || left)) step = PanelSettled() ? -1 : 0;
        if (step != 0) Move(step);

        if (input.RawActionDown(InputAction.Confirm))
        {
            // The first confirm of a pointer user shows where the ring is; the next presses.
            if (!Visible || Focused is null) Move(0);
            else Press(Focused);
        }
    }

    // Whether the controls the ring would move over have all been on screen for the settle time. Asked only when
    // an arrow goes down over a panel.
    private bool PanelSettled()
    {
        Candidates(_controls);
        var now = _world.Clock.HostTime;
        foreach (var c in _controls)
        {
            if (now - c.OpenedAtSeconds < SettleSeconds) return false;
        }
        return true;
    }

    private void Move(int step)
    {
        Candidates(_controls);
        Visible = _controls.Count > 0;
        if (_controls.Count == 0)
        {
            Focused = null;
            return;
        }
        var at = Focused is null ? -1 : _controls.IndexOf(Focused);
        if (at < 0) at = step < 0 ? _controls.Count - 1 : 0;
        else at = (at + step + _controls.Count) % _controls.Count;
        Focused = _controls[at];
    }

    /// <summary>
    /// Presses the dismiss answer (<see cref="Button.Dismisses"/>) among the controls a press would reach — those of
    /// the topmost panel, never of one it covers. False when none is there, so the back key can do its other work.
    /// </summary>
    public bool PressDismiss()
    {
        if (TopDismiss() is not { } dismiss) return false;
        Press(dismiss);
        return true;
    }

    /// <summary>Whether the back key would find a dismiss answer to press (<see cref="PressDismiss"/>), without pressing it.</summary>
    public bool HasDismiss() => TopDismiss() is not null;

    private Button? TopDismiss()
    {
        Candidates(_controls);
        foreach (var c in _controls)
        {
            if (c is Button { Dismisses: true } dismiss && !dismiss.GameObject.IsDestroyRequested) return dismiss;
        }
        return null;
    }

    private static void Press(Selectable control)
    {
        if (!control.AcceptsPresses || control.GameObject.IsDestroyRequested) return;
        if (control is Button or Toggle) control.OnPointerClick();
    }

    private bool Reachable(Selectable c)
    {
        if (!c.AcceptsPresses) return false;
        var centre = c.ScreenRect.Center;
        var size = _world.Input.ScreenSize;
        return centre.X >= 0 && centre.Y >= 0 && centre.X <= size.X && centre.Y <= size.Y && _world.Ui.TopmostAt(centre) == c;
    }
}
