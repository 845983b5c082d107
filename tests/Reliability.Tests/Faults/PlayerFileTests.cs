/*
 * Starts the launcher with odd files in its folders (pipes, links, folders, damaged pictures),
 * with a broken standard output, or beside a running instance, and checks that it neither hangs
 * nor harms what it finds. Most tests plant the obstacle, run the scripted tour of the scenes,
 * then compare error lines and file contents. The window tests also take a screenshot and count
 * pixels of a certain colour to prove that a message was drawn. Folders and background processes
 * are recorded in two lists, which Dispose clears away, processes first.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using GameEngine;
using TestSupport;
using static Raylib_cs.Raylib;

namespace Reliability.Tests.Faults;

/// <summary>
/// The launcher meets files a player, another program or an intruder left in its folders: pipes, links, damaged
/// pictures, a closed console, a second instance. Each costs at most one clear line; nothing hangs, nothing is written
/// through a link, and the game plays through the scenes.
/// </summary>
public sealed class PlayerFileTests : IDisposable
{
    private readonly List<string> _folders = new();
    /// <summary>
    /// Holds games started in the background, so that a failed assertion does not leave one
    /// running.
    /// </summary>
    private readonly List<Process> _running = new();

    private string Temp(string prefix)
    {
        var d = Directory.CreateTempSubdirectory(prefix).FullName;
        _folders.Add(d);
        return d;
    }

    /// <summary>
    /// Processes are stopped and waited for before the folders go, because a live game still writes
    /// its log into one of them.
    /// </summary>
    public void Dispose()
    {
        foreach (var p in _running)
        {
            // Process throws InvalidOperationException when there is no process to query or kill.
            // Swallowing it lets the remaining clean-up run.
            try { if (!p.HasExited) { p.Kill(entireProcessTree: true); p.WaitForExit(); } }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
        foreach (var d in _folders)
        {
            try { Directory.Delete(d, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Calls the system's mkfifo command, which must be on the path. A pipe makes a good obstacle
    /// because opening it for reading normally blocks until somebody opens it for writing, and no
    /// test does.
    /// </summary>
    private static void Mkfifo(string path)
    {
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Keeps the lines that begin with ERROR, so the word in the middle of another line does not
    /// count.
    /// </summary>
    private static List<string> Errors(string text) => GameRun.Lines(text).Where(l => l.StartsWith("ERROR", StringComparison.Ordinal)).ToList();

    /// <summary>The script's road: notice accepted, menu, selection, water scene, and back to the menu.</summary>
    private static void AssertPlayedThrough(List<string> lines, GameRun run)
    {
        string[] road = ["scene Policy (0) loaded", "scene Menu (1) loaded", "scene Selection (2) loaded", "scene Water (3) loaded", "scene Menu (1) loaded"];
        int at = 0;
        // Advances only on the scene expected next, so the order matters while unrelated lines
        // between do not. On failure the index tells how many scenes were reached.
        foreach (var l in lines) if (at < road.Length && l == road[at]) at++;
        Assert.True(at == road.Length, $"expected the scenes {string.Join(" → ", road)}; reached {at}:\n{run}");
    }

    // ---------------------------------------------------------------- the data folder

    [Theory]
    [InlineData("preferences.json is a pipe", "cannot be read (not a regular file)")]
    [InlineData("preferences.json links to /dev/zero", "cannot be read (it is a link)")]
    [InlineData("preferences.json is a folder", "cannot be read (not a regular file)")]
    public void AnUnreadablePreferencesFile_IsLeftAsItIs_AndTheRunPlaysThroughWithoutSaving(string what, string line)
    {
        var data = Temp("boatgame-data-");
        var prefs = Path.Combine(data, "preferences.json");
        // The ending of the case's description picks the obstacle, and anything else becomes a
        // link to /dev/zero, a device whose data never ends, so reading it to the end would never
        // finish.
        if (what.EndsWith("pipe", StringComparison.Ordinal)) Mkfifo(prefs);
        else if (what.EndsWith("folder", StringComparison.Ordinal)) Directory.CreateDirectory(prefs);
        else File.CreateSymbolicLink(prefs, "/dev/zero");
        // Log and script are kept out of the data folder, so that its listing at the end can be
        // exactly one entry.
        var logs = Temp("boatgame-logs-");
        var log = Path.Combine(logs, "game.log");
        var script = GameProcess.WriteScript(logs, GameProcess.ThroughTheScenes);

        var run = GameProcess.Run(GameBuild.Folder, ["--headless", "--data-dir", data, "--log-file", log, "--ads", "off", "--script", script]);
        _folders.Add(run.WorkingFolder);

        Assert.True(run.ExitCode == 0, run.ToString());
        var errors = Errors(File.ReadAllText(log));
        Assert.True(errors.Count == 1 && errors[0].Contains(line, StringComparison.Ordinal), $"{what}:\n{string.Join("\n", errors)}");
        AssertPlayedThrough(GameRun.Lines(File.ReadAllText(log)), run);
        // Nothing was written: the file is what it was, and nothing lies beside it.
        Assert.Equal(["preferences.json"], Directory.EnumerateFileSystemEntries(data).Select(f => Path.GetFileName(f)));
        // File.Exists is false for a folder, so the folder case needs the second check.
        Assert.True(File.Exists(prefs) || Directory.Exists(prefs));
    }

    [Fact]
    public void APreferencesFileItsReaderMayNotRead_IsLeftAsItIs_AndTheRunPlaysThroughWithoutSaving()
    {
        // A copy is needed because OpenToAll may change its permissions.
        var game = GameBuild.Copy();
        _folders.Add(game);
        var data = Temp("boatgame-data-");
        var logs = Temp("boatgame-logs-");
        var prefs = Path.Combine(data, "preferences.json");
        // The content is known text, so the comparison at the end can show that not a character
        // changed.
        File.WriteAllText(prefs, "{\"PrivacyPolicyAccepted\": 1, \"Boat2\": 1}");
        int? user = null;
        if (Environment.UserName == "root")
        {
            // Root reads anything: run the game as nobody, with everything else it needs open to it.
            user = 65534;
            foreach (var d in new[] { game, logs, data }) OpenToAll(d);
        }
        // Must come after OpenToAll, which would otherwise add read bits to this file again.
        File.SetUnixFileMode(prefs, UnixFileMode.None);
        var log = Path.Combine(logs, "game.log");
        var script = GameProcess.WriteScript(logs, GameProcess.ThroughTheScenes);

        var run = GameProcess.Run(game, ["--headless", "--data-dir", data, "--log-file", log, "--ads", "off", "--script", script],
            new Dictionary<string, string?> { ["HOME"] = logs }, asUser: user);
        _folders.Add(run.WorkingFolder);

        Assert.True(run.ExitCode == 0, run.ToString());
        var errors = Errors(File.ReadAllText(log));
        Assert.True(errors.Count == 1 && errors[0].Contains("cannot be read (permission denied)", StringComparison.Ordinal), string.Join("\n", errors));
        AssertPlayedThrough(GameRun.Lines(File.ReadAllText(log)), run);
        // Without its permissions back, an ordinary account could not read the file for the
        // comparison below.
        File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal("{\"PrivacyPolicyAccepted\": 1, \"Boat2\": 1}", File.ReadAllText(prefs));
        // A leftover temporary file from an attempted save would show up here as a second entry.
        Assert.Equal(["preferences.json"], Directory.EnumerateFileSystemEntries(data).Select(f => Path.GetFileName(f)));
    }

    /// <summary>
    /// Opens a tree to another user, with folders writable as well (octal 777). The data folder can
    /// therefore be written to, and finding it untouched shows that the game chose not to save.
    /// </summary>
    private static void OpenToAll(string folder)
    {
        const UnixFileMode all = (UnixFileMode)0b111_111_111;
        File.SetUnixFileMode(folder, all);
        foreach (var d in Directory.EnumerateDirectories(folder, "*", SearchOption.AllDirectories)) File.SetUnixFileMode(d, all);
        foreach (var f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(f, File.GetUnixFileMode(f) | UnixFileMode.OtherRead | UnixFileMode.GroupRead);
    }

    [Fact]
    public void LinksPlantedAsTheTempFileAndTheLog_AreNotWrittenThrough_AndTheAcceptanceIsSaved()
    {
        var data = Temp("boatgame-data-");
        // The victim has a folder of its own, reachable from the data folder only through the two
        // links.
        var victim = Path.Combine(Temp("boatgame-victim-"), "victim.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(Path.Combine(data, "preferences.json.tmp"), victim);
        File.CreateSymbolicLink(Path.Combine(data, "game.log"), victim);
        var script = GameProcess.WriteScript(Temp("boatgame-script-"), GameProcess.ThroughTheScenes);

        var run = GameProcess.Run(GameBuild.Folder, ["--headless", "--data-dir", data, "--ads", "off", "--script", script]);
        _folders.Add(run.WorkingFolder);

        Assert.True(run.ExitCode == 0, run.ToString());
        // Both links lead to this one file, so following either of them to write would have
        // changed the text.
        Assert.Equal("keep me", File.ReadAllText(victim));
        var errors = GameRun.Lines(run.Stderr);
        // Only the log is given up. The blocked temporary name costs no line, and the acceptance
        // still has to arrive in preferences.json.
        Assert.True(errors.Count == 1 && errors[0].StartsWith("log file unavailable", StringComparison.Ordinal), run.ToString());
        Assert.Contains("\"PrivacyPolicyAccepted\": 1", File.ReadAllText(Path.Combine(data, "preferences.json")), StringComparison.Ordinal);
        // With no log file in use, the scenes can only be read from standard output.
        AssertPlayedThrough(GameRun.Lines(run.Stdout), run);
    }

    [Fact]
    public void AnInputScriptThatIsAPipe_IsNotUsed_WithOneLine()
    {
        var data = Temp("boatgame-data-");
        var pipe = Path.Combine(data, "script-pipe");
        Mkfifo(pipe);
        var run = GameProcess.Run(GameBuild.Folder, ["--headless", "--data-dir", data, "--script", pipe]);
        _folders.Add(run.WorkingFolder);
        // The script cannot deliver a quit and no time limit is given, so this also checks that a
        // headless run ends by itself.
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal([$"ERROR input script not used ({pipe}): not a regular file"], GameRun.Lines(run.Stderr));
    }

    // ---------------------------------------------------------------- the game's own folders

    [Theory]
    [InlineData("sounds/click.wav", "pipe", "ERROR asset sounds/click.wav not read: not a regular file")]
    [InlineData("sounds/wave.wav", "link to /dev/zero", "ERROR asset sounds/wave.wav links outside the assets folder; not read")]
    [InlineData("resources/Localization.xml", "pipe", "ERROR texts unavailable: localization resource 'Localization' not read: not a regular file; showing built-in texts or keys")]
    [InlineData("images/button.png", "truncated to 10 bytes", "ERROR picture images/button.png cannot be used (not a PNG file): drawn as a plain placeholder")]
    [InlineData("images/wheel.png", "garbage", "ERROR picture images/wheel.png cannot be used (not a PNG file): drawn as a plain placeholder")]
    // Asked for by every boat card and the unlock question, on every visit: one line all the same.
    [InlineData("images/lock.png", "missing", "ERROR asset missing: images/lock.png")]
    public void AHostileFileAmongTheGamesOwn_CostsOneLine_AndPlayGoesOn(string file, string kind, string line)
    {
        var game = GameBuild.Copy();
        _folders.Add(game);
        // Resources lie beside the assets folder in the game, not in it: sounds/click.wav is
        // looked for under assets, resources/Localization.xml is not.
        var path = Path.Combine(game, file.StartsWith("resources/", StringComparison.Ordinal) ? "" : "assets", file);
        // Read before the deletion, since two of the cases build their damaged file from the real
        // one. It also throws if the game no longer ships the file, so a renamed asset cannot pass
        // as a missing one.
        var bytes = File.ReadAllBytes(path);
        // The name must be free, as neither a pipe nor a link can be created over an existing
        // file. For the missing case this is the whole damage.
        File.Delete(path);
        switch (kind)
        {
            case "pipe": Mkfifo(path); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // A PNG signature is 8 bytes long, so 10 bytes keep it intact and break off inside the
            // first chunk. A check of the signature alone would not catch this case.
            case "truncated to 10 bytes": File.WriteAllBytes(path, bytes[..10]); break;
            case "missing": break;
            // Random bytes of the same length, so the size gives no hint that the picture is
            // damaged.
            default: File.WriteAllBytes(path, RandomNumberGenerator.GetBytes(bytes.Length)); break;
        }
        var data = Temp("boatgame-data-");
        var script = GameProcess.WriteScript(data, GameProcess.ThroughTheScenes);

        var run = GameProcess.Run(game, ["--headless", "--data-dir", data, "--ads", "off", "--script", script]);
        _folders.Add(run.WorkingFolder);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal([line], GameRun.Lines(run.Stderr));
        AssertPlayedThrough(GameRun.Lines(run.Stdout), run);
    }

    // ---------------------------------------------------------------- the console

    [Theory]
    [InlineData(">/dev/full")]
    [InlineData("1>&-")]
    public void AFullOrClosedStandardOutput_CostsOnlyTheConsole(string redirect)
    {
        var data = Temp("boatgame-data-");
        var script = GameProcess.WriteScript(data, GameProcess.ThroughTheScenes);
        // The redirect is shell syntax: writes to /dev/full fail as on a full disk, while 1>&-
        // starts the game with standard output closed.
        var run = GameProcess.Run(GameBuild.Folder, ["--headless", "--data-dir", data, "--ads", "off", "--script", script], stdout: redirect);
        _folders.Add(run.WorkingFolder);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("Unhandled exception", run.Stderr, StringComparison.Ordinal);
        // The console is lost in both cases, so the log in the data folder has to tell the story.
        AssertPlayedThrough(GameRun.Lines(File.ReadAllText(Path.Combine(data, "game.log"))), run);
    }

    // ---------------------------------------------------------------- two instances

    [WindowFact]
    public void ASecondInstanceOnOneDataFolder_SaysSoInOneLineAndInItsWindow_AndExitsWithoutTouchingTheFolder()
    {
        var data = Temp("boatgame-data-");
        var shots = Temp("boatgame-shots-");
        // The first instance: at the policy window, with the notice already accepted once so there is a file to keep.
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{\"PrivacyPolicyAccepted\": 1, \"Boat2\": 1}");
        // Start returns while the game is still running, unlike Run. The 60 second limit ends the
        // game even if nobody stops it.
        var first = GameProcess.Start(GameBuild.Folder, ["--data-dir", data, "--ads", "off", "--quit-after", "60"], out var cwd, out var output, out _);
        _running.Add(first);
        _folders.Add(cwd);
        var log = Path.Combine(data, "game.log");
        // Stops waiting as soon as the game has exited, so an early crash does not cost the full
        // minute. The file check comes before the read because the log may not exist yet.
        bool atMenu = Poll.Until(() =>
            first.HasExited || File.Exists(log) && File.ReadAllText(log).Contains("scene Menu (1) loaded", StringComparison.Ordinal),
            TimeSpan.FromSeconds(60));
        Assert.False(first.HasExited, $"the first instance ended early: {output}");
        Assert.True(atMenu, "the first instance did not reach the menu");
        // Taken once the menu is up, so that what the first instance wrote on its way there
        // belongs to the baseline.
        var before = Snapshot(data);

        // Two latecomers are tried, one headless and one with a window, and both must give the
        // same answer.
        var headless = GameProcess.Run(GameBuild.Folder, ["--headless", "--data-dir", data]);
        var shot = Path.Combine(shots, "second.png");
        var windowed = GameProcess.Run(GameBuild.Folder, ["--data-dir", data, "--screenshot", shot, "--at", "0.5"]);
        _folders.Add(headless.WorkingFolder); _folders.Add(windowed.WorkingFolder);

        foreach (var run in new[] { headless, windowed })
        {
            Assert.True(run.ExitCode == DataFolderLock.AlreadyRunningExitCode, run.ToString());
            Assert.Equal([DataFolderLock.AlreadyRunningMessage(data)], GameRun.Lines(run.Stderr));
            Assert.Equal("", run.Stdout);
        }
        // Modification times are part of the snapshot, so even rewriting a file with equal content
        // would be noticed.
        Assert.Equal(before, Snapshot(data));
        // The first instance goes on writing its own log; a second one that ran would have logged a scene of its own.
        Assert.Single(GameRun.Lines(File.ReadAllText(log)), l => l.Contains("scene Policy (0) loaded", StringComparison.Ordinal));
        // The window says it too: light text on the dark panel.
        var (light, all) = LightPixels(shot);
        // More than half a percent must be light: of 230,400 pixels looked at in a 1280 by 720
        // picture, more than 1,152.
        Assert.True(light > all / 200, $"no text in the second instance's window ({light} of {all} pixels light)");

        // The lock goes with the process, however it ends: after a kill the next start plays.
        first.Kill();
        // Kill does not wait for the end of the process, and until it is gone the lock may still
        // be held.
        first.WaitForExit();
        var after = GameProcess.Run(GameBuild.Folder, ["--headless", "--data-dir", data]);
        _folders.Add(after.WorkingFolder);
        Assert.True(after.ExitCode == 0, after.ToString());
    }

    /// <summary>Names, times and contents of a folder's entries; the log is left out, as its game keeps writing it.</summary>
    private static string Snapshot(string folder) => string.Join("\n",
        Directory.EnumerateFileSystemEntries(folder).Where(f => !Path.GetFileName(f).StartsWith("game.log", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).Select(f =>
            $"{Path.GetFileName(f)} {File.GetLastWriteTimeUtc(f):O} {(File.Exists(f) ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))) : "folder")}"));

    /// <summary>
    /// Light means above 170 in all three channels, which leaves out strong single colours. The
    /// huge bottom row is cut to the picture's height in Count.
    /// </summary>
    private static (int Light, int All) LightPixels(string png) =>
        Count(png, 0, int.MaxValue, c => c.R > 170 && c.G > 170 && c.B > 170);

    /// <summary>Pixels of rows top…bottom (every second one each way) that match, and how many were looked at.</summary>
    private static (int Match, int All) Count(string png, int top, int bottom, Func<Raylib_cs.Color, bool> match)
    {
        // Checked first so that a missing picture is reported as such and not as zero matching
        // pixels.
        Assert.True(File.Exists(png), $"no screenshot at {png}");
        var img = LoadImage(png);
        int n = 0, all = 0;
        // Steps of two in both directions look at a quarter of the pixels, and the total rises for
        // each one examined, matching or not, so callers can compare shares.
        for (int y = top; y < Math.Min(bottom, img.Height); y += 2)
            for (int x = 0; x < img.Width; x += 2, all++)
                if (match(GetImageColor(img, x, y))) n++;
        // The picture lies in native memory, which the garbage collector does not free.
        UnloadImage(img);
        return (n, all);
    }

    // ---------------------------------------------------------------- the window's notice

    [WindowFact]
    public void WhenSavingIsOff_TheWindowSaysSo()
    {
        var data = Temp("boatgame-data-");
        // A pipe in place of the preferences is what turns saving off for this run.
        Mkfifo(Path.Combine(data, "preferences.json"));
        var shot = Path.Combine(Temp("boatgame-shots-"), "notice.png");
        // The picture is taken at 1.5 seconds, before the game quits at 2.
        var run = GameProcess.Run(GameBuild.Folder, ["--data-dir", data, "--ads", "off", "--screenshot", shot, "--at", "1.5", "--quit-after", "2"]);
        _folders.Add(run.WorkingFolder);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("nothing is saved this run", File.ReadAllText(Path.Combine(data, "game.log")), StringComparison.Ordinal);
        var (red, all) = Reddish(shot, 0, 60);
        // Rows 0 to 58 in steps of two make 30 rows. At a width of 1280 that is 19,200 pixels, of
        // which more than 960 must be reddish.
        Assert.True(red > all / 20, $"no notice strip along the top ({red} of {all} pixels)");
    }

    /// <summary>
    /// Red must lead both other channels by more than 60, so (200, 60, 50) counts and a pale (255,
    /// 220, 210) does not. The sums are computed as int and cannot wrap at 255.
    /// </summary>
    private static (int Red, int All) Reddish(string png, int top, int bottom) =>
        Count(png, top, bottom, c => c.R > c.G + 60 && c.R > c.B + 60);
}
