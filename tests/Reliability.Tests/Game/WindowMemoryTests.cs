using System.Text;
using Reliability.Tests.Faults;
using TestSupport;

namespace Reliability.Tests.Game;

/// <summary>
/// The two-and-a-half-minute cut of bench/soak.sh: the windowed game makes round trips menu → selection → water scene (engine,
/// throttle, steering in every mode, the cabin view) → menu, and its resident memory is read from /proc at the end of
/// each trip. Each water visit used to leave about 1.1 MB behind (a new shader program every time), about 4 MB a minute.
/// </summary>
public sealed class WindowMemoryTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Allowed trend of the resident memory over the later trips, MB a trip (about 1.2 MB a minute); the leak made about
    /// 0.7 MB a trip, the mended game about 0.02.
    /// </summary>
    private const double AllowedMBPerTrip = 0.25;
    private const int Trips = 11;
    /// <summary>
    /// The trend is taken from this trip on. Every boat and mode has been met once by trip 3 (the first visits build what
    /// later ones reuse), but on a loaded machine the process goes on settling for a few trips more (a late tier-up, the
    /// collector catching up): once a trend of 1.0 MB a trip from trip 4, levelling off.
    /// </summary>
    private const int TrendFrom = 6;
    private readonly string _data = Directory.CreateTempSubdirectory("boatgame-memory-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    /// <summary>The same trips as bench/soak.sh writes: 13 s each, boats and steering modes in turn.</summary>
    internal static string TripScript(int trips)
    {
        var sb = new StringBuilder();
        double t = 1;
        for (int trip = 0; trip < trips; trip++, t += 13)
        {
            int n = trip % 3 + 1;
            sb.Append($"at {t}\nclick @PlayButton\nat {t + 2}\nclick @Boat{n}\nat {t + 5}\nkey press E\n")
              .Append($"at {t + 5.5}\nkey down W\nkey press Digit{n}\nat {t + 6.5}\nkey down A\nat {t + 8}\nkey up A\nkey down D\n")
              .Append($"at {t + 9}\nkey up D\nkey press C\nat {t + 10}\nkey press C\nkey up W\nat {t + 11}\nkey press Escape\n");
        }
        sb.Append($"at {t + 1}\nquit\n");
        return sb.ToString();
    }

    [WindowFact]
    public void ElevenRoundTripsInTheWindow_DoNotGrowResidentMemory()
    {
        File.WriteAllText(Path.Combine(_data, "preferences.json"), "{\"PrivacyPolicyAccepted\": 1, \"Boat1\": 1, \"Boat2\": 1, \"Boat3\": 1}");
        var script = GameProcess.WriteScript(_data, TripScript(Trips));
        // One fixed quality level: Auto picks its level from the frame times, so on a loaded machine it may first meet a
        // level late in the run and build that level's programs then, a one-time step that is no leak.
        using var game = GameProcess.Start(GameBuild.Folder, ["--data-dir", _data, "--ads", "off", "--quality", "high", "--script", script, "--quit-after", "200"],
            out var cwd, out var stdout, out var stderr);
        var rss = new List<double>();
        try
        {
            int seen = 0;
            bool ended = Poll.Until(() =>
            {
                string text;
                lock (stdout) text = stdout.ToString();
                int menus = Count(text, "scene Menu (1) loaded");
                // The start menu comes up once at the start and once at the end of every trip.
                if (menus > seen && Resident(game.Id) is { } mb) { rss.Add(mb); seen = menus; }
                return game.HasExited;
            }, TimeSpan.FromMinutes(10));
            Assert.True(ended, "the soak ran for more than ten minutes");
            game.WaitForExit();
        }
        finally
        {
            if (!game.HasExited) { game.Kill(entireProcessTree: true); game.WaitForExit(); }
            Directory.Delete(cwd, true);
        }
        output.WriteLine("resident MB at the menu, start then after each trip: " + string.Join(", ", rss.Select(r => r.ToString("0.0"))));
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{stderr}");
        Assert.True(rss.Count == Trips + 1, $"saw {rss.Count - 1} of {Trips} trips end:\n{stdout}\n{stderr}");

        // Once settled nothing may pile up. The least-squares trend of the samples, so one late collection or a step of
        // the allocator decides nothing; a leak grows to the end.
        double slope = Slope(rss, from: TrendFrom);
        output.WriteLine($"trend from trip {TrendFrom}: {slope:0.000} MB a trip; trip {TrendFrom} → {Trips}: {rss[TrendFrom]:0.0} → {rss[^1]:0.0} MB");
        Assert.True(slope <= AllowedMBPerTrip,
            $"resident memory grew by {slope:0.00} MB a round trip (allowed {AllowedMBPerTrip}): {string.Join(", ", rss.Select(r => r.ToString("0.0")))}");
    }

    private static double Slope(List<double> y, int from)
    {
        int n = y.Count - from;
        double mx = from + (n - 1) / 2.0, my = y.Skip(from).Average(), sxy = 0, sxx = 0;
        for (int i = from; i < y.Count; i++) { sxy += (i - mx) * (y[i] - my); sxx += (i - mx) * (i - mx); }
        return sxy / sxx;
    }

    private static int Count(string text, string line)
    {
        int n = 0;
        for (int i = text.IndexOf(line, StringComparison.Ordinal); i >= 0; i = text.IndexOf(line, i + line.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>VmRSS of a process in MB, or null once it is gone.</summary>
    private static double? Resident(int pid)
    {
        try
        {
            foreach (var l in File.ReadLines($"/proc/{pid}/status"))
                if (l.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
        }
        catch (IOException) { }
        return null;
    }
}
