using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace GameEngine.Tests;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs-").FullName;
    private string File_ => Path.Combine(_dir, "preferences.json");
    private readonly Log _log = new() { Capture = true, ToConsole = false };

    public void Dispose() => Directory.Delete(_dir, true);

    private List<LogLine> Errors => _log.Lines.Where(l => l.Level == LogLevel.Error).ToList();

    [Fact]
    public void ValuesSurviveANewStore_UnderAForeignCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var p = new Preferences(File_, _log);
            Assert.False(p.HasKey("a"));
            Assert.Equal(5, p.GetInt("a", 5));
            p.SetInt("a", -1234567);
            p.SetInt("Boat2", 1);
            var q = new Preferences(File_, _log);
            Assert.True(q.HasKey("a"));
            Assert.Equal(-1234567, q.GetInt("a"));
            Assert.Equal(1, q.GetInt("Boat2"));
            Assert.Null(q.Problem);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("{\"a\": 1, \"b\"")]
    [InlineData("")]
    public void AFileThatIsNotAJsonObject_IsSetAsideUnderTheClocksTime_WithOneError_AndPlayGoesOnEmpty(string content)
    {
        File.WriteAllText(File_, content);
        var clock = new ManualWallClock { Now = new DateTime(2026, 3, 4, 5, 6, 7, 89, DateTimeKind.Local) };
        var p = new Preferences(File_, _log, clock);
        Assert.False(p.HasKey("a"));
        Assert.Single(Errors);
        var aside = Assert.Single(Directory.GetFiles(_dir, "preferences.json.corrupt-*"));
        Assert.Equal("preferences.json.corrupt-20260304-050607-089", Path.GetFileName(aside));
        Assert.Equal(content, File.ReadAllText(aside));
        p.SetInt("a", 1);
        Assert.Equal(1, new Preferences(File_, _log).GetInt("a"));
    }

    [Theory]
    [InlineData("{\"Volume\": 0.5, \"Boat2\": 1}", "Volume")]
    [InlineData("{\"Boat2\": 1, \"b\": \"text\"}", "b")]
    [InlineData("{\"Boat2\": 1, \"b\": null}", "b")]
    [InlineData("{\"b\": 4294967296, \"Boat2\": 1}", "b")]
    [InlineData("{\"Boat2\": 1, \"b\": [1], \"c\": 2}", "b")]
    [InlineData("{\"Boat2\": 1, \"b\": {\"x\": 1}, \"c\": 2}", "b")]
    public void AValueThatIsNotAnInteger_IsDroppedAlone_WithOneLineNamingIt(string content, string bad)
    {
        File.WriteAllText(File_, content);
        var p = new Preferences(File_, _log);
        Assert.Equal(1, p.GetInt("Boat2"));
        Assert.False(p.HasKey(bad));
        var error = Assert.Single(Errors);
        Assert.Contains($"'{bad}'", error.Text, StringComparison.Ordinal);
        Assert.True(p.SavingEnabled);
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
        // The next write keeps the good values and leaves the bad one out.
        p.SetInt("a", 3);
        var q = new Preferences(File_, _log);
        Assert.Equal((1, 3, false), (q.GetInt("Boat2"), q.GetInt("a"), q.HasKey(bad)));
        Assert.Single(Errors);
    }

    [Fact]
    public void AByteOrderMarkIsAccepted()
    {
        File.WriteAllBytes(File_, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"PrivacyPolicyAccepted\": 1, \"Boat2\": 1}")]);
        var p = new Preferences(File_, _log);
        Assert.Equal((1, 1), (p.GetInt("PrivacyPolicyAccepted"), p.GetInt("Boat2")));
        Assert.Empty(_log.Lines);
    }

    public static TheoryData<string> Unreadable => new() { "pipe", "link to a good file", "link to /dev/zero", "folder", "2 MiB" };

    /// <summary>Makes the preferences file something that cannot be read; returns what to compare it with afterwards.</summary>
    private Func<string> MakeUnreadable(string kind)
    {
        var good = Path.Combine(_dir, "elsewhere.json");
        File.WriteAllText(good, "{\"Boat2\": 1}");
        switch (kind)
        {
            case "pipe":
                Mkfifo(File_);
                return () => File.GetAttributes(File_).ToString() + File.ResolveLinkTarget(File_, false)?.FullName;
            case "link to a good file":
                File.CreateSymbolicLink(File_, good);
                return () => File.ReadAllText(good) + new FileInfo(File_).LinkTarget;
            case "link to /dev/zero":
                File.CreateSymbolicLink(File_, "/dev/zero");
                return () => new FileInfo(File_).LinkTarget!;
            case "folder":
                Directory.CreateDirectory(File_);
                return () => Directory.Exists(File_).ToString();
            default:
                File.WriteAllText(File_, "{\"Boat2\": 1, \"pad\": \"" + new string('x', 2 * 1024 * 1024) + "\"}");
                return () => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(File_)));
        }
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public async Task AFileThatCannotBeRead_IsLeftInPlace_AndTheRunGoesOnWithoutSaving(string kind)
    {
        var state = MakeUnreadable(kind);
        var before = state();
        // Before, a pipe hung the start for good: fail instead of hanging the suite.
        var p = await Task.Run(() => new Preferences(File_, _log)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.False(p.SavingEnabled);
        Assert.Contains("Saving is off", p.Problem, StringComparison.Ordinal);
        var error = Assert.Single(Errors);
        Assert.Contains("left as it is", error.Text, StringComparison.Ordinal);
        p.SetInt("PrivacyPolicyAccepted", 1);
        p.SetInt("Boat3", 1);
        Assert.Equal(1, p.GetInt("Boat3"));
        Assert.Equal(before, state());
        Assert.Equal(["elsewhere.json", "preferences.json"], Directory.EnumerateFileSystemEntries(_dir).Select(f => Path.GetFileName(f)).Order());
        Assert.Single(Errors);
    }

    [Fact]
    public void TwoStoresOnOneFile_KeepWhatTheOtherSet_UnlessThisOneSetItItself()
    {
        var first = new Preferences(File_, _log);
        first.SetInt("PrivacyPolicyAccepted", 1);
        var second = new Preferences(File_, _log);
        // The second unlocks boat 2 and sets the volume after the first has read the file.
        second.SetInt("Boat2", 1);
        second.SetInt("Volume", 7);
        first.SetInt("Volume", 3);       // its own set wins
        first.SetInt("Boat3", 0);
        second.DeleteKey("PrivacyPolicyAccepted");
        first.SetInt("Boat1", 1);        // it set PrivacyPolicyAccepted itself: its value comes back

        var now = new Preferences(File_, _log);
        Assert.Equal((1, 3, 0, 1, 1), (now.GetInt("Boat2"), now.GetInt("Volume"), now.GetInt("Boat3"), now.GetInt("Boat1"), now.GetInt("PrivacyPolicyAccepted")));
        // A writer sees the values the other saved once it has written itself.
        Assert.Equal(1, first.GetInt("Boat2"));
        Assert.Empty(_log.Lines);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void AnInterruptedWriteLeavesTheLastGoodFile()
    {
        var p = new Preferences(File_, _log);
        p.SetInt("a", 1);
        // A crash between writing the temp file and the rename leaves a partial temp file behind.
        File.WriteAllText(File_ + ".tmp", "{\"a\": 2, \"b\"");
        var q = new Preferences(File_, _log);
        Assert.Equal(1, q.GetInt("a"));
        Assert.Empty(_log.Lines);
        q.SetInt("b", 3);
        Assert.Equal(3, new Preferences(File_, _log).GetInt("b"));
    }

    [Fact]
    public void ALinkPlantedWhereATempFileWouldGo_IsNotWrittenThrough()
    {
        var victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(File_ + ".tmp", victim);
        var p = new Preferences(File_, _log);
        p.SetInt("a", 1);
        p.SetInt("b", 2);
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(2, new Preferences(File_, _log).GetInt("b"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void AnUnwritableFolderKeepsValuesInMemoryAndLogsOnce()
    {
        var blocker = Path.Combine(_dir, "file-not-folder");
        File.WriteAllText(blocker, "x");
        var p = new Preferences(Path.Combine(blocker, "preferences.json"), _log);
        p.SetInt("a", 1);
        p.SetInt("b", 2);
        Assert.Equal(1, p.GetInt("a"));
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("not being saved", p.Problem, StringComparison.Ordinal);
    }

    [TinyDiskFact]
    public void OnAFullDisk_TheProblemIsShown_NoTempFileIsLeft_AndTheNextChangeWritesEverything()
    {
        using var disk = new TinyDisk();
        var file = Path.Combine(disk.Folder, "preferences.json");
        var p = new Preferences(file, _log);
        p.SetInt("PrivacyPolicyAccepted", 1);
        disk.Fill();

        p.SetInt("Boat2", 1);
        p.SetInt("Boat3", 1);
        Assert.Contains("the disk is full", p.Problem, StringComparison.Ordinal);
        Assert.Single(Errors);
        Assert.Empty(Directory.GetFiles(disk.Folder, "*.tmp"));
        Assert.Equal(1, p.GetInt("Boat2"));

        disk.Free();
        p.SetInt("Volume", 5);
        Assert.Null(p.Problem);
        var saved = new Preferences(file, _log);
        Assert.Equal((1, 1, 1, 5), (saved.GetInt("PrivacyPolicyAccepted"), saved.GetInt("Boat2"), saved.GetInt("Boat3"), saved.GetInt("Volume")));
    }

    internal static void Mkfifo(string path)
    {
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}

/// <summary>A 64 KiB tmpfs mounted in a temp folder (needs root), to fill up.</summary>
internal sealed class TinyDisk : IDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("tinydisk-").FullName;
    private string Filler => Path.Combine(Folder, "filler");

    public TinyDisk()
    {
        if (!Mount(Folder)) throw new InvalidOperationException("cannot mount a tmpfs");
    }

    public static bool Mount(string folder) => Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", folder) == 0;

    public void Fill()
    {
        using var f = new FileStream(Filler, FileMode.Create);
        var block = new byte[4096];
        try { while (true) { f.Write(block); f.Flush(); } }
        catch (IOException) { }
    }

    public void Free() => File.Delete(Filler);

    public void Dispose()
    {
        Run("umount", Folder);
        Directory.Delete(Folder, true);
    }

    private static int Run(string file, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }
}

/// <summary>A test that needs a small disk to fill: skipped where this process may not mount one.</summary>
public sealed class TinyDiskFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> CanMount = new(() =>
    {
        var d = Directory.CreateTempSubdirectory("tinydisk-probe-").FullName;
        try
        {
            if (!TinyDisk.Mount(d)) return false;
            using var p = Process.Start("umount", [d]);
            p.WaitForExit();
            return true;
        }
        finally { try { Directory.Delete(d); } catch (IOException) { } }
    });

    public TinyDiskFactAttribute()
    {
        if (!CanMount.Value) Skip = "needs to mount a small tmpfs (root on Linux) to fill a disk";
    }
}
