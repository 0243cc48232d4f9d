namespace Spindle;

/// <summary>
/// Steers its object sideways by dragging or by the keys. A drag moves x by the pointer's horizontal travel
/// × 2·<see cref="XLimit"/> / (0.8 × window width) × <see cref="Sensitivity"/>, so a drag across 80 % of the
/// window sweeps the whole lane; A/D and ←/→ steer at <see cref="KeySpeed"/> units per second.
/// A press that begins over an interactive widget, or while a panel covering the track is open, does not steer.
/// <para>
/// It moves the object in its every-frame step. The world runs every-frame steps in the order components were
/// added, so add this before the components that read the position (the runner's movement puts the object
/// back inside its limits in the same frame).
/// </para>
/// </summary>
public sealed class DragSteer : Component, IFrameCall
{
    private bool _pressSteers;

    /// <summary>Half the width of the lane the drag scale is based on.</summary>
    public float XLimit { get; set; } = 4f;

    public float Sensitivity { get; set; } = 1f;

    public float KeySpeed { get; set; } = 15f;

    /// <summary>Keeps x inside ±<see cref="XLimit"/>. Off by default: the movement code clamps by its own rules.</summary>
    public bool ClampToLimit { get; set; }

    /// <summary>Sideways distance moved in the last frame (drag and keys together).</summary>
    public float LastMove { get; private set; }

    /// <summary>True while a press that steers is held.</summary>
    public bool IsDragging => _pressSteers && World.Input.GetMouseButton(0);

    /// <summary>World units per pixel of horizontal pointer travel for a window <paramref name="windowWidth"/> wide.</summary>
    public float UnitsPerPixel(float windowWidth) => windowWidth <= 0 ? 0 : 2f * XLimit / (0.8f * windowWidth) * Sensitivity;

    protected internal override void OnDisabled()
    {
        _pressSteers = false;
        LastMove = 0;
    }

    void IFrameCall.OnFrame()
    {
        LastMove = 0;
        var input = World.Input;
        var ui = World.Ui;

        if (input.GetMouseButtonDown(0)) _pressSteers = !ui.PressBeganOverWidget && !ui.SteeringBlocked;
        else if (!input.GetMouseButton(0)) _pressSteers = false;
        if (ui.SteeringBlocked) return;

        var move = 0f;
        // The press frame's delta is hover travel from before the press; steering starts on the next frame.
        if (_pressSteers && input.GetMouseButton(0) && !input.GetMouseButtonDown(0))
        {
            move += input.MouseDelta.X * UnitsPerPixel(input.ScreenSize.X);
        }
        move += input.GetAxisRaw("Horizontal") * KeySpeed * World.Clock.DeltaTime;
        if (move == 0) return;

        var p = Transform.LocalPosition;
        var x = p.X + move;
        if (ClampToLimit) x = Math.Clamp(x, -XLimit, XLimit);
        LastMove = x - p.X;
        Transform.LocalPosition = p with { X = x };
    }
}
