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
    public Slider? Slider;
    public Setting? Setting;
    public RectTransform? Fill;
    public RectTransform? Knob;
    public Text? Value;
    /// <summary>Width of the track the fill and knob move along, canvas units.</summary>
    public float Travel = 300f;

    private int _shown = int.MinValue;

    protected override void OnStart()
    {
        if (Slider is null || Setting is null) return;
        var settings = PlayerSettings.Of(Runtime);
        Slider.OnValueChanged += v => settings.Preview(Setting, (int)MathF.Round(v));
        Slider.OnValueCommitted += v => settings.Set(Setting, (int)MathF.Round(v));
        Sync();
    }

    protected override void OnFrame() => Sync();

    private void Sync()
    {
        if (Slider is null || Setting is null) return;
        int v = Setting.Value;
        if (!Slider.IsPressed) Slider.SetValueWithoutNotify(v);
        if (v == _shown) return;
        _shown = v;
        float t = Setting.Max == Setting.Min ? 0f : Math.Clamp((v - Setting.Min) / (float)(Setting.Max - Setting.Min), 0f, 1f);
        if (Fill is not null)
        {
            Fill.AnchorMin = Vector2.Zero;
            Fill.AnchorMax = new Vector2(t, 1f);
            Fill.Pivot = new Vector2(0f, 0.5f);
            Fill.AnchoredPosition = Vector2.Zero;
            Fill.SizeDelta = Vector2.Zero;
            if (Fill.GameObject.GetComponent<Image>() is { } img) img.Enabled = t * Travel >= 24f;
        }
        if (Knob is not null) Knob.AnchoredPosition = new Vector2(t * Travel, 0f);
        if (Value is not null) Value.Value = v.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
    }
}

/// <summary>
/// A row of buttons of which one is the current choice (drawn in the accent): a click chooses it. The current value is
/// read every frame, so a change made elsewhere (F11) shows at once.
/// </summary>
public sealed class ChoiceGroup : Component
{
    public readonly List<(Button Button, int Value)> Options = new();
    public Func<int>? Read;
    public Action<int>? Choose;
    /// <summary>Plays the click when a choice is made (off for the tabs, whose click the screen plays).</summary>
    public bool Clicks = true;

    private int _shown = int.MinValue;

    protected override void OnStart()
    {
        foreach (var (button, value) in Options)
        {
            int v = value;
            button.OnClick += () =>
            {
                if (Clicks) SoundController.inst?.Play("click", false);
                Choose?.Invoke(v);
            };
        }
        Sync();
    }

    protected override void OnFrame() => Sync();

    private void Sync()
    {
        if (Read is null) return;
        int v = Read();
        if (v == _shown) return;
        _shown = v;
        foreach (var (button, value) in Options) SettingsLook.Segment(button, value == v);
    }
}

/// <summary>One key or pad-button cell of the Keys page: shows the binding, and a click waits for a new one.</summary>
public sealed class KeyCell : Component
{
    public GameAction Action;
    public BindingSlot Slot;
    public Button? Button;
    public Text? Caption;
    public SettingsScreen? Screen;

    protected override void OnStart()
    {
        if (Button is null) return;
        if (KeyBindings.Fixed(Action, Slot)) { Button.Interactable = false; return; }
        Button.OnClick += () => Screen?.Capture(this);
    }

    protected override void OnFrame()
    {
        if (Caption is null) return;
        var keys = PlayerSettings.Of(Runtime).Keys;
        string text = Screen is not null && Screen.IsCapturing(this) ? "…"
            : KeyBindings.Fixed(Action, Slot) && Slot == BindingSlot.Pad ? KeyBindings.FixedPadName(Action)
            : KeyBindings.Name(Slot, keys.Get(Action, Slot));
        if (!ReferenceEquals(Caption.Value, text) && Caption.Value != text) Caption.Value = text;
    }
}

/// <summary>The settings screen's looks beyond the shared kit: segments chosen or not.</summary>
internal static class SettingsLook
{
    /// <summary>A chosen segment wears the accent with a dark caption; the others the light panel blue with a white one.</summary>
    public static void Segment(Button b, bool chosen)
    {
        var rt = b.Runtime;
        if (b.GetComponent<Image>() is { } img)
        {
            img.Sprite = chosen ? UiKit.ButtonSprite(rt) : UiKit.PanelSprite(rt);
            img.Type = ImageType.Sliced;
            img.Color = chosen ? Color.White : UiKit.PanelLight.WithAlpha(0.92f);
        }
        if (UiKit.CaptionOf(b) is { } caption) caption.Color = chosen ? UiKit.TextOnAccent : UiKit.Text;
        foreach (var child in b.Transform.Children)
            if (child.GameObject.Name == "Detail" && child.GameObject.GetComponent<Text>() is { } detail)
                detail.Color = chosen ? UiKit.TextOnAccent : UiKit.TextSecondary;
    }
}
