using System.Diagnostics;
using System.Globalization;
using BoatGame.Courses;

namespace BoatGame.Tests.Courses;

/// <summary>
/// A course driven by the pilot here, its input written down as a script, and the launcher replaying that script with
/// <c>--headless --script</c> in a process of its own: the run it prints is the pilot's to the millisecond, and the
/// best time and ghost it saves are the same bytes.
/// </summary>
public sealed class CourseReplayTests
{
    [Theory]
    [InlineData("pier", 1, PilotControls.Keys)]
    [InlineData("slalom", 2, PilotControls.Touch)]
    [InlineData("windfarm", 3, PilotControls.Keys)]
    public void AScriptedRoute_ReplayedHeadless_PrintsTheSameResultAndSavesTheSameGhost(string id, int boat, PilotControls controls)
    {
        var course = CourseBook.All.Single(c => c.Id == id);
        var here = CourseDrive.NewDataDir();
        var there = CourseDrive.NewDataDir();
        try
        {
            CourseResult result;
            string script;
            using (var d = new CourseDrive(boat, here))
            {
                var pilot = CourseRoutes.Pilot(course, controls);
                result = d.Drive(pilot) ?? throw new Xunit.Sdk.XunitException("the pilot did not finish");
                script = pilot.Script(d.Rt.Time.UnscaledTime);
            }
            Directory.CreateDirectory(there);
            var scriptFile = Path.Combine(there, "route.txt");
            File.WriteAllText(scriptFile, script);

            var (exit, output) = Launch("--headless", "--script", scriptFile, "--scene", "3", "--boat", boat.ToString(CultureInfo.InvariantCulture),
                "--ads", "off", "--seed", "1", "--language", "en", "--data-dir", there);
            Assert.True(exit == 0, $"exit {exit}:\n{output}");
            var printed = output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Contains($"course {id} finished", StringComparison.Ordinal)).ToList();
            Assert.True(printed.Count == 1, $"expected one result line:\n{output}");
            Assert.EndsWith(result.LogLine(), printed[0]);

            var ghost = Path.Combine("ghosts", $"{id}-boat{boat}.ghost");
            Assert.Equal(File.ReadAllBytes(Path.Combine(here, ghost)), File.ReadAllBytes(Path.Combine(there, ghost)));
            Assert.Contains($"\"{CourseSaves.BestKey(course, boat)}\": {result.TimeMs}", File.ReadAllText(Path.Combine(there, "preferences.json")));
        }
        finally
        {
            foreach (var dir in new[] { here, there })
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The launcher from this test's folder (built beside it), its console output merged.</summary>
    private static (int Exit, string Output) Launch(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "boat-trip.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        // Seconds even on a busy machine (a headless run is a simulation); this only stops a hung run.
        if (!p.WaitForExit(300_000)) { p.Kill(true); Assert.Fail("the launcher did not end"); }
        p.WaitForExit();
        return (p.ExitCode, output.Result + error.Result);
    }
}
