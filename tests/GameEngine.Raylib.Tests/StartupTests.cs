using System.Runtime.InteropServices;

namespace GameEngine.Raylib.Tests;

/// <summary>A game whose first scene passes straight on to the second as it is made, like an accepted notice.</summary>
internal sealed class GateGame : IGameApp
{
    public string DataFolderName => "raylib-host-gate-test";
    public int PreparedThread, ConfiguredThread;
    public bool PreparedBeforeConfigure;
    public int GateStarts, GateFrames, NextFrames;

    private sealed class Gate : Component
    {
        public GateGame? game;
        protected override void OnCreated() => runtime.LoadScene(1);
        protected override void OnStart() => game!.GateStarts++;
        protected override void OnFrame() => game!.GateFrames++;
    }

    private sealed class Next : Component
    {
        public GateGame? game;
        protected override void OnFrame() => game!.NextFrames++;
    }

    public void Prepare() => PreparedThread = Environment.CurrentManagedThreadId;

    public void Configure(Runtime runtime)
    {
        ConfiguredThread = Environment.CurrentManagedThreadId;
        PreparedBeforeConfigure = PreparedThread != 0;
        runtime.RegisterScene(new SceneDefinition(0, "gate", rt => rt.CreateObject("gate").AddComponent<Gate>().game = this));
        runtime.RegisterScene(new SceneDefinition(1, "next", rt =>
        {
            rt.CreateObject("next").AddComponent<Next>().game = this;
            var canvas = rt.CreateObject("canvas", ui: true).AddComponent<Canvas>();
            canvas.gameObject.AddComponent<Image>().color = Color.Red;
        }));
    }
}

[Collection(WindowCollection.Name)]
public sealed partial class StartupTests
{
    [WindowFact]
    public void AFirstSceneThatPassesStraightOnRunsItsFrameButIsNotDrawn_AndTheGamePreparedOnAnotherThreadBeforeConfigure()
    {
        var folder = Directory.CreateTempSubdirectory("raylib-host-gate-").FullName;
        var game = new GateGame();
        var lines = new List<string>();
        int code = new RaylibHost(new HostOptions { DataDir = folder, QuitAfter = 0.3 })
        {
            Title = "raylib gate test", Hidden = true,
            Started = rt => rt.Log.LineWritten += l => { lock (lines) lines.Add(l.Text); },
        }.Run(game);

        Assert.Equal(0, code);
        Assert.Equal(1, game.GateStarts);
        Assert.Equal(1, game.GateFrames);
        Assert.True(game.NextFrames > 1);
        Assert.DoesNotContain(lines, l => l.StartsWith("first frame of scene gate", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith("first frame of scene next drawn after", StringComparison.Ordinal));
        Assert.True(game.PreparedBeforeConfigure, "Prepare had not run when Configure was called");
        Assert.NotEqual(game.ConfiguredThread, game.PreparedThread);
        Directory.Delete(folder, true);
    }

    [LibraryImport("libc.so.6", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetEnv(string name);

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc.so.6", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);

    private static string? Native(string name) => Marshal.PtrToStringUTF8(GetEnv(name));

    [Theory]
    [InlineData(null)]
    [InlineData("/home/player/.XCompose")]
    public void WhileTheWindowOpensXlibIsGivenAnEmptyComposeTable_AndThePlayersSettingIsBackAfterwards(string? before)
    {
        if (before is null) UnsetEnv("XCOMPOSEFILE"); else SetEnv("XCOMPOSEFILE", before, 1);
        string? during = "(not called)";
        try
        {
            ComposeTable.SkippedWhile(() => during = Native("XCOMPOSEFILE"));
            Assert.Equal("/dev/null", during);
            Assert.Equal(before, Native("XCOMPOSEFILE"));
            Assert.Throws<InvalidOperationException>(() => ComposeTable.SkippedWhile(() => throw new InvalidOperationException()));
            Assert.Equal(before, Native("XCOMPOSEFILE"));
        }
        finally { UnsetEnv("XCOMPOSEFILE"); }
    }
}
