using System.Numerics;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// Moves the throttle knob along the lever's track to show the slider's value (−1 full astern … 1 full ahead), and
/// darkens it while the lever is held. Touches the knob only when something changed.
/// </summary>
public sealed class LeverKnob : Component
{
    public Slider? Slider;
    public RectTransform? Knob;
    public Image? KnobImage;
    /// <summary>Knob travel from neutral to full ahead (and to full astern), canvas units.</summary>
    public float Travel = 190f;
    public Color NormalColor = Color.White;
    public Color PressedColor = new(0.8f, 0.8f, 0.8f);

    private float _shown = float.NaN;
    private bool _shownPressed;

    protected override void OnStart() => Show(force: true);

    protected override void OnFrame() => Show(force: false);

    private void Show(bool force)
    {
        if (Slider is null || Knob is null) return;
        float v = Slider.Value;
        if (force || v != _shown)
        {
            _shown = v;
            Knob.AnchoredPosition = new Vector2(0f, v * Travel);
        }
        bool pressed = Slider.IsPressed;
        if ((force || pressed != _shownPressed) && KnobImage is not null)
        {
            _shownPressed = pressed;
            KnobImage.Color = pressed ? PressedColor : NormalColor;
        }
    }
}
