using BoatGame.Boat;
using BoatGame.Controls;
using BoatGame.Localization;
using BoatGame.Settings;
using BoatGame.Sound;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// The water scene's pause. The pause key (P, the pad's Start, or as rebound) or the HUD's pause button stops game
/// time (no physics steps, no routines) and holds every sound but the pause screen's clicks, and shows the pause screen:
/// Resume, Settings and Back to menu. The pause key again, or Resume, goes on where it stopped. The back key keeps its
/// meaning while paused: it leaves for the start menu, as it does while driving. The settings screen opens over the
/// pause screen and has the back key to itself while it is open.
/// </summary>
public sealed class GamePause : Component, ILanguageFollower
{
    /// <summary>The HUD's pause button.</summary>
    public Button? PauseButton;
    /// <summary>The pause screen's root, hidden while driving.</summary>
    public GameObject? Screen;
    public Button? ResumeButton;
    public Button? SettingsButton;
    public Button? MenuButton;
    /// <summary>The line under the buttons that names the keys (filled when the screen opens).</summary>
    public Text? KeysHint;

    private bool _paused;
    private float _savedTimeScale = 1f;

    public bool Paused => _paused;

    /// <summary>Whether the running water scene of <paramref name="runtime"/> is paused.</summary>
    public static bool IsPaused(Runtime runtime) => GameSession.Of(runtime).Pause is { _paused: true } p && p.Exists();

    protected override void OnCreated() => GameSession.Of(Runtime).Pause = this;

    protected override void OnStart()
    {
        if (PauseButton is not null) PauseButton.OnClick += Pause;
        if (ResumeButton is not null) ResumeButton.OnClick += Resume;
        if (SettingsButton is not null) SettingsButton.OnClick += OpenSettings;
        if (MenuButton is not null) MenuButton.OnClick += BackToMenu;
        Screen?.SetActive(false);
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        var keys = PlayerSettings.Of(Runtime).Keys;
        if (!_paused)
        {
            if (keys.Pressed(input, GameAction.Pause)) Pause();
            return;
        }
        // The settings screen over this one answers its own keys.
        if (GameSession.Of(Runtime).TopScreen is SettingsScreen) return;
        if (keys.Pressed(input, GameAction.Pause)) Resume();
        else if (BackKey.Released(this)) BackToMenu();
    }

    /// <summary>Stops game time and the game's sounds and shows the pause screen; nothing while paused already.</summary>
    public void Pause()
    {
        if (_paused || !IsActiveAndEnabled) return;
        _paused = true;
        _savedTimeScale = Runtime.Time.TimeScale;
        Runtime.Time.TimeScale = 0f;
        Runtime.Audio.Paused = true;
        SoundController.inst?.Play("click", false);
        if (Screen is not null)
        {
            Screen.SetActive(true);
            Screen.Transform.SetAsLastSibling();
        }
        FillHint();
        BackKey.Open(this);
        Runtime.Log.Info("water scene paused");
    }

    /// <summary>Goes on where the pause stopped.</summary>
    public void Resume()
    {
        if (!_paused) return;
        Unpause();
        SoundController.inst?.Play("click", false);
        Runtime.Log.Info("water scene resumed");
    }

    private void Unpause()
    {
        _paused = false;
        // An overlay that stopped time meanwhile (an ad) restores it itself; only this pause's zero is undone here.
        if (Runtime.Time.TimeScale == 0f) Runtime.Time.TimeScale = _savedTimeScale;
        Runtime.Audio.Paused = false;
        Screen?.SetActive(false);
        SettingsScreen.CloseIn(Runtime);
        BackKey.Close(this);
    }

    private void OpenSettings()
    {
        SoundController.inst?.Play("click", false);
        SettingsScreen.Open(Runtime);
    }

    /// <summary>Time runs again for the way out, so the ad shown on leaving (if any) finds it running, then the boat goes back.</summary>
    private void BackToMenu()
    {
        if (_paused) Unpause();
        Runtime.Log.Info("water scene: back to the menu from the pause screen");
        player.inst?.Back();
    }

    protected override void OnDisabled()
    {
        if (_paused) Unpause();
    }

    public void LanguageChanged() => FillHint();

    /// <summary>"P, Start: resume · Esc, B: back to menu", from the bindings now.</summary>
    private void FillHint()
    {
        if (KeysHint is null) return;
        var keys = PlayerSettings.Of(Runtime).Keys;
        string resume = TextLookup.Get(Runtime, null, TextKeys.PauseResume, "Resume");
        string menu = TextLookup.Get(Runtime, null, TextKeys.PauseMenu, "Back to menu");
        KeysHint.Value = $"{Names(keys, GameAction.Pause)}: {resume}   ·   {Names(keys, GameAction.Back)}: {menu}";

        static string Names(KeyBindings k, GameAction a)
        {
            var parts = new List<string>(3);
            if (k.KeyOf(a) != Key.None) parts.Add(KeyBindings.KeyName(k.KeyOf(a)));
            if (k.OtherKeyOf(a) != Key.None) parts.Add(KeyBindings.KeyName(k.OtherKeyOf(a)));
            if (k.PadOf(a) != PadButton.None) parts.Add(KeyBindings.PadName(k.PadOf(a)));
            return parts.Count == 0 ? "—" : string.Join(", ", parts);
        }
    }
}
