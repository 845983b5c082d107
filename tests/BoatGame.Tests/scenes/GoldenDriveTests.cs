using System.Diagnostics;
using GoldenDrive;

namespace BoatGame.Tests.Scenes;

public sealed class GoldenDriveTests
{
    /// <summary>
    /// The benchmark drive's 1,000 physics steps (20 s), every step's boat pose folded into one hash, on x64 with AVX
    /// (another instruction set rounds some vector sums differently and gets another, equally steady hash). When
    /// physics changes on purpose, this constant changes in a commit of its own that says why.
    /// </summary>
    private const ulong Golden = 0x52a9dfa8b1c6eb8f;

    [Fact]
    public void TheBenchmarkDrive_PosesTheBoatAlikeAfterEveryStep_HereInAnotherProcessAndAsPinned()
    {
        var here = Drive.Run();
        var there = InAnotherProcess();

        Assert.Equal(here, there);
        Assert.Equal(1000, here.Steps);
        Assert.True(here.Hash == Golden, $"the drive's hash is {here.Hash:x16} (ending at x {here.X}, z {here.Z}), pinned {Golden:x16}");
    }

    private static DriveResult InAnotherProcess()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "GoldenDrive.dll"));
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        // A few seconds even on a busy machine; this only stops a hung run.
        if (!p.WaitForExit(180_000)) { p.Kill(true); Assert.Fail("the drive in another process did not end"); }
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {error.Result}");
        return DriveResult.Parse(output.Result);
    }
}
