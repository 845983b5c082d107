using BoatGame.Menus;
using BoatGame.Services;
using GameEngine;
using MobileServices;

namespace BoatGame.Tests.Services;

public class RewardedUnlockTests
{
    private static (AdsFixture F, ShowRewardedAd Ad, shpBtnHandl[] Buttons) Selection(
        bool[] locks, SystemLanguage language = SystemLanguage.English, AdsMode mode = AdsMode.Online, Action<Preferences>? before = null)
    {
        var f = new AdsFixture(language, mode);
        before?.Invoke(f.Rt.Preferences);
        var keeper = f.Rt.CreateObject("Rewarded");
        var ad = keeper.AddComponent<ShowRewardedAd>();
        keeper.AddComponent<AndroidExtras>();
        f.Rt.CreateObject("GameDate").AddComponent<GameDate>();
        var buttons = new shpBtnHandl[locks.Length];
        for (int i = 0; i < locks.Length; i++)
        {
            var b = f.Rt.CreateObject($"Boat{i + 1}", ui: true);
            var badge = f.Rt.CreateObject($"Boat{i + 1}Lock", b.transform, ui: true).AddComponent<Image>();
            buttons[i] = b.AddComponent<shpBtnHandl>();
            buttons[i].UnlockImage = badge;
            buttons[i].isLock = locks[i];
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
        using var _f = f;
        Assert.Equal(saved, f.Rt.Preferences.GetInt("Boat1", -1));
        Assert.Equal(badge, b[0].UnlockImage!.gameObject.activeSelf);
        Assert.Equal(isLock, b[0].locked.Value);
    }

    [Theory]
    [InlineData(2, true, 0, true)]     // 2 means nothing saved: the default is saved over it
    [InlineData(7, true, 7, false)]    // any other value unlocks and stays
    [InlineData(1, true, 1, false)]
    [InlineData(0, false, 0, true)]
    public void ASavedValueDecidesTheLock(int stored, bool sceneDefault, int after, bool locked)
    {
        var (f, _, b) = Selection([sceneDefault], before: p => p.SetInt("Boat1", stored));
        using var _f = f;
        Assert.Equal(after, f.Rt.Preferences.GetInt("Boat1"));
        Assert.Equal(locked, b[0].locked.Value);
        Assert.Equal(locked, b[0].isLock);
    }

    [Fact]
    public void AFinishedVideoForTheSecondLockedBoatUnlocksOnlyIt()
    {
        var (f, ad, b) = Selection([false, true, true]);
        using var _f = f;
        f.Host.Advance(f.Rewarded.Options.RewardedReadySeconds + 0.1);
        ad.ShowAd("Boat3");
        Assert.True(f.Rewarded.IsShowing);
        f.Host.Advance(f.Rewarded.Options.RewardedVideoSeconds + 0.1);
        Assert.False(f.Rewarded.IsShowing);
        Assert.Equal(1, f.Rt.Preferences.GetInt("Boat3"));
        Assert.False(b[2].locked.Value);
        Assert.False(b[2].UnlockImage!.gameObject.activeSelf);
        Assert.Equal(0, f.Rt.Preferences.GetInt("Boat2"));
        Assert.True(b[1].locked.Value);
    }

    [Theory]
    [InlineData(ShowResult.Failed, "I swear this has never happened to me before")]
    [InlineData(ShowResult.Skipped, "Ad skipped. Son, I am dissapointed in you")]
    public void AFailedOrSkippedVideoOnlyLogs(ShowResult result, string line)
    {
        var (f, ad, b) = Selection([true]);
        using var _f = f;
        ad.tempUnlockObject = "Boat1";
        ad.AdCallbackhandler(result);
        Assert.Contains(f.Rt.Log.Lines, l => l.Text == line);
        Assert.Equal(0, f.Rt.Preferences.GetInt("Boat1"));
        Assert.True(b[0].locked.Value);
    }

    [Fact]
    public void SkippingTheVideoLeavesTheBoatLocked()
    {
        var (f, ad, b) = Selection([true]);
        using var _f = f;
        f.Host.Advance(1.2);
        ad.ShowAd("Boat1");
        f.Rt.Find("RewardSkipButton")!.GetComponent<Button>()!.Click();
        Assert.True(b[0].locked.Value);
        Assert.Contains(f.Rt.Log.Lines, l => l.Text == "Ad skipped. Son, I am dissapointed in you");
    }

    [Fact]
    public void ARewardArrivingAfterTheSelectionScreenIsGoneSavesTheValueAndTouchesNothing()
    {
        var (f, ad, b) = Selection([true]);
        using var _f = f;
        f.Rt.KeepAcrossLoads(ad.gameObject);
        f.Rt.LoadScene(1);
        f.Host.Frame();
        Assert.False(b[0].Exists());
        ad.tempUnlockObject = "Boat1";
        ad.AdCallbackhandler(ShowResult.Finished);
        Assert.Equal(1, f.Rt.Preferences.GetInt("Boat1"));
        Assert.DoesNotContain(f.Rt.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Failed to load the video. Check internet connection")]
    [InlineData(SystemLanguage.Russian, null)]
    public void NoVideoReadyShowsTheLocalizedToast(SystemLanguage language, string? english)
    {
        var (f, ad, b) = Selection([true], language, AdsMode.Offline);
        using var _f = f;
        f.Host.Advance(2);
        ad.ShowAd("Boat1");
        var toast = f.Dialogs.CurrentToast;
        Assert.False(string.IsNullOrEmpty(toast));
        if (english is not null) Assert.Equal(english, toast);
        else Assert.Matches("[А-Яа-я]", toast);
        Assert.True(b[0].locked.Value);
    }

    [Fact]
    public void AnEmptyPlacementBecomesTheDefaultOneOnFirstUse()
    {
        var (f, ad, _) = Selection([true]);
        using var _f = f;
        ad.ZoneID = "";
        f.Host.Advance(1.2);
        ad.ShowAd("Boat1");
        Assert.Null(ad.ZoneID);
        Assert.True(f.Rewarded.IsShowing);
        Assert.Null(f.Rewarded.LastPlacement);
    }

    [Fact]
    public void ASecondRewardedControllerDestroysItsWholeObject()
    {
        var (f, first, _) = Selection([true]);
        using var _f = f;
        var copy = f.Rt.CreateObject("Rewarded");
        copy.AddComponent<ShowRewardedAd>();
        var extras = copy.AddComponent<AndroidExtras>();
        f.Host.Frame();
        Assert.Same(first, ShowRewardedAd.inst);
        Assert.False(copy.Exists());
        Assert.False(extras.Exists());
    }
}
