using System.Numerics;

namespace GameEngine;

/// <summary>
/// Lays out the canvases and routes pointer input. Draw order is canvas sorting order, then hierarchy order
/// (later on top); the pointer lands on the topmost raycast target under it, and a press owns the pointer until release.
/// </summary>
public sealed class UISystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _drawList = new();
    private readonly List<Component> _handlers = new();
    private readonly PointerEventData _event = new();
    private GameObject? _press, _click, _drag;
    private bool _dragging;
    private Selectable? _hovered;
    private RichText? _hoveredText;

    internal UISystem(Runtime runtime) { _runtime = runtime; }

    /// <summary>Measures glyphs for text layout; the window host installs its font's measurer.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>Graphics in draw order, as of the last layout.</summary>
    public IReadOnlyList<Graphic> DrawList => _drawList;
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The object that took the current press, if any.</summary>
    public GameObject? PointerPress => _press;

    /// <summary>Screen pixels per reference unit of the letterboxed UI, and the letterbox offset.</summary>
    public float Scale { get; private set; } = 1f;
    public Vector2 Offset { get; private set; }

    /// <summary>Converts a point of the 1280×720 reference (origin bottom-left) into screen pixels.</summary>
    public Vector2 ReferenceToScreen(Vector2 p) => Offset + p * Scale;

    public bool GroupsAllowInteraction(Transform t)
    {
        for (var x = t; x is not null; x = x.parent)
            if (x.gameObject.GetComponent<CanvasGroup>() is { } g && g.enabled && !g.interactable) return false;
        return true;
    }

    /// <summary>Product of the canvas groups' alphas above and on this object.</summary>
    public static float GroupAlpha(Transform t)
    {
        float a = 1f;
        for (var x = t; x is not null; x = x.parent)
            if (x.gameObject.GetComponent<CanvasGroup>() is { } g && g.enabled) a *= g.alpha;
        return a;
    }

    private static bool BlocksRaycasts(Transform t)
    {
        for (var x = t; x is not null; x = x.parent)
            if (x.gameObject.GetComponent<CanvasGroup>() is { } g && g.enabled && !g.blocksRaycasts) return false;
        return true;
    }

    // ---------------------------------------------------------------- layout

    internal void Layout()
    {
        _canvases.Clear();
        // Index loops: these lists are exposed as IReadOnlyList, whose foreach would box an enumerator every frame.
        var all = _runtime.AllComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is Canvas canvas && canvas.isActiveAndEnabled && IsRootCanvas(canvas)) _canvases.Add(canvas);
        _canvases.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.Order.CompareTo(b.Order));

        var screen = _runtime.Input.screenSize;
        _drawList.Clear();
        foreach (var canvas in _canvases)
        {
            var refSize = canvas.referenceResolution;
            float s = MathF.Min(screen.X / refSize.X, screen.Y / refSize.Y);
            if (s <= 0 || !float.IsFinite(s)) s = 1f;
            canvas.scaleFactor = s;
            if (_canvases[0] == canvas) { Scale = s; Offset = (screen - refSize * s) * 0.5f; }
            var size = canvas.fillScreen ? screen / s : refSize;
            if (canvas.transform is RectTransform rt)
            {
                rt.localPosition = new Vector3(screen * 0.5f, 0);
                rt.localScale = new Vector3(s, s, 1);
                rt.rect = new UIRect(-size.X / 2, -size.Y / 2, size.X, size.Y);
                for (int i = 0; i < rt.childCount; i++) LayoutNode(rt.GetChild(i), rt.rect);
            }
            Collect(canvas.gameObject);
        }
        for (int i = 0; i < _drawList.Count; i++)
            if (_drawList[i] is Text text) text.layout.Update(text, TextMeasurer);
    }

    private static bool IsRootCanvas(Canvas c)
    {
        for (var t = c.transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is not null) return false;
        return true;
    }

    private static void LayoutNode(Transform t, UIRect parent)
    {
        if (t is not RectTransform rt) return;
        var minA = new Vector2(parent.x + rt.anchorMin.X * parent.width, parent.y + rt.anchorMin.Y * parent.height);
        var maxA = new Vector2(parent.x + rt.anchorMax.X * parent.width, parent.y + rt.anchorMax.Y * parent.height);
        var size = maxA - minA + rt.sizeDelta;
        var pivotPos = minA + (maxA - minA) * rt.pivot + rt.anchoredPosition;
        var old = rt.localPosition;
        if (old.X != pivotPos.X || old.Y != pivotPos.Y) rt.localPosition = new Vector3(pivotPos, old.Z);
        rt.rect = new UIRect(-size.X * rt.pivot.X, -size.Y * rt.pivot.Y, size.X, size.Y);
        for (int i = 0; i < rt.childCount; i++) LayoutNode(rt.GetChild(i), rt.rect);
    }

    private void Collect(GameObject o)
    {
        if (!o.activeSelf) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.enabled && !g.IsDestroyed) _drawList.Add(g);
        for (int i = 0; i < o.transform.childCount; i++) Collect(o.transform.GetChild(i).gameObject);
    }

    // ---------------------------------------------------------------- pointer events

    /// <summary>The topmost raycast target under a screen point.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var g = _drawList[i];
            if (!g.raycastTarget || !g.isActiveAndEnabled) continue;
            if (g.rectTransform.ContainsScreenPoint(screen) && BlocksRaycasts(g.transform)) return g;
        }
        return null;
    }

    internal void ProcessInput()
    {
        var input = _runtime.Input;
        var pos = input.pointerPosition;
        _event.delta = pos - _event.position;
        _event.position = pos;

        var hit = Raycast(pos);
        var hoverSel = hit is null ? null : FindUp<Selectable>(hit.gameObject);
        if (hoverSel != _hovered)
        {
            if (_hovered is not null) _hovered.IsHovered = false;
            _hovered = hoverSel;
            if (_hovered is not null) _hovered.IsHovered = true;
        }
        var hoverText = hit as RichText;
        if (hoverText != _hoveredText && _hoveredText is not null) _hoveredText.hoveredLink = -1;
        _hoveredText = hoverText;
        if (hoverText is not null) hoverText.hoveredLink = hoverText.FindLinkAt(pos);

        if (input.pointerPressedThisFrame)
        {
            _event.pressPosition = pos;
            _event.pressEventCamera = null;
            _dragging = false;
            var target = hit?.gameObject;
            _press = target is null ? null : FindHandlerObject<IPointerDownHandler>(target);
            _click = target is null ? null : FindHandlerObject<IPointerClickHandler>(target);
            _drag = target is null ? null : FindHandlerObject<IDragHandler>(target);
            _press ??= _click ?? (target is null ? null : FindHandlerObject<IPointerUpHandler>(target));
            _event.pointerPress = _press;
            _event.pointerDrag = _drag;
            _event.pointerEnter = target;
            if (_press is not null) Send<IPointerDownHandler>(_press, static (h, e) => h.OnPointerDown(e));
        }
        else if (input.pointerDown && _drag is not null && _event.delta != Vector2.Zero)
        {
            if (!_dragging) { _dragging = true; Send<IBeginDragHandler>(_drag, static (h, e) => h.OnBeginDrag(e)); }
            Send<IDragHandler>(_drag, static (h, e) => h.OnDrag(e));
        }

        if (input.pointerReleasedThisFrame)
        {
            if (_press is not null) Send<IPointerUpHandler>(_press, static (h, e) => h.OnPointerUp(e));
            if (_click is not null && hit is not null && FindHandlerObject<IPointerClickHandler>(hit.gameObject) == _click)
                Send<IPointerClickHandler>(_click, static (h, e) => h.OnPointerClick(e));
            if (_dragging && _drag is not null) Send<IEndDragHandler>(_drag, static (h, e) => h.OnEndDrag(e));
            _press = _click = _drag = null;
            _dragging = false;
        }
    }

    private static T? FindUp<T>(GameObject o) where T : class
    {
        for (var t = o.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<T>() is { } c) return c;
        return null;
    }

    private static GameObject? FindHandlerObject<T>(GameObject o) where T : class
    {
        for (var t = o.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<T>() is not null) return t.gameObject;
        return null;
    }

    private void Send<T>(GameObject target, Action<T, PointerEventData> call) where T : class
    {
        _handlers.Clear();
        foreach (var c in target.Components) if (c is T && c.isActiveAndEnabled) _handlers.Add(c);
        foreach (var c in _handlers)
            _runtime.Call(c, (call, _event), static (x, a) => a.call((T)(object)x, a._event), typeof(T).Name);
    }
}
