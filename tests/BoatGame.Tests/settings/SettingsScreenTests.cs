/*
 * Works the settings screen from the start menu by keys, pad and taps, and checks focus, visible
 * page, captions and the settings behind them. Opened brings up the screen by keyboard and is the
 * start of most tests; the others open it by tap or pad because that is what they test. Input is
 * followed by frames where focus or captions must catch up before they are read. Several tests
 * turn on who receives the back key: a cell waiting for a key comes first, then the screen, and
 * only then the menu, which quits.
 */
using BoatGame.Scenes;
using BoatGame.Settings;
using BoatGame.Tests.Menus;
using GameEngine;

namespace BoatGame.Tests.Settings;

/// <summary>The settings screen over the start menu, driven by keys as a keyboard player would, and by the pointer.</summary>
public class SettingsScreenTests
{
    /// <summary>From the start menu by keys alone: Tab to the gear, Enter.</summary>
    private static GameFixture Opened()
    {
        // The caller disposes the fixture. Tab is pressed at most four times, so a broken focus
        // order fails the assertion below and does not loop for ever.
        var f = GameFixture.AtMenu();
        f.Host.Frame();
        for (int i = 0; i < 4 && f.FocusedName != "SettingsButton"; i++) f.PressKey(GameEngine.Key.Tab);
        Assert.Equal("SettingsButton", f.FocusedName);
        f.PressKey(GameEngine.Key.Enter);
        f.Host.Frames(2);
        Assert.True(SettingsScreen.Current(f.Rt)?.IsOpen);
        return f;
    }

    [Fact]
    public void TheGearOpensThem_OnTheSoundPage_WithTheFocusOnItsTab()
    {
        using var f = GameFixture.AtMenu();
        f.Tap("SettingsButton");
        f.Host.Frames(2);
        var screen = SettingsScreen.Current(f.Rt)!;
        Assert.True(screen.IsOpen);
        Assert.Equal(0, screen.Page);
        // Tab names count from 1 and pages from 0, so Tab1 belongs to page 0.
        Assert.Equal("Tab1", f.FocusedName);
    }

    [Fact]
    public void KeysChangeTheMasterVolume_AppliedAndSavedAtEachStep()
    {
        using var f = Opened();
        f.PressKey(GameEngine.Key.Right);   // from the Sound tab to the master volume
        Assert.Equal("MasterVolume", f.FocusedName);
        f.PressKey(GameEngine.Key.Left);
        f.PressKey(GameEngine.Key.Left);
        // The volume starts at its default of 100 and each press takes off 5, so two give 90. The
        // sound, the saved value and the caption must all agree.
        Assert.Equal(0.9f, f.Rt.Audio.MasterVolume, 3);
        Assert.Equal(90, f.Rt.Preferences.GetInt("VolumeMaster"));
        Assert.Equal("90 %", f.Object("MasterVolumeValue").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void EscClosesThemBackToTheMenu_WhichDoesNotQuit_AndTheFocusReturnsToTheGear()
    {
        using var f = Opened();
        f.PressBack();
        f.Host.Frames(2);
        Assert.False(SettingsScreen.Current(f.Rt)!.IsOpen);
        // The back key was used up by the screen; had it also reached the menu, the count would
        // already be 1.
        Assert.Equal(0, f.Platform.QuitCount);
        Assert.Equal(SceneIndex.Menu, f.Scene);
        Assert.Equal("SettingsButton", f.FocusedName);
        f.PressBack();   // now the menu's own: it quits
        Assert.Equal(1, f.Platform.QuitCount);
    }

    [Fact]
    public void EveryTabShowsItsPageAlone()
    {
        using var f = Opened();
        var screen = SettingsScreen.Current(f.Rt)!;
        for (int i = 0; i < screen.Pages.Count; i++)
        {
            f.Tap($"Tab{i + 1}");
            Assert.Equal(i, screen.Page);
            // Collects the indexes of all active pages and compares them with a list of just this
            // one, so a page left showing behind the new one fails too.
            Assert.Equal([i], screen.Pages.Select((p, n) => (p, n)).Where(x => x.p.Page.ActiveSelf).Select(x => x.n));
        }
    }

    [Fact]
    public void AChoiceAppliesAtOnce_AndShowsChosen()
    {
        using var f = Opened();
        f.Tap("Tab2");
        f.Tap("Screen1");
        Assert.True(f.Rt.Display.FullScreen);
        f.Tap("FrameRateCap30");
        Assert.Equal(30, f.Rt.Display.FrameRateCap);
        // The captions take their colours during a frame, so one must pass before they are read.
        // TextOnAccent marks the chosen button, Text the others.
        f.Host.Frame();
        Assert.Equal(UiKit.TextOnAccent, UiKit.CaptionOf(f.Object("FrameRateCap30").GetComponent<Button>()!)!.Color);
        Assert.Equal(UiKit.Text, UiKit.CaptionOf(f.Object("FrameRateCap60").GetComponent<Button>()!)!.Color);
        // F11 (the window host's) shows on the page at once too.
        f.Rt.Display.FullScreen = false;
        f.Host.Frame();
        Assert.Equal(UiKit.TextOnAccent, UiKit.CaptionOf(f.Object("Screen0").GetComponent<Button>()!)!.Color);
    }

    [Fact]
    public void ACellWaitsForTheNewKey_AKeyBoundElsewhereIsSwapped_AndTheLineSaysSo()
    {
        using var f = Opened();
        f.Tap("Tab6");
        f.Tap("Bind_Engine_Key");
        // The component is kept, not its string, because the message is read again after the key
        // press has changed it.
        var message = f.Object("SettingsMessage").GetComponent<Text>()!;
        Assert.Contains("Engine on / off", message.Value);

        f.PressKey(GameEngine.Key.C);

        var keys = PlayerSettings.Of(f.Rt).Keys;
        // Engine had E and Cabin had C, so the two keys change places and both cells must show it.
        Assert.Equal((GameEngine.Key.C, GameEngine.Key.E), (keys.KeyOf(GameAction.Engine), keys.KeyOf(GameAction.Cabin)));
        Assert.Equal("C was on “Cabin view”, which now has E.", message.Value);
        Assert.Equal((int)GameEngine.Key.C, f.Rt.Preferences.GetInt("Key.Engine"));
        Assert.Equal("C", UiKit.CaptionOf(f.Object("Bind_Engine_Key").GetComponent<Button>()!)!.Value);
        Assert.Equal("E", UiKit.CaptionOf(f.Object("Bind_Cabin_Key").GetComponent<Button>()!)!.Value);
    }

    [Fact]
    public void EscWhileWaitingCancels_TheScreenStaysOpen_AndTheWindowsKeysAreRefused()
    {
        using var f = Opened();
        f.Tap("Tab6");
        f.Tap("Bind_Pause_Key");
        // F11 is refused with a message, but the cell goes on waiting. That is why the next back
        // press only cancels the wait, and it takes another to close the screen.
        f.PressKey(GameEngine.Key.F11);
        var message = f.Object("SettingsMessage").GetComponent<Text>()!.Value;
        Assert.Contains("F11", message);
        f.PressBack();
        Assert.True(SettingsScreen.Current(f.Rt)!.IsOpen);
        Assert.Equal(GameEngine.Key.P, PlayerSettings.Of(f.Rt).Keys.KeyOf(GameAction.Pause));
        // The waiting cell holds the navigation to itself; once cancelled it must let go, or the
        // next back press would not reach the screen.
        Assert.Null(f.Rt.UI.NavigationCapturedBy);
        f.PressBack();
        Assert.False(SettingsScreen.Current(f.Rt)!.IsOpen);
    }

    [Fact]
    public void APadCellTakesTheNextPadButton_EvenTheBackButton_WithoutClosingTheScreen()
    {
        using var f = Opened();
        f.Tap("Tab6");
        f.Tap("Bind_Help_Pad");
        // B normally closes this screen, so the waiting cell has to take it first. It belonged to
        // the Back action, which receives Help's former button in exchange.
        f.Input.SetPadButton(PadButton.B, true);
        f.Host.Frame();
        f.Input.SetPadButton(PadButton.B, false);
        f.Host.Frames(2);
        var keys = PlayerSettings.Of(f.Rt).Keys;
        Assert.Equal((PadButton.B, PadButton.Back), (keys.PadOf(GameAction.Help), keys.PadOf(GameAction.Back)));
        Assert.True(SettingsScreen.Current(f.Rt)!.IsOpen);
    }

    [Fact]
    public void ResetPutsTheControlsAndKeysBack()
    {
        using var f = Opened();
        var s = PlayerSettings.Of(f.Rt);
        s.Set(s.SteeringSensitivity, 140);
        s.Keys.Bind(GameAction.Pause, BindingSlot.Key, (int)GameEngine.Key.Space, out _);
        f.Tap("Tab5");
        // The button sits on the controls page but also resets the keys, which are edited on Tab6.
        f.Tap("ResetControlsButton");
        Assert.Equal((100, GameEngine.Key.P), (s.SteeringSensitivity.Value, s.Keys.KeyOf(GameAction.Pause)));
    }

    [Fact]
    public void ThePadDrivesThemToo_TheDPadMoves_ABPressesAndBGoesBack()
    {
        using var f = GameFixture.AtMenu();
        f.Host.Frame();
        // A press is one frame down and one frame up; without the released frame, pressing the
        // same button again would not be seen as a new press.
        void Pad(PadButton b) { f.Input.SetPadButton(b, true); f.Host.Frame(); f.Input.SetPadButton(b, false); f.Host.Frame(); }
        Pad(PadButton.DPadDown);   // shows the ring on Play
        Assert.Equal("PlayButton", f.FocusedName);
        Pad(PadButton.DPadRight);
        Assert.Equal("SettingsButton", f.FocusedName);
        Pad(PadButton.A);
        f.Host.Frames(2);
        Assert.True(SettingsScreen.Current(f.Rt)!.IsOpen);
        // The D-pad moves only the focus to Tab2; the page changes when A presses it.
        Pad(PadButton.DPadDown);
        Assert.Equal("Tab2", f.FocusedName);
        Pad(PadButton.A);
        Assert.Equal(1, SettingsScreen.Current(f.Rt)!.Page);
        Pad(PadButton.B);
        Assert.False(SettingsScreen.Current(f.Rt)!.IsOpen);
        Assert.Equal(0, f.Platform.QuitCount);
    }
}
