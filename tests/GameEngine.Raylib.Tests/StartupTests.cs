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
        public GateGame? Game;
        protected override void OnCreated() => Runtime.LoadScene(1);
        protected override void OnStart() => Game!.GateStarts++;
        protected override void OnFrame() => Game!.GateFrames++;
    }

    private sealed class Next : Component
    {
        public GateGame? Game;
        protected override void OnFrame() => Game!.NextFrames++;
    }

    public void Prepare() => PreparedThread = Environment.CurrentManagedThreadId;

    public void Configure(Runtime runtime)
    {
        ConfiguredThread = Environment.CurrentManagedThreadId;
        PreparedBeforeConfigure = PreparedThread != 0;
        runtime.RegisterScene(new SceneDefinition(0, "gate", rt => rt.CreateObject("gate").AddComponent<Gate>().Game = this));
        runtime.RegisterScene(new SceneDefinition(1, "next", rt =>
        {
            rt.CreateObject("next").AddComponent<Next>().Game = this;
            var canvas = rt.CreateObject("canvas", ui: true).AddComponent<Canvas>();
            canvas.GameObject.AddComponent<Image>().Color = Color.Red;
        }));
    }
}

/// <summary>What the gate game saw of its run.</summary>
public sealed record GateResult : HostResult
{
    public int GateStarts { get; init; }
    public int GateFrames { get; init; }
    public int NextFrames { get; init; }
    public List<string> Lines { get; init; } = [];
    public bool PreparedBeforeConfigure { get; init; }
    public int PreparedThread { get; init; }
    public int ConfiguredThread { get; init; }
}

[Collection(WindowCollection.Name)]
public sealed partial class StartupTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("raylib-host-gate-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [WindowFact]
    public void AFirstSceneThatPassesStraightOnRunsItsFrameButIsNotDrawn_AndTheGamePreparedOnAnotherThreadBeforeConfigure()
    {
        var run = WindowProcess.Run<GateResult>("gate", _folder);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal(1, run.GateStarts);
        Assert.Equal(1, run.GateFrames);
        Assert.True(run.NextFrames > 1);
        Assert.DoesNotContain(run.Lines, l => l.StartsWith("first frame of scene gate", StringComparison.Ordinal));
        Assert.Single(run.Lines, l => l.StartsWith("first frame of scene next drawn after", StringComparison.Ordinal));
        Assert.True(run.PreparedBeforeConfigure, "Prepare had not run when Configure was called");
        Assert.NotEqual(run.ConfiguredThread, run.PreparedThread);
    }

    /// <summary>The gate game's run, in the window's own process.</summary>
    internal static HostResult GateInWindow(string folder, string? display)
    {
        var game = new GateGame();
        var lines = new List<string>();
        int code = new RaylibHost(new HostOptions { DataDir = folder, QuitAfter = 0.3 })
        {
            Title = "raylib gate test", Hidden = true, Display = display,
            Started = rt => rt.Log.LineWritten += l => { lock (lines) lines.Add(l.Text); },
        }.Run(game);
        return new GateResult
        {
            ExitCode = code, GateStarts = game.GateStarts, GateFrames = game.GateFrames, NextFrames = game.NextFrames, Lines = lines,
            PreparedBeforeConfigure = game.PreparedBeforeConfigure, PreparedThread = game.PreparedThread, ConfiguredThread = game.ConfiguredThread,
        };
    }

    /// <summary>
    /// The display check passes but GLFW then fails to reach X (here its DISPLAY names a display no server has): raylib
    /// would crash inside InitWindow, so the host ends the window's process with one line giving GLFW's reason and exit
    /// code 3, and a test that needed the window fails saying so while the test run goes on.
    /// </summary>
    [WindowFact]
    public void AWindowThatCannotOpenEndsItsOwnProcessWithGlfwsReason_AndTheTestFailsSayingSo()
    {
        var free = FreeDisplay.Find();
        var e = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() =>
            WindowProcess.Run<GateResult>("gate", _folder, childDisplay: free, hostDisplay: Environment.GetEnvironmentVariable("DISPLAY")));

        Assert.StartsWith("the window run 'gate' ended with exit code 3 (its window could not open): ", e.Message, StringComparison.Ordinal);
        Assert.Contains($"ERROR the window cannot open: X11: Failed to open display {free}", e.Message, StringComparison.Ordinal);
        var log = File.ReadAllLines(Path.Combine(_folder, "game.log"));
        Assert.Single(log, l => l.Contains(" ERROR ", StringComparison.Ordinal));
    }

    [LibraryImport("libc.so.6", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int CloseFile(int fd);

    /// <summary>
    /// Xlib reads the compose table that XCOMPOSEFILE names each time the window's input method opens; the launcher points
    /// it at an empty one from its first line. The player's own table is here a pipe, and a writer counts its readers: the
    /// only one must be this test, after the game has played and ended.
    /// </summary>
    [WindowFact]
    public void TheLaunchersWindowNeverReadsThePlayersComposeTable()
    {
        var pipe = Path.Combine(_folder, "player.XCompose");
        using (var p = System.Diagnostics.Process.Start("mkfifo", [pipe])) p.WaitForExit();
        int readers = 0;
        bool last = false;
        // Opening a pipe to write waits until someone opens it to read; each reader gets one comment line.
        var writer = Task.Run(() =>
        {
            while (!Volatile.Read(ref last))
            {
                using var w = new FileStream(pipe, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
                w.Write("#\n"u8);
                Interlocked.Increment(ref readers);
            }
        });
        var data = Path.Combine(_folder, "data");
        var (code, _, error) = LauncherTests.Launch(true, new() { ["XCOMPOSEFILE"] = pipe },
            "--data-dir", data, "--quit-after", "0.5", "--ads", "off", "--screenshot", Path.Combine(_folder, "shot.png"), "--at", "0.3");
        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.True(File.Exists(Path.Combine(_folder, "shot.png")), "the window drew nothing");

        Volatile.Write(ref last, true);
        // A reader that does not wait for a writer: the writer gets through once more and stops.
        int fd = OpenFile(pipe, 0x800 /* O_RDONLY | O_NONBLOCK */);
        Assert.True(fd >= 0, "the pipe cannot be opened");
        try
        {
            Assert.True(writer.Wait(TimeSpan.FromSeconds(60)), "the writer never got through");
            Assert.True(readers == 1, $"the window read the player's compose table ({readers - 1} times)");
        }
        finally { CloseFile(fd); }
    }
}
