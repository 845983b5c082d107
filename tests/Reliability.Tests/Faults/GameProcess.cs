using System.Diagnostics;
using System.Reflection;
using System.Text;
using GameEngine.Raylib;

namespace Reliability.Tests.Faults;

/// <summary>The built launcher (src/BoatGame.Desktop's output), run as a player runs it: `dotnet boat-trip.dll ...`.</summary>
internal static class GameBuild
{
    public static string Folder { get; } = typeof(GameBuild).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "GameFolder").Value!;

    /// <summary>A copy of the whole built game (without other systems' native libraries) in a new temp folder.</summary>
    public static string Copy()
    {
        var to = Directory.CreateTempSubdirectory("boatgame-copy-").FullName;
        foreach (var file in Directory.EnumerateFiles(Folder, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(Folder, file);
            if (rel.StartsWith("runtimes/", StringComparison.Ordinal) && !rel.StartsWith("runtimes/linux-x64/", StringComparison.Ordinal)) continue;
            var target = Path.Combine(to, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }
}

internal sealed record GameRun(int ExitCode, string Stdout, string Stderr, string WorkingFolder)
{
    /// <summary>Log lines (timestamp removed) of the console or a log file.</summary>
    public static List<string> Lines(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r'))
            .Select(l => l.Length > 13 && l[2] == ':' && l[5] == ':' && l[12] == ' ' ? l[13..] : l).ToList();

    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
}

internal static class GameProcess
{
    /// <summary>Whole runs here take a few seconds; this only stops a hung one.</summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    /// <param name="environment">Variables to set; a null value removes the variable.</param>
    /// <param name="asUser">Run under this user and group id (needs root), through setpriv.</param>
    /// <param name="stdout">A shell redirection of the game's standard output instead of a pipe to the test ("&gt;/dev/full", "1&gt;&amp;-").</param>
    public static GameRun Run(string gameFolder, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null,
        int? asUser = null, string? stdout = null)
    {
        using var p = Start(gameFolder, args, out var cwd, out var output, out var errors, environment, asUser, stdout);
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"the game still ran after {Limit.TotalSeconds} s:\n{output}\n{errors}");
        }
        p.WaitForExit();
        return new GameRun(p.ExitCode, output.ToString(), errors.ToString(), cwd);
    }

    /// <summary>Starts the game and returns at once; its output collects in <paramref name="output"/> and <paramref name="errors"/>.</summary>
    public static Process Start(string gameFolder, IEnumerable<string> args, out string cwd, out StringBuilder output, out StringBuilder errors,
        IReadOnlyDictionary<string, string?>? environment = null, int? asUser = null, string? stdout = null)
    {
        cwd = Directory.CreateTempSubdirectory("boatgame-cwd-").FullName;
        ProcessStartInfo psi;
        if (asUser is { } uid)
        {
            psi = new ProcessStartInfo("setpriv");
            foreach (var a in new[] { $"--reuid={uid}", $"--regid={uid}", "--clear-groups", "dotnet" }) psi.ArgumentList.Add(a);
            File.SetUnixFileMode(cwd, (UnixFileMode)0b111_111_111);
        }
        else if (stdout is not null)
        {
            psi = new ProcessStartInfo("bash");
            foreach (var a in new[] { "-c", $"exec dotnet \"$@\" {stdout}", "bash" }) psi.ArgumentList.Add(a);
        }
        else psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(Path.Combine(gameFolder, "boat-trip.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.WorkingDirectory = cwd;
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.RedirectStandardInput = true;
        psi.UseShellExecute = false;
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var o = output = new StringBuilder();
        var e = errors = new StringBuilder();
        p.OutputDataReceived += (_, d) => { if (d.Data is not null) lock (o) o.Append(d.Data).Append('\n'); };
        p.ErrorDataReceived += (_, d) => { if (d.Data is not null) lock (e) e.Append(d.Data).Append('\n'); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Input for --script: accept the notice, play, take the open boat, start the engine and drive a moment, back to the
    /// menu by the on-screen button. Runs use --ads off, so no interstitial covers the water scene's controls.
    /// </summary>
    public const string ThroughTheScenes = """
        wait 0.5
        click @OkButton
        wait 0.5
        click @PlayButton
        wait 0.5
        click @Boat1
        wait 1
        click @EngineButton
        key down W
        wait 1
        key up W
        click @BackButton
        wait 0.5
        quit
        """;

    public static string WriteScript(string folder, string text)
    {
        var path = Path.Combine(folder, "input.txt");
        File.WriteAllText(path, text);
        return path;
    }
}

/// <summary>A test that needs an X display (CI runs the suite under xvfb-run); skipped with the reason otherwise.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    // Asked once for both attributes: Xlib connections opened from several discovery threads at once can fail.
    internal static readonly Lazy<bool> HasDisplay = new(() => DisplayCheck.Available());

    public WindowFactAttribute()
    {
        if (!HasDisplay.Value) Skip = "no X display: run the tests under xvfb-run (as CI does) to include the window runs";
    }
}

/// <summary>A window test that also needs the machine to have no sound card (as CI's has none).</summary>
public sealed class SilentWindowFactAttribute : FactAttribute
{
    public SilentWindowFactAttribute()
    {
        if (!WindowFactAttribute.HasDisplay.Value) Skip = "no X display: run the tests under xvfb-run (as CI does) to include the window runs";
        else if (Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*").Any())
            Skip = "this machine has a sound card: the run without a sound device needs a machine without one";
    }
}

/// <summary>An X display that no server has at the moment of asking: neither its socket, nor its lock file, nor its abstract socket.</summary>
internal static class FreeDisplay
{
    public static string Find()
    {
        var abstractSockets = File.Exists("/proc/net/unix") ? File.ReadAllText("/proc/net/unix") : "";
        for (int n = 100 + Random.Shared.Next(800); ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")
                && !abstractSockets.Contains($"@/tmp/.X11-unix/X{n}\n", StringComparison.Ordinal))
                return $":{n}";
    }
}
