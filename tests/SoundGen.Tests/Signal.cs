namespace SoundGen.Tests;

/// <summary>Measurements of the clips used by the tests (kept apart from the tool's own DSP); the RMS is <see cref="TestSupport.Measure"/>'s.</summary>
internal static class Signal
{
    public const int Fs = 44100;

    public static double Db(double v) => 20 * Math.Log10(v);

    public static double Percentile(IEnumerable<double> values, double p)
    {
        var a = values.ToArray();
        Array.Sort(a);
        return a[(int)Math.Clamp(Math.Round(p * (a.Length - 1)), 0, a.Length - 1)];
    }

    /// <summary>Sample of a loop at any index, wrapping round.</summary>
    public static double At(double[] x, int i) => x[((i % x.Length) + x.Length) % x.Length];

    /// <summary>RMS of a window starting at <paramref name="start"/>, wrapping round the loop.</summary>
    public static double RmsWrapped(double[] x, int start, int length)
    {
        double s = 0;
        for (int i = 0; i < length; i++)
        {
            double v = At(x, start + i);
            s += v * v;
        }
        return Math.Sqrt(s / length);
    }

    /// <summary>
    /// Fundamental of a periodic (looping) signal by normalised circular autocorrelation over lags for
    /// [minHz, maxHz]. Guards against octave errors: if a lag at 1/k of the best one correlates nearly as
    /// well, the shorter period (higher frequency) is taken. Without <paramref name="circular"/> the signal
    /// is a plain segment and each lag is averaged over its overlap only.
    /// </summary>
    public static double FundamentalHz(double[] x, double minHz, double maxHz, bool circular = true)
    {
        int n = x.Length;
        double mean = x.Average();
        var y = x.Select(v => v - mean).ToArray();
        int lagMin = (int)Math.Floor(Fs / maxHz);
        int lagMax = (int)Math.Ceiling(Fs / minHz);
        double r0 = y.Sum(v => v * v);
        var r = new double[lagMax + 2];
        Parallel.For(lagMin - 1, lagMax + 2, lag =>
        {
            double s = 0;
            int count = circular ? n : n - lag;
            for (int i = 0; i < count; i++)
            {
                int j = i + lag;
                if (j >= n)
                {
                    j -= n;
                }
                s += y[i] * y[j];
            }
            r[lag] = s / count / (r0 / n);
        });

        int best = lagMin;
        for (int lag = lagMin; lag <= lagMax; lag++)
        {
            if (r[lag] > r[best])
            {
                best = lag;
            }
        }
        for (int k = 6; k >= 2; k--)
        {
            int centre = (int)Math.Round((double)best / k);
            int span = Math.Max(2, (int)(0.03 * centre));
            int cand = -1;
            for (int lag = Math.Max(lagMin, centre - span); lag <= Math.Min(lagMax, centre + span); lag++)
            {
                if (cand < 0 || r[lag] > r[cand])
                {
                    cand = lag;
                }
            }
            if (cand > lagMin && cand < lagMax && r[cand] >= 0.85 * r[best] && r[cand] > r[cand - 1] && r[cand] >= r[cand + 1])
            {
                best = cand;
                break;
            }
        }
        // Parabolic interpolation of the peak.
        double a = r[best - 1], b = r[best], c = r[best + 1];
        double denom = a - 2 * b + c;
        double shift = denom == 0 ? 0 : 0.5 * (a - c) / denom;
        return Fs / (best + shift);
    }
}
