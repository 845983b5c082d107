/*
 * Tests the locked boats of the selection screen and the rewarded video that unlocks them.
 * Selection builds a small screen with a rewarded ad controller and one button per boat, and each
 * button's lock is stored as a preference such as "Boat1", with 0 for locked and 1 for unlocked.
 * Tests either play a video with ShowAd and let time pass, or call AdCallbackhandler with a result
 * directly. They then compare the preference, the lock, the badge, the log and the toast.
 */
using BoatGame.Menus;
using BoatGame.Services;
using GameEngine;
using MobileServices;

namespace BoatGame.Tests.Services;

public class RewardedUnlockTests
{
    /// <summary>
    /// Builds the screen and runs its first frame. The fixture is returned undisposed, so each
    /// caller has to take it over with a using.
    /// </summary>
    private static (AdsFixture F, ShowRewardedAd Ad, shpBtnHandl[] Buttons) Selection(
        bool[] locks, SystemLanguage language = SystemLanguage.English, AdsMode mode = AdsMode.Online, Action<Preferences>? before = null)
    {
        var f = new AdsFixture(language, mode);
        // Saved values must be in place before the first frame, in which the buttons read them.
        before?.Invoke(f.Rt.Preferences);
        var keeper = f.Rt.CreateObject("Rewarded");
        var ad = keeper.AddComponent<ShowRewardedAd>();
        keeper.AddComponent<AndroidExtras>();
        f.Rt.CreateObject("GameDate").AddComponent<GameDate>();
        var buttons = new shpBtnHandl[locks.Length];
        for (int i = 0; i < locks.Length; i++)
        {
            var b = f.Rt.CreateObject($"Boat{i + 1}", ui: true);
            var badge = f.Rt.CreateObject($"Boat{i + 1}Lock", b.Transform, ui: true).AddComponent<Image>();
            buttons[i] = b.AddComponent<shpBtnHandl>();
            buttons[i].UnlockImage = badge;
            buttons[i].isLock = locks[i];
            // The number counts from 1, so the button at index 2 belongs to the key "Boat3".
            buttons[i].shipnumber = i + 1;
        }
        f.Host.Frame();
        return (f, ad, buttons);
    }

    [Theory]
    [InlineData(true, 0, true)]
    [InlineData(false, 1, false)]
    public void AFirstRunSavesTheSceneDefaultAndShowsTheBadgeForALockedBoat(bool isLock, int saved, bool badge)
    {
        var (f, _, b) = Selection([isLock]);
        // The underscore above is a discard, but here it names a real variable that disposes the
        // fixture at the end of the test.
        using var _ = f;
        // The fallback of -1 tells a missing entry from a saved 0.
        Assert.Equal(saved, f.Rt.Preferences.GetInt("Boat1", -1));
        Assert.Equal(badge, b[0].UnlockImage!.GameObject.ActiveSelf);
        Assert.Equal(isLock, b[0].locked.Value);
    }

    [Theory]
    [InlineData(2, true, 0, true)]     // 2 means nothing saved: the default is saved over it
    [InlineData(7, true, 7, false)]    // any other value unlocks and stays
    [InlineData(1, true, 1, false)]
    [InlineData(0, false, 0, true)]
    public void ASavedValueDecidesTheLock(int stored, bool sceneDefault, int after, bool locked)
    {
        // With 2 stored and a locked default, the button treats the boat as unsaved, writes 0 and
        // stays locked. With 7 stored it is unlocked and the 7 is left alone.
        var (f, _, b) = Selection([sceneDefault], before: p => p.SetInt("Boat1", stored));
        using var _ = f;
        Assert.Equal(after, f.Rt.Preferences.GetInt("Boat1"));
        Assert.Equal(locked, b[0].locked.Value);
        // The saved value also overwrites the scene's own field: a stored 0 turns a default of
        // false into true.
        Assert.Equal(locked, b[0].isLock);
    }

    [Fact]
    public void AFinishedVideoForTheSecondLockedBoatUnlocksOnlyIt()
    {
        var (f, ad, b) = Selection([false, true, true]);
        using var _ = f;
        // The tenth of a second on top carries the clock past the moment the video becomes ready;
        // ShowAd before that would have nothing to play.
        f.Host.Advance(f.Rewarded.Options.RewardedReadySeconds + 0.1);
        ad.ShowAd("Boat3");
        Assert.True(f.Rewarded.IsShowing);
        f.Host.Advance(f.Rewarded.Options.RewardedVideoSeconds + 0.1);
        Assert.False(f.Rewarded.IsShowing);
        Assert.Equal(1, f.Rt.Preferences.GetInt("Boat3"));
        Assert.False(b[2].locked.Value);
        Assert.False(b[2].UnlockImage!.GameObject.ActiveSelf);
        // The other locked boat shares the controller, so its saved value and lock are checked for
        // any spill-over of the reward.
        Assert.Equal(0, f.Rt.Preferences.GetInt("Boat2"));
        Assert.True(b[1].locked.Value);
    }

    [Theory]
    [InlineData(ShowResult.Failed, SystemLanguage.English, "I swear this has never happened to me before", "Failed to load the video. Check internet connection")]
    [InlineData(ShowResult.Skipped, SystemLanguage.English, "Ad skipped. Son, I am dissapointed in you", "The boat unlocks only when the video plays to the end.")]
    [InlineData(ShowResult.Skipped, SystemLanguage.Japanese, "Ad skipped. Son, I am dissapointed in you", "動画を最後まで見ると、ボートが解除されます。")]
    [InlineData(ShowResult.Skipped, SystemLanguage.Russian, "Ad skipped. Son, I am dissapointed in you", "Катер откроется, только если досмотреть видео до конца.")]
    public void AFailedOrSkippedVideoLogs_LeavesTheBoatLocked_AndAToastSaysWhy(ShowResult result, SystemLanguage language, string line, string toast)
    {
        var (f, ad, b) = Selection([true], language);
        using var _ = f;
        // The handler is called without ShowAd, so the name of the boat to unlock has to be set by
        // hand.
        ad.tempUnlockObject = "Boat1";
        ad.AdCallbackhandler(result);
        // The line is compared whole and stays the same in each language, while the toast is
        // translated. Changing the wording in the handler means changing it here.
        Assert.Contains(f.Rt.Log.Lines, l => l.Text == line);
        Assert.Equal(0, f.Rt.Preferences.GetInt("Boat1"));
        Assert.True(b[0].locked.Value);
        Assert.Equal(toast, f.Dialogs.CurrentToast);
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Boat3", "boat_3", "Albatross", "Cruiser")]
    [InlineData(SystemLanguage.German, "Boat2", "boat_2", "Rochen", "Sportboot")]
    public void TheRewardedVideoIsAShortFilmOfTheBoatBeingUnlocked(SystemLanguage language, string button, string picture, string name, string kind)
    {
        var (f, ad, _) = Selection([false, true, true], language);
        using var _ = f;
        f.Host.Advance(1.2);
        ad.ShowAd(button);
        // The film's objects are looked up by name, so it gets two frames to appear before its
        // starting position is read.
        f.Host.Frames(2);
        var boat = (RectTransform)f.Rt.Find("RewardedVideoBoat")!.Transform;
        float x0 = boat.AnchoredPosition.X;
        f.Host.Advance(1.0);

        Assert.Equal(picture, boat.GetComponent<Image>()!.Sprite!.Texture.Name);
        // The position is compared with the one taken a second earlier, so a picture that merely
        // stands on the right side does not pass.
        Assert.True(boat.AnchoredPosition.X > x0 + 100f, $"the boat should sail across: {x0} → {boat.AnchoredPosition.X}");
        Assert.Equal(name, f.Rt.Find("RewardedVideoTitle")!.GetComponent<Text>()!.Value);
        Assert.Equal(kind, f.Rt.Find("RewardedVideoSubtitle")!.GetComponent<Text>()!.Value);
        Assert.NotNull(f.Rt.Find("RewardSkipButton"));
    }

    [Fact]
    public void SkippingTheVideoLeavesTheBoatLocked()
    {
        var (f, ad, b) = Selection([true]);
        using var _ = f;
        f.Host.Advance(1.2);
        ad.ShowAd("Boat1");
        // The button is pressed right after ShowAd, with no frame between, so it must exist as
        // soon as the video opens.
        f.Rt.Find("RewardSkipButton")!.GetComponent<Button>()!.Click();
        Assert.True(b[0].locked.Value);
        Assert.Contains(f.Rt.Log.Lines, l => l.Text == "Ad skipped. Son, I am dissapointed in you");
    }

    [Fact]
    public void ARewardArrivingAfterTheSelectionScreenIsGoneSavesTheValueAndTouchesNothing()
    {
        var (f, ad, b) = Selection([true]);
        using var _ = f;
        // Only the controller's object is kept. The buttons go with the old scene, which leaves
        // the reward without a button to update.
        f.Rt.KeepAcrossLoads(ad.GameObject);
        f.Rt.LoadScene(1);
        f.Host.Frame();
        Assert.False(b[0].Exists());
        ad.tempUnlockObject = "Boat1";
        ad.AdCallbackhandler(ShowResult.Finished);
        // The saved value is what counts here: the boat is unlocked the next time a selection
        // screen reads it.
        Assert.Equal(1, f.Rt.Preferences.GetInt("Boat1"));
        Assert.DoesNotContain(f.Rt.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>Russian and English players read the built-in phrase table's text; the other four the dictionary's.</summary>
    [Theory]
    [InlineData(SystemLanguage.English, "Failed to load the video. Check internet connection")]
    [InlineData(SystemLanguage.Russian, "Не удалось загрузить видео. Проверьте соединение с интернетом")]
    [InlineData(SystemLanguage.Ukrainian, "Failed to load the video. Check internet connection")]
    [InlineData(SystemLanguage.ChineseSimplified, "视频加载失败，请检查网络连接。")]
    [InlineData(SystemLanguage.Japanese, "動画を読み込めませんでした。インターネット接続を確認してください。")]
    [InlineData(SystemLanguage.German, "Das Video konnte nicht geladen werden. Prüfe deine Internetverbindung.")]
    [InlineData(SystemLanguage.Portuguese, "Não foi possível carregar o vídeo. Verifique sua conexão com a internet.")]
    public void NoVideoReadyShowsTheToastInThePlayersLanguage(SystemLanguage language, string toast)
    {
        var (f, ad, b) = Selection([true], language, AdsMode.Offline);
        using var _ = f;
        // In offline mode no amount of waiting makes a video ready; the two seconds rule out that
        // it was simply too early.
        f.Host.Advance(2);
        ad.ShowAd("Boat1");
        Assert.Equal(toast, f.Dialogs.CurrentToast);
        Assert.True(b[0].locked.Value);
        // No video opened, so the fade must not have begun.
        Assert.Equal(1f, f.Rt.Audio.Level);
    }

    [Fact]
    public void TheGamesSoundFadesOutUnderTheVideo_AndComesBackAfterIt()
    {
        var (f, ad, _) = Selection([true]);
        using var _ = f;
        f.Host.Advance(1.2);
        ad.ShowAd("Boat1");
        f.Host.Advance(0.5);
        Assert.True(f.Rewarded.IsShowing);
        Assert.Equal(0f, f.Rt.Audio.Level);

        // With the half second already passed, this runs beyond the end of the video. The further
        // half second gives the sound time to fade back in.
        f.Host.Advance(f.Rewarded.Options.RewardedVideoSeconds);
        f.Host.Advance(0.5);

        Assert.False(f.Rewarded.IsShowing);
        Assert.Equal(1f, f.Rt.Audio.Level);
    }

    [Fact]
    public void AnEmptyPlacementBecomesTheDefaultOneOnFirstUse()
    {
        var (f, ad, _) = Selection([true]);
        using var _ = f;
        ad.ZoneID = "";
        f.Host.Advance(1.2);
        ad.ShowAd("Boat1");
        // ShowAd itself replaces the field, and the network must receive the same null as its
        // placement.
        Assert.Null(ad.ZoneID);
        Assert.True(f.Rewarded.IsShowing);
        Assert.Null(f.Rewarded.LastPlacement);
    }

    [Fact]
    public void ASecondRewardedControllerDestroysItsWholeObject()
    {
        var (f, first, _) = Selection([true]);
        using var _ = f;
        var copy = f.Rt.CreateObject("Rewarded");
        copy.AddComponent<ShowRewardedAd>();
        var extras = copy.AddComponent<AndroidExtras>();
        // The copy removes itself in this frame, and the other component on its object has to go
        // with it, or a second AndroidExtras would stay behind.
        f.Host.Frame();
        Assert.Same(first, ShowRewardedAd.inst);
        Assert.False(copy.Exists());
        Assert.False(extras.Exists());
    }
}
