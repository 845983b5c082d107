/*
 * Layout sizes the UI rectangles under the active root canvases and rebuilds two flat lists, the
 * graphics in draw order and the selectable controls. ProcessInput then raycasts through the
 * graphics, updates the hover state and sends press, drag, release and click to handlers found by
 * walking up from the graphic that was hit, and ends by running the keyboard and gamepad step. Hit
 * tests use the list left by the last Layout, so nothing can be hit before the first one. The
 * press, click and drag targets chosen at a press are held until the release.
 */
using System.Numerics;

namespace GameEngine;

/// <summary>
/// Lays out the canvases and routes pointer input. Draw order is canvas sorting order, then hierarchy order
/// (later on top); the pointer lands on the topmost raycast target under it, and a press owns the pointer until release.
/// Keys and the gamepad move a focus among the controls (see the navigation part).
/// </summary>
public sealed partial class UISystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _drawList = new();
    private readonly List<Component> _handlers = new();
    /// <summary>
    /// One instance is reused for the pointer's events, so a handler that keeps a reference sees
    /// later values in it. Key and pad presses send their own instance instead.
    /// </summary>
    private readonly PointerEventData _event = new();
    /// <summary>
    /// Chosen separately at press time, so they can be different objects: a press may click a
    /// button while the drag goes to an ancestor that handles dragging.
    /// </summary>
    private GameObject? _press, _click, _drag;
    private bool _dragging;
    private Selectable? _hovered;
    private RichText? _hoveredText;

    internal UISystem(Runtime runtime) { _runtime = runtime; }

    /// <summary>Measures glyphs for text layout; the window host installs its font's measurer.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>Graphics in draw order, as of the last layout.</summary>
    public IReadOnlyList<Graphic> DrawList => _drawList;

    /// <summary>The object that took the current press, if any.</summary>
    public GameObject? PointerPress => _press;

    /// <summary>Screen pixels per reference unit of the letterboxed UI, and the letterbox offset.</summary>
    public float Scale { get; private set; } = 1f;
    public Vector2 Offset { get; private set; }

    /// <summary>Converts a point of the 1280×720 reference (origin bottom-left) into screen pixels.</summary>
    public Vector2 ReferenceToScreen(Vector2 p) => Offset + p * Scale;

    /// <summary>
    /// A single enabled group with Interactable off, on the object or any ancestor, is enough to
    /// refuse; an inner group cannot allow it again. Without any group the answer is true.
    /// </summary>
    public bool GroupsAllowInteraction(Transform t)
    {
        for (var x = t; x is not null; x = x.Parent)
            if (x.GameObject.GetComponent<CanvasGroup>() is { } g && g.Enabled && !g.Interactable) return false;
        return true;
    }

    /// <summary>Product of the canvas groups' alphas above and on this object.</summary>
    public static float GroupAlpha(Transform t)
    {
        float a = 1f;
        // Nested groups multiply: 0.5 inside 0.5 gives 0.25. Disabled groups are skipped.
        for (var x = t; x is not null; x = x.Parent)
            if (x.GameObject.GetComponent<CanvasGroup>() is { } g && g.Enabled) a *= g.Alpha;
        return a;
    }

    private static bool BlocksRaycasts(Transform t)
    {
        for (var x = t; x is not null; x = x.Parent)
            if (x.GameObject.GetComponent<CanvasGroup>() is { } g && g.Enabled && !g.BlocksRaycasts) return false;
        return true;
    }

    // ---------------------------------------------------------------- layout

    internal void Layout()
    {
        _canvases.Clear();
        // Index loops: these lists are exposed as IReadOnlyList, whose foreach would box an enumerator every frame.
        var all = _runtime.AllComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is Canvas canvas && canvas.IsActiveAndEnabled && IsRootCanvas(canvas)) _canvases.Add(canvas);
        // List.Sort is not stable, so canvases with equal sorting order need the Order comparison
        // to keep a fixed sequence from frame to frame.
        _canvases.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Order.CompareTo(b.Order));

        var screen = _runtime.Input.ScreenSize;
        // Must run before the lists are cleared: checking that the focused control is still
        // reachable raycasts through the previous layout's draw list. The canvases are already
        // gathered, so a ring canvas created here is first laid out in the next pass.
        PlaceFocusRing(screen);
        _drawList.Clear();
        _selectables.Clear();
        foreach (var canvas in _canvases)
        {
            var refSize = canvas.ReferenceResolution;
            // The smaller ratio makes the whole reference area fit. A 1920×1200 screen with a
            // 1280×720 reference gives min(1.5, 1.67) = 1.5, an offset of (0, 60), and a size of
            // 1280×800 if the canvas fills the screen.
            float s = MathF.Min(screen.X / refSize.X, screen.Y / refSize.Y);
            // A zero-sized screen would give scale 0 and break the division by s below.
            if (s <= 0 || !float.IsFinite(s)) s = 1f;
            canvas.ScaleFactor = s;
            // The public Scale and Offset follow the first canvas in sorted order; the others keep
            // theirs only in ScaleFactor.
            if (_canvases[0] == canvas) { Scale = s; Offset = (screen - refSize * s) * 0.5f; }
            var size = canvas.FillScreen ? screen / s : refSize;
            if (canvas.Transform is RectTransform rt)
            {
                // The root sits at the screen's centre with its rectangle centred on its own
                // origin, so child positions are in reference units and the scale turns them into
                // pixels.
                rt.LocalPosition = new Vector3(screen * 0.5f, 0);
                rt.LocalScale = new Vector3(s, s, 1);
                rt.Rect = new UIRect(-size.X / 2, -size.Y / 2, size.X, size.Y);
                for (int i = 0; i < rt.ChildCount; i++) LayoutNode(rt.GetChild(i), rt.Rect);
            }
            Collect(canvas.GameObject);
        }
        // Texts wait until the rectangles are final, because wrapping and alignment depend on
        // them. Only collected texts are updated.
        for (int i = 0; i < _drawList.Count; i++)
            if (_drawList[i] is Text text) text.Layout.Update(text, TextMeasurer);
    }

    /// <summary>
    /// Objects under a nested canvas are already reached through its root, so treating it as a root
    /// too would lay them out and draw them twice.
    /// </summary>
    private static bool IsRootCanvas(Canvas c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is not null) return false;
        return true;
    }

    /// <summary>
    /// Rectangles are relative to the node's own pivot. With a parent 1280 wide starting at −640,
    /// anchors 0 to 1, SizeDelta −40 and pivot 0.5, the width is 1240, the pivot lands at 0 and the
    /// rectangle starts at −620.
    /// </summary>
    private static void LayoutNode(Transform t, UIRect parent)
    {
        // A plain transform ends the descent, so rectangles below it are not laid out.
        if (t is not RectTransform rt) return;
        var minA = new Vector2(parent.X + rt.AnchorMin.X * parent.Width, parent.Y + rt.AnchorMin.Y * parent.Height);
        var maxA = new Vector2(parent.X + rt.AnchorMax.X * parent.Width, parent.Y + rt.AnchorMax.Y * parent.Height);
        var size = maxA - minA + rt.SizeDelta;
        var pivotPos = minA + (maxA - minA) * rt.Pivot + rt.AnchoredPosition;
        var old = rt.LocalPosition;
        if (old.X != pivotPos.X || old.Y != pivotPos.Y) rt.LocalPosition = new Vector3(pivotPos, old.Z);
        rt.Rect = new UIRect(-size.X * rt.Pivot.X, -size.Y * rt.Pivot.Y, size.X, size.Y);
        for (int i = 0; i < rt.ChildCount; i++) LayoutNode(rt.GetChild(i), rt.Rect);
    }

    /// <summary>
    /// Adds an object's own graphics before its children's, which puts children on top. An inactive
    /// object drops its whole subtree.
    /// </summary>
    private void Collect(GameObject o)
    {
        if (!o.ActiveSelf) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.Enabled && !g.IsDestroyed) _drawList.Add(g);
            else if (components[i] is Selectable sel && sel.Enabled && !sel.IsDestroyed) _selectables.Add(sel);
        }
        for (int i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).GameObject);
    }

    // ---------------------------------------------------------------- pointer events

    /// <summary>The topmost raycast target under a screen point.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        // Walks backwards because the last drawn is on top. The active check is repeated since an
        // object may have been switched off after the layout, and a graphic whose groups do not
        // block lets the search continue beneath it.
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var g = _drawList[i];
            if (!g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            if (g.RectTransform.ContainsScreenPoint(screen) && BlocksRaycasts(g.Transform)) return g;
        }
        return null;
    }

    internal void ProcessInput()
    {
        var input = _runtime.Input;
        var pos = input.PointerPosition;
        // Has to be computed before Position is overwritten.
        _event.Delta = pos - _event.Position;
        _event.Position = pos;

        var hit = Raycast(pos);
        var hoverSel = hit is null ? null : FindUp<Selectable>(hit.GameObject);
        if (hoverSel != _hovered)
        {
            if (_hovered is not null) _hovered.IsHovered = false;
            _hovered = hoverSel;
            if (_hovered is not null) _hovered.IsHovered = true;
        }
        var hoverText = hit as RichText;
        if (hoverText != _hoveredText && _hoveredText is not null) _hoveredText.HoveredLink = -1;
        _hoveredText = hoverText;
        if (hoverText is not null) hoverText.HoveredLink = hoverText.FindLinkAt(pos);

        if (input.PointerPressedThisFrame)
        {
            _event.PressPosition = pos;
            _event.PressEventCamera = null;
            _dragging = false;
            var target = hit?.GameObject;
            _press = target is null ? null : FindHandlerObject<IPointerDownHandler>(target);
            _click = target is null ? null : FindHandlerObject<IPointerClickHandler>(target);
            _drag = target is null ? null : FindHandlerObject<IDragHandler>(target);
            // Without a down handler, the press falls to the click handler's object, else to the
            // nearest up handler, so those objects still receive the release.
            _press ??= _click ?? (target is null ? null : FindHandlerObject<IPointerUpHandler>(target));
            _event.PointerPress = _press;
            _event.PointerDrag = _drag;
            _event.PointerEnter = target;
            if (_press is not null) Send<IPointerDownHandler>(_press, static (h, e) => h.OnPointerDown(e));
            PointerPressed(target);
        }
        else if (input.PointerDown && _drag is not null && _event.Delta != Vector2.Zero)
        {
            // The drag begins with the first movement after the press, with no minimum distance.
            if (!_dragging) { _dragging = true; Send<IBeginDragHandler>(_drag, static (h, e) => h.OnBeginDrag(e)); }
            Send<IDragHandler>(_drag, static (h, e) => h.OnDrag(e));
        }

        // Not an else branch, so a press and release within one frame are both handled. The order
        // is up, click, end drag, and the click needs the release to resolve to the same click
        // handler as the press.
        if (input.PointerReleasedThisFrame)
        {
            if (_press is not null) Send<IPointerUpHandler>(_press, static (h, e) => h.OnPointerUp(e));
            if (_click is not null && hit is not null && FindHandlerObject<IPointerClickHandler>(hit.GameObject) == _click)
                Send<IPointerClickHandler>(_click, static (h, e) => h.OnPointerClick(e));
            if (_dragging && _drag is not null) Send<IEndDragHandler>(_drag, static (h, e) => h.OnEndDrag(e));
            _press = _click = _drag = null;
            _dragging = false;
        }
        // Runs after the pointer, so keys act on the focus a press in this frame has just set.
        Navigate();
    }

    private static T? FindUp<T>(GameObject o) where T : class
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } c) return c;
        return null;
    }

    private static GameObject? FindHandlerObject<T>(GameObject o) where T : class
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is not null) return t.GameObject;
        return null;
    }

    private void Send<T>(GameObject target, Action<T, PointerEventData> call) where T : class => Send(target, call, _event);

    private void Send<T>(GameObject target, Action<T, PointerEventData> call, PointerEventData e) where T : class
    {
        // Handlers are copied out first, so one that adds or removes components does not disturb
        // the enumeration of the target's list.
        _handlers.Clear();
        foreach (var c in target.Components) if (c is T && c.IsActiveAndEnabled) _handlers.Add(c);
        foreach (var c in _handlers)
            _runtime.Call(c, (call, e), static (x, a) => a.call((T)(object)x, a.e), typeof(T).Name);
    }
}
