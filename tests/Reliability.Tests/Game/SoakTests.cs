using System.Diagnostics;
using System.Reflection;
using BoatGame;
using BoatGame.Services;
using GameEngine;
using MobileServices;
using R3;
using Xunit.Abstractions;

namespace Reliability.Tests.Game;

[Collection(WholeProcessCollection.Name)]
public sealed class SoakTests(ITestOutputHelper output)
{
    private const int Trips = 500;
    /// <summary>Measured once the run has settled: every kept object and cache exists by then.</summary>
    private const int Baseline = 50;
    private const double AllowedGrowth = 0.05;
    /// <summary>Large frames (the physics step catches up at most eight steps a frame), so the soak stays cheap.</summary>
    private const float Dt = 0.1f;

    [Fact]
    public void FiveHundredRoundTripsThroughTheScenes_GrowNoObjectsSubscriptionsHandlersOrHeap_AndCountThreeLoadingsEach()
    {
        ObservableTracker.EnableTracking = true;
        try
        {
            using var game = new GameDriver(AdsMode.Online);
            Measure? first = null, firstAtSea = null, lastAtSea = null;
            int interstitials = 0;
            var watch = Stopwatch.StartNew();
            for (int trip = 1; trip <= Trips; trip++)
            {
                RoundTrip(game, trip, atSea: () =>
                {
                    if (trip == Baseline) firstAtSea = Measure.Take(game.Rt);
                    if (trip == Trips) lastAtSea = Measure.Take(game.Rt);
                });
                var lines = game.Rt.Log.Lines;
                var errors = lines.Where(l => l.Level == LogLevel.Error).ToList();
                Assert.True(errors.Count == 0, $"trip {trip}: {errors.FirstOrDefault().Text}");
                interstitials += lines.Count(l => l.Text.StartsWith("ads: interstitial", StringComparison.Ordinal) && l.Text.EndsWith(" shown", StringComparison.Ordinal));
                // Captured lines would grow the heap themselves.
                game.Rt.Log.ClearCaptured();
                // Play (+1), the boat controller's set-up (+1), back (+1); the selection's load of the water scene is not counted.
                Assert.Equal(3 * trip, AdsController.Instance!.loadingsCount);
                if (trip == Baseline) first = Measure.Take(game.Rt);
            }
            var last = Measure.Take(game.Rt);
            output.WriteLine($"{Trips} round trips in {watch.Elapsed.TotalSeconds:0.0} s, {interstitials} interstitials shown and closed");
            output.WriteLine($"menu, trip {Baseline}: {first}");
            output.WriteLine($"menu, trip {Trips}: {last}");
            output.WriteLine($"water scene, trip {Baseline}: {firstAtSea}");
            output.WriteLine($"water scene, trip {Trips}: {lastAtSea}");

            Assert.NotNull(first);
            Assert.NotNull(firstAtSea);
            Assert.NotNull(lastAtSea);
            foreach (var (where, a, b) in new[] { ("menu", first.Value, last), ("water scene", firstAtSea.Value, lastAtSea.Value) })
            {
                Within(a.Objects, b.Objects, $"{where}: live objects");
                Within(a.Components, b.Components, $"{where}: live components");
                Within(a.Subscriptions, b.Subscriptions, $"{where}: R3 subscriptions");
                Within(a.Handlers, b.Handlers, $"{where}: event handlers");
                Within(a.Heap, b.Heap, $"{where}: managed heap");
            }
            // The counts are real: the scenes have objects, subscriptions and handlers to count.
            Assert.True(last.Objects > 0 && last.Subscriptions > 0 && last.Handlers > 0, last.ToString());
            Assert.True(lastAtSea.Value.Subscriptions > 0 && lastAtSea.Value.Handlers > last.Handlers, lastAtSea.ToString());
            // Every second counted loading asks for one; most find one loaded (a closed one takes a moment to reload).
            Assert.InRange(interstitials, Trips / 2, 3 * Trips / 2);
        }
        finally
        {
            ObservableTracker.EnableTracking = false;
        }
    }

    /// <summary>Menu → selection → water → menu through the on-screen controls, closing each interstitial that shows.</summary>
    private static void RoundTrip(GameDriver game, int trip, Action atSea)
    {
        Assert.True(game.Scene == SceneIndex.Menu, $"trip {trip} starts in scene {game.Scene}");
        Tap(game, "PlayButton");
        game.RunUntilScene(SceneIndex.Selection, dt: Dt);
        game.Host.Frame(Dt);
        Tap(game, "Boat1");
        game.RunUntilScene(SceneIndex.Water, dt: Dt);
        game.Host.Frame(Dt);
        // A second of driving: engine on, throttle ahead, a turn.
        Tap(game, "EngineButton");
        game.Rt.Input.SetKey(Key.W, true);
        game.Rt.Input.SetKey(Key.D, true);
        game.Host.Frames(10, Dt);
        game.Rt.Input.SetKey(Key.W, false);
        game.Rt.Input.SetKey(Key.D, false);
        game.Host.Frame(Dt);
        atSea();
        Tap(game, "BackButton");
        game.RunUntilScene(SceneIndex.Menu, dt: Dt);
        game.Host.Frame(Dt);
    }

    /// <summary>An interstitial covers the screen (every second counted loading shows one): close it first.</summary>
    private static void Tap(GameDriver game, string name)
    {
        if (game.Rt.Find("AdCloseButton") is not null) game.Tap("AdCloseButton", Dt);
        game.Tap(name, Dt);
    }

    private static void Within(long baseline, long now, string what) =>
        Assert.True(now <= baseline * (1 + AllowedGrowth), $"{what} grew from {baseline} after trip {Baseline} to {now} after trip {Trips}");

    private readonly record struct Measure(long Objects, long Components, long Subscriptions, long Handlers, long Heap)
    {
        public static Measure Take(Runtime rt)
        {
            // R3 tracks subscriptions weakly: a subscription left undisposed on an object gone with its scene is
            // garbage, and only a collection takes it off the list.
            long heap = GC.GetTotalMemory(forceFullCollection: true);
            GC.WaitForPendingFinalizers();
            GC.Collect();
            int subscriptions = 0;
            ObservableTracker.ForEachActiveTask(_ => subscriptions++);
            return new Measure(rt.AllObjects.Count, rt.AllComponents.Count, subscriptions, CountHandlers(rt), heap);
        }

        /// <summary>
        /// Handlers in every delegate field (events and callbacks) of the runtime, its log and platform, the services,
        /// the ads and every live component.
        /// </summary>
        private static long CountHandlers(Runtime rt)
        {
            var holders = new List<object?> { rt, rt.Log, rt.Platform, rt.Services.Get<IAdNetwork>(), rt.Services.Get<INativeDialogs>() };
            var ads = AdsController.Instance;
            if (ads is not null) { holders.Add(ads.interstitial); holders.Add(ads.bannerView); }
            holders.AddRange(rt.AllComponents);
            return holders.Where(h => h is not null).Sum(h => DelegateTargets(h!));
        }

        private static long DelegateTargets(object o)
        {
            long n = 0;
            for (var t = o.GetType(); t is not null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType) && f.GetValue(o) is Delegate d) n += d.GetInvocationList().Length;
            return n;
        }

        public override string ToString() =>
            $"objects {Objects}, components {Components}, R3 subscriptions {Subscriptions}, handlers {Handlers}, heap {Heap / 1024} KiB";
    }
}
