/*
 * Starts boat-trip.dll through `dotnet exec` and checks what comes back: the exit code, both
 * output streams and, for some runs, the data folder. The tests here go through Launch, which
 * blocks until the process has ended and fails the test if it takes too long. Runs that get as far
 * as using a data folder are given a fresh temporary one, so they share no state. The expected
 * version is read from the repository by PropsVersion instead of being written into the test.
 */
using System.Diagnostics;

namespace GameEngine.Raylib.Tests;

/// <summary>The game's launcher as a player starts it: a separate process with its own environment.</summary>
public class LauncherTests
{
    private static (int Code, string Out, string Err) Launch(bool withDisplay, params string[] args) => Launch(withDisplay, [], args);

    internal static (int Code, string Out, string Err) Launch(bool withDisplay, Dictionary<string, string> environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "boat-trip.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child starts with a copy of this process's environment, so DISPLAY has to be taken
        // out explicitly. The overrides are applied afterwards, so a DISPLAY among them would win
        // over withDisplay being false.
        if (!withDisplay) psi.Environment.Remove("DISPLAY");
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        // Both reads begin before the wait: a child that fills a pipe nobody empties would block
        // on its write and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        // After two minutes the child is killed along with its own child processes. Assert.Fail
        // throws, so the results below are read only from a process that has ended.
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
        // Climbs from the test's output folder towards the root, where Parent is null and the loop
        // ends. The nearest props file wins, and Single demands exactly one Version element in it.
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
        // The whole trimmed output is compared, so any extra line fails the test.
        Assert.Equal(PropsVersion(), output.Trim());
    }

    [Theory]
    [InlineData("--data-dir", "")]
    [InlineData("--log-file", "")]
    [InlineData("--script", "")]
    [InlineData("--record-audio", " ")]
    [InlineData("--fps", "-5")]
    [InlineData("--fps", "abc")]
    [InlineData("--width", "-100")]
    [InlineData("--width", "0")]
    [InlineData("--width", "100000")]
    [InlineData("--height", "10")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--quit-after", "NaN")]
    [InlineData("--quit-after", "Infinity")]
    [InlineData("--at", "-3")]
    [InlineData("--screenshot-at", "NaN=x.png")]
    [InlineData("--screenshot-at", "1=")]
    [InlineData("--screenshot-at", "x.png")]
    [InlineData("--bench-frames", "-5")]
    [InlineData("--bench-frames", "0")]
    [InlineData("--language", "../../etc")]
    [InlineData("--language", "en/../../x")]
    [InlineData("--scene", "7")]
    [InlineData("--boat", "0")]
    public void ABadOptionValue_CostsOneLineNamingTheOption_AndANonZeroExit_BeforeAnythingRuns(string option, string value)
    {
        var parent = Directory.CreateTempSubdirectory("launcher-").FullName;
        var data = Path.Combine(parent, "data");
        try
        {
            // When --data-dir is itself under test it is passed only once, with the bad value. In
            // the other cases data names a folder not yet created, so finding it afterwards means
            // that the run got going.
            string[] args = option == "--data-dir" ? ["--headless", option, value] : ["--headless", "--data-dir", data, option, value];
            var (code, output, error) = Launch(false, args);
            Assert.NotEqual(0, code);
            var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(lines.Length == 1 && lines[0].Contains(option, StringComparison.Ordinal), $"exit {code}\n{error}");
            Assert.Equal("", output);
            Assert.False(Directory.Exists(data), "the run started anyway");
        }
        finally { Directory.Delete(parent, true); }
    }

    /// <summary>
    /// The accepting side of the cases above: 0 passes for --fps, --quit-after and --at where -5,
    /// -1 and -3 are refused, and a width of 64 passes where 0 is refused.
    /// </summary>
    [Fact]
    public void GoodOptionValuesAtTheirLimitsRun()
    {
        var data = Directory.CreateTempSubdirectory("launcher-").FullName;
        var (code, _, error) = Launch(false, "--headless", "--data-dir", data, "--fps", "0", "--quit-after", "0", "--at", "0", "--width", "64",
            "--height", "8192", "--language", "ru_RU.UTF-8", "--screenshot-at", "0=a.png", "--scene", "3", "--boat", "3");
        Assert.True(code == 0, error);
        // Reached only when the assertion holds, so a failed run leaves its folder behind for
        // inspection.
        Directory.Delete(data, true);
    }

    [Fact]
    public void WithoutADisplayTheGameSaysSoInOneLineAndExitsNonZero()
    {
        var data = Directory.CreateTempSubdirectory("launcher-").FullName;
        var (code, output, error) = Launch(false, "--data-dir", data);
        // There is no --headless here, so the run needs a window. Exit code 3 is the one
        // StartupTests also expects when a window cannot open.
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
