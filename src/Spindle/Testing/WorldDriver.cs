using System.Numerics;

namespace Spindle.Testing;

/// <summary>
/// Drives a world the way a player on a steady 60 Hz display would: every call runs whole frames of 1/60 s,
/// and input goes through the same snapshot the game reads. For tests and benchmarks.
/// </summary>
public sealed class WorldDriver
{
    public const float FrameSeconds = 1f / 60f;

    public WorldDriver(World world, Vector2? screenSize = null)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        if (screenSize is { } size) world.Input.ScreenSize = size;
    }

    public WorldDriver(int seed = 1, Vector2? screenSize = null) : this(new World(seed), screenSize) { }

    public World World { get; }

    public InputState Input => World.Input;

    /// <summary>Where the pointer rests between gestures.</summary>
    public Vector2 PointerPosition { get; private set; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(FrameSeconds);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> have passed.</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FrameSeconds - 1e-6));

    /// <summary>
    /// Presses at <paramref name="from"/>, moves by <paramref name="delta"/> in even steps over
    /// <paramref name="frames"/> frames, then releases: frames + 2 frames in all.
    /// </summary>
    public void Drag(Vector2 from, Vector2 delta, int frames)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), "A drag takes at least one frame of movement.");
        Press(from);
        for (var i = 1; i <= frames; i++) Hold(from + delta * (i / (float)frames));
        Release();
    }

    /// <summary>Puts the pointer down at <paramref name="position"/> and runs one frame.</summary>
    public void Press(Vector2 position)
    {
        PointerPosition = position;
        Input.FeedPointer(position, true);
        Step();
    }

    /// <summary>Keeps the pointer down at <paramref name="position"/> for one frame.</summary>
    public void Hold(Vector2 position)
    {
        PointerPosition = position;
        Input.FeedPointer(position, true);
        Step();
    }

    /// <summary>Lifts the pointer where it is and runs one frame.</summary>
    public void Release()
    {
        Input.FeedPointer(PointerPosition, false);
        Step();
    }

    /// <summary>Press and release at one point: two frames.</summary>
    public void Tap(Vector2 position)
    {
        Press(position);
        Release();
    }

    /// <summary>Presses and releases Escape: two frames.</summary>
    public void PressBack() => PressKey(Key.Escape);

    /// <summary>Presses and releases <paramref name="key"/>: two frames.</summary>
    public void PressKey(Key key)
    {
        Input.FeedKey(key, true);
        Step();
        Input.FeedKey(key, false);
        Step();
    }

    /// <summary>Holds <paramref name="key"/> down for <paramref name="frames"/> frames, then lets go (one more frame).</summary>
    public void HoldKey(Key key, int frames)
    {
        Input.FeedKey(key, true);
        Step(frames);
        Input.FeedKey(key, false);
        Step();
    }

    /// <summary>Clicks the button as a player would; throws if it cannot take a click, so a test fails at the cause.</summary>
    public void Click(Button button)
    {
        if (!World.Ui.Click(button))
        {
            throw new InvalidOperationException($"Button '{button.GameObject.Name}' cannot be clicked: it is inactive, disabled or not interactable.");
        }
    }

    /// <summary>
    /// Taps the active control named <paramref name="control"/> (inside <paramref name="within"/>, or anywhere)
    /// at the centre of its rect on screen, through the input snapshot the mouse feeds: two frames. Throws,
    /// naming what is in the way, when the control is missing, outside the window or not the topmost hit at
    /// its centre, so a test fails where a person would be stuck.
    /// </summary>
    public Selectable TapControl(string control, GameObject? within = null)
    {
        var target = Reach(control, within);
        if (!target.AcceptsPresses) throw new InvalidOperationException($"'{control}' is on screen but takes no presses (not interactable).");
        Tap(target.ScreenRect.Center);
        return target;
    }

    /// <summary><see cref="TapControl(string, GameObject?)"/> inside the first active object named <paramref name="within"/>.</summary>
    public Selectable TapControl(string control, string within) => TapControl(control, Find(within));

    /// <summary>
    /// The active control named <paramref name="control"/>, laid out for the current window, if a press at its
    /// centre reaches it; throws naming the covering widget (or the window's edge) otherwise.
    /// </summary>
    public Selectable Reach(string control, GameObject? within = null)
    {
        var ui = World.Ui;
        ui.Layout();
        var where = within is null ? "" : $" in '{within.Name}'";
        var target = ui.FindControl(control, within)
            ?? throw new InvalidOperationException($"No active control '{control}'{where} is on screen.");
        if (Covering(target) is { } problem) throw new InvalidOperationException($"'{control}'{where} cannot be pressed: {problem}.");
        return target;
    }

    /// <summary>
    /// Why a press at the centre of <paramref name="control"/>'s rect would not reach it, as of the last layout
    /// (outside the window, or covered by another widget, named by its path); null when it would.
    /// </summary>
    public string? Covering(Selectable control)
    {
        ArgumentNullException.ThrowIfNull(control);
        var centre = control.ScreenRect.Center;
        var size = Input.ScreenSize;
        if (centre.X < 0 || centre.Y < 0 || centre.X > size.X || centre.Y > size.Y)
        {
            return $"its centre ({centre.X:0}, {centre.Y:0}) is outside the {size.X:0} × {size.Y:0} window";
        }
        var hit = World.Ui.TopmostAt(centre);
        if (hit == control) return null;
        return hit is null
            ? $"nothing takes a press at its centre ({centre.X:0}, {centre.Y:0})"
            : $"it is under '{UiSystem.Describe(hit)}' at ({centre.X:0}, {centre.Y:0})";
    }

    /// <summary>The first active object named <paramref name="name"/>; throws if there is none.</summary>
    public GameObject Find(string name) =>
        World.Find(name) ?? throw new InvalidOperationException($"No active object is named '{name}'. Check the scene builder or activate it first.");

    /// <summary>The first live component of type T; throws if there is none.</summary>
    public T FindComponent<T>() where T : class =>
        World.FindComponent<T>() ?? throw new InvalidOperationException($"No live {typeof(T).Name} is in the world.");
}
