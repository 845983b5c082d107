using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>
/// The cabin view's instruments in the window: boat 2's needles read off its screenshots at rest, at a little under
/// half lever, at full lever and with the engine off. The sport boat's dials (0 to 60 kn and 0 to 8000 rpm over 240°,
/// clockwise from 120° left of straight up) have yellow needles inside yellow bezels.
/// </summary>
[Collection(PlayThroughCollection.Name)]
public sealed class CabinGaugeTests(PlayThrough game, ITestOutputHelper output)
{
    private GameRun Run => game.Cabin!;

    // The gauges' centres and the readout in the 1280×720 cockpit picture, drawn over the whole window.
    private static readonly (int X, int Y) SpeedGauge = (545, 538), RevGauge = (735, 538);
    private static readonly (int X, int Y, int W, int H) Readout = (604, 586, 72, 26);

    private static bool NeedleYellow(Rgb c) => c.R > 200 && c.G is > 150 and < 225 && c.B < 90;

    /// <summary>
    /// The needle's angle (degrees clockwise from straight up): the mean direction of its yellow pixels between the hub
    /// cap and the tick marks, where nothing else on the dial is yellow.
    /// </summary>
    private double Needle(Picture p, (int X, int Y) centre, string what)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = centre.Y - 60; y <= centre.Y + 60; y++)
            for (int x = centre.X - 60; x <= centre.X + 60; x++)
            {
                double dx = x - centre.X, dy = y - centre.Y;
                double r = Math.Sqrt(dx * dx + dy * dy);
                if (r < 14 || r > 48 || !NeedleYellow(p[x, y])) continue;
                sx += dx / r;
                sy += dy / r;
                n++;
            }
        Assert.True(n > 40, $"expected the {what} needle in {p}, found {n} needle pixels");
        double angle = Math.Atan2(sx, -sy) * 180 / Math.PI;
        output.WriteLine($"{p}: {what} needle at {angle:0.0}°");
        return angle;
    }

    private static double AngleOf(double reading, double scale) => -120 + 240 * Math.Clamp(reading / scale, 0, 1);

    [GameFact]
    public void TheNeedlesShowTheSpeedAndTheRevs_AndTheReadoutTheSpeed()
    {
        Assert.Equal(0, Run.ExitCode);
        var rest = new Picture(Run.Shot("rest"));
        var slow = new Picture(Run.Shot("slow"));
        var fast = new Picture(Run.Shot("fast"));
        var off = new Picture(Run.Shot("engine-off"));

        // At rest: no speed, the engine idling (800 rpm).
        Assert.InRange(Needle(rest, SpeedGauge, "speed"), AngleOf(0, 60) - 5, AngleOf(1, 60));
        Assert.InRange(Needle(rest, RevGauge, "rev"), AngleOf(500, 8000), AngleOf(1200, 8000));
        // Under half lever boat 2 makes about 11 kn; at full lever about 24 kn, with the engine near 5600 rpm.
        double slowSpeed = Needle(slow, SpeedGauge, "speed"), fastSpeed = Needle(fast, SpeedGauge, "speed");
        Assert.InRange(slowSpeed, AngleOf(7, 60), AngleOf(15, 60));
        Assert.InRange(fastSpeed, AngleOf(20, 60), AngleOf(28, 60));
        double slowRevs = Needle(slow, RevGauge, "rev"), fastRevs = Needle(fast, RevGauge, "rev");
        Assert.True(fastRevs > slowRevs + 20, $"rev needle at {slowRevs:0}° under half lever, {fastRevs:0}° at full");
        Assert.InRange(fastRevs, AngleOf(5000, 8000), AngleOf(5800, 8000));
        // The readout between them changed with the speed.
        var (lx, ly, lw, lh) = Readout;
        double changed = fast.Changed(slow, lx, ly, lx + lw, ly + lh);
        Assert.True(changed > 0.03, $"expected the readout to change between {slow} and {fast}, {changed:P1} of it did");
        // Engine off: the rev counter is at 0 while the boat still coasts.
        Assert.InRange(Needle(off, RevGauge, "rev"), AngleOf(0, 8000) - 5, AngleOf(150, 8000));
        Assert.True(Needle(off, SpeedGauge, "speed") > AngleOf(3, 60), "still coasting after the engine stopped");
    }
}
