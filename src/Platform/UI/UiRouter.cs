using System.Numerics;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Input;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.UI;

/// <summary>
/// Lays out every canvas against the 1280×720 reference size scaled to the window, and routes the pointer
/// and keyboard to widgets after each input snapshot: the topmost interactable widget under the pointer
/// takes a press, unless an active blocking overlay (<see cref="Image.BlocksPointer"/>) lies over it.
/// A button clicks when the pointer goes down and comes up on it. Scripts and tests click through
/// <see cref="Click(GameObject)"/>, which uses the same routing at the widget's centre.
/// </summary>
public sealed partial class UiRouter : IEngineSystem
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    // Room for a full screen of elements, so a celebration switching on mid-run does not grow it.
    private List<UiElement> _order = new(512);
    private long _registrations;
    private Selectable? _pressed;
    private Selectable? _hovered;
    private TextInput? _focused;
    private readonly List<UiRect> _keepOut = new();

    // A subtree whose inputs and contents did not change since the last layout keeps its boxes, and its widgets
    // are taken over from that layout's order: most of the UI stands still from one frame to the next.
    // The last layout's order, kept when a new one starts (the two lists are taken in turn).
    private List<UiElement> _previous = new(512);
    // Each widget's screen box beside it in the order, in one run of memory: a hit test goes through them all
    // every frame (the pointer's hover), and reading each from its widget is a scattered load a widget.
    private List<UiRect> _orderRects = new(512);
    private List<UiRect> _previousRects = new(512);
    private readonly List<UiRect> _lastKeepOut = new();
    private float _lastScale = float.NaN;
    private long _pass;
    private long _epoch;

    /// <summary>Off: every layout works every box out afresh (to compare a reused layout with a fresh one).</summary>
    internal bool ReusesLayout { get; set; } = true;

    internal UiRouter(Engine engine) => _engine = engine;

    /// <summary>The router of the running engine.</summary>
    public static UiRouter Current => Engine.Current.UiRouter;

    /// <summary>Window pixels per reference pixel, from the last layout.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The canvas size in reference pixels: 1280×720 widened or heightened to the window's shape.</summary>
    public Vector2 ReferenceSize { get; private set; } = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>The UI of the frame as draw commands, filled by <see cref="BuildDrawList"/>.</summary>
    public UiDrawList DrawList { get; } = new();

    public TextInput? Focused => _focused;

    /// <summary>
    /// Reports what covers the canvas from above the UI (the ad banners), in reference pixels of a canvas of
    /// the given size; <see cref="AdSafeArea"/> lays its widgets out away from it.
    /// </summary>
    public Action<Vector2, List<UiRect>>? KeepOutSource { get; set; }

    /// <summary>What covered the canvas at the last layout (reference pixels).</summary>
    public IReadOnlyList<UiRect> KeepOut => _keepOut;

    /// <summary>Widgets in draw order (later on top) from the last layout; a layout fills the other of two lists, so read it anew.</summary>
    public IReadOnlyList<UiElement> DrawOrder => _order;

    internal void Register(Canvas canvas)
    {
        canvas.Registration = ++_registrations;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    void IEngineSystem.AfterInput()
    {
        Route(_engine.Input);
        Navigate(_engine.Input);
    }

    // Keys go to the focused field once every module has had its input step, so a modal layer that takes
    // the keyboard this frame (a full-screen ad, the consent form) has done so whatever the module order.
    void IEngineSystem.LateUpdate() => RouteKeys(_engine.Input);

    void IEngineSystem.SceneLoaded()
    {
        _pressed = null;
        _hovered = null;
        _focused = null;
        ResetNavigation();
    }

    /// <summary>A point in window pixels (the pointer) in reference pixels of the canvas.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / Scale;

    /// <summary>Lays out every active canvas for a window of <paramref name="screen"/> pixels.</summary>
    public void Layout(Vector2 screen)
    {
        float s = Math.Min(screen.X / Canvas.ReferenceWidth, screen.Y / Canvas.ReferenceHeight);
        if (!(s > 0) || float.IsInfinity(s))
        {
            s = 1f;
        }
        Scale = s;
        ReferenceSize = new Vector2(screen.X / s, screen.Y / s);
        SortCanvases();
        (_previous, _order) = (_order, _previous);
        (_previousRects, _orderRects) = (_orderRects, _previousRects);
        _order.Clear();
        _orderRects.Clear();
        _keepOut.Clear();
        KeepOutSource?.Invoke(ReferenceSize, _keepOut);
        _pass++;
        if (!ReusesLayout || BitConverter.SingleToUInt32Bits(s) != BitConverter.SingleToUInt32Bits(_lastScale) || !SameRects(_keepOut, _lastKeepOut))
        {
            // Every box depends on the scale and on what covers the canvas: nothing from before is reused.
            _epoch++;
            _lastScale = s;
            _lastKeepOut.Clear();
            _lastKeepOut.AddRange(_keepOut);
        }
        var root = new UiRect(0, 0, ReferenceSize.X, ReferenceSize.Y);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsDestroyed || !canvas.GameObject.ActiveInHierarchy || HasCanvasAbove(canvas))
            {
                continue;
            }
            Walk(canvas.GameObject, root, isRoot: true, Frame.Identity);
        }
    }

    /// <summary>Lays out for the current window and fills <see cref="DrawList"/>.</summary>
    public UiDrawList BuildDrawList()
    {
        Layout(_engine.Input.ScreenSize);
        DrawList.Clear();
        for (int i = 0; i < _order.Count; i++)
        {
            _order[i].Emit(DrawList, Scale * _order[i].FrameScale);
        }
        EmitFocus();
        return DrawList;
    }

    /// <summary>What would take a press at <paramref name="screenPoint"/> (window pixels): a widget, an overlay, or nothing.</summary>
    public UiElement? HitTest(Vector2 screenPoint)
    {
        // The boxes are those the widgets were given by the layout that ordered them.
        var rects = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_orderRects);
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            if (!rects[i].Contains(screenPoint))
            {
                continue;
            }
            var e = _order[i];
            if (e is Selectable s && s.IsInteractable)
            {
                return s;
            }
            if (e is Image { BlocksPointer: true } img && img.IsActiveAndEnabled)
            {
                return img;
            }
        }
        return null;
    }

    /// <summary>Presses the widget on <paramref name="target"/> at its centre through the routing, as a player's tap would.</summary>
    public ClickResult Click(GameObject? target) => Click(target, target?.Name ?? "(none)");

    /// <summary>Presses the widget at an object path ("Canvas/Menu/Play", or a name).</summary>
    public ClickResult Click(string path) => Click(FindPath(path), path);

    private ClickResult Click(GameObject? target, string label)
    {
        Layout(_engine.Input.ScreenSize);
        if (target is null || target.IsDestroyed)
        {
            return new ClickResult(ClickOutcome.NoSuchObject, label);
        }
        if (!target.ActiveInHierarchy)
        {
            return new ClickResult(ClickOutcome.NotActive, label);
        }
        // A press on a button's label is a press on the button.
        var s = target.GetComponentInParent<Selectable>();
        if (s is null)
        {
            return new ClickResult(ClickOutcome.NotAWidget, label);
        }
        if (!s.IsInteractable)
        {
            return new ClickResult(ClickOutcome.NotInteractable, label);
        }
        var centre = s.ScreenRect.Center;
        var screen = _engine.Input.ScreenSize;
        if (!s.ScreenRect.Contains(centre) || centre.X < 0 || centre.Y < 0 || centre.X >= screen.X || centre.Y >= screen.Y)
        {
            return new ClickResult(ClickOutcome.OffScreen, label);
        }
        var hit = HitTest(centre);
        if (hit != s)
        {
            return new ClickResult(ClickOutcome.Covered, label, hit?.GameObject);
        }
        Press(s, centre);
        _navVisible = false; // a press of the pointer, as the player's hides the keys' focus
        return new ClickResult(ClickOutcome.Clicked, label);
    }

    /// <summary>The object at a path: its first name is any object's, the rest its children's; an active match wins.</summary>
    public GameObject? FindPath(string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        string first = slash < 0 ? path : path[..slash];
        string rest = slash < 0 ? "" : path[(slash + 1)..];
        GameObject? inactive = null;
        var objects = _engine.World.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || go.Name != first)
            {
                continue;
            }
            var t = rest.Length == 0 ? go.Transform : go.Transform.Find(rest);
            if (t is null)
            {
                continue;
            }
            if (t.GameObject.ActiveInHierarchy)
            {
                return t.GameObject;
            }
            inactive ??= t.GameObject;
        }
        return inactive;
    }

    /// <summary>Moves the keyboard focus to a text input (null: none).</summary>
    public void Focus(TextInput? input)
    {
        if (_focused == input)
        {
            return;
        }
        if (_focused is not null)
        {
            _focused.IsFocused = false;
        }
        _focused = input;
        if (input is not null)
        {
            input.IsFocused = true;
        }
    }

    // A press anywhere moves the keyboard focus: to the text input pressed, or away.
    private void Press(Selectable s, Vector2 point)
    {
        Focus(s as TextInput);
        if (s is not TextInput)
        {
            s.Activate(point);
        }
    }

    private void Route(InputState input)
    {
        Layout(input.ScreenSize);
        var p = input.PointerPosition;
        var over = HitTest(p) as Selectable;
        if (over != _hovered)
        {
            if (_hovered is not null)
            {
                _hovered.IsHovered = false;
            }
            _hovered = over;
            if (over is not null)
            {
                over.IsHovered = true;
            }
        }

        if (input.PointerPressed)
        {
            var target = HitTest(p);
            _pressed = target as Selectable;
            if (_pressed is not null)
            {
                _pressed.IsPressed = true;
                _pressed.OnPointerDown(p);
            }
            Focus(target as TextInput);
        }
        else if (input.PointerDown && _pressed is not null)
        {
            _pressed.IsPressed = _pressed.ScreenRect.Contains(p);
            if (_pressed.IsInteractable)
            {
                _pressed.OnDrag(p);
            }
        }

        if (input.PointerReleased && _pressed is not null)
        {
            var was = _pressed;
            _pressed = null;
            was.IsPressed = false;
            if (was is not Slider && was.IsInteractable && HitTest(p) == was)
            {
                Press(was, p);
            }
        }
    }

    private void RouteKeys(InputState input)
    {
        var f = _focused;
        if (f is null)
        {
            return;
        }
        if (!f.IsInteractable)
        {
            Focus(null);
            return;
        }
        // Typing belongs to whatever holds the keyboard (a full-screen ad, the consent form), not to a field behind it.
        if (input.Typed.Length > 0 && !input.KeyboardCaptured)
        {
            f.Type(input.Typed.ToString());
        }
        if (input.WasPressed(Key.Backspace) || input.WasRepeated(Key.Backspace))
        {
            f.Backspace();
        }
        if (input.WasPressed(Key.Enter) && !_enterTakenByNavigation)
        {
            _focused = null;
            f.Submit();
        }
    }

    // Boxes are computed in the design space of the nearest ad-safe area above and mapped to the canvas.
    private readonly record struct Frame(float X, float Y, float K)
    {
        public static Frame Identity => new(0, 0, 1);

        // Inlined, so the box stays in registers instead of going through memory in halves.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public UiRect Map(UiRect r) => new(X + r.X * K, Y + r.Y * K, r.Width * K, r.Height * K);
    }

    private void Walk(GameObject go, UiRect parent, bool isRoot, Frame frame)
    {
        if (!go.ActiveSelf)
        {
            return;
        }
        // Unchanged since the last layout: no component has come or gone, so the box found then still stands.
        if (go.LayoutBox is RectTransform kept && Unchanged(go, kept, parent, isRoot, frame))
        {
            Reuse(kept);
            return;
        }
        // The first live box and safe area, in one pass (both types are sealed: plain type checks).
        var components = go.ComponentList;
        RectTransform? rt = null;
        AdSafeArea? self = null;
        for (int i = 0; i < components.Count && (rt is null || self is null); i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            if (rt is null && c is RectTransform r)
            {
                rt = r;
            }
            else if (self is null && c is AdSafeArea a)
            {
                self = a;
            }
        }
        int first = _order.Count;
        var givenParent = parent;
        var givenFrame = frame;
        if (self is { PlacesItself: true } && !isRoot)
        {
            // The object is placed in the part of its parent's box that no banner covers.
            var free = AdSafeArea.LargestFree(frame.Map(parent), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_keepOut));
            parent = new UiRect((free.X - frame.X) / frame.K, (free.Y - frame.Y) / frame.K, free.Width / frame.K, free.Height / frame.K);
        }
        var local = isRoot || rt is null ? parent : rt.Compute(parent);
        var rect = frame.Map(local);
        if (rt is not null)
        {
            rt.Rect = rect;
        }
        var screen = rect.Scaled(Scale);
        AdSafeArea? safe = null;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UiElement e && !e.IsDestroyed)
            {
                e.Rect = rect;
                e.ScreenRect = screen;
                e.FrameScale = frame.K;
                if (e.Enabled)
                {
                    _order.Add(e);
                    _orderRects.Add(screen);
                }
            }
            else if (components[i] is AdSafeArea a && !a.PlacesItself)
            {
                safe = a;
            }
        }
        var childParent = local;
        if (safe is not null)
        {
            var (origin, k, size) = safe.Solve(rect, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_keepOut));
            // A free box keeps the scale it lies in; a fitted design brings its own.
            float kk = safe.Mode == AdSafeMode.Free ? frame.K : k;
            frame = new Frame(origin.X, origin.Y, kk);
            childParent = safe.Mode == AdSafeMode.Free ? new UiRect(0, 0, size.X / kk, size.Y / kk) : new UiRect(0, 0, size.X, size.Y);
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            // Most of a canvas is switched off at any time (panels not shown): no call for those.
            var child = children[i].GameObject;
            if (child.ActiveSelf)
            {
                Walk(child, childParent, isRoot: false, frame);
            }
        }
        if (rt is not null)
        {
            rt.MemoParent = givenParent;
            rt.MemoFrameX = givenFrame.X;
            rt.MemoFrameY = givenFrame.Y;
            rt.MemoFrameK = givenFrame.K;
            rt.MemoIsRoot = isRoot;
            rt.MemoPass = _pass;
            rt.MemoEpoch = _epoch;
            rt.MemoStart = first;
            rt.MemoEnd = _order.Count;
            go.LayoutChanged = false;
        }
        go.LayoutBox = rt;
    }

    // The subtree's widgets as the last layout ordered them.
    private void Reuse(RectTransform rt)
    {
        int from = _order.Count;
        int count = rt.MemoEnd - rt.MemoStart;
        if (count <= 4)
        {
            for (int i = rt.MemoStart; i < rt.MemoEnd; i++)
            {
                _order.Add(_previous[i]);
                _orderRects.Add(_previousRects[i]);
            }
        }
        else
        {
            // In one block copy: an Add a widget pays the list's checks and a write barrier each.
            System.Runtime.InteropServices.CollectionsMarshal.SetCount(_order, from + count);
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_previous).Slice(rt.MemoStart, count)
                .CopyTo(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_order)[from..]);
            System.Runtime.InteropServices.CollectionsMarshal.SetCount(_orderRects, from + count);
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_previousRects).Slice(rt.MemoStart, count)
                .CopyTo(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_orderRects)[from..]);
        }
        rt.MemoStart = from;
        rt.MemoEnd = _order.Count;
        rt.MemoPass = _pass;
    }

    // Laid out in the layout just before this one, from the very same box, frame and scale, with nothing below changed.
    private bool Unchanged(GameObject go, RectTransform rt, UiRect parent, bool isRoot, Frame frame) =>
        !go.LayoutChanged && rt.MemoPass == _pass - 1 && rt.MemoEpoch == _epoch && rt.MemoIsRoot == isRoot &&
        Same(rt.MemoParent, parent) && Same(rt.MemoFrameX, frame.X) && Same(rt.MemoFrameY, frame.Y) && Same(rt.MemoFrameK, frame.K);

    private static bool Same(float a, float b) => BitConverter.SingleToUInt32Bits(a) == BitConverter.SingleToUInt32Bits(b);

    private static bool Same(UiRect a, UiRect b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Width, b.Width) && Same(a.Height, b.Height);

    private static bool SameRects(List<UiRect> a, List<UiRect> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }
        for (int i = 0; i < a.Count; i++)
        {
            if (!Same(a[i], b[i]))
            {
                return false;
            }
        }
        return true;
    }

    private static bool HasCanvasAbove(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is not null)
            {
                return true;
            }
        }
        return false;
    }

    // Insertion sort: a handful of canvases, no allocation per frame.
    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }

        static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.Registration < b.Registration);
    }
}
