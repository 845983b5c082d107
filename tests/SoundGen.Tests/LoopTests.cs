/*
 * Tests the looping clips as they sound when repeated, with the last sample followed by the first.
 * Three tests compare the join, called the seam, with the rest of the same loop: by sample step
 * and curvature, by level, and by high-frequency energy. The limits therefore scale with each
 * clip's own roughness. The other two compare loops with each other, for pitch order and for
 * loudness, and print their measurements to the test output.
 */
using TestSupport;
using Xunit.Abstractions;

namespace SoundGen.Tests;

public class LoopTests(ITestOutputHelper output)
{
    [Theory]
    [MemberData(nameof(Committed.Loops), MemberType = typeof(Committed))]
    public void SeamStepIsNoBiggerThanTypicalSteps(string name)
    {
        var x = Committed.Load(name).Normalized();
        int n = x.Length;
        var steps = new double[n - 1];
        // Second differences show a sudden change of slope, which can be heard even where the step
        // itself is small.
        var curv = new double[n - 2];
        for (int i = 0; i + 1 < n; i++)
        {
            steps[i] = Math.Abs(x[i + 1] - x[i]);
        }
        for (int i = 0; i + 2 < n; i++)
        {
            curv[i] = Math.Abs(x[i + 2] - 2 * x[i + 1] + x[i]);
        }
        // This is the step playback takes on wrapping, which the steps array leaves out.
        double jump = Math.Abs(x[0] - x[n - 1]);
        double p99 = Signal.Percentile(steps, 0.99);
        double median = Signal.Percentile(steps, 0.5);
        // Two second differences straddle the seam: this one is centred on the last sample, the
        // next on the first.
        double c1 = Math.Abs(x[0] - 2 * x[n - 1] + x[n - 2]);
        double c2 = Math.Abs(x[1] - 2 * x[0] + x[n - 1]);
        double c99 = Signal.Percentile(curv, 0.99);
        output.WriteLine($"{name}: seam step {jump:0.00000}, median step {median:0.00000}, p99 {p99:0.00000}; seam curvature {c1:0.00000}/{c2:0.00000}, p99 {c99:0.00000}");
        Assert.True(jump <= p99, $"{name}: seam step {jump} > 99th percentile of steps {p99}");
        Assert.True(c1 <= c99 && c2 <= c99, $"{name}: seam curvature {c1}/{c2} > 99th percentile {c99}");
    }

    [Theory]
    [MemberData(nameof(Committed.Loops), MemberType = typeof(Committed))]
    public void RmsAcrossTheSeamMatchesTheNeighbouringWindows(string name)
    {
        var x = Committed.Load(name).Normalized();
        int w = (int)(0.1 * Signal.Fs);
        // With w at 4,410 samples the seam window covers -2205 to 2204. The one before starts at
        // -6615 and the one after at 2205, so the three touch without overlapping. Negative
        // indices wrap to the loop's end.
        double seam = Signal.RmsWrapped(x, -w / 2, w);
        double before = Signal.RmsWrapped(x, -w / 2 - w, w);
        double after = Signal.RmsWrapped(x, w / 2, w);
        double neighbours = 0.5 * (before + after);
        double diffDb = Signal.Db(seam / neighbours);
        output.WriteLine($"{name}: RMS before {before:0.0000}, across seam {seam:0.0000}, after {after:0.0000} ({diffDb:+0.00;-0.00} dB)");
        // Two decibels either way allows a ratio of about 0.79 to 1.26.
        Assert.InRange(diffDb, -2.0, 2.0);
    }

    [Theory]
    [MemberData(nameof(Committed.Loops), MemberType = typeof(Committed))]
    public void NoClickAtTheSeam(string name)
    {
        // A click is a burst of high-frequency energy: the first difference's energy in a 2 ms window
        // centred on the seam must be an ordinary value for this loop, not an outlier.
        var x = Committed.Load(name).Normalized();
        int n = x.Length;
        int w = (int)(0.002 * Signal.Fs);
        double Hf(int start)
        {
            double s = 0;
            for (int i = 0; i < w; i++)
            {
                // Signal.At wraps the index, so one function serves both the seam and windows that
                // reach the loop's last sample.
                double d = Signal.At(x, start + i + 1) - Signal.At(x, start + i);
                s += d * d;
            }
            return s;
        }
        // Back-to-back windows of 88 samples give the loop's ordinary values; a remainder shorter
        // than one window is dropped.
        var all = Enumerable.Range(0, n / w).Select(k => Hf(k * w)).ToArray();
        // Starting at -44 puts half of the window on each side of the seam.
        double seam = Hf(-w / 2);
        double p99 = Signal.Percentile(all, 0.99);
        output.WriteLine($"{name}: HF energy across seam {seam:0.000000}, median {Signal.Percentile(all, 0.5):0.000000}, p99 {p99:0.000000}");
        Assert.True(seam <= p99, $"{name}: {seam} > {p99}");
    }

    [Fact]
    public void EnginePitchRisesIdleThenMediumThenHigh()
    {
        // The 15 to 400 Hz range means lags of 110 to 2,940 samples. The same range serves all
        // four loops, so the order is measured and not built into the search.
        double idle = Signal.FundamentalHz(Committed.Load("idle_gaz").Normalized(), 15, 400);
        double medium = Signal.FundamentalHz(Committed.Load("m_gaz").Normalized(), 15, 400);
        double high = Signal.FundamentalHz(Committed.Load("hight_gaz").Normalized(), 15, 400);
        double astern = Signal.FundamentalHz(Committed.Load("back_gaz").Normalized(), 15, 400);
        output.WriteLine($"firing Hz: idle {idle:0.00}, m {medium:0.00}, hight {high:0.00}, back {astern:0.00}");

        Assert.True(idle < medium && medium < high, $"order broken: {idle} / {medium} / {high}");
        Assert.True(medium / idle > 1.5 && high / medium > 1.5, "steps between throttle loops are too small to hear");
        Assert.True(astern < medium, "astern should labour below medium throttle");

        foreach (var (name, hz) in new[] { ("idle_gaz", idle), ("m_gaz", medium), ("hight_gaz", high), ("back_gaz", astern) })
        {
            double design = SoundLibrary.DesignFiringHz(name);
            // The order checks alone would pass if all the loops were shifted together; this ties
            // each one to its design rate within 4%.
            Assert.True(Math.Abs(hz / design - 1) < 0.04, $"{name}: measured {hz:0.00} Hz, designed {design:0.00} Hz");
        }
    }

    [Fact]
    public void LoopsHaveSimilarLoudness()
    {
        var lufs = SoundLibrary.LoopNames.ToDictionary(n => n, n => Dsp.Lufs(Committed.Load(n).Normalized(), circular: true));
        var rms = SoundLibrary.LoopNames.ToDictionary(n => n, n => Signal.Db(Measure.Rms(Committed.Load(n).Normalized())));
        foreach (string n in SoundLibrary.LoopNames)
        {
            output.WriteLine($"{n}: {lufs[n]:0.00} LUFS (K-weighted), {rms[n]:0.00} dBFS RMS");
        }
        Assert.True(lufs.Values.Max() - lufs.Values.Min() <= 1.0, "K-weighted loudness spread over 1 dB");
        // The plain RMS limit is looser because K-weighting depends on frequency: loops of
        // different pitch can match in loudness yet differ in RMS.
        Assert.True(rms.Values.Max() - rms.Values.Min() <= 3.0, "RMS spread over 3 dB");
    }
}
