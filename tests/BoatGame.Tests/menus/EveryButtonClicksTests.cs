using BoatGame.Boat;
using BoatGame.Sound;
using BoatGame.Tests.Scenes;
using GameEngine;

namespace BoatGame.Tests.Menus;

/// <summary>Every button of the game's screens clicks when tapped (the simulated phone's own ad and dialog buttons aside).</summary>
public class EveryButtonClicksTests
{
    public enum Screen { Policy, Menu, Selection, Question, Water, Settings, Pause }

    /// <summary>The buttons each screen shows, by object name.</summary>
    private static readonly Dictionary<Screen, string[]> Buttons = new()
    {
        [Screen.Policy] = ["OkButton"],
        [Screen.Menu] = ["PlayButton", "MoreGamesButton", "SettingsButton"],
        [Screen.Selection] = ["BackButton", "Boat1", "Boat2", "Boat3"],
        [Screen.Question] = ["YesButton", "CloseButton"],
        [Screen.Water] = ["Modebtn", "Modewheel", "ModeGsens", "EngineButton", "CabinButton", "BackButton", "PauseButton"],
        [Screen.Settings] = ["SettingsBackButton", "Tab1", "Tab2", "Tab3", "Tab4", "Tab5", "Tab6", "Mute0", "Mute1"],
        [Screen.Pause] = ["ResumeButton", "PauseSettingsButton", "PauseMenuButton"],
    };

    public static TheoryData<Screen, string> AllButtons()
    {
        var data = new TheoryData<Screen, string>();
        foreach (var (screen, names) in Buttons) foreach (var n in names) data.Add(screen, n);
        return data;
    }

    private static GameFixture At(Screen screen)
    {
        var f = new GameFixture();
        f.Host.Frames(2);
        if (screen == Screen.Policy) return f;
        f.Tap("OkButton");
        f.RunUntilScene(SceneIndex.Menu);
        f.Host.Frame();
        if (screen == Screen.Menu) return f;
        if (screen == Screen.Settings) { f.Tap("SettingsButton"); f.Host.Frame(); return f; }
        f.Tap("PlayButton");
        f.RunUntilScene(SceneIndex.Selection);
        f.Host.Frame();
        if (screen == Screen.Selection) return f;
        if (screen == Screen.Question) { f.Tap("Boat2"); return f; }
        Inputmanager.Inst.ShipNumber = 1;
        f.Rt.LoadScene(SceneIndex.Water);
        f.Host.Frames(3);
        if (f.Rt.Find("AdCloseButton") is not null) f.Tap("AdCloseButton");
        f.Host.Advance(4.5);   // past the engine's start sound
        if (screen == Screen.Pause) { f.Tap("PauseButton"); f.Host.Frame(); }
        return f;
    }

    [Theory]
    [MemberData(nameof(AllButtons))]
    public void TappingItClicks(Screen screen, string button)
    {
        using var f = At(screen);
        // The click lasts 12 ms, less than a frame: a second of it stays playing where a tap can be seen to start it.
        var click = SoundController.inst!.sourses.Single(s => s.Clip?.Name == "click");
        click.Clip = new AudioClip("click", 48000, 1, new float[48000]);
        click.Stop();

        f.Tap(button);

        Assert.True(click.IsPlaying, $"tapping {button} on the {screen} screen made no click");
    }

    [Theory]
    [InlineData(Screen.Policy)]
    [InlineData(Screen.Menu)]
    [InlineData(Screen.Selection)]
    [InlineData(Screen.Question)]
    [InlineData(Screen.Water)]
    public void TheListHoldsEveryButtonTheScreenShows(Screen screen)
    {
        using var f = At(screen);
        var shown = f.Rt.UI.DrawList.Select(g => g.GetComponent<Button>()).OfType<Button>()
            .Where(b => b.IsActiveAndEnabled && b.IsInteractable() && !OnThePhone(b) && Reachable(f, b))
            .Select(b => b.GameObject.Name).Distinct().Order(StringComparer.Ordinal);
        Assert.Equal(Buttons[screen].Order(StringComparer.Ordinal), shown);
    }

    // The simulated phone's own screens (banner, ads, toasts) are not the game's.
    private static bool OnThePhone(Component c)
    {
        var root = c.Transform;
        while (root.Parent is not null) root = root.Parent;
        return root.GameObject.Name is "AdNetworkOverlay" or "RewardedVideoOverlay" or "NativeDialogsOverlay";
    }

    // A button under another that takes the pointer (the cards under the question's dim) cannot be tapped.
    private static bool Reachable(GameFixture f, Button b) =>
        f.Rt.UI.Raycast(((RectTransform)b.Transform).ScreenCenter) is { } hit && hit.Transform.IsChildOf(b.Transform);
}
