using System.Diagnostics;

namespace GameEngine.Raylib.Tests;

/// <summary>The game's launcher as a player starts it: a separate process with its own environment.</summary>
public class LauncherTests
{
    private static (int Code, string Out, string Err) Launch(bool withDisplay, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "boat-trip.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (!withDisplay) psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("the launcher did not end"); }
        return (p.ExitCode, output.Result, error.Result);
    }

    [Fact]
    public void HelpListsTheHostOptions()
    {
        var (code, output, _) = Launch(false, "--help");
        Assert.Equal(0, code);
        foreach (var option in new[] { "--data-dir", "--screenshot-at", "--script", "--record-audio", "--bench-frames", "--fps", "--headless" })
            Assert.Contains(option, output);
    }

    /// <summary>The version written in the repository's Directory.Build.props.</summary>
    internal static string PropsVersion()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var props = Path.Combine(d.FullName, "Directory.Build.props");
            if (File.Exists(props)) return System.Xml.Linq.XDocument.Load(props).Descendants("Version").Single().Value;
        }
        throw new FileNotFoundException("no Directory.Build.props above the test's folder");
    }

    [Fact]
    public void VersionPrintsTheOneVersionOfTheBuild_AndNothingElse()
    {
        var (code, output, _) = Launch(false, "--version");
        Assert.Equal(0, code);
        Assert.Equal(PropsVersion(), output.Trim());
    }

    [Fact]
    public void WithoutADisplayTheGameSaysSoInOneLineAndExitsNonZero()
    {
        var data = Directory.CreateTempSubdirectory("launcher-").FullName;
        var (code, output, error) = Launch(false, "--data-dir", data);
        Assert.Equal(3, code);
        Assert.Equal(DisplayCheck.NoDisplayMessage, error.Trim());
        Assert.Equal("", output);
        Directory.Delete(data, true);
    }

    [Fact]
    public void AHeadlessRunWithABrokenScriptLogsTheLineAndStillRunsToItsLimit()
    {
        var data = Directory.CreateTempSubdirectory("launcher-").FullName;
        var script = Path.Combine(data, "bad.txt");
        File.WriteAllText(script, "wait 0.1\nfly away\n");
        var (code, output, _) = Launch(false, "--headless", "--data-dir", data, "--script", script, "--quit-after", "0.5");
        Assert.Equal(0, code);
        Assert.Contains("input script not used", output + File.ReadAllText(Path.Combine(data, "game.log")));
        Assert.Contains("script line 2: unknown command", File.ReadAllText(Path.Combine(data, "game.log")));
        Directory.Delete(data, true);
    }
}
