/*
 * Checks the clips that play once: click, unlock, gaz and start. Each test cuts windows at fixed
 * times from the normalized samples and compares their level or pitch, so moving an event within a
 * clip means moving its window too. The start test also reads idle_gaz, because the two clips are
 * tied together at their ends.
 */
using TestSupport;
using Xunit.Abstractions;

namespace SoundGen.Tests;

public class OneShotTests(ITestOutputHelper output)
{
    [Fact]
    public void ClickIsShortAndDecays()
    {
        var x = Committed.Load("click").Normalized();
        double ms = 1000.0 * x.Length / Signal.Fs;
        output.WriteLine($"click: {ms:0.0} ms");
        Assert.InRange(ms, 2, 50);

        // MaxBy returns the signed sample of greatest magnitude, so IndexOf can find it by exact
        // value.
        int peakAt = Array.IndexOf(x, x.MaxBy(Math.Abs));
        // The limit is about 132 samples.
        Assert.True(peakAt < 0.003 * Signal.Fs, $"peak at sample {peakAt}: the tick should hit at once");

        int q = x.Length / 4;
        // Quarters one, two and four are compared; the last also takes the samples left over by
        // the division.
        double first = Measure.Rms(x.AsSpan(0, q)), second = Measure.Rms(x.AsSpan(q, q)), last = Measure.Rms(x.AsSpan(3 * q));
        Assert.True(second < 0.5 * first && last < 0.05 * first, $"does not decay: {first} {second} {last}");
        Assert.True(Math.Abs(x[0]) < 0.01 && Math.Abs(x[^1]) < 0.001, "click must start and end at silence");
    }

    [Fact]
    public void UnlockIsAChimeRisingFromC6ToTheOctave_StartingAndEndingSilent()
    {
        var x = Committed.Load("unlock").Normalized();
        Assert.InRange(x.Length / (double)Signal.Fs, 0.8, 1.5);
        Assert.True(Math.Abs(x[0]) < 0.001 && Math.Abs(x[^1]) < 0.001, "the chime must start and end at silence");
        // The segment is cut from a changing sound, so its ends do not join and circular
        // correlation would mix unrelated samples. The narrow search range brackets C6, about
        // 1,047 Hz; the later one brackets C7, about 2,093 Hz.
        double first = Signal.FundamentalHz(x[(int)(0.005 * Signal.Fs)..(int)(0.065 * Signal.Fs)], 900, 1200, circular: false);
        double last = Signal.FundamentalHz(x[(int)(0.45 * Signal.Fs)..(int)(0.6 * Signal.Fs)], 1900, 2300, circular: false);
        output.WriteLine($"unlock: first tone {first:0} Hz, last {last:0} Hz");
        Assert.InRange(first, 1000, 1100);
        Assert.InRange(last, 2000, 2200);
        // It rings out: loud early, quiet at the end.
        double early = Measure.Rms(x.AsSpan((int)(0.25 * Signal.Fs), (int)(0.1 * Signal.Fs)));
        double late = Measure.Rms(x.AsSpan((int)(0.95 * Signal.Fs), (int)(0.1 * Signal.Fs)));
        Assert.True(late < 0.3 * early, $"does not ring out: {early:0.000} then {late:0.000}");
    }

    [Fact]
    public void GazIsAboutASecondAndStartsAndEndsSilent()
    {
        var x = Committed.Load("gaz").Normalized();
        Assert.InRange(x.Length / (double)Signal.Fs, 0.8, 1.5);
        Assert.True(Math.Abs(x[0]) < 0.01 && Math.Abs(x[^1]) < 0.01);
        // It revs: up from idle to well over 100 Hz firing (≈ 4500 rpm) and falls back again.
        double top = Signal.FundamentalHz(x[(int)(0.40 * Signal.Fs)..(int)(0.50 * Signal.Fs)], 15, 400, circular: false);
        double end = Signal.FundamentalHz(x[(int)(0.80 * Signal.Fs)..(int)(0.95 * Signal.Fs)], 15, 400, circular: false);
        output.WriteLine($"gaz firing rate: at the top {top:0.0} Hz, near the end {end:0.0} Hz");
        Assert.InRange(top, 120, 200);
        Assert.True(end < 0.7 * top, "the revs do not fall back");
    }

    [Fact]
    public void StartCranksForACoupleOfSecondsThenEndsExactlyOnTheIdleLoopsEnd()
    {
        var start = Committed.Load("start");
        var idle = Committed.Load("idle_gaz");
        Assert.InRange(start.Seconds, 2.5, 5.0);
        // A raw value of 300 is about 0.009 of full scale.
        Assert.True(Math.Abs((int)start.Samples[0]) < 300, "start should begin from silence");

        // The crank (first ~1.9 s) is sounding throughout, not silence.
        var x = start.Normalized();
        // Separate 100 ms windows expose a short gap that one average over the whole crank would
        // hide.
        for (double t = 0.1; t < 1.8; t += 0.1)
        {
            double rms = Measure.Rms(x.AsSpan((int)(t * Signal.Fs), (int)(0.1 * Signal.Fs)));
            Assert.True(rms > 0.03, $"crank quiet at {t:0.0} s");
        }

        // The tail is the idle loop's tail, sample for sample, so idle_gaz can follow start seamlessly.
        int tail = (int)(0.3 * Signal.Fs);
        // Raw 16-bit values are compared, so no tolerance applies. Going from start into idle_gaz
        // then crosses the same samples as the loop's own seam.
        Assert.Equal(idle.Samples[^tail..], start.Samples[^tail..]);
    }
}
