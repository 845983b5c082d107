/*
 * Checks Log through its two outputs: the file it appends to and the lines it keeps in memory when
 * Capture is set. The file tests open a log in a temporary directory, write lines, and dispose the
 * log before reading the file back, so that everything has reached the disk. The listener and key
 * tests open no file and read Lines instead. xUnit builds a new instance for each test case, so
 * _dir is fresh each time and Dispose removes it with whatever the test left there.
 */
namespace GameEngine.Tests;

public sealed class LogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("log-").FullName;
    private string File_ => Path.Combine(_dir, "game.log");

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void TheFileRotatesAtItsLimit_KeepingOneOlderFile()
    {
        // A line is about 64 bytes: a 13-character stamp, 50 characters of text and the line end.
        // A thousand of them make some 64,000 bytes, so the log rotates several times and the
        // directory listing proves that older files are replaced, not piled up.
        using (var log = new Log { ToConsole = false, RotateAtBytes = 10_000 })
        {
            log.OpenFile(File_);
            for (int i = 0; i < 1000; i++) log.Info($"line {i:D4} " + new string('x', 40));
        }
        var files = Directory.GetFiles(_dir).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["game.log", "game.log.1"], files);
        Assert.All(files, f => Assert.InRange(new FileInfo(Path.Combine(_dir, f)).Length, 1, 10_000));
        // The newest lines are in the file, the ones just before in the older one.
        var current = File.ReadAllLines(File_);
        Assert.EndsWith("line 0999 " + new string('x', 40), current[^1], StringComparison.Ordinal);
        var older = File.ReadAllLines(File_ + ".1");
        int firstCurrent = int.Parse(current[0].Split(' ')[2]);
        Assert.EndsWith($"line {firstCurrent - 1:D4} " + new string('x', 40), older[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void AFileThatCannotRotate_GoesOnGrowing()
    {
        // A directory that holds the older file's name blocks the rename. The hundred lines come
        // to about six times the limit, and all must still land in the one file.
        Directory.CreateDirectory(File_ + ".1");
        using (var log = new Log { ToConsole = false, RotateAtBytes = 1_000 })
        {
            log.OpenFile(File_);
            for (int i = 0; i < 100; i++) log.Info($"line {i:D3} " + new string('x', 40));
        }
        var lines = File.ReadAllLines(File_);
        Assert.Equal(100, lines.Length);
        Assert.EndsWith("line 099 " + new string('x', 40), lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void AFileThatGrewPastTheLimitOnAnEarlierRun_RotatesAtTheFirstLine()
    {
        // 12,000 letters and one line feed give the 12,001 bytes expected in the older file. An
        // exact match shows that "fresh" went to the new file and was not first added to the old
        // one.
        File.WriteAllText(File_, new string('o', 12_000) + "\n");
        using (var log = new Log { ToConsole = false, RotateAtBytes = 10_000 })
        {
            log.OpenFile(File_);
            log.Info("fresh");
        }
        Assert.EndsWith("fresh", File.ReadAllText(File_).TrimEnd(), StringComparison.Ordinal);
        Assert.Equal(12_001, new FileInfo(File_ + ".1").Length);
    }

    [Theory]
    [InlineData("link")]
    [InlineData("pipe")]
    public async Task ALogFileThatIsALinkOrAPipe_IsNotOpened(string kind)
    {
        var victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        if (kind == "link") File.CreateSymbolicLink(File_, victim);
        else PreferencesTests.Mkfifo(File_);
        using var log = new Log { ToConsole = false, Capture = true };
        // Opening a pipe can block until somebody reads from it. Running on another thread with a
        // time limit turns such a hang into a failed test.
        await Task.Run(() =>
        {
            log.OpenFile(File_);
            log.Info("a line");
        }).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal("keep me", File.ReadAllText(victim));
        // Refusing the file costs no line: the captured list still gets this one, and nothing else
        // is added to it.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void EachLineInTheFile_IsStampedWithItsClocksTimeOfDay()
    {
        var dir = Directory.CreateTempSubdirectory("log-clock-").FullName;
        try
        {
            var clock = new ManualWallClock { Now = new DateTime(2026, 1, 1, 23, 59, 59, 990, DateTimeKind.Local) };
            using (var log = new Log { ToConsole = false, Clock = clock })
            {
                log.OpenFile(Path.Combine(dir, "game.log"));
                log.Info("first");
                // 23:59:59.990 plus 25 ms passes midnight, so the stamp wraps to 00:00:00.015.
                clock.AdvanceMilliseconds(25);
                log.Error("second");
            }
            Assert.Equal(["23:59:59.990 first", "00:00:00.015 ERROR second"], File.ReadAllLines(Path.Combine(dir, "game.log")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AListenerThatThrows_ReachesNeitherTheCallerNorTheOtherListeners_AndIsReportedOnce()
    {
        using var log = new Log { ToConsole = false, Capture = true };
        var heard = new List<string>();
        // The failing listener is added first, so the second one hears a line only if the failure
        // is caught separately for each listener.
        log.LineWritten += _ => throw new InvalidOperationException("listener broke");
        log.LineWritten += l => heard.Add(l.Text);
        log.Info("one");
        log.Info("two");
        Assert.Equal(["one", "two"], heard);
        // The listener fails on both lines but is reported once. The report does not reach the
        // second listener either, since heard holds just the two messages.
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        var error = Assert.Single(errors);
        Assert.Contains("listener broke", error.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void AListenerThatLogs_DoesNotHearItsOwnLine()
    {
        using var log = new Log { ToConsole = false, Capture = true };
        int calls = 0;
        // If the echo were announced as well, this handler would call itself without end.
        log.LineWritten += _ => { calls++; log.Info("echo"); };
        log.Info("one");
        Assert.Equal(1, calls);
        Assert.Equal(["one", "echo"], log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void ErrorOnce_WritesOneLinePerKey()
    {
        using var log = new Log { ToConsole = false, Capture = true };
        // Alternating the keys shows that all keys used so far are remembered, not just the last
        // one.
        for (int i = 0; i < 5; i++) { log.ErrorOnce("a", "asset missing: a"); log.ErrorOnce("b", "asset missing: b"); }
        Assert.Equal(["asset missing: a", "asset missing: b"], log.Lines.Select(l => l.Text));
    }
}
