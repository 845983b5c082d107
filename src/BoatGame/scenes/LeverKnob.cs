using System.Numerics;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// Moves the throttle knob along the lever's track to show the slider's value (−1 full astern … 1 full ahead), and
/// darkens it while the lever is held. Touches the knob only when something changed.
/// </summary>
public sealed class LeverKnob : Component
{
    public Slider? slider;
    public RectTransform? knob;
    public Image? knobImage;
    /// <summary>Knob travel from neutral to full ahead (and to full astern), canvas units.</summary>
    public float travel = 190f;
    public Color normalColor = Color.White;
    public Color pressedColor = new(0.8f, 0.8f, 0.8f);

    private float _shown = float.NaN;
    private bool _shownPressed;

    protected override void OnStart() => Show(force: true);

    protected override void OnFrame() => Show(force: false);

    private void Show(bool force)
    {
        if (slider is null || knob is null) return;
        float v = slider.value;
        if (force || v != _shown)
        {
            _shown = v;
            knob.anchoredPosition = new Vector2(0f, v * travel);
        }
        bool pressed = slider.IsPressed;
        if ((force || pressed != _shownPressed) && knobImage is not null)
        {
            _shownPressed = pressed;
            knobImage.color = pressed ? pressedColor : normalColor;
        }
    }
}
