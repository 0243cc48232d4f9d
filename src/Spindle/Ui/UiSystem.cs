using System.Numerics;

namespace Spindle;

/// <summary>
/// Lays out the world's canvases and delivers pointer presses and clicks to their widgets. The world calls
/// <see cref="Dispatch"/> right after latching input, even while it is held, so pause panels and dialogs
/// answer. The pointer is read unblocked: overlays are widgets too.
/// The draw list is the window's one layer order (<see cref="UiLayer"/>): the host draws it front to back and
/// hit testing walks it backwards, so the topmost widget wins; a press is remembered by the widget that took
/// it, and a click is delivered only if the release happens over that same widget.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Widget> _drawList = new();
    // A canvas's screens in opening order; an array of our own entries, not a list of tuples, whose framework
    // code would be compiled at the first layout of a run.
    private TopLevel[] _topLevel = new TopLevel[16];
    private int _topLevelCount;

    private struct TopLevel
    {
        public long OpenedAt;
        public GameObject Child;
    }
    // The canvas line (in the canvas being laid out) that widgets keeping clear of the bottom inset stay above.
    private float _clearBelow = float.PositiveInfinity;
    private int _nextCanvasOrder;
    private long _openings;
    private bool _canvasOrderDirty;
    private Selectable? _pressed;

    internal UiSystem(World world)
    {
        _world = world;
        Focus = new FocusRing(world);
    }

    /// <summary>The keyboard and gamepad focus: Tab, the arrows over a panel, and Enter.</summary>
    public FocusRing Focus { get; }

    /// <summary>Live widgets in draw order (back to front), as of the last layout.</summary>
    public IReadOnlyList<Widget> DrawList => _drawList;

    /// <summary>Live canvases in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The interactive widget under the pointer this frame, if any.</summary>
    public Selectable? Hovered { get; private set; }

    /// <summary>The widget that took the current press, until release.</summary>
    public Selectable? Pressed => _pressed;

    /// <summary>The pointer is over a live, interactable button, slider or toggle.</summary>
    public bool PointerOverInteractive => Hovered is not null;

    /// <summary>
    /// The current press (from its first frame to release) began over an interactive widget or a widget that
    /// stops presses. Steering ignores such presses.
    /// </summary>
    public bool PressBeganOverWidget { get; private set; }

    /// <summary>
    /// A strip at the bottom of the window that something on a higher layer covers (a banner), in units of a
    /// canvas of <see cref="Canvas.DefaultReferenceSize"/>; 0 when none. Widgets that
    /// <see cref="Widget.KeepsClearOfBottomInset"/> are laid out above it.
    /// </summary>
    public float BottomInset { get; set; }

    /// <summary>
    /// The fewest canvas units of height every layout of this world still fits in: a large window grows the
    /// widgets until its canvas is this short (see <see cref="Canvas.ScaleFor(Vector2, Vector2, float)"/>). The
    /// reference height (the default) keeps them at the reference fit.
    /// </summary>
    public float MinCanvasHeight { get; set; } = Canvas.DefaultReferenceSize.Y;

    /// <summary>A panel covering the track is open; presses do not steer while it is.</summary>
    public bool SteeringBlocked { get; private set; }

    /// <summary>
    /// Clicks <paramref name="button"/> as a player would, if it is live and interactable; false otherwise.
    /// Used by tests and the built-in player.
    /// </summary>
    public bool Click(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!button.AcceptsPresses || button.GameObject.IsDestroyRequested) return false;
        button.OnPointerClick();
        return true;
    }

    /// <summary>The topmost widget that takes a press at <paramref name="screenPoint"/> (window pixels).</summary>
    public Selectable? HitTest(Vector2 screenPoint) => HitTest(screenPoint, out _);

    /// <summary>
    /// What a press at <paramref name="screenPoint"/> (window pixels) lands on, as of the last layout: the
    /// topmost control, or the topmost card or cover that swallows presses, or null for the open world.
    /// </summary>
    public Widget? TopmostAt(Vector2 screenPoint)
    {
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var w = _drawList[i];
            if (StopsPressAt(w, screenPoint)) return w;
        }
        return null;
    }

    /// <summary>
    /// The active control (button, slider, toggle) named <paramref name="name"/> under <paramref name="within"/>,
    /// or anywhere on a live canvas when it is null; null when there is none. Its <see cref="Widget.ScreenRect"/>
    /// is as of the last layout (see <see cref="Layout()"/>).
    /// </summary>
    public Selectable? FindControl(string name, GameObject? within = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (within is not null) return within.ActiveInHierarchy ? FindControl(within.Transform, name) : null;
        foreach (var canvas in _canvases)
        {
            if (FindControl(canvas.Transform, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>
    /// The live controls of every canvas, back to front, as of the last layout: buttons, sliders and toggles
    /// that take presses (a slider used only as a display, with <see cref="Widget.RaycastTarget"/> off, is not one).
    /// </summary>
    public void ActiveControls(List<Selectable> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var w in _drawList)
        {
            if (w is Selectable { IsLive: true, RaycastTarget: true } s) into.Add(s);
        }
    }

    /// <summary>A widget's place in the scene for messages: its object's path from the canvas, e.g. "Canvas/Settings/Card".</summary>
    public static string Describe(Widget widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        var path = widget.GameObject.Name;
        for (var t = widget.Transform.Parent; t is not null; t = t.Parent) path = t.GameObject.Name + "/" + path;
        return path;
    }

    /// <summary>Lays out every live canvas for the input's current window size.</summary>
    public void Layout() => Layout(_world.Input.ScreenSize);

    /// <summary>Lays out every live canvas for a window of <paramref name="screenSize"/> pixels.</summary>
    public void Layout(Vector2 screenSize)
    {
        if (_canvasOrderDirty)
        {
            _canvases.Sort(static (a, b) =>
                a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer)
                : a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder)
                : a.Order.CompareTo(b.Order));
            _canvasOrderDirty = false;
        }
        _drawList.Clear();
        SteeringBlocked = false;
        var insetPixels = BottomInset > 0 ? BottomInset * Canvas.ScaleFor(Canvas.DefaultReferenceSize, screenSize, MinCanvasHeight) : 0;
        foreach (var canvas in _canvases)
        {
            canvas.Fit(screenSize);
            _clearBelow = insetPixels > 0 ? canvas.Rect.Bottom - insetPixels / canvas.Scale : float.PositiveInfinity;
            LayoutTopLevel(canvas);
        }
    }

    internal void Dispatch()
    {
        var input = _world.Input;
        Layout(input.ScreenSize);

        var pointer = input.MousePosition;
        var down = input.RawButtonNow;
        var wasDown = input.RawButtonBefore;
        var hit = HitTest(pointer, out var blocked);

        if (Hovered is not null && Hovered != hit) Hovered.IsHovered = false;
        Hovered = hit;
        if (hit is not null) hit.IsHovered = true;

        if (down && !wasDown)
        {
            PressBeganOverWidget = hit is not null || blocked;
            _pressed = hit;
            if (hit is not null)
            {
                hit.IsPressed = true;
                hit.OnPointerDown(hit.Rect, CanvasX(hit, pointer));
            }
        }
        else if (down && _pressed is not null)
        {
            if (_pressed.AcceptsPresses) _pressed.OnPointerDrag(_pressed.Rect, CanvasX(_pressed, pointer));
        }
        else if (!down && wasDown)
        {
            var pressed = _pressed;
            _pressed = null;
            PressBeganOverWidget = false;
            if (pressed is not null)
            {
                pressed.IsPressed = false;
                if (pressed == hit && pressed.AcceptsPresses && !pressed.GameObject.IsDestroyRequested) pressed.OnPointerClick();
            }
        }
        else if (!down)
        {
            PressBeganOverWidget = false;
        }
        Focus.Dispatch(input);
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.Order = _nextCanvasOrder++;
        _canvases.Add(canvas);
        _canvasOrderDirty = true;
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        _canvases.Remove(canvas);
        if (_pressed is not null && !_pressed.IsLive) _pressed = null;
    }

    internal long NextOpening() => ++_openings;

    private static bool StopsPressAt(Widget w, Vector2 screenPoint) =>
        w.Canvas is { } canvas && w.IsLive
        && (w.RaycastTarget || w is Panel { BlocksSteering: true })
        && w.Rect.Contains(canvas.ScreenToCanvas(screenPoint));

    private static Selectable? FindControl(Transform t, string name)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy) continue;
            if (child.Name == name && child.GetComponent<Selectable>() is { IsLive: true } found) return found;
            if (FindControl(child.Transform, name) is { } deeper) return deeper;
        }
        return null;
    }

    private Selectable? HitTest(Vector2 screenPoint, out bool blocked)
    {
        blocked = false;
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var w = _drawList[i];
            if (!StopsPressAt(w, screenPoint)) continue;
            if (w is Selectable s && s.AcceptsPresses) return s;
            // A disabled button or a modal card swallows the press.
            blocked = true;
            return null;
        }
        return null;
    }

    private static float CanvasX(Widget w, Vector2 screenPoint) => w.Canvas is { } c ? c.ScreenToCanvas(screenPoint).X : screenPoint.X;

    // A canvas's top-level children are its screens and panels: the one opened last is on top. Children
    // opened together (a scene being built) keep their hierarchy order.
    private void LayoutTopLevel(Canvas canvas)
    {
        var children = canvas.Transform.ChildList;
        _topLevelCount = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveInHierarchy || child.IsDestroyed) continue;
            var opened = FirstWidget(child)?.OpenedAt ?? 0;
            if (_topLevelCount == _topLevel.Length) Array.Resize(ref _topLevel, _topLevel.Length * 2);
            var at = _topLevelCount;
            while (at > 0 && _topLevel[at - 1].OpenedAt > opened)
            {
                _topLevel[at] = _topLevel[at - 1];
                at--;
            }
            _topLevel[at] = new TopLevel { OpenedAt = opened, Child = child };
            _topLevelCount++;
        }
        for (var i = 0; i < _topLevelCount; i++) LayoutObject(canvas, _topLevel[i].Child, canvas.Rect);
        Array.Clear(_topLevel, 0, _topLevelCount);
    }

    private void LayoutChildren(Canvas canvas, GameObject parent, UiRect parentRect)
    {
        var children = parent.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveInHierarchy || child.IsDestroyed) continue;
            LayoutObject(canvas, child, parentRect);
        }
    }

    private static Widget? FirstWidget(GameObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Widget w && !w.IsDestroyed) return w;
        }
        return null;
    }

    // Runs every frame for every live widget: one pass over the object's components lays out its widgets and
    // finds whether it holds a canvas of its own (whose children that canvas lays out).
    private void LayoutObject(Canvas canvas, GameObject child, UiRect parentRect)
    {
        var rect = parentRect;
        var first = true;
        var ownCanvas = false;
        var components = child.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is Canvas) ownCanvas = true;
            if (c is not Widget w) continue;
            var own = w.Compute(parentRect);
            if (w.KeepsClearOfBottomInset && own.Bottom > _clearBelow) own = own with { Y = own.Y - (own.Bottom - _clearBelow) };
            // The first widget of an object sets the rect its children are laid out in.
            if (first) { rect = own; first = false; }
            w.Rect = own;
            w.Canvas = canvas;
            if (!w.IsLive) continue;
            _drawList.Add(w);
            if (w is Panel { BlocksSteering: true }) SteeringBlocked = true;
        }
        if (!ownCanvas) LayoutChildren(canvas, child, rect);
    }
}
