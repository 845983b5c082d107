using System.Diagnostics;
using System.Text.Json;

namespace GameEngine.Raylib.Tests;

/// <summary>
/// Every windowed run happens in a process of its own: this test assembly started again with a scenario's name, which
/// runs the host as a game's launcher would and writes what the test needs to know into its folder. A window that cannot
/// open ends that process (raylib crashes right after a failed GLFW start, so the host ends the process first with exit
/// code 3), never the test run: the test fails with the exit code and what the process said.
/// </summary>
internal static class WindowProcess
{
    private const string ResultFile = "window-process-result.json";
    private const int TimeoutSeconds = 240;

    /// <summary>Each scenario gets its folder and the display its host checks; it returns what the test reads.</summary>
    private static readonly Dictionary<string, Func<string, string?, HostResult>> Scenarios = new()
    {
        ["window-run"] = WindowRun.InWindow,
        ["hosted-run-broken-game"] = HostedRunTests.BrokenGameInWindow,
        ["hosted-run-broken-scene"] = HostedRunTests.BrokenSceneInWindow,
        ["gate"] = StartupTests.GateInWindow,
        ["quality-levels"] = QualityLevelsTests.InWindow,
        ["display"] = DisplayWindowTests.InWindow,
        ["mesh-cache"] = MeshCacheTests.InWindow,
        ["texture-cache"] = TextureCacheTests.InWindow,
        ["batching-2d"] = Batching2DTests.InWindow,
    };

    /// <summary>The process's entry: <c>SCENARIO FOLDER [DISPLAY]</c>.</summary>
    public static int Main(string[] args)
    {
        // As the launcher does, before any thread of ours starts.
        RaylibHost.PrepareProcess();
        if (args.Length is < 2 or > 3 || !Scenarios.TryGetValue(args[0], out var scenario))
        {
            Console.Error.WriteLine($"usage: SCENARIO FOLDER [DISPLAY], a scenario of: {string.Join(", ", Scenarios.Keys)}");
            return 2;
        }
        var result = scenario(args[1], args.Length == 3 ? args[2] : Environment.GetEnvironmentVariable("DISPLAY"));
        // The host found no display: nothing ran that a test could read.
        if (result.ExitCode == 3) return 3;
        File.WriteAllText(Path.Combine(args[1], ResultFile), JsonSerializer.Serialize(result, result.GetType()));
        return 0;
    }

    /// <summary>Runs <paramref name="scenario"/> with a temporary folder of its own, gone once its result is read.</summary>
    public static T RunInTempFolder<T>(string scenario) where T : HostResult
    {
        var folder = Path.Combine(Path.GetTempPath(), scenario + "-" + Guid.NewGuid().ToString("N"));
        try
        {
            return Run<T>(scenario, folder);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// For a scenario that drives raylib itself: <paramref name="run"/> with a hidden window of that size open. As the
    /// host does, no display ends it with exit code 3 first (raylib ends the process when GLFW finds none).
    /// </summary>
    public static HostResult InHiddenWindow(string? display, int width, int height, string title, Func<HostResult> run)
    {
        if (!DisplayCheck.Available(display)) return new HostResult { ExitCode = 3 };
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.InitWindow(width, height, title);
        try
        {
            return run();
        }
        finally
        {
            Raylib_cs.Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Runs <paramref name="scenario"/> in a new process with <paramref name="folder"/>; fails the test with the reason
    /// when the process does not end well. <paramref name="childDisplay"/> replaces the process's DISPLAY (which GLFW
    /// opens) while its host checks <paramref name="hostDisplay"/>.
    /// </summary>
    public static T Run<T>(string scenario, string folder, string? childDisplay = null, string? hostDisplay = null) where T : HostResult
    {
        Directory.CreateDirectory(folder);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(typeof(WindowProcess).Assembly.Location);
        psi.ArgumentList.Add(scenario);
        psi.ArgumentList.Add(folder);
        if (hostDisplay is not null) psi.ArgumentList.Add(hostDisplay);
        if (childDisplay is not null) psi.Environment["DISPLAY"] = childDisplay;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the window run '{scenario}' did not end within {TimeoutSeconds} s");
        }
        p.WaitForExit();
        var result = Path.Combine(folder, ResultFile);
        if (p.ExitCode != 0 || !File.Exists(result))
        {
            var why = p.ExitCode == 3 ? " (its window could not open)" : "";
            var said = error.Result.Trim();
            var printed = output.Result.Trim();
            Assert.Fail($"the window run '{scenario}' ended with exit code {p.ExitCode}{why}: {(said.Length > 0 ? said : "nothing on its error output")}"
                + (printed.Length > 0 ? $"\nits output:\n{printed}" : ""));
        }
        return JsonSerializer.Deserialize<T>(File.ReadAllText(result))!;
    }
}

/// <summary>What every windowed run reports: the host's exit code.</summary>
public record HostResult
{
    public int ExitCode { get; init; }
}
