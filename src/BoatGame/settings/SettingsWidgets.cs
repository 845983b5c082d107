using System.Numerics;
using BoatGame.Scenes;
using BoatGame.Sound;
using GameEngine;

namespace BoatGame.Settings;

/// <summary>
/// A setting on a slider: dragging (or a key step) applies the value at once, the release (or the step) saves it; the
/// slider, its fill, knob and the value in percent follow the setting whoever changes it.
/// </summary>
public sealed class SettingSlider : Component
{
    public Slider? slider;
    public Setting? setting;
    public RectTransform? fill;
    public RectTransform? knob;
    public Text? value;
    /// <summary>Width of the track the fill and knob move along, canvas units.</summary>
    public float travel = 300f;

    private int _shown = int.MinValue;

    protected override void OnStart()
    {
        if (slider is null || setting is null) return;
        var settings = PlayerSettings.Of(runtime);
        slider.onValueChanged += v => settings.Preview(setting, (int)MathF.Round(v));
        slider.onValueCommitted += v => settings.Set(setting, (int)MathF.Round(v));
        Sync();
    }

    protected override void OnFrame() => Sync();

    private void Sync()
    {
        if (slider is null || setting is null) return;
        int v = setting.Value;
        if (!slider.IsPressed) slider.SetValueWithoutNotify(v);
        if (v == _shown) return;
        _shown = v;
        float t = setting.Max == setting.Min ? 0f : Math.Clamp((v - setting.Min) / (float)(setting.Max - setting.Min), 0f, 1f);
        if (fill is not null)
        {
            fill.anchorMin = Vector2.Zero;
            fill.anchorMax = new Vector2(t, 1f);
            fill.pivot = new Vector2(0f, 0.5f);
            fill.anchoredPosition = Vector2.Zero;
            fill.sizeDelta = Vector2.Zero;
            if (fill.gameObject.GetComponent<Image>() is { } img) img.enabled = t * travel >= 24f;
        }
        if (knob is not null) knob.anchoredPosition = new Vector2(t * travel, 0f);
        if (value is not null) value.text = v.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
    }
}

/// <summary>
/// A row of buttons of which one is the current choice (drawn in the accent): a click chooses it. The current value is
/// read every frame, so a change made elsewhere (F11) shows at once.
/// </summary>
public sealed class ChoiceGroup : Component
{
    public readonly List<(Button Button, int Value)> options = new();
    public Func<int>? read;
    public Action<int>? choose;
    /// <summary>Plays the click when a choice is made (off for the tabs, whose click the screen plays).</summary>
    public bool clicks = true;

    private int _shown = int.MinValue;

    protected override void OnStart()
    {
        foreach (var (button, value) in options)
        {
            int v = value;
            button.onClick += () =>
            {
                if (clicks) SoundController.inst?.Play("click", false);
                choose?.Invoke(v);
            };
        }
        Sync();
    }

    protected override void OnFrame() => Sync();

    private void Sync()
    {
        if (read is null) return;
        int v = read();
        if (v == _shown) return;
        _shown = v;
        foreach (var (button, value) in options) SettingsLook.Segment(button, value == v);
    }
}

/// <summary>One key or pad-button cell of the Keys page: shows the binding, and a click waits for a new one.</summary>
public sealed class KeyCell : Component
{
    public GameAction action;
    public BindingSlot slot;
    public Button? button;
    public Text? caption;
    public SettingsScreen? screen;

    protected override void OnStart()
    {
        if (button is null) return;
        if (KeyBindings.Fixed(action, slot)) { button.interactable = false; return; }
        button.onClick += () => screen?.Capture(this);
    }

    protected override void OnFrame()
    {
        if (caption is null) return;
        var keys = PlayerSettings.Of(runtime).Keys;
        string text = screen is not null && screen.IsCapturing(this) ? "…"
            : KeyBindings.Fixed(action, slot) && slot == BindingSlot.Pad ? KeyBindings.FixedPadName(action)
            : KeyBindings.Name(action, slot, keys.Get(action, slot));
        if (!ReferenceEquals(caption.text, text) && caption.text != text) caption.text = text;
    }
}

/// <summary>The settings screen's looks beyond the shared kit: segments chosen or not.</summary>
internal static class SettingsLook
{
    /// <summary>A chosen segment wears the accent with a dark caption; the others the light panel blue with a white one.</summary>
    public static void Segment(Button b, bool chosen)
    {
        var rt = b.runtime;
        if (b.GetComponent<Image>() is { } img)
        {
            img.sprite = chosen ? UiKit.ButtonSprite(rt) : UiKit.PanelSprite(rt);
            img.type = ImageType.Sliced;
            img.color = chosen ? Color.White : UiKit.PanelLight.WithAlpha(0.92f);
        }
        if (UiKit.CaptionOf(b) is { } caption) caption.color = chosen ? UiKit.TextOnAccent : UiKit.Text;
        foreach (var t in b.gameObject.GetComponentsInChildren<Text>())
            if (t.gameObject.name == "Detail") t.color = chosen ? UiKit.TextOnAccent : UiKit.TextSecondary;
    }
}
