/*
 * Drives an AdsController against the simulated ad network and checks when interstitials appear,
 * what they do to game time, input and sound, and what remains after ads are removed. Each test
 * takes a fresh AdsFixture, adds a controller and usually calls WaitForLoads, since an
 * interstitial can only show once loaded. SceneLoading decides by the value of loadingsCount
 * before raising it: odd counts show, even ones do not. Many tests therefore set the count to 1 to
 * make the very next call the one that shows.
 */
using BoatGame.Services;
using GameEngine;

namespace BoatGame.Tests.Services;

public class AdsControllerTests
{
    [Fact]
    public void TheFirstCountedLoadingNeverShows_TheSecondDoesOnceLoaded()
    {
        using var f = new AdsFixture();
        var ads = f.AddAds();
        f.WaitForLoads();
        // The count is 0 at this call, which is even, so nothing shows although the ad is loaded.
        ads.SceneLoading();
        Assert.Null(f.Network.Showing);
        ads.SceneLoading();
        Assert.Same(ads.interstitial, f.Network.Showing);
        Assert.Equal(2, ads.loadingsCount);
    }

    [Fact]
    public void AUsualPlayThroughShowsOnEveryOddCountBeforeTheIncrement()
    {
        using var f = new AdsFixture();
        var ads = f.AddAds();
        var shownAt = new List<int>();
        for (int count = 0; count < 6; count++)
        {
            // Closing an ad starts a new load, so each round waits again before it asks.
            f.WaitForLoads();
            Assert.Equal(count, ads.loadingsCount);
            ads.SceneLoading();
            if (f.Network.Showing is { } shown) { shownAt.Add(count); shown.Close(); }
        }
        Assert.Equal(new[] { 1, 3, 5 }, shownAt);
        // One load at the start plus one after each of the three closings makes four.
        Assert.Equal(4, AdsFixture.Interstitial(ads).LoadRequests);
    }

    [Fact]
    public void EveryRequestCarriesTheSimulatorAndTheTwoTestDevices()
    {
        using var f = new AdsFixture();
        var ads = f.AddAds();
        var cfg = f.Rt.Services.Get<AdsConfig>()!;
        // The fixture loads the configuration from the default content root, so this depends on
        // the ads.json found there holding exactly two test devices.
        Assert.Equal(2, cfg.TestDevices.Length);
        Assert.All(cfg.TestDevices, id => Assert.True(AdsConfig.IsDeviceId(id)));
        var expected = new[] { "SIMULATOR", cfg.TestDevices[0], cfg.TestDevices[1] };
        Assert.Equal(expected, ads.requestInterstitial!.TestDevices);
        Assert.Equal(expected, AdsFixture.Banner(ads).LastRequest!.TestDevices);
    }

    [Fact]
    public void AdsDisabledFromTheSceneCreateNothing_YetInitMarksInitedAndIsLoadedIsTrue()
    {
        using var f = new AdsFixture();
        var ads = f.AddAds(isEnabled: false);
        Assert.True(ads.inited);
        Assert.True(f.Network.Initialized);
        Assert.True(f.Network.MediationInitialized);
        Assert.Null(ads.bannerView);
        Assert.Null(ads.interstitial);
        Assert.Empty(f.Network.Banners);
        // With no interstitial to wait for, IsLoaded must answer true, or a caller waiting on it
        // would never go on.
        Assert.True(ads.IsLoaded());
    }

    [Fact]
    public void ShowWhileStillLoadingDoesNothing_AndTheCountStillRises()
    {
        using var f = new AdsFixture();
        var ads = f.AddAds();
        ads.loadingsCount = 1;
        ads.SceneLoading();
        Assert.Null(f.Network.Showing);
        Assert.Equal(2, ads.loadingsCount);
        // The load finishes only now. The missed chance must not be made up by an ad that pops up
        // late.
        f.WaitForLoads();
        Assert.Null(f.Network.Showing);
    }

    [Fact]
    public void AfterRemoveAdsTheBannerHidesAtOnce_NothingShows_AndClosingDoesNotReload()
    {
        using var f = new AdsFixture();
        var ads = f.AddAds();
        f.WaitForLoads();
        Assert.True(AdsFixture.Banner(ads).IsVisible);
        ads.loadingsCount = 1;
        ads.SceneLoading();
        var shown = f.Network.Showing!;
        ads.RemoveAds();
        Assert.False(AdsFixture.Banner(ads).IsVisible);
        shown.Close();
        // Only the initial load was requested; a closing without RemoveAds would have made it two.
        Assert.Equal(1, AdsFixture.Interstitial(ads).LoadRequests);
        f.WaitForLoads();
        // The count stands at 2 here, so these calls run at 2 and 3. The second would show an ad
        // if ads had not been removed.
        ads.SceneLoading();
        ads.SceneLoading();
        Assert.Null(f.Network.Showing);
        Assert.Equal(4, ads.loadingsCount);
    }

    [Fact]
    public void ASecondControllerFromAReloadedSceneChangesNothing()
    {
        using var f = new AdsFixture();
        var first = f.AddAds();
        first.SceneLoading();
        var second = f.AddAds();
        f.Host.Frame();
        Assert.Same(first, AdsController.Instance);
        Assert.False(second.Exists());
        // The first controller keeps its own count of 1, so a reloaded scene does not restart the
        // rhythm of the ads.
        Assert.Equal(1, first.loadingsCount);
        Assert.Single(f.Network.Banners);
        // The load is carried out during the following frames. The first controller must outlive
        // the scene it was created in.
        f.Rt.LoadScene(1);
        f.Host.Frames(2);
        Assert.True(first.Exists());
    }

    [Fact]
    public void AFullWindowAdPausesGameTimeAndBlocksGameInputUntilClosed()
    {
        using var f = new AdsFixture();
        var ads = f.AddAds();
        f.WaitForLoads();
        ads.loadingsCount = 1;
        ads.SceneLoading();
        double t = f.Rt.Time.Time;
        // The key goes down while the ad is open and is never released, so the same press is
        // hidden now and seen once the ad has closed.
        f.Rt.Input.SetKey(Key.Escape, true);
        f.Host.Frames(10);
        Assert.Equal(t, f.Rt.Time.Time);
        Assert.False(f.Rt.Input.GetKey(Key.Escape));
        var close = f.Rt.Find("AdCloseButton")!.GetComponent<Button>()!;
        close.Click();
        f.Host.Frame();
        Assert.True(f.Rt.Time.Time > t);
        Assert.True(f.Rt.Input.GetKey(Key.Escape));
    }

    [Fact]
    public void TheGamesSoundFadesOutUnderTheInterstitial_AndComesBackOnceItIsClosed()
    {
        using var f = new AdsFixture();
        var ads = f.AddAds();
        f.WaitForLoads();
        Assert.Equal(1f, f.Rt.Audio.Level);
        ads.loadingsCount = 1;
        ads.SceneLoading();
        // 0.2 s is enough for the complete fade-out, while the same time after closing leaves the
        // level only part of the way back up.
        f.Host.Advance(0.2);
        Assert.Equal(0f, f.Rt.Audio.Level);

        f.Rt.Find("AdCloseButton")!.GetComponent<Button>()!.Click();
        f.Host.Advance(0.2);
        Assert.InRange(f.Rt.Audio.Level, 0.3f, 0.7f);
        // Half a second after the closing the sound must be at full level again.
        f.Host.Advance(0.3);
        Assert.Equal(1f, f.Rt.Audio.Level);
    }

    [Fact]
    public void TheInterstitialShowsTheHouseAdOfEachBoatInTurn()
    {
        using var f = new AdsFixture();
        var ads = f.AddAds();
        var seen = new List<(string Picture, string Caption)>();
        // Four rounds for three boats, so the last one proves that the turn starts over at the
        // first.
        for (int i = 0; i < 4; i++)
        {
            f.WaitForLoads();
            // Show is called directly, so the odd and even counting of SceneLoading plays no part
            // here.
            ads.Show(0);
            f.Host.Frame();
            var picture = f.Rt.Find("AdCreative")!.GetComponent<Image>()!.Sprite!.Texture.Name;
            seen.Add((picture, f.Rt.Find("AdCaption")!.GetComponent<Text>()!.Value));
            f.Rt.Find("AdCloseButton")!.GetComponent<Button>()!.Click();
            f.Host.Frame();
        }

        Assert.Equal(
        [
            ("boat_1", "Breeze · easy cruising for the whole family"), ("boat_2", "Stingray · quick, light and agile"),
            ("boat_3", "Albatross · the fastest boat on the water"), ("boat_1", "Breeze · easy cruising for the whole family"),
        ], seen);
    }

    [Fact]
    public void AnInterstitialThatHasNotLoaded_LeavesTheSoundAlone()
    {
        using var f = new AdsFixture(mode: AdsMode.Offline);
        var ads = f.AddAds();
        // The count is odd, so this call would show an ad. Only the missing load prevents it, and
        // the fade must not start on the attempt alone.
        ads.loadingsCount = 1;
        ads.SceneLoading();
        f.Host.Advance(0.2);
        Assert.Equal(1f, f.Rt.Audio.Level);
    }

    [Fact]
    public void OfflineNothingEverLoads()
    {
        using var f = new AdsFixture(mode: AdsMode.Offline);
        var ads = f.AddAds();
        // Five seconds give a load ample time to finish if the offline mode let one through.
        f.Host.Advance(5);
        Assert.False(AdsFixture.Banner(ads).IsVisible);
        Assert.False(ads.IsLoaded());
    }
}
