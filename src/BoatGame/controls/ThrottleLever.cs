using BoatGame.Boat;
using GameEngine;

namespace BoatGame.Controls;

/// <summary>
/// Binds the on-screen lever to the boat's throttle command: the slider shows the command whoever writes it (keys, pad,
/// scripts), and a drag on the slider writes the command. The boat reads only the command.
/// </summary>
public sealed class ThrottleLever : Component
{
    /// <summary>The lever widget, −1 (full astern) … 1 (full ahead); scene-set.</summary>
    public Slider? Slider;
    /// <summary>The boat it commands; when empty, the scene's controller (<c>player.inst</c>) at enabling.</summary>
    public player? Boat;

    private IDisposable? _shown;
    private player? _bound;

    protected override void OnEnabled()
    {
        _bound = Boat.Exists() ? Boat : player.inst;
        if (Slider is null || _bound is null) return;
        Slider.OnValueChanged += Write;
        // Delivered at once, so the lever starts at the command.
        _shown = _bound.slidervalue.Subscribe(Show);
    }

    protected override void OnDisabled()
    {
        if (Slider is not null) Slider.OnValueChanged -= Write;
        _shown?.Dispose();
        _shown = null;
        _bound = null;
    }

    private void Write(float value)
    {
        if (_bound.Exists()) _bound!.slidervalue.Value = value;
    }

    private void Show(float value) => Slider?.SetValueWithoutNotify(value);
}
