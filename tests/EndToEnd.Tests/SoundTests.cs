using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>
/// What the first run's recording holds: the clips are told apart by matching the build's own clip files (as the mixer
/// plays them) against windows of the recording.
/// </summary>
[Collection(PlayThroughCollection.Name)]
public sealed class SoundTests(PlayThrough game, ITestOutputHelper output)
{
    /// <summary>
    /// Boat 2's engine plays its loops at pitch 1 at idle and, settled at full load, at 1.6 ahead and 1.15 astern; the
    /// bank looks for them there too.
    /// </summary>
    private static readonly Lazy<ClipBank> Bank = new(() => new ClipBank(GameBuild.Sounds, new Dictionary<string, float[]>
    {
        ["idle_gaz"] = [1.6f], ["m_gaz"] = [1.6f], ["hight_gaz"] = [1.6f], ["back_gaz"] = [1.15f],
    }));
    private GameRun Run => game.First!;

    /// <summary>
    /// "start" ends on the idle loop's own last 0.8 s (so the two can follow each other seamlessly): after it has
    /// played out, its tail and "idle_gaz" cannot be told apart, so later windows are matched against the loops alone.
    /// </summary>
    private static readonly string[] Loops = [.. ClipBank.Loops, "gaz", "click"];

    private Explanation Explain(Recording rec, double at, IEnumerable<string>? candidates = null)
    {
        var e = Bank.Value.Explain(rec, at, candidates);
        output.WriteLine(e.ToString());
        return e;
    }

    /// <summary>Nothing but, at most, the UI's sounds: the short click and the reward chime.</summary>
    private static bool Quiet(Explanation e) =>
        e.Rms < ClipBank.SilenceRms || (e.Clips.All(c => c.Clip is "click" or "unlock") && e.Unexplained < 0.1);

    private double WaterLoaded()
    {
        int line = Run.Find("scene Water (3) loaded");
        Assert.True(line >= 0, $"expected the water scene to load: {Run.Describe()}");
        double t = Run.RunTimeOf(line);
        output.WriteLine($"the water scene loaded at {t:0.00} s of run time");
        return t;
    }

    [GameFact]
    public void TheRecordingCoversTheWholeRun()
    {
        var rec = new Recording(Run.Recording);
        double logged = Run.RecordedSeconds();
        Assert.True(Math.Abs(rec.Seconds - logged) < 0.05, $"expected the recording to be as long as the run's own account, {logged:0.00} s, saw {rec.Seconds:0.00} s");
        Assert.True(rec.Seconds > PlayThrough.At.MenuLast, $"expected the recording to reach the end of the script, saw {rec.Seconds:0.00} s");
    }

    [GameFact]
    public void TheMenusAreQuiet_NoAmbienceOrEngineBeforeTheWater()
    {
        var rec = new Recording(Run.Recording);
        // Clear of the clicks: the policy window, the start menu, the selection screen, the rewarded video, its reward chime.
        foreach (var at in new[] { 0.8, 2.2, 3.7, 7.5, 9.2 })
        {
            var e = Explain(rec, at);
            Assert.True(Quiet(e), $"expected silence on the menus, saw {e}");
        }
    }

    /// <summary>
    /// The water scene is built behind the interstitial that its boat controller asks for (that loading is counted
    /// odd), and the engine switches on as its button first becomes active, under the ad. While a full-window ad covers
    /// the game, the game's sound is faded out, so the crank of "start" goes unheard; once the player closes the ad the
    /// sound comes back (over 0.4 s) on the engine idling with "idle_gaz" over the water ambience "wave".
    /// </summary>
    [GameFact]
    public void TheEngineStartsUnheardUnderTheInterstitial_ThenIdlesWithIdleGaz_OverTheWaterAmbience()
    {
        var rec = new Recording(Run.Recording);
        double loaded = WaterLoaded();
        double shown = RunTime("ads: interstitial", " shown"), closed = RunTime("ads: interstitial", " closed");
        output.WriteLine($"the interstitial was up from {shown:0.00} s to {closed:0.00} s");
        Assert.True(Math.Abs(shown - loaded) < 0.3, $"expected the interstitial with the water scene (loaded at {loaded:0.00} s), it came at {shown:0.00} s");
        // Before the tap on boat 2 (at 10 s, with its click) only the reward chime of the unlock may ring out.
        Assert.True(Quiet(Explain(rec, 9.4)), "expected silence on the selection screen before the water scene");

        // Under the ad, once the game's sound has faded (0.1 s): nothing at all, the engine's start included.
        int windows = 0;
        for (double at = shown + 0.3; at + ClipBank.WindowSeconds < closed - 0.05; at += ClipBank.WindowSeconds, windows++)
        {
            var e = Explain(rec, at);
            Assert.True(e.Rms < ClipBank.SilenceRms, $"expected the game's sound faded out under the interstitial, saw {e}");
        }
        Assert.True(windows >= 4, $"expected the interstitial up for a few seconds, it was up for {closed - shown:0.00} s");

        // Back from the ad: the engine idles over the water ("start" had its 3.9 s under the ad, and ends on idle's own tail).
        double idleAt = Math.Max(closed + 0.5, loaded + 4.0);
        Assert.True(idleAt < PlayThrough.At.LeverAhead - ClipBank.WindowSeconds - 0.1,
            $"expected the sound back before the lever moves, the ad closed at {closed:0.00} s");
        var idle = Explain(rec, idleAt, Loops);
        Assert.True(idle.Has("idle_gaz") && idle.Has("wave") && idle.Clips.Count == 2,
            $"expected only \"idle_gaz\" and \"wave\" once the ad was closed, saw {idle}");
        Assert.True(idle.Unexplained < 0.05, $"expected the idle window fully explained by its clips, saw {idle}");
        Assert.True(idle.Get("wave")!.Value.Gain > 0.3, $"expected the water ambience back at its level, saw {idle}");
    }

    [GameFact]
    public void AVideoPlayedToTheEndRingsTheRewardChime()
    {
        var rec = new Recording(Run.Recording);
        double finished = RunTime("rewarded video: Finished", "");
        // It rings as the "Unlocked!" ribbon pops (0.42 s into the moment), once the game's sound is back from under the
        // video: looked for from the earliest end of the video to the next tap, in run time, which the recording keeps.
        // (The log's wall-clock stamps place the end only roughly on a loaded machine, half a second off and more.)
        Explanation? chime = null;
        for (double at = PlayThrough.At.VideoEnd; at + ClipBank.WindowSeconds <= PlayThrough.At.Boat2Again && chime is null; at += 0.05)
            if (Explain(rec, at, ["unlock", "click"]) is { } e && e.Get("unlock") is { Share: > 0.8, Gain: > 0.3 }) chime = e;
        Assert.True(chime is not null, $"expected the reward chime \"unlock\" at its level after the video finished (logged at about {finished:0.00} s)");
        output.WriteLine($"the chime: {chime}");
    }

    /// <summary>Run time of the first log line holding <paramref name="text"/> and ending in <paramref name="end"/>.</summary>
    private double RunTime(string text, string end)
    {
        int line = -1;
        for (int i = 0; i < Run.Log.Count && line < 0; i++)
            if (Run.Log[i].Contains(text, StringComparison.Ordinal) && Run.Log[i].EndsWith(end, StringComparison.Ordinal)) line = i;
        Assert.True(line >= 0, $"expected a log line \"{text}…{end}\": {Run.Describe()}");
        return Run.RunTimeOf(line);
    }

    [GameFact]
    public void UnderWayTheEngineLoopFollowsTheLever()
    {
        var rec = new Recording(Run.Recording);
        // Full ahead a second after the lever starts to move: the high-throttle loop once past half the top speed.
        foreach (var at in new[] { PlayThrough.At.LeverAhead + 3.0, PlayThrough.At.LeverAhead + 4.2 })
        {
            var e = Explain(rec, at, Loops);
            Assert.True(e.Has("hight_gaz") || e.Has("m_gaz"), $"expected an engine throttle loop (\"m_gaz\" or \"hight_gaz\") full ahead, saw {e}");
            Assert.True(e.Has("wave"), $"expected the water ambience under way, saw {e}");
        }
        var late = Explain(rec, PlayThrough.At.LeverAhead + 4.2, Loops);
        Assert.True(late.Has("hight_gaz"), $"expected \"hight_gaz\" after four seconds full ahead, saw {late}");
    }

    [GameFact]
    public void BackToTheMenuStopsTheAmbienceAndTheEngine()
    {
        var rec = new Recording(Run.Recording);
        var before = Explain(rec, PlayThrough.At.Back - 0.7, Loops);
        Assert.True(before.Has("wave") && before.Has("idle_gaz"), $"expected ambience and engine just before the back key, saw {before}");
        foreach (var at in new[] { PlayThrough.At.Back + 0.4, PlayThrough.At.Back + 1.0 })
        {
            var e = Explain(rec, at);
            Assert.True(Quiet(e), $"expected the ambience and the engine loops stopped on the start menu, saw {e}");
        }
    }
}
