namespace GameEngine.Raylib.Tests;

/// <summary>Both hosts start and end a run the same way, a fault outside the game's hooks included.</summary>
[Collection(WindowCollection.Name)]
public sealed class HostedRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("hosted-run-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A game whose configure step throws: nothing to run, so the run must end.</summary>
    private sealed class BrokenGame : IGameApp
    {
        public string DataFolderName => "hosted-run-test";

        public void Configure(Runtime runtime) => throw new InvalidOperationException("the game cannot be configured");
    }

    /// <summary>A game whose first scene throws while it builds: it loads with what it made, and the run goes on.</summary>
    private sealed class BrokenSceneGame : IGameApp
    {
        public string DataFolderName => "hosted-run-test";

        public void Configure(Runtime runtime) =>
            runtime.RegisterScene(new SceneDefinition(0, "broken", rt =>
            {
                rt.CreateObject("made before the fault");
                throw new InvalidOperationException("the first scene cannot be built");
            }));
    }

    [Fact]
    public void HeadlessAFaultOutsideTheHooksEndsTheRunWithOneErrorLineNamingWhere_AndExit1() =>
        AssertEndsWithOneLine(options => new HeadlessRunner(options).Run(new BrokenGame()));

    [WindowFact]
    public void WindowedAFaultOutsideTheHooksEndsTheRunWithOneErrorLineNamingWhere_AndExit1_TheWindowClosedCleanly() =>
        AssertEndsWithOneLine(_ => WindowProcess.Run<HostResult>("hosted-run-broken-game", _folder).ExitCode);

    [Fact]
    public void HeadlessASceneThatThrowsWhileItBuilds_CostsOneLine_AndTheRunGoesOn() =>
        AssertGoesOn(options => new HeadlessRunner(options).Run(new BrokenSceneGame()));

    [WindowFact]
    public void WindowedASceneThatThrowsWhileItBuilds_CostsOneLine_AndTheRunGoesOn() =>
        AssertGoesOn(_ => WindowProcess.Run<HostResult>("hosted-run-broken-scene", _folder).ExitCode);

    /// <summary>The windowed runs, each in the window's own process (see <see cref="WindowProcess"/>).</summary>
    internal static HostResult BrokenGameInWindow(string folder, string? display) => InWindow(folder, display, new BrokenGame());

    internal static HostResult BrokenSceneInWindow(string folder, string? display) => InWindow(folder, display, new BrokenSceneGame());

    private static HostResult InWindow(string folder, string? display, IGameApp game) => new()
    {
        ExitCode = new RaylibHost(Options(folder)) { Title = "hosted run test", Hidden = true, Display = display }.Run(game),
    };

    private static HostOptions Options(string folder) => new()
    {
        DataDir = folder, LogFile = Path.Combine(folder, "game.log"), QuitAfter = 1, RecordAudio = Path.Combine(folder, "run.wav"),
    };

    private static List<string> Errors(string text) => text.Split('\n').Where(l => l.Contains(" ERROR ", StringComparison.Ordinal)).ToList();

    private void AssertEndsWithOneLine(Func<HostOptions, int> run)
    {
        var log = Path.Combine(_folder, "game.log");
        var code = run(Options(_folder));

        Assert.Equal(HostedRun.Failed, code);
        var text = File.ReadAllText(log);
        var errors = Errors(text);
        Assert.True(errors.Count == 1 && errors[0].EndsWith(
            "ERROR run stopped by InvalidOperationException in the game's configure step: the game cannot be configured", StringComparison.Ordinal), text);
        // The recording starts before the game is configured: it holds the run, no frame of it.
        Assert.Equal(0, WavCodec.Load(Path.Combine(_folder, "run.wav")).Frames);
    }

    private void AssertGoesOn(Func<HostOptions, int> run)
    {
        var log = Path.Combine(_folder, "game.log");
        var code = run(Options(_folder));

        var text = File.ReadAllText(log);
        Assert.True(code == 0, text);
        var errors = Errors(text);
        Assert.True(errors.Count == 1 && errors[0].Contains("ERROR InvalidOperationException in building scene broken (0): the first scene cannot be built",
            StringComparison.Ordinal), text);
        Assert.Contains("scene broken (0) loaded", text, StringComparison.Ordinal);
        // A second of frames went by and was recorded.
        Assert.True(WavCodec.Load(Path.Combine(_folder, "run.wav")).Frames > 0);
    }
}
