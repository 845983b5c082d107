/*
 * Kills processes that are saving preferences and checks that the file still parses and holds
 * every value they had reported. Each round starts PrefsWriter on the same file, collects its
 * key=value lines through Confirm, kills it, and compares the file with the collected values in
 * AssertKept. The dictionary of confirmed values and the next start number carry over from round
 * to round, so a loss shows up even for a key written many rounds earlier. One test uses a single
 * writer, the other two at once.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Reliability.Tests;

public class CrashSafeSaveTests
{
    private const int Kills = 200;
    private const int TwoWriterRounds = 20;

    private static string Writer => Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");

    /// <summary>
    /// Only standard output is redirected, as it carries the reports. The caller must keep reading
    /// it: once the pipe is full, the writer blocks in its print and stops saving.
    /// </summary>
    private static Process Start(string file, long start, string prefix)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Writer); psi.ArgumentList.Add(file); psi.ArgumentList.Add(start.ToString()); psi.ArgumentList.Add(prefix);
        return Process.Start(psi)!;
    }

    [Fact]
    public void AWriterKilledAtRandomMomentsNeverLosesAReportedValueNorLeavesATornFile()
    {
        var dir = Directory.CreateTempSubdirectory("prefs-kill-").FullName;
        var file = Path.Combine(dir, "preferences.json");
        var confirmed = new Dictionary<string, long>();
        // The fixed seed repeats the number of lines read per round, but the exact instant of the
        // kill still varies with timing.
        var random = new Random(20261222);
        long next = 0;
        try
        {
            for (int round = 0; round < Kills; round++)
            {
                using var p = Start(file, next, "k");
                var first = p.StandardOutput.ReadLine();
                // The writer prints a line starting with "corrupt" instead of "ready" if loading
                // the file logged anything, so damage left by the previous round also fails here.
                Assert.True(first == "ready", $"round {round}: writer did not start cleanly: {first}");
                // Let it write for a random while (a few to a few hundred sets), then kill it hard.
                int sets = random.Next(1, 300);
                string? line;
                // The count is tested before the read, so no line is taken and then dropped.
                for (int i = 0; i < sets && (line = p.StandardOutput.ReadLine()) is not null; i++) Confirm(confirmed, line, ref next);
                p.Kill();
                p.WaitForExit();
                // Whatever it managed to report before dying also counts as returned.
                while ((line = p.StandardOutput.ReadLine()) is not null) Confirm(confirmed, line, ref next);
                AssertKept(file, confirmed, $"round {round}");
            }
            // A killed writer's temp file goes when the next one starts: at most the last one's is left.
            Assert.InRange(Directory.GetFiles(dir, "*.tmp").Length, 0, 1);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public async Task TwoWritersOnOneFile_KilledTogether_KeepEveryValueEitherReported_AndNeverTearTheFile()
    {
        var dir = Directory.CreateTempSubdirectory("prefs-two-").FullName;
        var file = Path.Combine(dir, "preferences.json");
        var confirmed = new Dictionary<string, long>();
        var random = new Random(20260301);
        long next = 0;
        try
        {
            for (int round = 0; round < TwoWriterRounds; round++)
            {
                // Different prefixes give the writers separate keys. If one saved over the other's
                // work, the other's keys would be missing or too old.
                using var a = Start(file, next, "a");
                using var b = Start(file, next, "b");
                Assert.Equal("ready", a.StandardOutput.ReadLine());
                Assert.Equal("ready", b.StandardOutput.ReadLine());
                // Both pipes are drained in the background during the delay, so neither writer
                // stalls on a full one. Each drain ends when its writer's output closes.
                var readA = Task.Run(() => Drain(a));
                var readB = Task.Run(() => Drain(b));
                // Both write at once for a random while, then both die.
                await Task.Delay(random.Next(300, 2000));
                a.Kill(); b.Kill();
                await a.WaitForExitAsync(); await b.WaitForExitAsync();
                foreach (var line in (await readA).Concat(await readB)) Confirm(confirmed, line, ref next);
                AssertKept(file, confirmed, $"round {round}");
            }
            // Two writers die in each round, so up to two temp files may remain.
            Assert.InRange(Directory.GetFiles(dir, "*.tmp").Length, 0, 2);
        }
        finally { Directory.Delete(dir, true); }

        static List<string> Drain(Process p)
        {
            var lines = new List<string>();
            string? line;
            while ((line = p.StandardOutput.ReadLine()) is not null) lines.Add(line);
            return lines;
        }
    }

    /// <summary>
    /// Takes "k5=45" as key k5 with value 45 and raises next to at least 46. Starting each round
    /// above every reported number keeps a key's values rising, which the "not smaller" check in
    /// AssertKept relies on. Lines without an equals sign are ignored.
    /// </summary>
    private static void Confirm(Dictionary<string, long> confirmed, string line, ref long next)
    {
        int eq = line.IndexOf('=');
        if (eq < 0) return;
        long v = long.Parse(line[(eq + 1)..]);
        var key = line[..eq];
        confirmed[key] = Math.Max(v, confirmed.GetValueOrDefault(key, long.MinValue));
        next = Math.Max(next, v + 1);
    }

    /// <summary>
    /// A saved value may be newer than the reported one, because a writer can die after the set
    /// returned but before printing it: k5=45 was reported, while the file already has 85. Only an
    /// older or missing value is a loss.
    /// </summary>
    private static void AssertKept(string file, Dictionary<string, long> confirmed, string when)
    {
        var bytes = File.ReadAllBytes(file);
        Assert.True(bytes.Length > 0, $"{when}: the file is empty");
        // Torn JSON makes this throw, which fails the test as well.
        var saved = JsonSerializer.Deserialize<Dictionary<string, long>>(bytes)!;
        foreach (var (key, value) in confirmed)
        {
            Assert.True(saved.TryGetValue(key, out var v), $"{when}: {key} missing");
            Assert.True(v >= value, $"{when}: {key} = {v}, but {value} had been set");
        }
    }
}
