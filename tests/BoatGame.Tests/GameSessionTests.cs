/*
 * Checks that the game's static accessors always lead to the state of one runtime and never mix
 * two. Drive plays a short run on the water and Look copies what the accessors show into a Seen
 * record, which the tests compare with that run's own runtime. The cases cover two runs on two
 * threads, two runs taking turns on one thread, one app object used for two runs, and a thread
 * with no run at all.
 */
using BoatGame.Boat;
using BoatGame.Localization;
using BoatGame.Scenes;
using BoatGame.Services;
using BoatGame.Sound;
using GameEngine;

namespace BoatGame.Tests;

public sealed class GameSessionTests
{
    /// <summary>What one run sees of the game through the static accessors, checked against its own runtime.</summary>
    private sealed record Seen(Runtime Runtime, player? Player, int ShipNumber, AdsController? Ads, SoundController? Sound,
        ObjectSaver? Templates, WaterScene.Built? Water, string Title, Mesh Hull, int Loadings);

    /// <summary>
    /// Has to be called on the thread of the run it describes, since the accessors answer for the
    /// calling thread. A missing ad controller gives -1 loadings, which no real count equals.
    /// </summary>
    private static Seen Look(HeadlessHost host) => new(host.Runtime, player.inst, Inputmanager.Inst.ShipNumber,
        AdsController.Instance, SoundController.inst, ObjectSaver.Instance, WaterScene.Last,
        DLocalizationManager.Instance.GetLocalText(TextKeys.GameTitle), SceneContent.For(host.Runtime).BoatBody(1),
        AdsController.Instance?.loadingsCount ?? -1);

    /// <summary>A run on the water with its own boat and language, driving for a few seconds of game time.</summary>
    private static Seen Drive(int boat, SystemLanguage language, Barrier? inStep)
    {
        using var host = new HeadlessHost(app: new BoatGameApp(new GameSettings { Ads = AdsMode.Online, Boat = boat }), language: language);
        host.Runtime.LoadSceneNow(3);
        // Both runs need the same number of frames: each barrier phase waits for two signals.
        for (int i = 0; i < 120; i++)
        {
            // The two runs take turns frame by frame, so each one's frames fall between the other's.
            inStep?.SignalAndWait();
            host.Frame();
        }
        // The snapshot is taken before the using declaration disposes the host.
        return Look(host);
    }

    [Fact]
    public async Task TwoRunsOnTwoThreads_EachSeeOnlyTheirOwnBoatAdsSoundsTextsAndMeshes()
    {
        using var inStep = new Barrier(2);
        // LongRunning asks for a thread per run, as both block on the barrier in every frame.
        var runs = await Task.WhenAll(
            Task.Factory.StartNew(() => Drive(1, SystemLanguage.English, inStep), TaskCreationOptions.LongRunning),
            Task.Factory.StartNew(() => Drive(3, SystemLanguage.Russian, inStep), TaskCreationOptions.LongRunning));

        // Both hosts are disposed by now, so only the captured references are compared here, not
        // the accessors.
        foreach (var (seen, boat) in new[] { (runs[0], 1), (runs[1], 3) })
        {
            Assert.Same(seen.Runtime, seen.Player!.Runtime);
            Assert.Equal(boat, seen.ShipNumber);
            Assert.Same(seen.Runtime, seen.Ads!.Runtime);
            Assert.Same(seen.Runtime, seen.Sound!.Runtime);
            Assert.Same(seen.Runtime, seen.Templates!.Runtime);
            Assert.Same(seen.Player, seen.Water!.Boat.Player);
            // The set-up's own count: each run counted its water scene once.
            Assert.Equal(1, seen.Loadings);
        }
        Assert.Equal(("Boat Trip", "Морская прогулка"), (runs[0].Title, runs[1].Title));
        Assert.NotSame(runs[0].Hull, runs[1].Hull);
    }

    [Fact]
    public void TwoRunsOnOneThread_TheAccessorsFollowTheRunThatRanLast()
    {
        using var a = new HeadlessHost(app: new BoatGameApp(new GameSettings { Ads = AdsMode.Off, Boat = 2 }));
        a.Runtime.LoadSceneNow(3);
        using var b = new HeadlessHost(app: new BoatGameApp(new GameSettings { Ads = AdsMode.Off }));
        // Creating b has made it the current run: it has no boat yet, and its ship number is the
        // default 1, not the 2 chosen for a.
        Assert.Null(player.inst);
        Assert.Equal(1, Inputmanager.Inst.ShipNumber);

        // Running a frame is what makes a run current again.
        a.Frame();
        Assert.Same(a.Runtime, player.inst!.Runtime);
        Assert.Equal(2, Inputmanager.Inst.ShipNumber);

        b.Frame();
        Assert.Null(player.inst);
        Assert.Null(WaterScene.Last);
    }

    [Fact]
    public void PicturesPreparedBeforeTheRun_GoToTheFirstRunOnly()
    {
        var game = new BoatGameApp(new GameSettings { Ads = AdsMode.Off });
        game.Prepare();
        using var first = new HeadlessHost(game);
        using var second = new HeadlessHost(game);

        // The second run gets a backdrop of its own, while asking again for the same runtime
        // returns the same object.
        Assert.NotSame(UiKit.Backdrop(first.Runtime), UiKit.Backdrop(second.Runtime));
        Assert.Same(UiKit.Backdrop(first.Runtime), UiKit.Backdrop(first.Runtime));
    }

    [Fact]
    public async Task WithoutARunningRuntime_TheAccessorsHoldNothing_AndTheSharedStateCannotBeReached()
    {
        // The checks run inside the task because they concern a pool thread on which no runtime
        // has run.
        var error = await Task.Run(() =>
        {
            Assert.Null(player.inst);
            Assert.Null(AdsController.Instance);
            Assert.Null(GameSession.Current);
            return Assert.Throws<InvalidOperationException>(() => Inputmanager.Inst);
        });
        Assert.Contains("no game runtime", error.Message, StringComparison.Ordinal);
    }
}
