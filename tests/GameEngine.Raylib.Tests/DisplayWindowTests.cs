namespace GameEngine.Raylib.Tests;

/// <summary>The display settings as the window host applies them: a run that turns full screen and the FPS counter on.</summary>
[Collection(WindowCollection.Name)]
public sealed class DisplayWindowTests
{
    /// <summary>A dark, empty scene that asks for full screen and the counter at 0.5 s, as the settings screen would.</summary>
    private sealed class Game : IGameApp
    {
        public string DataFolderName => "display-window-test";
        public int CapSeen = -1;

        public void Configure(Runtime runtime) =>
            runtime.RegisterScene(new SceneDefinition(0, "empty", rt =>
            {
                var camera = rt.CreateObject("camera").AddComponent<Camera>();
                camera.BackgroundColor = Color.FromHex("#204060");
                rt.CreateObject("switch").AddComponent<Switch>().Game = this;
            }));

        private sealed class Switch : Component
        {
            public Game? Game;
            protected override void OnFrame()
            {
                if (Runtime.Time.UnscaledTime < 0.5 || Runtime.Display.FullScreen) return;
                Game!.CapSeen = Runtime.Display.EffectiveFrameRateCap;
                Runtime.Display.FullScreen = true;
                Runtime.Display.ShowFps = true;
            }
        }
    }

    /// <summary>What the run saw: the frame-rate cap in force before the switch, and its log.</summary>
    public sealed record DisplayResult : HostResult
    {
        public int CapSeen { get; init; }
        public List<string> Lines { get; init; } = [];
    }

    /// <summary>The run itself, in the window's own process.</summary>
    internal static HostResult InWindow(string folder, string? display)
    {
        var lines = new List<string>();
        var game = new Game();
        int code = new RaylibHost(new HostOptions
        {
            DataDir = folder, QuitAfter = 1.6, Width = 960, Height = 540, Fps = 50,
            Screenshots = [(0.3, Path.Combine(folder, "window.png")), (1.4, Path.Combine(folder, "full.png"))],
        })
        {
            Title = "display test", Hidden = true, Display = display,
            Started = rt => rt.Log.LineWritten += l => { lock (lines) lines.Add(l.Text); },
        }.Run(game);
        return new DisplayResult { ExitCode = code, CapSeen = game.CapSeen, Lines = lines };
    }

    [WindowFact]
    public void FullScreenFillsTheMonitor_TheCounterShowsInACorner_AndTheCommandLinesCapHoldsTheRun()
    {
        var folder = Directory.CreateTempSubdirectory("display-window-");
        try
        {
            var run = WindowProcess.Run<DisplayResult>("display", folder.FullName);
            Assert.Equal(0, run.ExitCode);
            Assert.Equal(50, run.CapSeen);
            var window = new Screenshot(Path.Combine(folder.FullName, "window.png"));
            var full = new Screenshot(Path.Combine(folder.FullName, "full.png"));
            Assert.Equal((960, 540), (window.Width, window.Height));
            Assert.True(full.Width * full.Height > window.Width * window.Height, $"full screen stayed {full.Width}×{full.Height}");
            Assert.Contains("window: borderless full screen", run.Lines);
            // The counter: white digits on a dark box near the top-left corner, nowhere in the windowed frame.
            static bool White(Raylib_cs.Color c) => c.R > 200 && c.G > 200 && c.B > 200;
            Assert.Equal(0, window.Count(0, 0, 200, 60, White));
            Assert.True(full.Count(0, 0, 200, 60, White) > 30, "no FPS counter in the top-left corner");
        }
        finally { folder.Delete(recursive: true); }
    }
}
