using BoatGame.Controls;
using BoatGame.Localization;
using BoatGame.Sound;
using GameEngine;

namespace BoatGame.Settings;

/// <summary>
/// The settings screen, opened over the start menu (its gear) or the pause screen: a panel with six pages behind tabs
/// (Sound, Display, Language, Sea, Controls, Keys) and a Back button. Every change applies at once and is saved. On the
/// Keys page a click on a cell waits for the new key (or pad button); a key bound elsewhere moves here and that action
/// takes this cell's old one, which a line under the page says; Esc cancels the wait. The back key (Esc, the pad's B)
/// closes the screen, back to the one beneath. Built once per scene on first opening, then shown and hidden.
/// </summary>
public sealed class SettingsScreen : Component, ILanguageFollower
{
    /// <summary>Over the pause screen and the HUD, under the platform's ad overlays.</summary>
    public const int SortingOrder = 300;

    public GameObject? Root;
    /// <summary>The tabs and their pages, in order.</summary>
    public readonly List<(Button Tab, GameObject Page)> Pages = new();
    public Button? BackButton;
    /// <summary>The line under the page: what a rebinding did, what a key press is awaited for, notes.</summary>
    public Text? Message;
    /// <summary>Notes shown under some pages while the command line holds their setting for the run.</summary>
    public Text? LanguageNote;
    public Text? FpsNote;

    private int _page;
    private KeyCell? _capturing;
    private Key _swallowKey;
    private PadButton _swallowButton;
    private (string Key, string[] Fill)? _message;

    /// <summary>The page shown (0 Sound … 5 Keys).</summary>
    public int Page => _page;

    public bool IsOpen => Root.Exists() && Root!.ActiveSelf;

    /// <summary>The screen of the current scene, when one was built.</summary>
    public static SettingsScreen? Current(Runtime rt) => GameSession.Of(rt).SettingsScreen is { } s && s.Exists() ? s : null;

    /// <summary>Shows the settings over whatever is on screen, building them in the current scene the first time.</summary>
    public static SettingsScreen Open(Runtime rt)
    {
        var screen = Current(rt) ?? SettingsScreenBuilder.Build(rt);
        screen.Show();
        return screen;
    }

    /// <summary>Closes the current scene's settings if they are open.</summary>
    public static void CloseIn(Runtime rt)
    {
        if (Current(rt) is { IsOpen: true } s) s.Close();
    }

    protected override void OnCreated() => GameSession.Of(Runtime).SettingsScreen = this;

    protected override void OnStart()
    {
        for (int i = 0; i < Pages.Count; i++)
        {
            int page = i;
            Pages[i].Tab.OnClick += () =>
            {
                SoundController.inst?.Play("click", false);
                ShowPage(page);
            };
        }
        if (BackButton is not null) BackButton.OnClick += () =>
        {
            SoundController.inst?.Play("click", false);
            Close();
        };
    }

    public void Show()
    {
        if (Root is null) return;
        Root.SetActive(true);
        ShowPage(_page);
        _message = null;
        RefreshMessage();
        BackKey.Open(this);
        Runtime.Log.Info("settings opened");
    }

    public void Close()
    {
        EndCapture();
        Root?.SetActive(false);
        BackKey.Close(this);
        Runtime.Log.Info("settings closed");
    }

    public void ShowPage(int page)
    {
        if (Pages.Count == 0) return;
        _page = Math.Clamp(page, 0, Pages.Count - 1);
        EndCapture();
        for (int i = 0; i < Pages.Count; i++)
        {
            Pages[i].Page.SetActive(i == _page);
            SettingsLook.Segment(Pages[i].Tab, i == _page);
        }
        _message = null;
        RefreshMessage();
    }

    protected override void OnFrame()
    {
        if (!IsOpen) return;
        var input = Runtime.Input;
        // A key or button that was bound does not act again when it comes up.
        if (_swallowKey != Key.None && !input.GetKeyRaw(_swallowKey)) { input.ConsumeKey(_swallowKey); _swallowKey = Key.None; }
        if (_swallowButton != PadButton.None && !input.GetPadButtonRaw(_swallowButton)) { input.ConsumePadButton(_swallowButton); _swallowButton = PadButton.None; }
        if (_capturing is not null) { Listen(input); return; }
        if (BackKey.Released(this)) Close();
        if (LanguageNote is not null) LanguageNote.GameObject.SetActive(Runtime.Platform.LanguageFromCommandLine);
        if (FpsNote is not null) FpsNote.GameObject.SetActive(Runtime.Display.FrameRateCapOverride is not null);
    }

    // ---------------------------------------------------------------- rebinding

    public bool IsCapturing(KeyCell cell) => ReferenceEquals(_capturing, cell);

    /// <summary>Waits for the next key (or pad button, for a pad cell) to bind to <paramref name="cell"/>'s slot.</summary>
    public void Capture(KeyCell cell)
    {
        if (KeyBindings.Fixed(cell.Action, cell.Slot)) return;
        SoundController.inst?.Play("click", false);
        _capturing = cell;
        Runtime.UI.NavigationCapturedBy = this;
        Say(cell.Slot == BindingSlot.Pad ? TextKeys.PressButton : TextKeys.PressKey, "{action}", ActionName(cell.Action));
    }

    private void Listen(Input input)
    {
        var cell = _capturing!;
        // Esc cancels (on release, so its release does not also close the screen); a press elsewhere does too.
        if (input.GetKeyUpRaw(Key.Escape))
        {
            input.ConsumeKey(Key.Escape);
            EndCapture();
            _message = null;
            RefreshMessage();
            return;
        }
        if (input.PointerPressedThisFrame && Runtime.UI.PointerPress != cell.GameObject)
        {
            EndCapture();
            _message = null;
            RefreshMessage();
            return;
        }
        int value;
        if (cell.Slot == BindingSlot.Pad)
        {
            var b = input.FirstPadButtonDownRaw();
            if (b == PadButton.None) return;
            value = (int)b;
            _swallowButton = b;
        }
        else
        {
            var k = input.FirstKeyDownRaw();
            if (k == Key.None || k == Key.Escape) return;
            if (KeyBindings.Reserved(k))
            {
                Say(TextKeys.Reserved, "{key}", KeyBindings.KeyName(k));
                return;
            }
            value = (int)k;
            _swallowKey = k;
        }
        var keys = PlayerSettings.Of(Runtime).Keys;
        EndCapture();
        if (!keys.Bind(cell.Action, cell.Slot, value, out var swapped)) return;
        string name = KeyBindings.Name(cell.Slot, value);
        Runtime.Log.Info($"settings: {cell.Action} {cell.Slot} bound to {name}" +
            (swapped is { } s ? $", {s.Action} {s.Slot} now {KeyBindings.Name(s.Slot, s.Now)}" : ""));
        if (swapped is { } sw)
            Say(TextKeys.Swapped, "{key}", name, "{other}", ActionName(sw.Action), "{old}", KeyBindings.Name(sw.Slot, sw.Now));
        else
            Say(TextKeys.Bound, "{action}", ActionName(cell.Action), "{key}", name);
    }

    private void EndCapture()
    {
        _capturing = null;
        if (ReferenceEquals(Runtime.UI.NavigationCapturedBy, this)) Runtime.UI.NavigationCapturedBy = null;
    }

    /// <summary>The controls and keys back to their defaults, and a line that says so.</summary>
    public void ResetControls()
    {
        PlayerSettings.Of(Runtime).ResetControls();
        Say(TextKeys.ResetDone);
        Runtime.Log.Info("settings: controls and keys reset to their defaults");
    }

    // ---------------------------------------------------------------- the message line

    private void Say(string key, params string[] fill)
    {
        _message = (key, fill);
        RefreshMessage();
    }

    private void RefreshMessage()
    {
        if (Message is null) return;
        if (_message is not { } m) { Message.Value = ""; return; }
        var text = TextLookup.Get(Runtime, null, m.Key);
        for (int i = 0; i + 1 < m.Fill.Length; i += 2) text = text.Replace(m.Fill[i], m.Fill[i + 1], StringComparison.Ordinal);
        Message.Value = text;
    }

    public void LanguageChanged()
    {
        // An action's name in the line is of the old language: the line starts afresh.
        if (_message is { } m && m.Key != TextKeys.PressKey && m.Key != TextKeys.PressButton) _message = null;
        else if (_capturing is { } cell) Say(cell.Slot == BindingSlot.Pad ? TextKeys.PressButton : TextKeys.PressKey, "{action}", ActionName(cell.Action));
        RefreshMessage();
    }

    private string ActionName(GameAction a) => TextLookup.Get(Runtime, null, SettingsScreenBuilder.ActionKey(a), a.ToString());

    protected override void OnDisabled() => EndCapture();
}
