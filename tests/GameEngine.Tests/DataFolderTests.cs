/*
 * Covers where saved preferences live and how they move from former folders. Root picks the
 * platform's base folder from plain arguments, so each platform's rule can be checked on any
 * machine. Resolve works on real files: given the new root, the old root, today's name and earlier
 * names, it returns the folder to use and copies a former save when needed.
 */
using static GameEngine.DataFolder;

namespace GameEngine.Tests;

public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so no case sees another's files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("data-folder-").FullName;
    private string In(params string[] parts) => Path.Combine([_dir, .. parts]);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// A relative XDG path is ignored in favour of the home default, and Windows and macOS do not
    /// look at the XDG value at all.
    /// </summary>
    [Theory]
    [InlineData(Platform.Linux, null, null, "/home/p/.local/share")]
    [InlineData(Platform.Linux, "/data/xdg", null, "/data/xdg")]
    [InlineData(Platform.Linux, "relative/xdg", null, "/home/p/.local/share")]
    [InlineData(Platform.Windows, "/data/xdg", "/users/p/AppData/Roaming", "/users/p/AppData/Roaming")]
    [InlineData(Platform.MacOS, "/data/xdg", null, "/home/p/Library/Application Support")]
    public void EachPlatformHasItsOwnRoot(Platform os, string? xdg, string? appData, string expected) =>
        Assert.Equal(expected, Root(os, "/home/p", xdg, appData));

    private void Save(string folder, string text)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, PreferencesFile), text);
    }

    [Fact]
    public void AFreshUserGetsTheNewFolder_AndNothingIsMade()
    {
        // With no save anywhere, Resolve only names the folder; whoever saves first has to create
        // it.
        Assert.Equal(In("new", "boat-trip"), Resolve(In("new"), In("old"), "boat-trip", ["boat-game"]));
        Assert.False(Directory.Exists(In("new", "boat-trip")));
    }

    [Theory]
    [InlineData("old", "boat-game")]   // an earlier build on Windows or macOS, under its earlier name
    [InlineData("old", "boat-trip")]   // the XDG-style folder on Windows or macOS, today's name
    [InlineData("new", "boat-game")]   // Linux: the same root, the earlier name
    public void ASaveFoundOnlyInAFormerFolderIsCopiedOver_AndTheFormerOneIsLeftAsItWas(string root, string name)
    {
        Save(In(root, name), """{"PrivacyPolicyAccepted":1}""");

        var folder = Resolve(In("new"), In("old"), "boat-trip", ["boat-game"]);

        Assert.Equal(In("new", "boat-trip"), folder);
        Assert.Equal("""{"PrivacyPolicyAccepted":1}""", File.ReadAllText(Path.Combine(folder, PreferencesFile)));
        Assert.True(File.Exists(In(root, name, PreferencesFile)));
        // The preferences file must be the only one there, so the copy may leave no temporary file
        // behind.
        Assert.Equal([PreferencesFile], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void ASaveInTheNewFolderWins_OverAnyFormerOne()
    {
        // Both folders hold a save with different text, which shows which one was kept.
        Save(In("new", "boat-trip"), "new");
        Save(In("old", "boat-game"), "old");

        var folder = Resolve(In("new"), In("old"), "boat-trip", ["boat-game"]);

        Assert.Equal("new", File.ReadAllText(Path.Combine(folder, PreferencesFile)));
    }

    [Fact]
    public void WhenTheNewFolderCannotBeMade_TheFormerFolderStaysInUse()
    {
        Save(In("old", "boat-game"), "old");
        // A file with the root's name makes creating the folder fail. The player's save must then
        // still be found, so the former folder is returned instead of an exception.
        File.WriteAllText(In("new"), "a file where the root folder should be");

        Assert.Equal(In("old", "boat-game"), Resolve(In("new"), In("old"), "boat-trip", ["boat-game"]));
    }
}
