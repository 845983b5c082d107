/*
 * Reads the fixture's finished runs to check what survives a restart and what must not be saved.
 * The second run started only after the first had ended, on the same data folder, so the accepted
 * policy and the unlocked boat can only come from saved data. The back-key and offline runs each
 * have their own folder and are not affected by that progress. Each test combines log events,
 * preferences and pixel counts, so that what is stored and what is shown must agree.
 */
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>The second start with the first run's data folder, and the back key on a fresh policy window.</summary>
[Collection(PlayThroughCollection.Name)]
public sealed class LaterRunTests(PlayThrough game, ITestOutputHelper output)
{
    [GameFact]
    public void TheSecondRunSkipsThePolicyWindowAtOnce()
    {
        var run = game.Second!;
        output.WriteLine(run.Describe());
        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"expected the second run to end by its script: {run.Describe()}");
        var events = run.Events();
        // The count comes first so that a short list fails with the message instead of an index
        // error. Later events are allowed; only the first two are fixed.
        Assert.True(events.Count >= 2 && events[0] == "scene Policy" && events[1] == "scene Menu",
            $"expected the policy scene to hand over to the start menu at once, saw {string.Join(" → ", events)}");
        // The menu was there before the first frame was drawn to the screenshot at 0.3 s.
        int menu = run.Find("scene Menu (1) loaded"), shot = run.Find("screenshot saved: " + run.Shot("menu"));
        // A screenshot line that was never logged gives a negative index and fails here as well,
        // since menu is already known to be 0 or more.
        Assert.True(menu >= 0 && shot > menu, $"expected the start menu loaded before the screenshot at 0.3 s (lines {menu}, {shot})");
        var picture = new Picture(run.Shot("menu"));
        int link = picture.Count(200, 230, 1080, 470, Looks.LinkBlue);
        // The back-key test below applies the same region and colour to an open policy window and
        // expects more than 300 pixels. The limit of 50 tolerates a few stray blue pixels.
        Assert.True(link < 50, $"expected no policy window in {picture}, saw {link} link-blue pixels");
        int play = picture.Count(0, 200, 640, 560, Looks.AccentOrange);
        Assert.True(play > 15000, $"expected the start menu's play button in {picture}, saw {play} accent pixels");
        // A missing key reads as 0 here, so it fails just like a refused policy.
        Assert.True(run.Preferences().GetValueOrDefault("PrivacyPolicyAccepted") == 1, $"expected the acceptance still saved in {run.PreferencesFile}");
    }

    [GameFact]
    public void TheSecondRunKeepsBoat2Unlocked()
    {
        var run = game.Second!;
        var shot = new Picture(run.Shot("selection"));
        // For boat 2 the sample spans x 500 to 600 and y 185 to 235. It is a mean, so a few odd
        // pixels do not decide the result.
        var sky2 = Looks.CardSky(shot, 2);
        Assert.True(Looks.OpenSky(sky2), $"expected boat 2 without its lock badge on the second run in {shot}, saw its picture's sky {sky2}");
        // Boat 3 serves as the counter-check: it shows that the sky test can tell a locked card
        // from an open one in the same picture.
        var sky3 = Looks.CardSky(shot, 3);
        Assert.False(Looks.OpenSky(sky3), $"expected boat 3 still locked on the second run in {shot}, saw its picture's sky {sky3}");
        var saved = run.Preferences();
        Assert.True(saved.GetValueOrDefault("Boat2", -1) == 1, $"expected \"Boat2\" = 1 still saved in {run.PreferencesFile}, saw {saved.GetValueOrDefault("Boat2", -1)}");
    }

    [GameFact]
    public void TheBackKeyOnThePolicyWindowQuitsAtOnce_AcceptingNothing()
    {
        var run = game.GateBack!;
        output.WriteLine(run.Describe());
        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"expected the game to end by itself: {run.Describe()}");
        double length = run.RecordedSeconds();
        // The script presses the key at 1 s, so 2 s leaves time for shutdown while ruling out an
        // end by the time limit.
        Assert.True(length < 2.0, $"expected the game to quit on the back key at 1 s, long before its 8 s limit; it ran {length:0.00} s");
        Assert.True(new Picture(run.Shot("policy")).Count(200, 230, 1080, 470, Looks.LinkBlue) > 300, "expected the policy window on screen before the back key");
        var events = run.Events();
        // The whole list must match, so one further event such as "scene Menu" fails the test.
        Assert.True(events.SequenceEqual(["scene Policy"]), $"expected nothing past the policy scene, saw {string.Join(" → ", events)}");
        // Tests for the key and not its value, because even a saved 0 would mean that quitting had
        // written an answer.
        Assert.False(run.Preferences().ContainsKey("PrivacyPolicyAccepted"),
            $"expected no \"PrivacyPolicyAccepted\" saved after quitting from the window, found it in {run.PreferencesFile}");
    }
}

/// <summary>A fresh start with the ads offline: no rewarded video can load, so the unlock fails with a toast.</summary>
[Collection(PlayThroughCollection.Name)]
public sealed class OfflineTests(PlayThrough game, ITestOutputHelper output)
{
    /// <summary>
    /// This run has its own data folder, so no unlock from another run can be present in it.
    /// </summary>
    private GameRun Run => game.Offline!;

    [GameFact]
    public void ConfirmingTheUnlockShowsTheFailureToast()
    {
        output.WriteLine(Run.Describe());
        const string expected = "Failed to load the video. Check internet connection";
        var toasts = Run.Events().Where(e => e.StartsWith("toast: ", StringComparison.Ordinal)).ToList();
        // Comparing the whole filtered list rejects a missing toast, a different text and a toast
        // shown twice.
        Assert.True(toasts.SequenceEqual([$"toast: {expected}"]), $"expected one toast \"{expected}\", saw [{string.Join("; ", toasts)}]");
        Assert.DoesNotContain("video Finished", Run.Events());
        var shot = new Picture(Run.Shot("toast"));
        // The toast: a dark bar with white text near the bottom, over the banner's edge.
        int back = shot.Count(260, 530, 1020, 600, c => c.Near(Looks.ToastBack, 24));
        int text = shot.Count(260, 530, 1020, 600, Looks.TextWhite);
        // The region holds 760 × 70 = 53,200 pixels, so the bar need not fill it. The white count
        // is also the baseline for the next check.
        Assert.True(back > 15000 && text > 800, $"expected the toast's dark bar with white text low on the screen in {shot}, saw {back} bar and {text} text pixels");
        var after = new Picture(Run.Shot("after-toast"));
        // The limit follows from the earlier count, which is above 800 by now, so it is at least
        // 200. That leaves room for white that belongs to the screen beneath the toast.
        Assert.True(after.Count(260, 530, 1020, 600, Looks.TextWhite) < text / 4, $"expected the toast gone again in {after}");
    }

    [GameFact]
    public void Boat3StaysLocked()
    {
        var shot = new Picture(Run.Shot("after-toast"));
        var sky3 = Looks.CardSky(shot, 3);
        Assert.False(Looks.OpenSky(sky3), $"expected boat 3 still under its lock badge in {shot}, saw its picture's sky {sky3}");
        var saved = Run.Preferences();
        // The fallback of -1 means the key must exist and hold 0; a missing entry fails.
        Assert.True(saved.GetValueOrDefault("Boat3", -1) == 0, $"expected \"Boat3\" = 0 in {Run.PreferencesFile}, saw {saved.GetValueOrDefault("Boat3", -1)}");
        Assert.True(Run.ExitCode == 0 && !Run.TimedOut, $"expected the run to end by its script: {Run.Describe()}");
    }
}
