using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>The first run on the selection screen: three boats, boat 2 unlocked by a rewarded video, then chosen.</summary>
[Collection(PlayThroughCollection.Name)]
public sealed class SelectionTests(PlayThrough game, ITestOutputHelper output)
{
    private GameRun Run => game.First!;

    [GameFact]
    public void TheSelectionScreenShowsThreeBoats_Boats2And3UnderLockBadges()
    {
        var shot = new Picture(Run.Shot("selection"));
        for (int boat = 1; boat <= 3; boat++)
        {
            // Each card: a dark frame around a bright picture window.
            int cx = Looks.CardCentres[boat - 1];
            var frame = shot.Mean(cx - 170, 440, cx + 170, 560);
            Assert.True(frame.Brightness < 80, $"expected boat {boat}'s dark card below its picture in {shot}, saw {frame}");
            var sky = Looks.CardSky(shot, boat);
            bool open = Looks.OpenSky(sky);
            Assert.True(open == (boat == 1),
                $"expected boat {boat} {(boat == 1 ? "open (bright sky in its picture)" : "under its lock badge (a greyed picture)")} in {shot}, saw the picture's sky {sky}");
        }
    }

    [GameFact]
    public void ATapOnTheLockedBoat2OpensTheQuestionWindow()
    {
        var before = new Picture(Run.Shot("selection"));
        var shot = new Picture(Run.Shot("question"));
        var corner = Looks.Corner(shot);
        var open = Looks.Corner(before);
        Assert.True(corner.Brightness < open.Brightness * 0.4,
            $"expected the screen strongly dimmed behind the question window in {shot} (corner {open} before), saw {corner}");
        int yes = shot.Count(600, 460, 990, 560, Looks.AccentOrange);
        Assert.True(yes > 8000, $"expected the accent Watch button in the question window of {shot}, saw {yes} accent pixels");
        int text = shot.Count(300, 365, 980, 470, Looks.TextWhite);
        Assert.True(text > 500, $"expected the white question text in the window of {shot}, saw {text} white pixels");
        // Opaque: along its left edge, over the first card, the window is its own colour only.
        var edge = shot.Mean(268, 150, 290, 560);
        Assert.True(edge.Near(Looks.Panel, 12), $"expected the opaque window ({Looks.Panel}) over the first card in {shot}, saw {edge}");
        Assert.Contains("unlock question: " + GameBuild.Text("unlock_question", "EN").Replace("{boat}", "Stingray", StringComparison.Ordinal), Run.Log);
    }

    [GameFact]
    public void ConfirmingPlaysTheRewardedVideoToItsEnd_AShortFilmOfBoat2()
    {
        var shot = new Picture(Run.Shot("video"));
        // The film: sky over sunny water, and the yellow sport boat sailing across it.
        var sky = shot.Mean(200, 110, 1000, 190);
        Assert.True(sky.B > 180 && sky.B > sky.R + 40, $"expected the film's sky in {shot}, saw {sky}");
        int boat = shot.Count(0, 240, 1280, 700, Looks.SportYellow);
        Assert.True(boat > 1500, $"expected boat 2, the yellow sport boat, in the film in {shot}, saw {boat} hull-yellow pixels");
        // Half way through: the timeline along the bottom edge is about half full.
        int line = shot.Count(0, 713, 1280, 719, Looks.AccentOrange);
        Assert.True(line is > 1500 and < 6000, $"expected the video's timeline under way in {shot}, saw {line} accent pixels");
        var events = Run.Events();
        Assert.True(events.Contains("video Finished"), $"expected the video to report Finished, saw {string.Join(" → ", events)}");
        Assert.DoesNotContain(Run.Log, l => l.Contains("Ad skipped", StringComparison.Ordinal));
    }

    [GameFact]
    public void AfterTheVideoBoat2IsOpenAndSavedAsUnlocked_Boat3StaysLocked()
    {
        var shot = new Picture(Run.Shot("unlocked"));
        var sky2 = Looks.CardSky(shot, 2);
        Assert.True(Looks.OpenSky(sky2), $"expected boat 2's lock badge gone after the video in {shot}, saw its picture's sky {sky2}");
        var sky3 = Looks.CardSky(shot, 3);
        Assert.False(Looks.OpenSky(sky3), $"expected boat 3 still under its badge in {shot}, saw its picture's sky {sky3}");
        var saved = Run.Preferences();
        Assert.True(saved.GetValueOrDefault("Boat2", -1) == 1, $"expected \"Boat2\" = 1 saved in {Run.PreferencesFile}, saw {Show(saved, "Boat2")}");
        Assert.True(saved.GetValueOrDefault("Boat3", -1) == 0, $"expected \"Boat3\" = 0 saved in {Run.PreferencesFile}, saw {Show(saved, "Boat3")}");
        Assert.True(saved.GetValueOrDefault("Boat1", -1) == 1, $"expected \"Boat1\" = 1 saved in {Run.PreferencesFile}, saw {Show(saved, "Boat1")}");
    }

    [GameFact]
    public void TappingBoat2AgainShowsTheLoadingIndicatorInPlaceOfTheBoats_ThenTheWaterScene()
    {
        var shots = PlayThrough.LoadingShots.Select((_, i) => new Picture(Run.Shot($"loading-{i:00}"))).ToList();
        bool Loading(Picture p) =>
            // The boat cards are gone (open backdrop where the first card's frame was), the white "Loading…" label is up.
            p.Mean(70, 300, 80, 420).Brightness > 110 && p.Count(330, 280, 950, 360, Looks.TextWhite) > 300;
        int Progress(Picture p) => p.Count(380, 390, 900, 438, Looks.AccentOrange);
        var loading = shots.Where(Loading).ToList();
        output.WriteLine($"loading indicator in {loading.Count} of {shots.Count} screenshots: " +
            string.Join(", ", loading.Select(p => $"{Path.GetFileName(p.Path)} ({Progress(p)} bar pixels)")));
        Assert.True(loading.Count > 0, $"expected the loading indicator (no cards, the loading label) in one of the screenshots after the tap, saw it in none ({Run.Folder})");
        Assert.True(Progress(loading[^1]) >= Progress(loading[0]),
            $"expected the loading bar to fill, not empty: {Progress(loading[0])} accent pixels in {loading[0]}, {Progress(loading[^1])} in {loading[^1]}");
        var events = Run.Events();
        int video = events.IndexOf("video Finished");
        Assert.True(video >= 0 && events.IndexOf("scene Water") > video,
            $"expected the water scene to load after the unlock, saw {string.Join(" → ", events)}");
    }

    [GameFact]
    public void AVideoPlayedToTheEndOpensBoat2WithItsMoment_TheUnlockedRibbonOnItsCard()
    {
        // Early in the moment (the padlock bursting off, the ribbon popping in: how far depends on the frames that ended
        // the video) and once the ribbon has settled (it pops from 0.2 s to 0.55 s into the moment and holds to 2.7 s).
        var shot = new Picture(Run.Shot("unlock-moment"));
        var later = new Picture(Run.Shot("unlocked"));
        int ribbon = later.Count(480, 240, 800, 350, Looks.AccentOrange);
        Assert.True(ribbon > 6000, $"expected the accent \"{GameBuild.Text("unlock_done", "EN")}\" ribbon on boat 2's card in {later}, saw {ribbon} accent pixels");
        Assert.True(shot.Changed(later, 480, 180, 800, 410) > 0.05, $"expected the moment to move on between {shot} and {later}");
    }

    [GameFact]
    public void TheSelectionScreenStandsOnALiveBackdrop_TwoFramesDiffer()
    {
        var earlier = new Picture(Run.Shot("selection-earlier"));
        var shot = new Picture(Run.Shot("selection"));
        // Below the cards and between them: the sea and the chosen boat afloat.
        double sea = shot.Changed(earlier, 0, 600, 1280, 655, 8);
        Assert.True(sea > 0.05, $"expected the water below the cards to move between {earlier} and {shot}, {sea:P1} of it changed");
        // The cards stay where they are.
        double cards = shot.Changed(earlier, 70, 440, 410, 580);
        Assert.True(cards < 0.02, $"expected the cards to stay put between {earlier} and {shot}, {cards:P1} of the first one changed");
    }

    private static string Show(Dictionary<string, int> saved, string key) => saved.TryGetValue(key, out var v) ? v.ToString() : "no such key";
}
