using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Reliability.Tests.Faults;

/// <summary>
/// A scripted headless run of the launcher is a simulation: its wall clock moves with simulated time, so the drive ends
/// where it ends in real time, and in the same place on every run however busy the machine is.
/// </summary>
public sealed partial class HeadlessDriveTests : IDisposable
{
    /// <summary>Lever to full ahead (W moves it all the way in 1 s) and held; at 12 s the back key reports the pose.</summary>
    private const string FullAhead = """
        key down W
        at 12
        key press Escape
        wait 0.5
        quit
        """;

    private readonly List<string> _folders = new();

    public void Dispose()
    {
        foreach (var d in _folders)
        {
            try { Directory.Delete(d, true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void TwelveSecondsFullAheadFromThePier_EndTheSameOnEveryRunAndUnderFullLoad_AndCoverWhatTheyCoverInRealTime()
    {
        var quiet = Drive();
        var busy = quiet;
        using (new CpuLoad()) busy = Drive();

        Assert.Equal(quiet.Start, busy.Start);
        Assert.Equal(quiet.End, busy.End);
        var start = quiet.Start.At;
        var end = quiet.End.At;
        float distance = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(end.X, end.Z));
        // Boat 1 reaches about 8 m/s; a window run of the same script covers well over 60 m.
        Assert.True(distance > 60, $"expected more than 60 m in 12 s at full ahead, the boat went {distance:0.00} m: {start} → {end}");

        ((Vector3 At, int Heading) Start, (Vector3 At, int Heading) End) Drive()
        {
            var data = Directory.CreateTempSubdirectory("boatgame-headless-drive-").FullName;
            _folders.Add(data);
            var script = GameProcess.WriteScript(data, FullAhead);
            var log = Path.Combine(data, "game.log");
            var run = GameProcess.Run(GameBuild.Folder,
                ["--headless", "--scene", "3", "--boat", "1", "--ads", "off", "--seed", "1", "--data-dir", data, "--log-file", log, "--script", script]);
            _folders.Add(run.WorkingFolder);
            Assert.True(run.ExitCode == 0, run.ToString());
            var lines = GameRun.Lines(File.ReadAllText(log));
            return (Pose(lines, "player: boat 1 at "), Pose(lines, "player: back to the menu from "));
        }
    }

    private static (Vector3 At, int Heading) Pose(List<string> lines, string prefix)
    {
        var line = lines.FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        Assert.True(line is not null, $"expected a log line \"{prefix}(x, y, z) heading h°\":\n{string.Join("\n", lines)}");
        var m = PoseLine().Match(line[prefix.Length..]);
        Assert.True(m.Success, line);
        float F(int i) => float.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        return (new Vector3(F(1), F(2), F(3)), int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"^\((-?[0-9.]+), (-?[0-9.]+), (-?[0-9.]+)\) heading (-?[0-9]+)°$")]
    private static partial Regex PoseLine();

    /// <summary>Every core busy while it lives: the machine of a player who runs other things beside the game.</summary>
    private sealed class CpuLoad : IDisposable
    {
        private volatile bool _stop;
        private readonly List<Thread> _threads = new();

        public CpuLoad()
        {
            for (int i = 0; i < Environment.ProcessorCount; i++)
            {
                var t = new Thread(() => { while (!_stop) Thread.SpinWait(1000); }) { IsBackground = true };
                t.Start();
                _threads.Add(t);
            }
        }

        public void Dispose()
        {
            _stop = true;
            foreach (var t in _threads) t.Join();
        }
    }
}
