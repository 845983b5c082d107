using System.Xml.Linq;
using ArtGen;

namespace Package.Tests;

[Collection("packages")]
public sealed class LinuxPackageTests(Packages packages)
{
    private const string Id = "com.tarnwik.BoatTrip";
    private string Top => Path.Combine(packages.Unpacked("linux-x64"), $"boat-trip-{packages.Version}-linux-x64");

    [DisplayFact]
    public void UnpackedIntoAnEmptyFolder_ItStartsWithoutDotnetOnThePath_DrawsThePolicyWindow_AndSavesInTheXdgFolder()
    {
        var home = Directory.CreateTempSubdirectory("boat-trip-home-").FullName;
        var shot = Path.Combine(home, "policy.png");
        var env = new Dictionary<string, string?>
        {
            ["PATH"] = Proc.PathWithoutDotnet(home), ["HOME"] = home, ["XDG_DATA_HOME"] = null,
            ["DOTNET_ROOT"] = null, ["DOTNET_HOST_PATH"] = null, ["MSBuildExtensionsPath"] = null, ["MSBUILD_EXE_PATH"] = null,
        };
        string[] args = ["--screenshot", shot, "--at", "1.5", "--quit-after", "2"];
        var (code, output) = Proc.Run(Path.Combine(Top, "boat-trip"), args, workDir: home, env: env, timeout: TimeSpan.FromMinutes(3));
        // A busy virtual display now and then refuses one connection (exit 3): one more try.
        if (code == 3) (code, output) = Proc.Run(Path.Combine(Top, "boat-trip"), args, workDir: home, env: env, timeout: TimeSpan.FromMinutes(3));

        Assert.True(code == 0, $"the packaged game ended with {code}:\n{output}");
        var found = Proc.Run("sh", ["-c", "command -v dotnet"], env: env);
        Assert.True(found.Code != 0 && found.Output.Trim() == "", $"dotnet was on the game's PATH: {found.Output}");
        Looks.AssertPolicyWindow(shot);
        var log = Path.Combine(home, ".local", "share", "boat-trip", "game.log");
        Assert.True(File.Exists(log), $"expected the log in the XDG data folder ({log}); the game said:\n{output}");
        Directory.Delete(home, true);
    }

    private static Dictionary<string, string> DesktopEntry(string path) => File.ReadAllLines(path)
        .Where(l => l.Contains('=', StringComparison.Ordinal) && !l.StartsWith('#'))
        .ToDictionary(l => l[..l.IndexOf('=', StringComparison.Ordinal)], l => l[(l.IndexOf('=', StringComparison.Ordinal) + 1)..]);

    [Fact]
    public void TheFolderHoldsTheLauncher_TheMenuEntry_TheIconInEverySize_AndTheAppStreamData()
    {
        Assert.True(File.Exists(Path.Combine(Top, "boat-trip")));
        Assert.True(File.GetUnixFileMode(Path.Combine(Top, "boat-trip")).HasFlag(UnixFileMode.UserExecute), "the launcher is not executable");
        Assert.True(File.GetUnixFileMode(Path.Combine(Top, "app", "boat-trip")).HasFlag(UnixFileMode.UserExecute), "the game binary is not executable");

        var entry = DesktopEntry(Path.Combine(Top, "share", "applications", Id + ".desktop"));
        Assert.Equal("Application", entry["Type"]);
        Assert.Equal("Boat Trip", entry["Name"]);
        Assert.Equal(Id, entry["Icon"]);
        Assert.Contains("Game;", entry["Categories"], StringComparison.Ordinal);
        // The window's class is its title: the desktop groups the running window under this entry.
        Assert.Equal("Boat Trip", entry["StartupWMClass"]);

        foreach (int n in AppIcon.PngSizes)
        {
            var icon = Path.Combine(Top, "share", "icons", "hicolor", $"{n}x{n}", "apps", Id + ".png");
            var (w, h, _) = Png.Decode(File.ReadAllBytes(icon));
            Assert.Equal((n, n), (w, h));
        }

        var meta = XDocument.Load(Path.Combine(Top, "share", "metainfo", Id + ".metainfo.xml")).Root!;
        Assert.Equal(Id, meta.Element("id")!.Value);
        Assert.Equal(Id + ".desktop", meta.Element("launchable")!.Value);
        Assert.Equal(packages.Version, meta.Element("releases")!.Element("release")!.Attribute("version")!.Value);
    }

    [ToolFact("desktop-file-validate", "desktop-file-utils")]
    public void TheMenuEntryIsValid()
    {
        var (code, output) = Proc.Run("desktop-file-validate", [Path.Combine(Top, "share", "applications", Id + ".desktop")]);
        Assert.True(code == 0 && output.Trim() == "", $"desktop-file-validate: {output}");
    }

    [ToolFact("appstreamcli", "appstream")]
    public void TheAppStreamDataIsValid()
    {
        var (code, output) = Proc.Run("appstreamcli", ["validate", "--no-net", "--explain", Path.Combine(Top, "share", "metainfo", Id + ".metainfo.xml")]);
        Assert.True(code == 0, $"appstreamcli validate: {output}");
    }

    [Fact]
    public void InstallShPutsTheGameInThisUsersMenu_AndUninstallShTakesItOutAgain_LeavingTheSaves()
    {
        var data = Directory.CreateTempSubdirectory("boat-trip-xdg-").FullName;
        Directory.CreateDirectory(Path.Combine(data, "boat-trip"));
        File.WriteAllText(Path.Combine(data, "boat-trip", "preferences.json"), "{}");
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data };

        var (code, output) = Proc.Run("sh", [Path.Combine(Top, "install.sh")], env: env);
        Assert.True(code == 0, output);
        var entry = DesktopEntry(Path.Combine(data, "applications", Id + ".desktop"));
        Assert.Equal($"\"{Path.Combine(Top, "boat-trip")}\"", entry["Exec"]);
        foreach (int n in AppIcon.PngSizes)
            Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", $"{n}x{n}", "apps", Id + ".png")), $"no {n}×{n} icon installed");
        Assert.True(File.Exists(Path.Combine(data, "metainfo", Id + ".metainfo.xml")));

        (code, output) = Proc.Run("sh", [Path.Combine(Top, "uninstall.sh")], env: env);
        Assert.True(code == 0, output);
        Assert.False(File.Exists(Path.Combine(data, "applications", Id + ".desktop")));
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(data, "icons"), "*.png", SearchOption.AllDirectories));
        Assert.False(File.Exists(Path.Combine(data, "metainfo", Id + ".metainfo.xml")));
        Assert.True(File.Exists(Path.Combine(data, "boat-trip", "preferences.json")), "uninstall.sh removed the saves");
        Directory.Delete(data, true);
    }
}
