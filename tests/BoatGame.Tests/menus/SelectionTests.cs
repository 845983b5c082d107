/*
 * Plays the boat selection screen in a headless game and checks locks, taps on open and locked
 * boats, the unlock question and its video, the loading bar and the ways back to the menu.
 * AtSelection starts a fresh fixture and walks it through the menu to the selection scene; each
 * test then acts through taps, keys and frames. Results are read from scene objects and from
 * statics such as Inputmanager.Inst and AdsController.Instance, so a test that watches a shared
 * number sets it or notes it before acting.
 */
using BoatGame.Boat;
using BoatGame.Menus;
using BoatGame.Scenes;
using BoatGame.Services;
using GameEngine;

namespace BoatGame.Tests.Menus;

public class SelectionTests
{
    /// <summary>The water scene stands in as an empty scene with three preload steps, so these tests see only the selection screen.</summary>
    private static readonly float[] PreloadSteps = [0.25f, 0.5f, 0.75f];

    /// <summary>
    /// Reaches the selection screen the way a player does, by tapping Play in the menu. The policy
    /// preference is already 1, so the run gets to the menu without a tap on the policy screen. The
    /// caller owns the fixture and disposes it.
    /// </summary>
    private static GameFixture AtSelection(IReadOnlyDictionary<string, int>? saved = null, SystemLanguage language = SystemLanguage.English)
    {
        var prefs = new Dictionary<string, int> { [PolicyManager.PREFS_KEY] = 1 };
        // Saved entries are written last, so a caller's value wins over the policy entry on the
        // same key; null adds nothing.
        foreach (var (k, v) in saved ?? new Dictionary<string, int>()) prefs[k] = v;
        var f = new GameFixture(language, preferences: prefs, configure: rt =>
            rt.RegisterScene(new SceneDefinition(3, "Water", _ => { }) { Preload = _ => PreloadSteps }));
        f.RunUntilScene(SceneIndex.Menu);
        f.Host.Frame();
        f.Tap("PlayButton");
        f.RunUntilScene(SceneIndex.Selection);
        f.Host.Frame();
        return f;
    }

    /// <summary>
    /// A first run has no boat entries saved, so the lock state, the badge and the stored number
    /// must all come from the game's own defaults.
    /// </summary>
    [Theory]
    [InlineData("Boat1", 1, false)]
    [InlineData("Boat2", 2, true)]
    [InlineData("Boat3", 3, true)]
    public void OnTheFirstRunBoatOneIsOpenAndTheOthersWearTheirLockBadges(string button, int number, bool locked)
    {
        using var f = AtSelection();
        var boat = f.Object(button).GetComponent<shpBtnHandl>()!;

        Assert.Equal(number, boat.shipnumber);
        Assert.Equal(locked, boat.locked.Value);
        Assert.Equal(locked, boat.UnlockImage!.GameObject.ActiveSelf);
        // Open is stored as 1 and locked as 0. The fallback of -1 tells a missing entry from a
        // stored 0, so the test also proves that the first run writes the entries.
        Assert.Equal(locked ? 0 : 1, f.Rt.Preferences.GetInt(button, -1));
    }

    [Fact]
    public void TappingALockedBoat_OpensTheQuestion_AndLeavesTheChosenNumber()
    {
        using var f = AtSelection();
        // Starting from 1 makes a wrongly accepted tap visible, since it would change the number
        // to 2.
        Inputmanager.Inst.ShipNumber = 1;

        f.Tap("Boat2");

        var window = f.Component<popup>();
        Assert.True(window.GameObject.ActiveInHierarchy);
        Assert.Equal("Boat2", window.tempName);
        Assert.Equal(1, Inputmanager.Inst.ShipNumber);
        Assert.True(f.Object("Ships").ActiveSelf);
        Assert.Equal(SceneIndex.Selection, f.Scene);
    }

    [Theory]
    [InlineData("Boat1", 1)]
    [InlineData("Boat3", 3)]
    public void TappingAnOpenBoat_HidesTheButtonsInTheSameFrame_AndLoadsTheWaterSceneWithItsNumber(string button, int number)
    {
        // The saved 1 opens boat 3, which is locked on a first run.
        using var f = AtSelection(new Dictionary<string, int> { ["Boat3"] = 1 });
        // 2 is neither expected result, so a number left over from before the tap cannot pass.
        Inputmanager.Inst.ShipNumber = 2;
        var ships = f.Object("Ships");
        // The lookup comes before the tap that shows the loading object, so it has to include
        // inactive ones.
        var load = f.Rt.FindObjectOfType<LoadingProgress>(includeInactive: true)!.GameObject;

        f.Tap(button);

        Assert.False(ships.ActiveSelf);
        Assert.True(load.ActiveSelf);
        Assert.Equal(number, Inputmanager.Inst.ShipNumber);
        f.RunUntilScene(SceneIndex.Water);
        Assert.Equal(number, Inputmanager.Inst.ShipNumber);
    }

    /// <summary>
    /// The first reading, straight after the tap, is 0%. Each frame then adds one: 0.25 × 0.9 =
    /// 0.225 shows as 22%, 0.5 × 0.9 as 45%, and 0.75 × 0.9 = 0.675 as 67%, cut rather than
    /// rounded.
    /// </summary>
    [Fact]
    public void TheLoadingBarShowsTheLoadsRealProgress()
    {
        using var f = AtSelection();
        f.Tap("Boat1");
        var bar = f.Component<LoadingProgress>().Bar!;
        var seen = new List<string> { bar.Percent!.Value };

        // A frame draws between its hooks and its end, where the engine advances the load: check what would be drawn.
        while (f.Scene == SceneIndex.Selection)
        {
            f.Rt.BeginFrame(f.Host.FrameTime);
            // Comparing with the load operation itself rules out a bar that runs on a timer of its
            // own.
            Assert.Equal(SelectedUIHandl.inst!.async!.Progress, bar.Value);
            seen.Add(bar.Percent.Value);
            f.Rt.EndFrame();
        }

        // The engine reports 90 % of each preload step's share until the scene switches.
        Assert.Equal(["0%", "22%", "45%", "67%"], seen);
    }

    [Fact]
    public void BackWhileTheQuestionIsOpen_ReturnsToTheMenu_AndCountsOneLoading()
    {
        using var f = AtSelection();
        f.Tap("Boat3");
        Assert.True(f.Component<popup>().GameObject.ActiveInHierarchy);
        // The Play click on the way here has already counted one loading, so the test compares
        // with a baseline instead of a fixed number.
        int before = AdsController.Instance!.loadingsCount;

        f.PressBack();

        Assert.Equal(SceneIndex.Menu, f.Scene);
        Assert.Equal(before + 1, AdsController.Instance.loadingsCount);
    }

    [Fact]
    public void BackAfterABoatWasChosen_DoesNothing()
    {
        using var f = AtSelection();
        int before = AdsController.Instance!.loadingsCount;

        // Back acts when the key is released. Holding it across the tap puts the release after the
        // choice of the boat, the moment at which it must be ignored.
        f.Input.SetKey(Key.Escape, true);
        f.Tap("Boat1");
        f.Input.SetKey(Key.Escape, false);
        f.Host.Frame();
        Assert.Equal(before, AdsController.Instance.loadingsCount);

        f.RunUntilScene(SceneIndex.Water);
        // Extra frames in the water scene would reveal a return to the menu that was only delayed.
        f.Host.Frames(3);
        Assert.Equal(SceneIndex.Water, f.Scene);
        Assert.Equal(before, AdsController.Instance.loadingsCount);
    }

    [Fact]
    public void TheQuestionNamesTheLastBoatThatOpenedIt()
    {
        using var f = AtSelection();

        // Opening the question for boat 2 first leaves an old name behind, which boat 3 must
        // replace.
        f.Tap("Boat2");
        f.Tap("CloseButton");
        Assert.False(f.Component<popup>(includeInactive: true).GameObject.ActiveSelf);
        f.Tap("Boat3");
        Assert.Equal("Boat3", f.Component<popup>().tempName);

        f.Tap("YesButton");
        // Yes hands the name to the rewarded ad, which keeps it as the object to unlock, and
        // closes the question.
        Assert.Equal("Boat3", ShowRewardedAd.inst!.tempUnlockObject);
        Assert.False(f.Component<popup>(includeInactive: true).GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Boat2", "Watch a short video to unlock Stingray?", "Watch", "Not now")]
    [InlineData(SystemLanguage.English, "Boat3", "Watch a short video to unlock Albatross?", "Watch", "Not now")]
    [InlineData(SystemLanguage.Russian, "Boat2", "Посмотреть короткое видео и открыть катер «Скат»?", "Смотреть", "Не сейчас")]
    [InlineData(SystemLanguage.ChineseSimplified, "Boat3", "观看一段短视频，解锁信天翁号？", "观看", "以后再说")]
    [InlineData(SystemLanguage.Japanese, "Boat2", "短い動画を見て、スティングレイを解除しますか？", "見る", "今はやめておく")]
    [InlineData(SystemLanguage.German, "Boat2", "Ein kurzes Video ansehen und Rochen freischalten?", "Ansehen", "Nicht jetzt")]
    [InlineData(SystemLanguage.Portuguese, "Boat3", "Assistir a um vídeo curto para desbloquear Albatroz?", "Assistir", "Agora não")]
    public void TheQuestionNamesTheBoatInTheRunsLanguage_WithWatchAndNotNow(SystemLanguage language, string boat, string question,
        string watch, string notNow)
    {
        using var f = AtSelection(language: language);
        // The other boat's question is opened and closed first, so the text and picture must be
        // renewed on each opening and not just set once.
        f.Tap(boat == "Boat2" ? "Boat3" : "Boat2");
        f.Tap("CloseButton");

        f.Tap(boat);

        Assert.Equal(question, f.Object("Question").GetComponent<Text>()!.Value);
        Assert.Equal(watch, UiKit.CaptionOf(f.Object("YesButton").GetComponent<Button>()!)!.Value);
        Assert.Equal(notNow, UiKit.CaptionOf(f.Object("CloseButton").GetComponent<Button>()!)!.Value);
        // The boat's last character picks the picture: "Boat2" gives "boat_2".
        Assert.Equal($"boat_{boat[^1]}", f.Object("PopupPicture").GetComponent<Image>()!.Sprite!.Name);
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Unlocked!")]
    [InlineData(SystemLanguage.Japanese, "解除しました！")]
    public void AVideoPlayedToTheEnd_OpensTheBoatWithItsMoment_ARibbonAndTheChime(SystemLanguage language, string ribbon)
    {
        using var f = AtSelection(language: language);
        var boat2 = f.Object("Boat2").GetComponent<UnlockMoment>()!;
        var boat3 = f.Object("Boat3").GetComponent<UnlockMoment>()!;
        f.Host.Advance(1.2);
        f.Tap("Boat2");
        f.Tap("YesButton");
        // At this point the boat is open and its moment still plays; another 0.5 + 3.0 seconds
        // later it must be over. Changing one of these waits shifts what the later checks see.
        f.Host.Advance(3.05);

        Assert.False(f.Object("Boat2").GetComponent<shpBtnHandl>()!.locked.Value);
        Assert.True(boat2.Playing);
        Assert.Equal(ribbon, f.Object("UnlockLabel").GetComponent<Text>()!.Value);
        // The half second runs inside the listener, so only sound made during it counts.
        Assert.True(Earshot.Heard(f, () => f.Host.Advance(0.5)), "expected the reward chime");
        f.Host.Advance(3.0);
        Assert.False(boat2.Playing);
        Assert.False(boat2.Moment!.ActiveSelf);
        // Boat 3 serves as the control: its moment must not start when boat 2 is opened.
        Assert.False(boat3.Playing);
    }

    [Fact]
    public void ABoatOpenFromTheStart_OrOpenedWhileTheScreenWasAway_ShowsNoMoment()
    {
        // The saved 1 makes boat 2 open before the screen appears, so the screen sees no change
        // from locked to open.
        using var f = AtSelection(new Dictionary<string, int> { ["Boat2"] = 1 });
        f.Host.Frames(3);

        Assert.All(f.Rt.FindObjectsOfType<UnlockMoment>(), m => Assert.False(m.Playing));
        Assert.Null(f.Rt.Find("UnlockedMoment"));
    }

    [Fact]
    public void TheQuestionIsOpaque_OverAStrongDim()
    {
        using var f = AtSelection();
        f.Tap("Boat2");

        Assert.Equal(1f, f.Object("PopupPanel").GetComponent<Image>()!.Color.A);
        // The dim is found as the first child of the popup, so this check depends on the order of
        // the children.
        Assert.True(f.Object("Popup").Transform.GetChild(0).GameObject.GetComponent<Image>()!.Color.A >= 0.75f);
    }

    [Fact]
    public void TheBackButton_Clicks_ReturnsToTheMenu_AndCountsOneLoading()
    {
        using var f = AtSelection();
        int before = AdsController.Instance!.loadingsCount;

        // With no frames after the tap, the scene and the count below are read as soon as the tap
        // is done.
        Assert.True(Earshot.Heard(f, () => f.Tap("BackButton"), framesAfter: 0), "expected the Back button's click");

        Assert.Equal(SceneIndex.Menu, f.Scene);
        Assert.Equal(before + 1, AdsController.Instance.loadingsCount);
    }

    [Fact]
    public void OnceABoatIsChosen_TheBackButtonIsGone()
    {
        using var f = AtSelection();
        f.Tap("Boat1");

        // The button cannot be found at all, so no tap can leave the screen while the boat's scene
        // loads.
        Assert.Null(f.Rt.Find("BackButton"));
    }
}
