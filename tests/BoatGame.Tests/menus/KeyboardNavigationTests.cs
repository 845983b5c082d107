using BoatGame.Boat;
using BoatGame.Services;
using GameEngine;

namespace BoatGame.Tests.Menus;

/// <summary>Every screen of the game by keys alone: the focus starts on its main action, and Enter presses it.</summary>
public class KeyboardNavigationTests
{
    private static void Key(GameFixture f, Key k)
    {
        f.Input.SetKey(k, true);
        f.Host.Frame();
        f.Input.SetKey(k, false);
        f.Host.Frame();
    }

    private static string? Focused(GameFixture f) => f.Rt.UI.Focused?.GameObject.Name;

    [Fact]
    public void EnterThroughTheFirstRun_PolicyMenuSelection_EachStartingOnItsMainAction()
    {
        using var f = new GameFixture();
        f.Host.Frames(3);
        Assert.Equal("OkButton", Focused(f));
        Key(f, GameEngine.Key.Enter);
        f.RunUntilScene(SceneIndex.Menu);
        f.Host.Frames(2);
        Assert.Equal("PlayButton", Focused(f));
        Key(f, GameEngine.Key.Enter);
        f.RunUntilScene(SceneIndex.Selection);
        f.Host.Frames(2);
        Assert.Equal("Boat1", Focused(f));
        Key(f, GameEngine.Key.Right);   // the focus is shown already (Enter was pressed): this moves
        Assert.Equal("Boat2", Focused(f));
        Key(f, GameEngine.Key.Enter);
        f.Host.Frames(2);
        Assert.Equal("YesButton", Focused(f));
        Key(f, GameEngine.Key.Tab);
        Assert.Equal("CloseButton", Focused(f));
        Key(f, GameEngine.Key.Space);
        f.Host.Frames(2);
        Assert.Equal("Boat2", Focused(f));   // back where the question came from
        Key(f, GameEngine.Key.Left);
        Key(f, GameEngine.Key.Enter);
        Assert.Equal(1, Inputmanager.Inst.ShipNumber);
        f.RunUntilScene(SceneIndex.Water, maxFrames: 200);
    }

    [Fact]
    public void ThePolicyLinkIsReachedByTab_AndEnterOpensIt()
    {
        using var f = new GameFixture();
        f.Host.Frames(3);
        Key(f, GameEngine.Key.Tab);   // shows the ring on OK
        Key(f, GameEngine.Key.Tab);
        Assert.Equal("MainText", Focused(f));
        Key(f, GameEngine.Key.Enter);
        Assert.Equal([BoatGame.Scenes.PolicyScene.PolicyPageUrl], f.Platform.OpenedUrls);
    }

    [Fact]
    public void AnInterstitialTakesTheFocusOnClose_EnterClosesIt()
    {
        using var f = GameFixture.AtMenu();
        f.Host.Advance(f.Ads.Options.InterstitialLoadSeconds + 0.2);
        AdsController.Instance!.loadingsCount = 1;
        Key(f, GameEngine.Key.Enter);   // Play on an odd count: the interstitial shows
        Assert.NotNull(f.Ads.Showing);
        f.Host.Frames(2);
        Assert.Equal("AdCloseButton", Focused(f));
        Key(f, GameEngine.Key.Enter);
        Assert.Null(f.Ads.Showing);
        Assert.Equal(SceneIndex.Selection, f.Scene);
    }

    [Fact]
    public void TheBackKeyClosesAnInterstitial_AndDoesNotGoOnToTheScreenBeneath()
    {
        using var f = GameFixture.AtMenu();
        f.Host.Advance(f.Ads.Options.InterstitialLoadSeconds + 0.2);
        AdsController.Instance!.loadingsCount = 1;
        f.Object("PlayButton").GetComponent<Button>()!.Click();
        f.Host.Frames(2);
        Assert.NotNull(f.Ads.Showing);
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
        f.Tap("YesButton");
        f.Host.Frames(2);
        Assert.Equal("RewardSkipButton", Focused(f));
        Key(f, GameEngine.Key.Enter);
        Assert.Contains(f.Rt.Log.Lines, l => l.Text == "rewarded video: Skipped");
    }
}
