using System.Reflection.PortableExecutable;
using System.Text.Json;

namespace Package.Tests;

[Collection("packages")]
public sealed class EveryPackageTests(Packages packages)
{
    public static TheoryData<string> Rids => new(Packages.Rids);

    /// <summary>The folder holding the game's build, the licences folder and the player README of a package.</summary>
    private (string App, string[] Licences, string Readme) Layout(string rid)
    {
        var root = packages.Unpacked(rid);
        return rid switch
        {
            "linux-x64" => (Path.Combine(root, $"boat-trip-{packages.Version}-linux-x64", "app"),
                [Path.Combine(root, $"boat-trip-{packages.Version}-linux-x64", "licenses")],
                Path.Combine(root, $"boat-trip-{packages.Version}-linux-x64", "README.txt")),
            "win-x64" => (Path.Combine(root, $"boat-trip-{packages.Version}-win-x64"),
                [Path.Combine(root, $"boat-trip-{packages.Version}-win-x64", "licenses")],
                Path.Combine(root, $"boat-trip-{packages.Version}-win-x64", "README.txt")),
            _ => (Path.Combine(root, "Boat Trip.app", "Contents", "MacOS"),
                [Path.Combine(root, "licenses"), Path.Combine(root, "Boat Trip.app", "Contents", "Resources", "licenses")],
                Path.Combine(root, "README.txt")),
        };
    }

    // The licence texts each shipped NuGet package needs, by its id in the build's deps.json.
    private static readonly Dictionary<string, string[]> LicenceFiles = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Jitter2"] = ["Jitter2-LICENSE.txt", "Jitter2-THIRD-PARTY-NOTICES.txt"],
        ["R3"] = ["MIT-R3.txt"],
        ["Raylib-cs"] = ["zlib-Raylib-cs.txt", "zlib-raylib.txt"],
        ["System.CommandLine"] = ["MIT-System.CommandLine.txt"],
    };

    [Theory, MemberData(nameof(Rids))]
    public void ThePackageHoldsTheLicencesOfEveryLibraryAndFontItShips(string rid)
    {
        var (app, licenceFolders, _) = Layout(rid);
        using var deps = JsonDocument.Parse(File.ReadAllText(Path.Combine(app, "boat-trip.deps.json")));
        var needed = new List<string> { "README.txt" };
        foreach (var lib in deps.RootElement.GetProperty("libraries").EnumerateObject())
        {
            var id = lib.Name[..lib.Name.IndexOf('/', StringComparison.Ordinal)];
            switch (lib.Value.GetProperty("type").GetString())
            {
                case "project": break;
                case "runtimepack": needed.AddRange(["dotnet-LICENSE.txt", "dotnet-THIRD-PARTY-NOTICES.txt"]); break;
                default:
                    Assert.True(LicenceFiles.TryGetValue(id, out var files),
                        $"{rid} ships the NuGet package {lib.Name} with no licence text known: add it to tools/package/licenses and here");
                    needed.AddRange(files!);
                    break;
            }
        }
        foreach (var font in Directory.GetFiles(Path.Combine(app, "assets", "fonts"), "*.ttf"))
            needed.Add(Path.GetFileNameWithoutExtension(font) + ".copyright.txt");
        needed.Add("Apache-2.0.txt");   // Droid Sans Fallback's licence
        foreach (var folder in licenceFolders)
            foreach (var file in needed)
                Assert.True(new FileInfo(Path.Combine(folder, file)) is { Exists: true, Length: > 200 }, $"{rid}: no licence text {file} in {folder}");
        var index = File.ReadAllText(Path.Combine(licenceFolders[0], "README.txt"));
        Assert.DoesNotContain("@", index, StringComparison.Ordinal);
        foreach (var file in needed.Where(f => f != "README.txt")) Assert.Contains(file, index, StringComparison.Ordinal);
    }

    [Theory, MemberData(nameof(Rids))]
    public void ThePlayerReadmeNamesTheVersion_TheKeys_WhereSavesLive_AndHowToUninstall(string rid)
    {
        var text = File.ReadAllText(Layout(rid).Readme);
        Assert.StartsWith($"Boat Trip {packages.Version} for ", text, StringComparison.Ordinal);
        Assert.DoesNotContain("@", text, StringComparison.Ordinal);
        Assert.Contains("engine on / off", text, StringComparison.Ordinal);
        Assert.Contains("Uninstalling", text, StringComparison.Ordinal);
        Assert.Contains(rid switch
        {
            "linux-x64" => "~/.local/share/boat-trip",
            "win-x64" => "%APPDATA%\\boat-trip",
            _ => "~/Library/Application Support/boat-trip",
        }, text, StringComparison.Ordinal);
    }

    [Theory, MemberData(nameof(Rids))]
    public void TheBuildIsReadyToRun_WithoutDebugSymbolsOrDocumentationFiles(string rid)
    {
        var app = Layout(rid).App;
        Assert.Empty(Directory.EnumerateFiles(app, "*.pdb", SearchOption.AllDirectories));
        // The build writes each assembly's documentation (the unused-using check needs it); none of it ships.
        Assert.DoesNotContain(Directory.EnumerateFiles(app, "*.xml"), f => File.Exists(Path.ChangeExtension(f, ".dll")));
        foreach (var name in new[] { "boat-trip.dll", "BoatGame.dll", "GameEngine.dll", "GameEngine.Raylib.dll" })
        {
            using var pe = new PEReader(File.OpenRead(Path.Combine(app, name)));
            Assert.True(pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, $"{rid}: {name} has no ReadyToRun code");
        }
    }

    [Fact]
    public void EveryPackageIsNamedWithTheOneVersion()
    {
        foreach (var rid in Packages.Rids) packages.Archive(rid);
        var names = Directory.GetFiles(packages.Out).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(
            new[] { "linux-x64.tar.gz", "osx-arm64.zip", "osx-x64.zip", "win-x64.zip" }.Select(s => $"boat-trip-{packages.Version}-{s}"),
            names);
    }
}
