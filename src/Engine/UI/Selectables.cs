using System.Numerics;

namespace GameEngine;

/// <summary>Pointer data handed to UI handlers. Positions are screen pixels, origin bottom-left.</summary>
public sealed class PointerEventData
{
    public Vector2 Position;
    public Vector2 PressPosition;
    public Vector2 Delta;
    /// <summary>The camera of the press; null for canvases drawn over the screen.</summary>
    public Camera? PressEventCamera;
    public GameObject? PointerPress;
    public GameObject? PointerDrag;
    public GameObject? PointerEnter;
    /// <summary>Made by keys or a gamepad pressing the focused control: the position is only the control's centre.</summary>
    public bool FromNavigation;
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
    public bool Interactable = true;
    /// <summary>The graphic tinted by the state; defaults to the image on the same object.</summary>
    public Graphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Reachable by keyboard and gamepad focus (when its canvas is too).</summary>
    public bool Navigable = true;
    /// <summary>The screen's main action: what the focus lands on first when the screen (or its popup) appears.</summary>
    public bool MainAction;
    /// <summary>
    /// How far the focus ring stands out beyond the control's rectangle on each side (x left and right, y top and bottom),
    /// canvas units: for a control that draws past its rectangle, such as a slider's knob at the ends of its travel.
    /// </summary>
    public Vector2 FocusRingMargin;

    public bool IsPressed { get; private set; }
    public bool IsHovered { get; internal set; }
    /// <summary>Holds the keyboard and gamepad focus (see <see cref="UISystem.Focused"/>).</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>The tint the renderer applies now.</summary>
    public Color CurrentTint =>
        !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;

    public bool IsInteractable() => Interactable && Runtime.UI.GroupsAllowInteraction(Transform);

    protected override void OnCreated() => TargetGraphic ??= GetComponent<Graphic>();

    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) IsPressed = true; }
    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;
    protected override void OnDisabled() => IsPressed = false;
}

public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on a click (press and release on the button) while it is interactable.</summary>
    public event Action? OnClick;

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable() && IsActiveAndEnabled) Click();
    }

    /// <summary>Clicks as a tap would (keyboard shortcuts, scripts). Each listener runs on its own: one that throws is
    /// logged and the later ones still hear the click.</summary>
    public void Click()
    {
        if (OnClick is not { } listeners) return;
        foreach (var d in listeners.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Runtime.ReportFault($"a click listener ({d.Method.DeclaringType?.Name}.{d.Method.Name}) of button '{Name}'", e); }
        }
    }

}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between min and max set by dragging along the slider's rectangle.</summary>
public sealed class Slider : Selectable, IDragHandler
{
    public float MinValue;
    public float MaxValue = 1f;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public bool WholeNumbers;
    /// <summary>The handle moved along the slider by the renderer/layout; optional.</summary>
    public RectTransform? HandleRect;

    [Authored] private float _value;

    public event Action<float>? OnValueChanged;
    /// <summary>
    /// Raised when a change is complete: at the release of a press or drag that moved the value, and at each step taken
    /// by keys or a gamepad (<see cref="Step"/>). Listeners that save the value listen here, not to every drag frame.
    /// </summary>
    public event Action<float>? OnValueCommitted;
    /// <summary>One key or d-pad step, in value units; 0 takes a twentieth of the range.</summary>
    public float KeyStep;

    private float _pressValue;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);
        set => this.Value = MinValue + (MaxValue - MinValue) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        if (WholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        if (notify) OnValueChanged?.Invoke(v);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        _pressValue = _value;
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        bool held = IsPressed;
        base.OnPointerUp(e);
        if (held && _value != _pressValue) OnValueCommitted?.Invoke(_value);
    }

    /// <summary>Moves the value by <paramref name="steps"/> key steps (negative: down), as a key or the d-pad does.</summary>
    public void Step(int steps)
    {
        if (!IsInteractable()) return;
        float step = KeyStep > 0 ? KeyStep : MathF.Abs(MaxValue - MinValue) / 20f;
        if (WholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        float before = _value;
        Value = _value + steps * step * (MaxValue >= MinValue ? 1 : -1);
        if (_value != before) OnValueCommitted?.Invoke(_value);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        var rt = (RectTransform)Transform;
        if (!rt.ScreenPointToLocalPoint(screen, out var local)) return;
        var r = rt.Rect;
        float t = Direction switch
        {
            SliderDirection.LeftToRight => (local.X - r.X) / r.Width,
            SliderDirection.RightToLeft => 1 - (local.X - r.X) / r.Width,
            SliderDirection.BottomToTop => (local.Y - r.Y) / r.Height,
            _ => 1 - (local.Y - r.Y) / r.Height,
        };
        if (float.IsFinite(t)) NormalizedValue = Math.Clamp(t, 0f, 1f);
    }
}
