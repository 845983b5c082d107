/*
 * Plays the game's screens with key presses and checks which object holds the focus after each
 * step. The tests start either from a first run at the policy gate or from GameFixture.AtMenu, and
 * each PressKey runs two frames, one with the key down and one with it up. The advertisement tests
 * first let simulated time pass so that an ad is ready, then check that it takes the focus and
 * gives way to the right screen.
 */
using BoatGame.Boat;
using BoatGame.Services;
using GameEngine;

namespace BoatGame.Tests.Menus;

/// <summary>Every screen of the game by keys alone: the focus starts on its main action, and Enter presses it.</summary>
public class KeyboardNavigationTests
{
    /// <summary>
    /// One unbroken walk from the gate to the water, so each screen inherits the focus state the
    /// previous one left.
    /// </summary>
    [Fact]
    public void EnterThroughTheFirstRun_PolicyMenuSelection_EachStartingOnItsMainAction()
    {
        using var f = new GameFixture();
        f.Host.Frames(3);
        Assert.Equal("OkButton", f.FocusedName);
        f.PressKey(GameEngine.Key.Enter);
        f.RunUntilScene(SceneIndex.Menu);
        f.Host.Frames(2);
        Assert.Equal("PlayButton", f.FocusedName);
        f.PressKey(GameEngine.Key.Enter);
        f.RunUntilScene(SceneIndex.Selection);
        f.Host.Frames(2);
        Assert.Equal("Boat1", f.FocusedName);
        f.PressKey(GameEngine.Key.Right);   // the focus is shown already (Enter was pressed): this moves
        Assert.Equal("Boat2", f.FocusedName);
        f.PressKey(GameEngine.Key.Enter);
        f.Host.Frames(2);
        Assert.Equal("YesButton", f.FocusedName);
        f.PressKey(GameEngine.Key.Tab);
        Assert.Equal("CloseButton", f.FocusedName);
        // Space presses the focused button just as Enter does; here it closes the question without
        // choosing the boat.
        f.PressKey(GameEngine.Key.Space);
        f.Host.Frames(2);
        Assert.Equal("Boat2", f.FocusedName);   // back where the question came from
        // Left undoes the earlier move to Boat2, and Enter on Boat1 picks it at once, with no
        // question in between.
        f.PressKey(GameEngine.Key.Left);
        f.PressKey(GameEngine.Key.Enter);
        Assert.Equal(1, Inputmanager.Inst.ShipNumber);
        // The water scene gets up to 200 frames to appear instead of the usual 60.
        f.RunUntilScene(SceneIndex.Water, maxFrames: 200);
    }

    [Fact]
    public void ThePolicyLinkIsReachedByTab_AndEnterOpensIt()
    {
        using var f = new GameFixture();
        f.Host.Frames(3);
        f.PressKey(GameEngine.Key.Tab);   // shows the ring on OK
        f.PressKey(GameEngine.Key.Tab);
        Assert.Equal("MainText", f.FocusedName);
        f.PressKey(GameEngine.Key.Enter);
        Assert.Equal([BoatGame.Scenes.PolicyScene.PolicyPageUrl], f.Platform.OpenedUrls);
    }

    [Fact]
    public void AnInterstitialTakesTheFocusOnClose_EnterClosesIt()
    {
        using var f = GameFixture.AtMenu();
        // Waits out the simulated load time with 0.2 s to spare; the interstitial has to be loaded
        // before Play is pressed.
        f.Host.Advance(f.Ads.Options.InterstitialLoadSeconds + 0.2);
        AdsController.Instance!.loadingsCount = 1;
        f.PressKey(GameEngine.Key.Enter);   // Play on an odd count: the interstitial shows
        Assert.NotNull(f.Ads.Showing);
        f.Host.Frames(2);
        Assert.Equal("AdCloseButton", f.FocusedName);
        f.PressKey(GameEngine.Key.Enter);
        Assert.Null(f.Ads.Showing);
        Assert.Equal(SceneIndex.Selection, f.Scene);
    }

    [Fact]
    public void TheBackKeyClosesAnInterstitial_AndDoesNotGoOnToTheScreenBeneath()
    {
        using var f = GameFixture.AtMenu();
        f.Host.Advance(f.Ads.Options.InterstitialLoadSeconds + 0.2);
        AdsController.Instance!.loadingsCount = 1;
        // Clicked directly, so neither pointer nor keyboard input from opening the ad can mix with
        // the back key under test.
        f.Object("PlayButton").GetComponent<Button>()!.Click();
        f.Host.Frames(2);
        Assert.NotNull(f.Ads.Showing);
        // Covers both the press and the release, and the two frames that follow would expose a
        // screen reacting late to either.
        f.PressBack();
        Assert.Null(f.Ads.Showing);
        f.Host.Frames(2);
        Assert.Equal(SceneIndex.Selection, f.Scene);   // the selection's back key did not act on the same press
    }

    [Fact]
    public void ARewardedVideoTakesTheFocusOnSkip_EnterSkipsIt()
    {
        using var f = GameFixture.AtMenu();
        f.Tap("PlayButton");
        f.RunUntilScene(SceneIndex.Selection);
        f.Host.Advance(1.2);
        f.Tap("Boat2");
        // Yes on the question for Boat2 starts the rewarded video.
        f.Tap("YesButton");
        f.Host.Frames(2);
        Assert.Equal("RewardSkipButton", f.FocusedName);
        f.PressKey(GameEngine.Key.Enter);
        Assert.Contains(f.Rt.Log.Lines, l => l.Text == "rewarded video: Skipped");
    }
}
