using System.Diagnostics;
using System.Text.Json;

namespace Reliability.Tests;

public class CrashSafeSaveTests
{
    private const int Kills = 200;

    [Fact]
    public void AWriterKilledAtRandomMomentsNeverLosesAReportedValueNorLeavesATornFile()
    {
        var dir = Directory.CreateTempSubdirectory("prefs-kill-").FullName;
        var file = Path.Combine(dir, "preferences.json");
        var writer = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        var confirmed = new Dictionary<string, long>();
        var random = new Random(20261222);
        long next = 0;
        try
        {
            for (int round = 0; round < Kills; round++)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
                psi.ArgumentList.Add(writer); psi.ArgumentList.Add(file); psi.ArgumentList.Add(next.ToString());
                using var p = Process.Start(psi)!;
                var first = p.StandardOutput.ReadLine();
                Assert.True(first == "ready", $"round {round}: writer did not start cleanly: {first}");
                // Let it write for a random while (a few to a few hundred sets), then kill it hard.
                int sets = random.Next(1, 300);
                string? line;
                for (int i = 0; i < sets && (line = p.StandardOutput.ReadLine()) is not null; i++) Confirm(line);
                p.Kill();
                p.WaitForExit();
                // Whatever it managed to report before dying also counts as returned.
                while ((line = p.StandardOutput.ReadLine()) is not null) Confirm(line);

                var saved = JsonSerializer.Deserialize<Dictionary<string, long>>(File.ReadAllBytes(file))!;
                foreach (var (key, value) in confirmed)
                {
                    Assert.True(saved.TryGetValue(key, out var v), $"round {round}: {key} missing");
                    Assert.True(v >= value, $"round {round}: {key} = {v}, but {value} had been set");
                }
            }
        }
        finally { Directory.Delete(dir, true); }

        void Confirm(string line)
        {
            int eq = line.IndexOf('=');
            if (eq < 0) return;
            long v = long.Parse(line[(eq + 1)..]);
            confirmed[line[..eq]] = v;
            next = Math.Max(next, v + 1);
        }
    }
}
