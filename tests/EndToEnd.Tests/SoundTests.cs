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

    /// <summary>Nothing but, at most, the short UI click.</summary>
    private static bool Quiet(Explanation e) => e.Rms < ClipBank.SilenceRms || (e.Clips.All(c => c.Clip == "click") && e.Unexplained < 0.1);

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
        // Clear of the clicks: the policy window, the start menu, the selection screen, the rewarded video.
        foreach (var at in new[] { 0.8, 2.2, 3.7, 7.5, 9.2 })
        {
            var e = Explain(rec, at);
            Assert.True(Quiet(e), $"expected silence on the menus, saw {e}");
        }
    }

    [GameFact]
    public void TheEngineStartsWithStart_ThenIdlesWithIdleGaz_OverTheWaterAmbience()
    {
        var rec = new Recording(Run.Recording);
        // The engine switches on as its button first becomes active, with the water scene (behind the interstitial).
        double loaded = WaterLoaded();
        // Before the tap on boat 2 (at 10 s, with its click) nothing plays.
        Assert.True(Quiet(Explain(rec, 9.4)), "expected silence on the selection screen before the water scene");
        // The first window in which "start" is found while it cranks (its first 1.9 s, unlike any other clip).
        Explanation? cranking = null;
        for (double at = loaded - 0.3; at < loaded + 2.0 && cranking is null; at += 0.25)
        {
            var e = Explain(rec, at, ["start", "idle_gaz", "wave", "click"]);
            if (e.Get("start") is { Offset: < 1.9 }) cranking = e;
        }
        Assert.True(cranking is not null, $"expected the engine's \"start\" sound to crank in the first two seconds of the water scene (loaded at {loaded:0.00} s)");
        double onset = cranking!.From - cranking.Get("start")!.Value.Offset;
        output.WriteLine($"\"start\" began at {onset:0.00} s");
        Assert.True(onset > loaded - 0.3 && onset < loaded + 1.5,
            $"expected \"start\" to begin as the water scene came up at {loaded:0.00} s, saw it begin at {onset:0.00} s");
        Assert.True(cranking.Has("idle_gaz"), $"expected the \"idle_gaz\" loop under \"start\" from the switch-on, saw {cranking}");
        Assert.True(cranking.Has("wave"), $"expected the water ambience \"wave\", saw {cranking}");

        // Once "start" has played out (3.9 s) and before the lever moves, the engine idles on its loop.
        double idleAt = onset + 4.0;
        Assert.True(idleAt < PlayThrough.At.LeverAhead - ClipBank.WindowSeconds - 0.1,
            $"expected the engine started early enough to idle before the lever moves, it started at {onset:0.00} s");
        var idle = Explain(rec, idleAt, Loops);
        Assert.True(idle.Has("idle_gaz") && idle.Has("wave") && idle.Clips.Count == 2,
            $"expected only \"idle_gaz\" and \"wave\" once \"start\" had ended, saw {idle}");
        Assert.True(idle.Unexplained < 0.05, $"expected the idle window fully explained by its clips, saw {idle}");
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
