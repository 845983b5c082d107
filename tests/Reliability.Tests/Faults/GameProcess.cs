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
    public static GameRun Run(string gameFolder, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null,
        int? asUser = null)
    {
        var cwd = Directory.CreateTempSubdirectory("boatgame-cwd-").FullName;
        ProcessStartInfo psi;
        if (asUser is { } uid)
        {
            psi = new ProcessStartInfo("setpriv");
            foreach (var a in new[] { $"--reuid={uid}", $"--regid={uid}", "--clear-groups", "dotnet" }) psi.ArgumentList.Add(a);
            File.SetUnixFileMode(cwd, (UnixFileMode)0b111_111_111);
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
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.Append(e.Data).Append('\n'); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.Append(e.Data).Append('\n'); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"the game still ran after {Limit.TotalSeconds} s:\n{stdout}\n{stderr}");
        }
        p.WaitForExit();
        return new GameRun(p.ExitCode, stdout.ToString(), stderr.ToString(), cwd);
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
