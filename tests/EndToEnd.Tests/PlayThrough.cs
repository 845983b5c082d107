using GameEngine.Raylib;

namespace EndToEnd.Tests;

/// <summary>A check on the real game in a window; skipped with the reason when there is no X display.</summary>
public sealed class GameFactAttribute : FactAttribute
{
    // Asked once: Xlib connections opened from several discovery threads at once can fail.
    internal static readonly Lazy<bool> HasDisplay = new(() => DisplayCheck.Available());

    public GameFactAttribute()
    {
        if (!HasDisplay.Value) Skip = "no X display: run under xvfb-run (as .ci/run does) to play the game end to end";
    }
}

/// <summary>
/// The game's starts that the checks read, each once per test run: the first run and the second run with its data folder,
/// a run with the ads offline, one in Russian, one that leaves the policy window by the back key, and one that drives
/// boat 2 in its cabin view from the pier. The independent
/// runs go side by side. Their logs, recordings and screenshots stay in <see cref="Artefacts"/> (one folder per game
/// run) for an hour after the test run.
/// </summary>
public sealed class PlayThrough : IDisposable
{
    /// <summary>All test runs' artefacts; each test run has its own folder in it, named by its start time and process.</summary>
    public static readonly string ArtefactsRoot = Path.Combine(Path.GetTempPath(), "boat-game-end-to-end");

    public static readonly string Artefacts = Path.Combine(ArtefactsRoot, $"{DateTime.Now:yyyyMMdd-HHmmss}-{Environment.ProcessId}");

    /// <summary>Run seconds of the first run's moments, as its script leads there.</summary>
    public static class At
    {
        public const double Policy = 1.2, PolicyBeforeOk = 1.45, Menu = 2.5, Selection = 4.2, Question = 5.2, Video = 7.0, Unlocked = 9.5;
        /// <summary>A second frame of each menu, earlier than its first one: the backdrop is live.</summary>
        public const double MenuEarlier = 1.9, SelectionEarlier = 3.6;
        /// <summary>The reward moment on boat 2's card, a little after its video ends (8.5 s), under way.</summary>
        public const double UnlockMoment = 8.9;
        /// <summary>
        /// The earliest the rewarded video can end: 3 s from the tap on Watch at 5.5 s (a frame or two later on a loaded
        /// machine), and the tap on boat 2 again, with its click, which leaves for the water.
        /// </summary>
        public const double VideoEnd = 8.5, Boat2Again = 10.0;
        public const double Interstitial = 13.2, Water = 14.6, LeverAhead = 18.0, FullAhead = 22.6;
        public const double WheelRight = 24.0, WheelLeft = 25.0, ButtonsLeft = 27.2, Tilt = 29.8, Cabin = 32.2, Outside = 34.4;
        public const double Back = 35.0, MenuAgain = 36.4, SecondInterstitial = 38.0, SelectionAgain = 39.6, MenuLast = 41.2;
    }

    /// <summary>Screenshots taken frame after frame once boat 2 is tapped (a screenshot frame takes a while by itself).</summary>
    public static readonly double[] LoadingShots = [10.0, 10.02, 10.04, 10.06, 10.08, 10.1, 10.13, 10.16, 10.2, 10.25, 10.3, 10.4, 10.6, 10.8, 11.0];

    public GameRun? First { get; }
    public GameRun? Second { get; }
    public GameRun? Offline { get; }
    public GameRun? Russian { get; }
    public GameRun? GateBack { get; }
    public GameRun? Japanese { get; }
    /// <summary>The water scene in a small window (960×540), boat 2 driven astern.</summary>
    public GameRun? SmallAstern { get; }
    /// <summary>Keys alone, from the policy window to the water, the pause and the settings and back to the menu.</summary>
    public GameRun? Keyboard { get; }
    /// <summary>The keyboard run's data folder started again.</summary>
    public GameRun? KeyboardLater { get; }
    /// <summary>Boat 2 driven in its cabin view on a calm sea.</summary>
    public GameRun? Cabin { get; }

    /// <summary>Run seconds of the keyboard run's moments, as its script leads there.</summary>
    public static class KeyboardAt
    {
        public const double Pause = 12.3, Settings = 14.6, Russian = 17.4, PauseAgain = 18.3, Menu = 20.5;
    }

    /// <summary>Run seconds of the cabin run's screenshots, as its script leads there.</summary>
    public static class CabinAt
    {
        public const double Rest = 1.6, Slow = 8.0, Fast = 14.0, EngineOff = 16.0;
    }

    public PlayThrough()
    {
        if (!GameFactAttribute.HasDisplay.Value) return;
        // Test runs side by side (two developers' suites on one machine) keep to their own folders; older ones go.
        if (Directory.Exists(ArtefactsRoot))
            foreach (var old in Directory.GetDirectories(ArtefactsRoot))
                if (Directory.GetLastWriteTime(old) < DateTime.Now.AddHours(-1))
                    try { Directory.Delete(old, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        Directory.CreateDirectory(Artefacts);
        Console.Error.WriteLine($"end-to-end artefacts (screenshots, logs, recordings): {Artefacts}");
        string Data(string name) => Path.Combine(Artefacts, name, "data");

        var firstShots = new List<(double, string)>
        {
            (At.Policy, "policy"), (At.PolicyBeforeOk, "policy-before-ok"), (At.Menu, "menu"), (At.Selection, "selection"),
            (At.Question, "question"), (At.Video, "video"), (At.Unlocked, "unlocked"), (At.MenuEarlier, "menu-earlier"),
            (At.SelectionEarlier, "selection-earlier"), (At.UnlockMoment, "unlock-moment"),
            (At.Interstitial, "interstitial"), (At.Water, "water"), (At.FullAhead, "full-ahead"), (At.WheelRight, "wheel-right"),
            (At.WheelLeft, "wheel-left"), (At.ButtonsLeft, "buttons-left"), (At.Tilt, "tilt"), (At.Cabin, "cabin"),
            (At.Outside, "outside"), (At.MenuAgain, "menu-again"), (At.SecondInterstitial, "second-interstitial"),
            (At.SelectionAgain, "selection-again"), (At.MenuLast, "menu-last"),
        };
        for (int i = 0; i < LoadingShots.Length; i++) firstShots.Add((LoadingShots[i], $"loading-{i:00}"));

        var firstAndSecond = Task.Run(() =>
        {
            var first = GameRun.Start(new RunOptions
            {
                Name = "first", DataDir = Data("first"), Script = "first-run.txt", QuitAfter = 50, Screenshots = firstShots,
            }, Artefacts);
            var second = GameRun.Start(new RunOptions
            {
                Name = "second", DataDir = Data("first"), Script = "second-run.txt", QuitAfter = 10,
                Screenshots = [(0.3, "menu"), (2.2, "selection")],
            }, Artefacts);
            return (first, second);
        });
        var others = Task.Run(() =>
        {
            var offline = GameRun.Start(new RunOptions
            {
                Name = "offline", DataDir = Data("offline"), Script = "offline.txt", Ads = "offline", QuitAfter = 20,
                Screenshots = [(4.2, "selection"), (6.2, "toast"), (9.8, "after-toast")],
            }, Artefacts);
            var russian = GameRun.Start(new RunOptions
            {
                Name = "russian", DataDir = Data("russian"), Script = "russian.txt", Language = "ru", QuitAfter = 15,
                Screenshots = [(At.Policy, "policy"), (At.Menu, "menu"), (At.Selection, "selection"), (At.Question, "question")],
            }, Artefacts);
            var gate = GameRun.Start(new RunOptions
            {
                Name = "gate-back", DataDir = Data("gate-back"), Script = "gate-back.txt", QuitAfter = 8,
                Screenshots = [(0.8, "policy")],
            }, Artefacts);
            return (offline, russian, gate);
        });
        var more = Task.Run(() =>
        {
            var japanese = GameRun.Start(new RunOptions
            {
                Name = "japanese", DataDir = Data("japanese"), Script = "russian.txt", Language = "ja", QuitAfter = 15,
                Screenshots = [(At.Menu, "menu"), (At.Selection, "selection"), (At.Question, "question")],
            }, Artefacts);
            var small = GameRun.Start(new RunOptions
            {
                Name = "small-astern", DataDir = Data("small-astern"), Script = "astern.txt", QuitAfter = 12, Width = 960, Height = 540,
                Scene = 3, Boat = 2, Screenshots = [(1.8, "rest"), (4.0, "astern"), (6.5, "astern-fast"), (9.0, "stopping")],
            }, Artefacts);
            var cabin = GameRun.Start(new RunOptions
            {
                Name = "cabin", DataDir = Data("cabin"), Script = "cabin.txt", Ads = "off", QuitAfter = 20, Scene = 3, Boat = 2,
                Extra = ["--sea", "calm"],
                Screenshots = [(CabinAt.Rest, "rest"), (CabinAt.Slow, "slow"), (CabinAt.Fast, "fast"), (CabinAt.EngineOff, "engine-off")],
            }, Artefacts);
            return (japanese, small, cabin);
        });
        var keyboard = Task.Run(() =>
        {
            var keys = GameRun.Start(new RunOptions
            {
                // No --language, which would hold the run's language whatever the settings choose.
                Name = "keyboard", DataDir = Data("keyboard"), Script = "keyboard-only.txt", QuitAfter = 30, Language = "",
                Screenshots = [(KeyboardAt.Pause, "pause"), (KeyboardAt.Settings, "settings"), (KeyboardAt.Russian, "settings-ru"),
                    (KeyboardAt.PauseAgain, "pause-ru"), (KeyboardAt.Menu, "menu-ru")],
            }, Artefacts);
            var later = GameRun.Start(new RunOptions
            {
                Name = "keyboard-later", DataDir = Data("keyboard"), Script = "keyboard-later.txt", QuitAfter = 10,
                // No --language: the saved choice is what the run shows (the runs' default passes en, which would win).
                Language = "", Screenshots = [(1.5, "menu")],
            }, Artefacts);
            return (keys, later);
        });
        (First, Second) = firstAndSecond.GetAwaiter().GetResult();
        (Keyboard, KeyboardLater) = keyboard.GetAwaiter().GetResult();
        (Offline, Russian, GateBack) = others.GetAwaiter().GetResult();
        (Japanese, SmallAstern, Cabin) = more.GetAwaiter().GetResult();
    }

    public void Dispose() { }
}

[CollectionDefinition(Name)]
public sealed class PlayThroughCollection : ICollectionFixture<PlayThrough>
{
    public const string Name = "the game, played end to end";
}
