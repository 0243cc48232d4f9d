using System.Numerics;
using Spindle;

namespace Game.Meta;

public enum JoystickUsedType
{
    None,
    Touch,
    Mouse,
    Keyboard,
}

/// <summary>
/// The on-screen joystick of the idle area. A touch or a held mouse button shows the base where it
/// started and the knob under the pointer, no further than <see cref="maxRadius"/> from the base; the
/// arrow keys and W/A/S/D deflect it fully. Positions are canvas units with y up, from the lower left.
/// </summary>
public sealed class Joystick : Component, IFrameCall
{
    public GameObject? circle;
    public GameObject? dot;
    public Vector2 touchPosition;
    public Vector2 moveDirection;
    public float maxRadius = 120;
    public bool IsTouched;
    public float Horizontal;
    public float Vertical;
    public float speedKoef = 0.02f;
    private InputState? input;
    private float _lastAxisUsedTime;

    private Vector2 circlePosition;

    public JoystickUsedType LastUsedType { get; private set; }

    public float LastAxisUsedTime => _lastAxisUsedTime;

    protected override void OnFirstFrame()
    {
        input = World.Input;
        Show(false);
    }

    void IFrameCall.OnFrame()
    {
        var source = input ??= World.Input;
        var kind = JoystickUsedType.None;
        var point = Vector2.Zero;
        var phase = TouchPhase.Stationary;
        // The pointer also reports itself as finger 0; while it is down (or just lifted) it is the mouse.
        var pointerGesture = source.GetMouseButton(0) || source.GetMouseButtonUp(0);
        // A press that started on a button (the exit button) is the button's, not the joystick's.
        var onWidget = World.Ui.PressBeganOverWidget;
        if (source.TouchCount > 0 && !pointerGesture)
        {
            var touch = source.GetTouch(0);
            kind = JoystickUsedType.Touch;
            point = ToJoystickSpace(touch.Position);
            phase = touch.Phase;
        }
        else if (source.GetMouseButton(0) && !onWidget)
        {
            kind = JoystickUsedType.Mouse;
            point = ToJoystickSpace(source.MousePosition);
        }
        else
        {
            var h = source.GetAxisRaw("Horizontal");
            var v = source.GetAxisRaw("Vertical");
            if (MathF.Abs(h) + MathF.Abs(v) > 1e-6f)
            {
                _lastAxisUsedTime = (float)World.Clock.Time;
                kind = JoystickUsedType.Keyboard;
                point = new Vector2(h * speedKoef * maxRadius, v * speedKoef * maxRadius);
            }
        }
        LastUsedType = kind;

        switch (kind)
        {
            case JoystickUsedType.Touch:
                IsTouched = true;
                touchPosition = point;
                switch (phase)
                {
                    case TouchPhase.Began:
                        Show(true);
                        PlaceBase(touchPosition);
                        break;
                    case TouchPhase.Moved:
                    case TouchPhase.Stationary:
                        MoveKnob();
                        break;
                    case TouchPhase.Ended:
                        Show(false);
                        break;
                }
                break;
            case JoystickUsedType.Mouse:
                touchPosition = point;
                if (!IsTouched)
                {
                    IsTouched = true;
                    Show(true);
                    PlaceBase(touchPosition);
                }
                MoveKnob();
                break;
            case JoystickUsedType.Keyboard:
                IsTouched = true;
                touchPosition = point;
                Horizontal = point.X;
                Vertical = point.Y;
                break;
            default:
                IsTouched = false;
                Show(false);
                break;
        }
    }

    private void MoveKnob()
    {
        var offset = touchPosition - circlePosition;
        if (offset.Length() > maxRadius) offset = Vector2.Normalize(offset) * maxRadius;
        SetKnob(offset);
        moveDirection = offset * speedKoef;
        Horizontal = moveDirection.X;
        Vertical = moveDirection.Y;
    }

    private void PlaceBase(Vector2 at)
    {
        circlePosition = at;
        // The base is anchored at the canvas's lower left; widgets count y downwards.
        if (circle?.GetComponent<Widget>() is { } w) w.AnchoredPosition = new Vector2(at.X, -at.Y);
        SetKnob(Vector2.Zero);
    }

    private void SetKnob(Vector2 offset)
    {
        if (dot?.GetComponent<Widget>() is { } w) w.AnchoredPosition = new Vector2(offset.X, -offset.Y);
    }

    private void Show(bool visible)
    {
        circle?.SetActive(visible);
        dot?.SetActive(visible);
    }

    private Vector2 ToJoystickSpace(Vector2 screen)
    {
        var canvas = circle?.GetComponentInParent<Canvas>();
        if (canvas is null) return new Vector2(screen.X, World.Input.ScreenSize.Y - screen.Y);
        var c = canvas.ScreenToCanvas(screen);
        return new Vector2(c.X, canvas.Rect.Height - c.Y);
    }
}
