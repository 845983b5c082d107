using System.Numerics;

namespace GameEngine;

/// <summary>Pointer data handed to UI handlers. Positions are screen pixels, origin bottom-left.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 pressPosition;
    public Vector2 delta;
    /// <summary>The camera of the press; null for canvases drawn over the screen.</summary>
    public Camera? pressEventCamera;
    public GameObject? pointerPress;
    public GameObject? pointerDrag;
    public GameObject? pointerEnter;
    /// <summary>Made by keys or a gamepad pressing the focused control: the position is only the control's centre.</summary>
    public bool fromNavigation;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>A widget the pointer can press, with tints for its states.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;
    /// <summary>The graphic tinted by the state; defaults to the image on the same object.</summary>
    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Reachable by keyboard and gamepad focus (when its canvas is too).</summary>
    public bool navigable = true;
    /// <summary>The screen's main action: what the focus lands on first when the screen (or its popup) appears.</summary>
    public bool mainAction;

    public bool IsPressed { get; private set; }
    public bool IsHovered { get; internal set; }
    /// <summary>Holds the keyboard and gamepad focus (see <see cref="UISystem.Focused"/>).</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>The tint the renderer applies now.</summary>
    public Color CurrentTint =>
        !IsInteractable() ? disabledColor : IsPressed ? pressedColor : IsHovered ? highlightedColor : normalColor;

    public bool IsInteractable() => interactable && runtime.UI.GroupsAllowInteraction(transform);

    protected override void OnCreated() => targetGraphic ??= GetComponent<Graphic>();

    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) IsPressed = true; }
    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;
    protected override void OnDisabled() => IsPressed = false;
}

public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on a click (press and release on the button) while it is interactable.</summary>
    public event Action? onClick;

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable() && isActiveAndEnabled) Click();
    }

    /// <summary>Clicks as a tap would (keyboard shortcuts, scripts). Each listener runs on its own: one that throws is
    /// logged and the later ones still hear the click.</summary>
    public void Click()
    {
        if (onClick is not { } listeners) return;
        foreach (var d in listeners.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { runtime.ReportFault($"a click listener ({d.Method.DeclaringType?.Name}.{d.Method.Name}) of button '{name}'", e); }
        }
    }

    /// <summary>Drops every handler added in code.</summary>
    public void RemoveAllListeners() => onClick = null;
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between min and max set by dragging along the slider's rectangle.</summary>
public sealed class Slider : Selectable, IDragHandler
{
    public float minValue;
    public float maxValue = 1f;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public bool wholeNumbers;
    /// <summary>The handle moved along the slider by the renderer/layout; optional.</summary>
    public RectTransform? handleRect;
    public RectTransform? fillRect;

    [Authored] private float _value;

    public event Action<float>? onValueChanged;
    /// <summary>
    /// Raised when a change is complete: at the release of a press or drag that moved the value, and at each step taken
    /// by keys or a gamepad (<see cref="Step"/>). Listeners that save the value listen here, not to every drag frame.
    /// </summary>
    public event Action<float>? onValueCommitted;
    /// <summary>One key or d-pad step, in value units; 0 takes a twentieth of the range.</summary>
    public float keyStep;

    private float _pressValue;

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        get => maxValue == minValue ? 0 : (_value - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        if (wholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        if (notify) onValueChanged?.Invoke(v);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        _pressValue = _value;
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.position);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        bool held = IsPressed;
        base.OnPointerUp(e);
        if (held && _value != _pressValue) onValueCommitted?.Invoke(_value);
    }

    /// <summary>Moves the value by <paramref name="steps"/> key steps (negative: down), as a key or the d-pad does.</summary>
    public void Step(int steps)
    {
        if (!IsInteractable()) return;
        float step = keyStep > 0 ? keyStep : MathF.Abs(maxValue - minValue) / 20f;
        if (wholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        float before = _value;
        value = _value + steps * step * (maxValue >= minValue ? 1 : -1);
        if (_value != before) onValueCommitted?.Invoke(_value);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        var rt = (RectTransform)transform;
        if (!rt.ScreenPointToLocalPoint(screen, out var local)) return;
        var r = rt.rect;
        float t = direction switch
        {
            SliderDirection.LeftToRight => (local.X - r.x) / r.width,
            SliderDirection.RightToLeft => 1 - (local.X - r.x) / r.width,
            SliderDirection.BottomToTop => (local.Y - r.y) / r.height,
            _ => 1 - (local.Y - r.y) / r.height,
        };
        if (float.IsFinite(t)) normalizedValue = Math.Clamp(t, 0f, 1f);
    }
}
