using System.Numerics;

namespace GameEngine;

/// <summary>
/// Keyboard and gamepad focus. One control at a time holds it: Tab / Shift+Tab walk the controls in their order on screen,
/// the arrows, the d-pad and the left stick move to the nearest one that way (none farther off to the side than twice
/// its distance ahead; on a slider, left and right move
/// its value), and Enter, Space or the pad's A press the focused control as a tap would (down while held, click on
/// release). Only controls the pointer could reach take the focus: a popup or an overlay that covers the screen keeps it
/// inside. When the focused control goes away the focus goes back to the last one still reachable, else to the main
/// action of what is on screen. The ring around it shows once keys or the pad are used and hides at the next pointer
/// press. Back (Esc, the pad's B) is each screen's own business.
/// </summary>
public sealed partial class UISystem
{
    /// <summary>Sorting order of the ring's canvas: over the game's canvases and the platform's overlays, under the notices.</summary>
    public const int FocusRingSortingOrder = Notices.SortingOrder - 100;
    public const string FocusRingName = "FocusRing";

    /// <summary>Seconds a held direction waits before it repeats, and between repeats.</summary>
    private const float RepeatDelay = 0.42f, RepeatInterval = 0.09f;
    /// <summary>Stick travel that counts as a direction, 0…1.</summary>
    private const float StickThreshold = 0.55f;
    private const int HistoryLength = 8;

    private readonly List<Selectable> _selectables = new();
    private readonly List<Selectable> _history = new(HistoryLength);
    private readonly PointerEventData _submitEvent = new();
    private readonly Repeater[] _repeat = new Repeater[(int)Move.Count];
    private Selectable? _focused, _submitting;
    private Key _submitKey;
    private PadButton _submitButton;
    private GameObject? _ringRoot;
    private Image? _ring;

    private enum Move { Tab, Up, Down, Left, Right, Count }

    private struct Repeater
    {
        public bool Held;
        public double NextAt;
    }

    /// <summary>The control with the keyboard and gamepad focus, or null.</summary>
    public Selectable? Focused => _focused;

    /// <summary>Whether the ring shows around <see cref="Focused"/>: after a key or pad move, until the next pointer press.</summary>
    public bool FocusVisible { get; set; }

    /// <summary>
    /// While this component is active the focus stays where it is and keys do nothing to it (a screen that waits for a key
    /// to bind); null, or a component no longer active, hands the keys back.
    /// </summary>
    public Component? NavigationCapturedBy { get; set; }

    private bool NavigationCaptured => NavigationCapturedBy is { } c && c.IsActiveAndEnabled;

    /// <summary>The ring's picture (nine-sliced, drawn <see cref="FocusRingPadding"/> outside the control); null: a plain white frame.</summary>
    public Sprite? FocusRingSprite { get; set; }
    public Color FocusRingColor { get; set; } = Color.White;
    /// <summary>How far the ring stands outside the control's rectangle, in the ring canvas's units.</summary>
    public float FocusRingPadding { get; set; } = 7f;

    /// <summary>Gives <paramref name="s"/> the focus (null clears it); <paramref name="show"/> also shows the ring.</summary>
    public void SetFocus(Selectable? s, bool show = false)
    {
        if (s is not null && !CanFocus(s)) return;
        FocusOn(s);
        if (show) FocusVisible = true;
    }

    /// <summary>Every control of the last layout that could take the focus now, in the focus order.</summary>
    public IEnumerable<Selectable> FocusCandidates()
    {
        foreach (var s in _selectables)
            if (CanFocus(s)) yield return s;
    }

    // ---------------------------------------------------------------- per frame

    private void PointerPressed(GameObject? target)
    {
        FocusVisible = false;
        if (target is not null && FindUp<Selectable>(target) is { } s && CanFocus(s)) FocusOn(s);
    }

    private void Navigate()
    {
        var input = _runtime.Input;
        if (!Valid(_focused)) FocusOn(Fallback());
        if (NavigationCaptured)
        {
            for (int i = 0; i < _repeat.Length; i++) _repeat[i].Held = true;   // a key held through the capture does not move afterwards
            return;
        }

        Submit(input);
        var stick = input.RawGamepadLeftStick;
        bool shift = input.GetKeyRaw(Key.LeftShift) || input.GetKeyRaw(Key.RightShift);
        if (Fires(Move.Tab, input.GetKeyRaw(Key.Tab))) Step(shift ? -1 : 1);
        if (Fires(Move.Up, input.GetKeyRaw(Key.Up) || input.GetPadButtonRaw(PadButton.DPadUp) || stick.Y > StickThreshold)) Go(new Vector2(0, 1));
        if (Fires(Move.Down, input.GetKeyRaw(Key.Down) || input.GetPadButtonRaw(PadButton.DPadDown) || stick.Y < -StickThreshold)) Go(new Vector2(0, -1));
        if (Fires(Move.Left, input.GetKeyRaw(Key.Left) || input.GetPadButtonRaw(PadButton.DPadLeft) || stick.X < -StickThreshold)) Go(new Vector2(-1, 0));
        if (Fires(Move.Right, input.GetKeyRaw(Key.Right) || input.GetPadButtonRaw(PadButton.DPadRight) || stick.X > StickThreshold)) Go(new Vector2(1, 0));
    }

    /// <summary>True on the frame a direction comes down, and again after the repeat delay while it stays held.</summary>
    private bool Fires(Move m, bool held)
    {
        ref var r = ref _repeat[(int)m];
        double now = _runtime.Time.UnscaledTime;
        if (!held) { r.Held = false; return false; }
        if (!r.Held) { r.Held = true; r.NextAt = now + RepeatDelay; return true; }
        if (now < r.NextAt) return false;
        r.NextAt = now + RepeatInterval;
        return true;
    }

    // ---------------------------------------------------------------- moving

    /// <summary>The next (+1) or previous (−1) control in the focus order, wrapping round.</summary>
    private void Step(int direction)
    {
        if (Reveal()) return;
        int count = 0, at = -1;
        for (int i = 0; i < _selectables.Count; i++)
        {
            if (!CanFocus(_selectables[i])) continue;
            if (_selectables[i] == _focused) at = count;
            count++;
        }
        if (count == 0) return;
        int target = at < 0 ? 0 : ((at + direction) % count + count) % count;
        for (int i = 0, n = 0; i < _selectables.Count; i++)
        {
            if (!CanFocus(_selectables[i])) continue;
            if (n++ == target) { FocusOn(_selectables[i]); return; }
        }
    }

    /// <summary>The nearest control in a screen direction (y up); on a slider, left and right move its value instead.</summary>
    private void Go(Vector2 direction)
    {
        if (Reveal()) return;
        if (_focused is Slider slider && direction.Y == 0 && SliderAlongX(slider))
        {
            slider.Step(direction.X > 0 == (slider.Direction == SliderDirection.LeftToRight) ? 1 : -1);
            return;
        }
        if (_focused is null) return;
        var from = Centre(_focused);
        Selectable? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var s in _selectables)
        {
            if (s == _focused || !CanFocus(s)) continue;
            var d = Centre(s) - from;
            float along = Vector2.Dot(d, direction);
            if (along < 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            // Only what lies that way (within about 63° of it); straight ahead wins over nearer ones off to the side.
            if (across > 2f * along) continue;
            float score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        if (best is not null) FocusOn(best);
    }

    private static bool SliderAlongX(Slider s) => s.Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    /// <summary>The first key or pad move only shows where the focus is.</summary>
    private bool Reveal()
    {
        if (FocusVisible && _focused is not null) return false;
        FocusVisible = true;
        if (_focused is null) FocusOn(Fallback());
        return _focused is not null;
    }

    // ---------------------------------------------------------------- pressing

    private void Submit(Input input)
    {
        if (_submitting is not null)
        {
            bool released = _submitKey != Key.None ? !input.GetKeyRaw(_submitKey) : !input.GetPadButtonRaw(_submitButton);
            if (!released) return;
            var target = _submitting;
            _submitting = null;
            if (_submitKey != Key.None) input.ConsumeKey(_submitKey); else input.ConsumePadButton(_submitButton);
            if (!target.Exists() || !target.IsActiveAndEnabled) return;
            Send<IPointerUpHandler>(target.GameObject, static (h, e) => h.OnPointerUp(e), _submitEvent);
            if (target == _focused && target.IsInteractable())
                Send<IPointerClickHandler>(target.GameObject, static (h, e) => h.OnPointerClick(e), _submitEvent);
            return;
        }
        Key key = input.GetKeyDownRaw(Key.Enter) ? Key.Enter : input.GetKeyDownRaw(Key.KeypadEnter) ? Key.KeypadEnter
            : input.GetKeyDownRaw(Key.Space) ? Key.Space : Key.None;
        bool pad = key == Key.None && input.GetPadButtonDownRaw(PadButton.A);
        if (key == Key.None && !pad) return;
        if (_focused is null || _focused is Slider) return;
        if (key != Key.None) input.ConsumeKey(key); else input.ConsumePadButton(PadButton.A);
        FocusVisible = true;
        _submitting = _focused;
        _submitKey = key;
        _submitButton = pad ? PadButton.A : PadButton.None;
        var at = Centre(_focused);
        _submitEvent.Position = _submitEvent.PressPosition = at;
        _submitEvent.Delta = Vector2.Zero;
        _submitEvent.PressEventCamera = null;
        _submitEvent.FromNavigation = true;
        _submitEvent.PointerPress = _submitEvent.PointerDrag = _submitEvent.PointerEnter = _focused.GameObject;
        Send<IPointerDownHandler>(_focused.GameObject, static (h, e) => h.OnPointerDown(e), _submitEvent);
    }

    // ---------------------------------------------------------------- which controls

    private void FocusOn(Selectable? s)
    {
        if (s == _focused) return;
        if (_focused is not null)
        {
            _focused.IsFocused = false;
            _history.Remove(_focused);
            if (_history.Count == HistoryLength) _history.RemoveAt(0);
            _history.Add(_focused);
        }
        _focused = s;
        if (s is not null) s.IsFocused = true;
    }

    private bool Valid(Selectable? s) => s is not null && CanFocus(s);

    /// <summary>Where the focus goes when it has none: the last reachable one it held, else the topmost main action, else the first.</summary>
    private Selectable? Fallback()
    {
        for (int i = _history.Count - 1; i >= 0; i--)
        {
            var h = _history[i];
            if (!h.Exists()) { _history.RemoveAt(i); continue; }
            if (CanFocus(h)) return h;
        }
        Selectable? first = null, main = null;
        foreach (var s in _selectables)
        {
            if (!CanFocus(s)) continue;
            first ??= s;
            if (s.MainAction) main = s;
        }
        return main ?? first;
    }

    /// <summary>A live control on a navigable canvas, interactable, whose centre the pointer could reach.</summary>
    private bool CanFocus(Selectable s)
    {
        if (!s.Exists() || !s.IsActiveAndEnabled || !s.Navigable || !s.IsInteractable()) return false;
        if (s.Transform is not RectTransform rt || rt.Rect.Width <= 0 || rt.Rect.Height <= 0) return false;
        if (!OnNavigableCanvas(s.Transform)) return false;
        var hit = Raycast(Centre(s));
        return hit is not null && FindUp<Selectable>(hit.GameObject) == s;
    }

    private static bool OnNavigableCanvas(Transform t) => RootCanvas(t) is { Navigable: true };

    private static Canvas? RootCanvas(Transform t)
    {
        Canvas? root = null;
        for (var x = t; x is not null; x = x.Parent)
            if (x.GameObject.GetComponent<Canvas>() is { } c) root = c;
        return root;
    }

    private static Vector2 Centre(Selectable s) => s.Transform is RectTransform rt ? rt.ScreenCenter : new Vector2(s.Transform.Position.X, s.Transform.Position.Y);

    // ---------------------------------------------------------------- the ring

    /// <summary>Before the layout: the ring around the focused control's rectangle, or hidden.</summary>
    private void PlaceFocusRing(Vector2 screen)
    {
        bool show = FocusVisible && _focused is not null && Valid(_focused);
        if (!show)
        {
            if (_ringRoot.Exists() && _ringRoot!.ActiveSelf) _ringRoot.SetActive(false);
            return;
        }
        if (!_ringRoot.Exists()) MakeRing();
        Span<Vector2> corners = stackalloc Vector2[4];
        ((RectTransform)_focused!.Transform).GetWorldCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        var reference = _ringRoot!.GetComponent<Canvas>()!.ReferenceResolution;
        float scale = MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
        if (!(scale > 0) || !float.IsFinite(scale)) scale = 1f;
        var rt = (RectTransform)_ring!.Transform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = ((min + max) * 0.5f - screen * 0.5f) / scale;
        // The control's margin is in its own canvas's units; the ring's canvas has the window's scale.
        var margin = _focused.FocusRingMargin == Vector2.Zero ? Vector2.Zero
            : _focused.FocusRingMargin * (RootCanvas(_focused.Transform)?.ScaleFactor ?? 1f) / scale;
        rt.SizeDelta = (max - min) / scale + new Vector2(2 * FocusRingPadding) + 2 * margin;
        _ring.Sprite = FocusRingSprite ?? DefaultRing();
        _ring.Type = _ring.Sprite.Border != (0, 0, 0, 0) ? ImageType.Sliced : ImageType.Simple;
        _ring.Color = FocusRingColor;
        if (!_ringRoot.ActiveSelf) _ringRoot.SetActive(true);
    }

    private void MakeRing()
    {
        _ringRoot = _runtime.CreateObject("FocusRingCanvas", ui: true);
        var canvas = _ringRoot.AddComponent<Canvas>();
        canvas.SortingOrder = FocusRingSortingOrder;
        canvas.FillScreen = true;
        canvas.Navigable = false;
        _runtime.KeepAcrossLoads(_ringRoot);
        var o = _runtime.CreateObject(FocusRingName, _ringRoot.Transform, ui: true);
        _ring = o.AddComponent<Image>();
        _ring.RaycastTarget = false;
    }

    private Sprite? _defaultRing;

    /// <summary>A white frame 4 px wide with rounded corners, nine-sliced.</summary>
    private Sprite DefaultRing()
    {
        if (_defaultRing is not null) return _defaultRing;
        const int size = 32, border = 12;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var q = new Vector2(MathF.Abs(x + 0.5f - size / 2f), MathF.Abs(y + 0.5f - size / 2f)) - new Vector2(size / 2f - 8f);
                float d = new Vector2(MathF.Max(q.X, 0), MathF.Max(q.Y, 0)).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - 7f;
                float a = Math.Clamp(0.5f - MathF.Abs(d + 2.5f) + 2f, 0f, 1f);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255f + 0.5f);
            }
        return _defaultRing = new Sprite(new Texture("focus_ring", size, size, px)) { Border = (border, border, border, border) };
    }
}
