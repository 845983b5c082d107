namespace GameEngine.Raylib.Tests;

/// <summary>Both hosts start and end a run the same way, a fault outside the game's hooks included.</summary>
public sealed class HostedRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("hosted-run-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A game whose first scene cannot be built (content that throws where no hook catches it).</summary>
    private sealed class BrokenGame : IGameApp
    {
        public string DataFolderName => "hosted-run-test";

        public void Configure(Runtime runtime) =>
            runtime.RegisterScene(new SceneDefinition(0, "broken", _ => throw new InvalidOperationException("the first scene cannot be built")));
    }

    [Fact]
    public void HeadlessAFaultOutsideTheHooksEndsTheRunWithOneErrorLineAndExit1() =>
        AssertEndsWithOneLine(options => new HeadlessRunner(options).Run(new BrokenGame()));

    [WindowFact]
    public void WindowedAFaultOutsideTheHooksEndsTheRunWithOneErrorLineAndExit1_TheWindowClosedCleanly() =>
        AssertEndsWithOneLine(options => new RaylibHost(options) { Title = "hosted run test", Hidden = true }.Run(new BrokenGame()));

    private void AssertEndsWithOneLine(Func<HostOptions, int> run)
    {
        var log = Path.Combine(_folder, "game.log");
        var code = run(new HostOptions { DataDir = _folder, LogFile = log, QuitAfter = 1, RecordAudio = Path.Combine(_folder, "run.wav") });

        Assert.Equal(HostedRun.Failed, code);
        var text = File.ReadAllText(log);
        var errors = text.Split('\n').Where(l => l.Contains(" ERROR ", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 1 && errors[0].EndsWith("ERROR run stopped by InvalidOperationException: the first scene cannot be built",
            StringComparison.Ordinal), text);
        // The recording starts before the first scene: it holds the run, no frame of it.
        Assert.Equal(0, WavCodec.Load(Path.Combine(_folder, "run.wav")).frames);
    }
}
