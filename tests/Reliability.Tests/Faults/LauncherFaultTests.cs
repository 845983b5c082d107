/*
 * Runs the built launcher as a child process against one fault per test (no display, no sound
 * device, an unusable data folder, a missing sound or font) and judges it by exit code, output
 * lines and scenes reached. A test prepares throwaway folders, starts the game through
 * GameProcess.Run, then reads the log file or the captured console streams. Tests that remove
 * assets or change permissions work on a copy of the game, so the shared build folder stays whole.
 * Folders are noted in _folders as they appear, and Dispose deletes them afterwards.
 */
using GameEngine.Raylib;

namespace Reliability.Tests.Faults;

/// <summary>
/// The launcher meets a broken machine or a damaged install: each fault costs one clear line and the game plays on,
/// except without a display, where the one line comes with a non-zero exit.
/// </summary>
public sealed class LauncherFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this holds the folders of one case only.
    /// </summary>
    private readonly List<string> _folders = new();

    /// <summary>
    /// The folder is registered before it is handed out, so it is deleted even when a later
    /// assertion throws.
    /// </summary>
    private string Temp(string prefix)
    {
        var d = Directory.CreateTempSubdirectory(prefix).FullName;
        _folders.Add(d);
        return d;
    }

    private string CopyOfGame()
    {
        var d = GameBuild.Copy();
        _folders.Add(d);
        return d;
    }

    /// <summary>
    /// xUnit calls this after a case whether it passed or failed. A folder that cannot be deleted
    /// is skipped, so the rest still go and the test's own result stands.
    /// </summary>
    public void Dispose()
    {
        foreach (var d in _folders)
        {
            try { Directory.Delete(d, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("free")]      // a display number no X server has right now
    public void WithoutADisplay_TheLauncherSaysSoInOneLine_AndExitsNonZero_WithoutACrash(string? display)
    {
        // Attribute arguments must be constants, so "free" is only a marker, exchanged here for a
        // display number looked up just before the start.
        if (display == "free") display = FreeDisplay.Find();
        var data = Temp("boatgame-nodisplay-");
        // WAYLAND_DISPLAY is null in both cases, so a Wayland session on the testing machine
        // cannot stand in for the missing X display.
        var run = GameProcess.Run(GameBuild.Folder, ["--data-dir", data, "--quit-after", "2"],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        _folders.Add(run.WorkingFolder);

        // On Unix a process killed by a signal reports 128 plus the signal number, for example 134
        // for an abort or 139 for a segmentation fault. Only 1 to 127 is therefore a deliberate
        // failure.
        Assert.True(run.ExitCode is > 0 and < 128, $"expected a plain non-zero exit (not a signal): {run}");
        // The whole stream is compared, so a stack trace or a library warning beside the message
        // fails the test.
        Assert.Equal(DisplayCheck.NoDisplayMessage + "\n", run.Stderr);
        Assert.Equal("", run.Stdout);
        // No core file, no dump, nothing else left behind in the working folder.
        Assert.Empty(Directory.EnumerateFileSystemEntries(run.WorkingFolder));
    }

    [SilentWindowFact]
    public void WithoutASoundDevice_TheWindowedGameLogsOneLine_AndPlaysThroughTheScenes()
    {
        var data = Temp("boatgame-silent-");
        // An empty home folder keeps a per-user sound configuration from being found.
        var home = Temp("boatgame-home-");
        var log = Path.Combine(data, "game.log");
        var script = GameProcess.WriteScript(data, GameProcess.ThroughTheScenes);
        // Nothing that would point raylib at a sound server or an ALSA set-up.
        var run = GameProcess.Run(GameBuild.Folder, ["--data-dir", data, "--log-file", log, "--ads", "off", "--script", script, "--quit-after", "20"],
            new Dictionary<string, string?>
            {
                ["PULSE_SERVER"] = null, ["ALSA_CONFIG_PATH"] = null, ["XDG_RUNTIME_DIR"] = null, ["HOME"] = home,
            });
        _folders.Add(run.WorkingFolder);

        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = GameRun.Lines(File.ReadAllText(log));
        // The filter takes any line that mentions sound in any letter case, so a second complaint
        // in other words would break the equality.
        Assert.Equal(["no sound device: running silent"], lines.Where(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase)));
        Assert.DoesNotContain(lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        AssertPlayedThrough(lines, run);
    }

    [Fact]
    public void AnExistingDataFolderThatCannotBeWritten_CostsOneErrorLine_AndTheAcceptedPolicyHoldsForTheRun()
    {
        var data = Temp("boatgame-readonly-");
        // Log and script live apart from the data folder, because that one becomes read-only and
        // must be empty at the end.
        var logs = Temp("boatgame-logs-");
        var game = CopyOfGame();
        var script = GameProcess.WriteScript(logs, GameProcess.ThroughTheScenes);
        // Stays null for an ordinary account, which the permission bits already stop from writing.
        int? user = null;
        if (Environment.UserName == "root")
        {
            // Root writes anywhere: run the game as nobody, with everything it reads open to all.
            user = 65534;
            // Temporary folders are created for their owner alone, so without this the other user
            // could not even enter them.
            foreach (var d in new[] { game, logs }) OpenToAll(d);
            File.SetUnixFileMode(logs, (UnixFileMode)0b111_111_111);
        }
        // Read and execute without write (octal 555): the folder can be entered and listed, but no
        // file can be created in it.
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        var log = Path.Combine(logs, "game.log");

        var run = GameProcess.Run(game, ["--headless", "--data-dir", data, "--log-file", log, "--ads", "off", "--script", script],
            new Dictionary<string, string?> { ["HOME"] = logs }, asUser: user);
        _folders.Add(run.WorkingFolder);

        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = GameRun.Lines(File.ReadAllText(log));
        var errors = lines.Where(l => l.StartsWith("ERROR", StringComparison.Ordinal)).ToList();
        // The notice, then the three boats' first states: four sets, one line.
        Assert.True(errors.Count == 1 && errors[0].Contains("cannot write preferences", StringComparison.Ordinal), string.Join("\n", lines));
        AssertPlayedThrough(lines, run);
        // Together with the scenes reached, this shows that play went on although no preference
        // ever got to disk.
        Assert.Empty(Directory.EnumerateFileSystemEntries(data));
    }

    [Fact]
    public void ADataFolderThatCannotBeMade_CostsTheLogFileAndTheSavesOneLineEach_AndPlayGoesOn()
    {
        var parent = Temp("boatgame-blocked-");
        // A regular file where a folder should be: even root cannot make a folder under it.
        var blocker = Path.Combine(parent, "file");
        File.WriteAllText(blocker, "");
        var data = Path.Combine(blocker, "data");
        var script = GameProcess.WriteScript(parent, GameProcess.ThroughTheScenes);

        // No log file is named here, so the default one falls under the same impossible data
        // folder. That is why the scenes are read from standard output below.
        var run = GameProcess.Run(GameBuild.Folder, ["--headless", "--data-dir", data, "--ads", "off", "--script", script]);
        _folders.Add(run.WorkingFolder);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("Unhandled exception", run.Stderr, StringComparison.Ordinal);
        var errors = GameRun.Lines(run.Stderr);
        // The count together with the two single matches leaves no room for a third complaint.
        Assert.True(errors.Count == 2, run.ToString());
        Assert.Single(errors, l => l.StartsWith("log file unavailable", StringComparison.Ordinal));
        Assert.Single(errors, l => l.StartsWith("ERROR cannot write preferences", StringComparison.Ordinal));
        AssertPlayedThrough(GameRun.Lines(run.Stdout), run);
    }

    [Theory]
    [InlineData("click.wav")]
    [InlineData("wave.wav")]
    [InlineData("idle_gaz.wav")]
    public void AMissingSoundFile_CostsOneLine_AndPlayGoesOn(string clip)
    {
        var game = CopyOfGame();
        File.Delete(Path.Combine(game, "assets", "sounds", clip));
        var data = Temp("boatgame-nosound-");
        var script = GameProcess.WriteScript(data, GameProcess.ThroughTheScenes);

        var run = GameProcess.Run(game, ["--headless", "--data-dir", data, "--ads", "off", "--script", script]);
        _folders.Add(run.WorkingFolder);

        Assert.True(run.ExitCode == 0, run.ToString());
        // Comparing the full list also proves that a clip wanted more than once is reported only
        // once.
        Assert.Equal([$"ERROR asset missing: sounds/{clip}"], GameRun.Lines(run.Stderr));
        AssertPlayedThrough(GameRun.Lines(run.Stdout), run);
    }

    [WindowFact]
    public void AMissingLatinFont_CostsOneLine_AndTheWindowedGamePlaysOn() => MissingFont("DejaVuSans.ttf", "en");

    [WindowFact]
    public void AMissingFallbackFont_CostsOneLine_ForJapaneseTexts_AndTheWindowedGamePlaysOn() =>
        MissingFont("DroidSansFallbackFull.ttf", "ja");

    /// <summary>
    /// Shared body of the two font tests: the language decides which texts are drawn, and so
    /// whether the deleted font is needed.
    /// </summary>
    private void MissingFont(string font, string language)
    {
        var game = CopyOfGame();
        File.Delete(Path.Combine(game, "assets", "fonts", font));
        var data = Temp("boatgame-nofont-");
        var log = Path.Combine(data, "game.log");
        var script = GameProcess.WriteScript(data, GameProcess.ThroughTheScenes);

        var run = GameProcess.Run(game, ["--data-dir", data, "--log-file", log, "--language", language, "--ads", "off", "--script", script, "--quit-after", "20"]);
        _folders.Add(run.WorkingFolder);

        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = GameRun.Lines(File.ReadAllText(log));
        var errors = lines.Where(l => l.StartsWith("ERROR", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 1 && errors[0].StartsWith("ERROR font: no glyph", StringComparison.Ordinal), string.Join("\n", lines));
        AssertPlayedThrough(lines, run);
    }

    /// <summary>The script's road: notice accepted, menu, selection, water scene, and back to the menu.</summary>
    private static void AssertPlayedThrough(List<string> lines, GameRun run)
    {
        // The menu stands here twice, since the second visit proves the way back from the water
        // scene.
        string[] road = ["scene Policy (0) loaded", "scene Menu (1) loaded", "scene Selection (2) loaded", "scene Water (3) loaded", "scene Menu (1) loaded"];
        int at = 0;
        // Matches the road as an ordered subsequence: other lines are passed over, and only the
        // scene awaited next moves the index. A log with Policy, Menu, Selection and Menu stops at
        // 3, because Water never came. The length check guards the index once the road is
        // complete.
        foreach (var l in lines) if (at < road.Length && l == road[at]) at++;
        Assert.True(at == road.Length, $"expected the scenes {string.Join(" → ", road)}; reached {at}:\n{run}");
    }

    /// <summary>
    /// Lets another user read a whole tree: folders get octal 755, while files only gain read bits,
    /// so the launcher keeps its execute permission.
    /// </summary>
    private static void OpenToAll(string folder)
    {
        const UnixFileMode all = (UnixFileMode)0b111_101_101;
        File.SetUnixFileMode(folder, all);
        foreach (var d in Directory.EnumerateDirectories(folder, "*", SearchOption.AllDirectories)) File.SetUnixFileMode(d, all);
        foreach (var f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(f, File.GetUnixFileMode(f) | UnixFileMode.OtherRead | UnixFileMode.GroupRead);
    }
}
