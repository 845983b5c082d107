/*
 * Checks the start menu: window title, allowed orientations, captions, version label, the Play,
 * More Games and Back actions, and the controllers that outlive the scene. Most tests start from
 * GameFixture.AtMenu, act on a button or key, and read the effect from the fixture's platform, ads
 * and dialogs. Play and the interstitial are tied together by AdsController's loadingsCount, so
 * tests about ads first wait until one is loaded and then look at the count.
 */
using BoatGame.Localization;
using BoatGame.Services;
using BoatGame.Sound;
using GameEngine;

namespace BoatGame.Tests.Menus;

public class StartMenuTests
{
    /// <summary>
    /// Korean has no title of its own here and gets the English one.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "Boat Trip")]
    [InlineData(SystemLanguage.Russian, "Морская прогулка")]
    [InlineData(SystemLanguage.ChineseSimplified, "驾船出海")]
    [InlineData(SystemLanguage.Japanese, "ボートでおでかけ")]
    [InlineData(SystemLanguage.German, "Bootstour")]
    [InlineData(SystemLanguage.Portuguese, "Passeio de Barco")]
    [InlineData(SystemLanguage.Korean, "Boat Trip")]
    public void TheWindowIsNamedByTheGamesTitleInTheRunsLanguage(SystemLanguage language, string title)
    {
        using var f = new GameFixture(language);
        // One frame is run and the menu is not waited for, so the title has to be set right at the
        // start.
        f.Host.Frame();

        Assert.Equal(title, f.Platform.WindowTitle);
    }

    [Fact]
    public void TheMenuAllowsLandscapeOnly()
    {
        using var f = GameFixture.AtMenu();

        Assert.True(f.Platform.AutorotateToLandscapeLeft);
        Assert.True(f.Platform.AutorotateToLandscapeRight);
        Assert.False(f.Platform.AutorotateToPortrait);
        Assert.False(f.Platform.AutorotateToPortraitUpsideDown);
    }

    /// <summary>
    /// Notes the controllers, loads the menu again and compares. The same references show that the
    /// statics were not replaced; the counts show that no second copy lives beside them and no
    /// second banner was made.
    /// </summary>
    [Fact]
    public void TheRunLongControllersExistBeforeTheFirstClick_AndAReturnMakesNoSecondSet()
    {
        using var f = GameFixture.AtMenu();
        var sound = SoundController.inst;
        var ads = AdsController.Instance;
        var video = ShowRewardedAd.inst;
        Assert.NotNull(sound);
        Assert.NotNull(ads);
        Assert.NotNull(video);
        Assert.NotNull(video!.GetComponent<AndroidExtras>());
        // The ad ids must be those of the registered AdsConfig, so the expected values are read
        // from it and not repeated here.
        var config = f.Rt.Services.Get<AdsConfig>()!;
        Assert.Equal(config.BannerId, ads!.bannerId);
        Assert.Equal(config.InterstitialId, ads.interId);
        Assert.Equal(config.RewardedGameId, video.AdsKey);

        f.Rt.LoadScene(SceneIndex.Menu);
        f.Host.Frames(2);

        Assert.Same(sound, SoundController.inst);
        Assert.Same(ads, AdsController.Instance);
        Assert.Same(video, ShowRewardedAd.inst);
        Assert.Single(f.Rt.FindObjectsOfType<AdsController>());
        Assert.Single(f.Rt.FindObjectsOfType<ShowRewardedAd>());
        Assert.Single(f.Ads.Banners);
    }

    [Fact]
    public void TheFirstPlayClick_ShowsNoInterstitial_AndLoadsTheSelection()
    {
        using var f = GameFixture.AtMenu();
        // Waiting a little past the load time makes an interstitial ready. Without that, the check
        // that none is showing would pass merely for want of an ad.
        f.Host.Advance(f.Ads.Options.InterstitialLoadSeconds + 0.2);
        Assert.True(AdsController.Instance!.IsLoaded());

        f.Tap("PlayButton");

        Assert.Null(f.Ads.Showing);
        Assert.Equal(1, AdsController.Instance.loadingsCount);
        Assert.Equal(SceneIndex.Selection, f.Scene);
    }

    [Fact]
    public void PlayOnAnOddCount_ShowsTheInterstitialInTheSameClick()
    {
        using var f = GameFixture.AtMenu();
        f.Host.Advance(f.Ads.Options.InterstitialLoadSeconds + 0.2);
        var ads = AdsController.Instance!;
        // Sets the count as if one loading had gone before. Play at 0 shows no ad, as the test
        // above checks; at 1 it shows one and the count becomes 2.
        ads.loadingsCount = 1;

        // Click is called directly because a tap would let frames pass, and the ad must be showing
        // before the next frame. The scene changes only after the frame below.
        f.Object("PlayButton").GetComponent<Button>()!.Click();

        Assert.Same(ads.interstitial, f.Ads.Showing);
        Assert.Equal(2, ads.loadingsCount);
        f.Host.Frame();
        Assert.Equal(SceneIndex.Selection, f.Scene);
    }

    [Theory]
    [InlineData(true, SystemLanguage.English)]
    [InlineData(false, SystemLanguage.English)]
    [InlineData(false, SystemLanguage.German)]
    public void MoreGames_OpensTheStoreLink_OrSaysItCannot_AndCountsNothing(bool storeApp, SystemLanguage language)
    {
        using var f = GameFixture.AtMenu(language);
        // Decides which branch is tested: with a store app the link is opened and no toast
        // appears; without one no link is opened and a toast explains.
        f.Platform.MarketOpenerAvailable = storeApp;
        // An interstitial is ready to show, so its absence below means that More Games did not ask
        // for it.
        f.Host.Advance(f.Ads.Options.InterstitialLoadSeconds + 0.2);

        f.Tap("MoreGamesButton");

        Assert.Equal(0, AdsController.Instance!.loadingsCount);
        Assert.Null(f.Ads.Showing);
        Assert.Equal(SceneIndex.Menu, f.Scene);
        if (storeApp)
        {
            Assert.Equal(["market://search?q=pub:Tarnwik"], f.Platform.OpenedUrls);
            Assert.Null(f.Dialogs.CurrentToast);
        }
        else
        {
            Assert.Empty(f.Platform.OpenedUrls);
            var expected = DLocalizationManager.Instance.GetLocalText(TextKeys.StoreUnavailable);
            // Keeps a missing text from passing as two equal empty strings.
            Assert.NotEmpty(expected);
            Assert.Equal(expected, f.Dialogs.CurrentToast);
            // The expected text comes from the same localization as the toast, so this fixed
            // beginning proves that it is really German.
            if (language == SystemLanguage.German) Assert.StartsWith("Die Store-Seite", f.Dialogs.CurrentToast, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Back_QuitsOnRelease_NotOnPress()
    {
        using var f = GameFixture.AtMenu();

        // Three frames with the key held must not quit; the first frame after the release quits
        // exactly once.
        f.Input.SetKey(Key.Escape, true);
        f.Host.Frames(3);
        Assert.Equal(0, f.Platform.QuitCount);

        f.Input.SetKey(Key.Escape, false);
        f.Host.Frame();
        Assert.Equal(1, f.Platform.QuitCount);
        Assert.Equal(SceneIndex.Menu, f.Scene);
    }

    [Fact]
    public void TheButtonsShowTheirLocalizedCaptions()
    {
        using var f = GameFixture.AtMenu(SystemLanguage.Russian);

        Assert.Equal("Играть", CaptionOf(f, "PlayButton"));
        Assert.Equal("Другие игры", CaptionOf(f, "MoreGamesButton"));
        Assert.Equal("Морская прогулка", f.Object("Title").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void TheTopRightCornerShowsTheBuildsVersion()
    {
        using var f = GameFixture.AtMenu();
        // Climbs from the test's output folder to the nearest folder holding Directory.Build.props
        // and reads the version there, so the label is compared with the build's own number.
        // Single throws unless the file has exactly one Version element.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent!;
        var version = System.Xml.Linq.XDocument.Load(Path.Combine(dir.FullName, "Directory.Build.props")).Descendants("Version").Single().Value;

        var label = f.Object("Version");
        Assert.Equal("v" + version, label.GetComponent<Text>()!.Value);
        var rect = (RectTransform)label.Transform;
        // Both anchors at (1, 1) pin the label to the top right corner at any window size.
        Assert.Equal((new System.Numerics.Vector2(1, 1), new System.Numerics.Vector2(1, 1)), (rect.AnchorMin, rect.AnchorMax));
    }

    /// <summary>
    /// Reads the text a button shows. A missing button or caption throws, which fails the test.
    /// </summary>
    private static string CaptionOf(GameFixture f, string button) =>
        BoatGame.Scenes.UiKit.CaptionOf(f.Object(button).GetComponent<Button>()!)!.Value;
}
