/*
 * Compares screenshots of one scene taken at three quality levels. The Run fixture starts the
 * window run once for the class and both tests read its pictures and log. On the window side,
 * InWindow hosts Game, whose Cycler component picks the level from the elapsed time, while the
 * host takes a screenshot late in each level's share of the run. Levels and Step drive the
 * switching, the screenshot times and the run's length, so these stay in line with each other.
 */
using System.Numerics;

namespace GameEngine.Raylib.Tests;

public sealed record QualityRunResult : HostResult
{
    public List<string> LogLines { get; init; } = [];
}

/// <summary>
/// A window run through the chosen levels, low, medium and high (3D scales 0.7, 0.85 and 1), one screenshot at each:
/// the scene changes with the scale, the text over its panel stays the same to the pixel.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QualityLevelsTests : IClassFixture<QualityLevelsTests.Run>
{
    /// <summary>
    /// The order matters: the index gives the time at which a level is shown, and the last entry is
    /// the reference picture that the others are compared with.
    /// </summary>
    public static readonly QualityLevel[] Levels = [QualityLevel.Low, QualityLevel.Medium, QualityLevel.High];
    /// <summary>
    /// Seconds spent at each level.
    /// </summary>
    private const double Step = 0.5;
    public const string Words = "Sharp at every scale 0123";
    public static readonly Color Panel = Color.FromHex("#0E2433");
    // The panel's place on screen (top-left origin), pixels.
    private const int PanelX = 40, PanelY = 40, PanelW = 560, PanelH = 90;

    private readonly Run _run;

    public QualityLevelsTests(Run run) { _run = run; }

    public sealed class Run : IDisposable
    {
        public string Folder { get; } = Path.Combine(Path.GetTempPath(), "quality-levels-" + Guid.NewGuid().ToString("N"));
        public QualityRunResult Result { get; } = new();
        public string Shot(QualityLevel level) => Path.Combine(Folder, $"{level}.png");

        public Run()
        {
            // With no display nothing is started, and Result keeps its default values.
            if (DisplayCheck.Available()) Result = WindowProcess.Run<QualityRunResult>("quality-levels", Folder);
        }

        public void Dispose()
        {
            // Setting RAYLIB_TEST_KEEP to anything leaves the screenshots on disk. A folder that
            // cannot be deleted does not fail the tests.
            if (Environment.GetEnvironmentVariable("RAYLIB_TEST_KEEP") is null)
                try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Sets each level in turn, <see cref="Step"/> s apart (the first from the first frame).</summary>
    private sealed class Cycler : Component
    {
        protected override void OnFrame()
        {
            // At 0.6 s, 0.6 / 0.5 truncates to 1, which is Medium. The run goes on past the last
            // step, where 1.6 s would give 3, so the index is held at 2.
            int i = Math.Min(Levels.Length - 1, (int)(Runtime.Time.UnscaledTime / Step));
            Runtime.Display.Quality = Levels[i];
        }
    }

    private sealed class Game : IGameApp
    {
        public string DataFolderName => "quality-levels-test";

        public void Configure(Runtime runtime) => runtime.RegisterScene(new SceneDefinition(0, "levels", rt =>
        {
            var cam = rt.CreateObject("camera");
            cam.Transform.Position = new Vector3(0, 1.5f, -6);
            cam.AddComponent<Camera>();
            cam.AddComponent<Cycler>();
            rt.CreateObject("sky").AddComponent<Sky>();
            var sun = rt.CreateObject("sun");
            sun.Transform.Rotation = Euler.FromEuler(50, 30, 0);
            sun.AddComponent<Light>();
            var cube = rt.CreateObject("cube");
            cube.Transform.Position = new Vector3(-1.5f, 1.2f, 0);
            cube.Transform.Rotation = Euler.FromEuler(0, 35, 0);
            var r = cube.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Cube(1.6f);
            r.SharedMaterials.Add(new Material("red") { Color = new Color(0.85f, 0.1f, 0.1f) });

            var canvas = rt.CreateObject("canvas", ui: true);
            canvas.AddComponent<Canvas>();
            // Anchored to the top-left corner with y pointing up, so -PanelY puts the panel 40
            // pixels below the top edge, which is where the tests look for it.
            var panel = rt.CreateObject("Panel", canvas.Transform, ui: true);
            ((RectTransform)panel.Transform).Place(new Vector2(0, 1), new Vector2(PanelX, -PanelY), new Vector2(PanelW, PanelH));
            panel.AddComponent<Image>().Color = Panel;
            var words = rt.CreateObject("Words", panel.Transform, ui: true);
            ((RectTransform)words.Transform).Stretch();
            var text = words.AddComponent<Text>();
            text.Value = Words;
            text.FontSize = 40;
            text.Color = Color.White;
        }));
    }

    internal static HostResult InWindow(string folder, string? display)
    {
        var lines = new List<string>();
        // Three levels of 0.5 s plus 0.2 s give a run of 1.7 s. The screenshots fall at 0.4, 0.9
        // and 1.4 s, 80% into each level, so the new scale has had time to show and the next
        // switch is still 0.1 s away.
        var host = new RaylibHost(new HostOptions
        {
            DataDir = folder, QuitAfter = Step * Levels.Length + 0.2,
            Screenshots = [.. Levels.Select((l, i) => (Step * i + Step * 0.8, Path.Combine(folder, $"{l}.png")))],
        })
        {
            Title = "quality levels test", Hidden = true, Display = display,
            Started = rt => rt.Log.LineWritten += l => { lock (lines) lines.Add(l.Text); },
        };
        return new QualityRunResult { ExitCode = host.Run(new Game()), LogLines = lines };
    }

    [WindowFact]
    public void TheTextIsTheSameToThePixelAtEveryLevel_WhileTheSceneFollowsTheScale()
    {
        Assert.Equal(0, _run.Result.ExitCode);
        var shots = Levels.Select(l => new Screenshot(_run.Shot(l))).ToArray();
        // The picture keeps its full size whatever the 3D scale, which is what allows comparing
        // pixel by pixel.
        foreach (var s in shots) Assert.Equal((1280, 720), (s.Width, s.Height));
        var high = shots[^1];
        // Glyphs are there: white strokes and, beside them, the panel's own colour.
        Assert.True(high.Count(PanelX, PanelY, PanelX + PanelW, PanelY + PanelH, c => c.R > 230 && c.G > 230 && c.B > 230) > 400, "no text on the panel");
        // The panel covers 560 × 90 = 50,400 pixels, so this asks for well under half of them and
        // leaves room for the glyphs.
        Assert.True(high.Count(PanelX, PanelY, PanelX + PanelW, PanelY + PanelH, c => Screenshot.Near(c, Panel, 3)) > 20000, "no panel");
        // Stops before the last picture, which is High itself.
        for (int i = 0; i < shots.Length - 1; i++)
        {
            int textDiffers = 0, sceneDiffers = 0;
            for (int y = 0; y < 720; y++)
                for (int x = 0; x < 1280; x++)
                {
                    // Splits the screen in two: inside the panel no difference at all is allowed,
                    // outside it differences are required.
                    bool onPanel = x >= PanelX && x < PanelX + PanelW && y >= PanelY && y < PanelY + PanelH;
                    Raylib_cs.Color a = shots[i][x, y], b = high[x, y];
                    if (a.R == b.R && a.G == b.G && a.B == b.B) continue;
                    if (onPanel) textDiffers++; else sceneDiffers++;
                }
            Assert.True(textDiffers == 0, $"{textDiffers} pixels of the text differ between {Levels[i]} and High");
            // The cube's edges and the sky's gradient drawn from fewer pixels.
            Assert.True(sceneDiffers > 500, $"the scene at {Levels[i]} looks the same as at High ({sceneDiffers} pixels differ)");
        }
    }

    [WindowFact]
    public void EveryLevelDrawsTheSkyAboveAndTheCube()
    {
        Assert.Equal(0, _run.Result.ExitCode);
        foreach (var level in Levels)
        {
            var s = new Screenshot(_run.Shot(level));
            // A loose test for red, since lighting gives the cube's faces different shades.
            bool Red(Raylib_cs.Color c) => c.R > 120 && c.G < 70 && c.B < 70;
            Assert.True(s.Count(300, 150, 640, 600, Red) > 8000, $"the cube is missing at {level}");
            // High over the eye line the sky is light blue, not the clear colour behind it.
            var top = s[900, 40];
            Assert.True(top.B > 150 && top.B > top.R + 30, $"no sky at the top at {level}: {Screenshot.Describe(top)}");
        }
        // The pictures alone could pass while something failed to build, so the log is checked
        // too.
        Assert.DoesNotContain(_run.Result.LogLines, l => l.Contains("failed to build", StringComparison.Ordinal));
    }
}
