namespace SoundGen;

/// <summary>
/// RBJ-cookbook biquad, transposed direct form II.
/// </summary>
internal sealed class Biquad
{
    private readonly double _b0, _b1, _b2, _a1, _a2;
    private double _z1, _z2;

    private Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    private static (double Cos, double Alpha) Prep(double hz, double q)
    {
        double w0 = 2.0 * Math.PI * hz / Dsp.SampleRate;
        return (Math.Cos(w0), Math.Sin(w0) / (2.0 * q));
    }

    public static Biquad LowPass(double hz, double q)
    {
        var (c, a) = Prep(hz, q);
        return new Biquad((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + a, -2 * c, 1 - a);
    }

    public static Biquad HighPass(double hz, double q)
    {
        var (c, a) = Prep(hz, q);
        return new Biquad((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + a, -2 * c, 1 - a);
    }

    /// <summary>Band-pass with 0 dB gain at the centre.</summary>
    public static Biquad BandPass(double hz, double q)
    {
        var (c, a) = Prep(hz, q);
        return new Biquad(a, 0, -a, 1 + a, -2 * c, 1 - a);
    }

    public static Biquad HighShelf(double hz, double q, double gainDb)
    {
        var (c, a) = Prep(hz, q);
        double amp = Math.Pow(10, gainDb / 40);
        double s = 2 * Math.Sqrt(amp) * a;
        return new Biquad(
            amp * ((amp + 1) + (amp - 1) * c + s),
            -2 * amp * ((amp - 1) + (amp + 1) * c),
            amp * ((amp + 1) + (amp - 1) * c - s),
            (amp + 1) - (amp - 1) * c + s,
            2 * ((amp - 1) - (amp + 1) * c),
            (amp + 1) - (amp - 1) * c - s);
    }

    public double Process(double x)
    {
        double y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    public void Reset() { _z1 = 0; _z2 = 0; }
}

/// <summary>
/// Topology-preserving state-variable low-pass (Zavalishin/Simper); stays stable while its cutoff moves,
/// so it can follow the throttle or the swell sample by sample.
/// </summary>
internal sealed class SvfLowPass(double q)
{
    private readonly double _k = 1.0 / q;
    private double _ic1, _ic2;

    public double Process(double x, double cutoffHz)
    {
        double g = Math.Tan(Math.PI * Math.Min(cutoffHz, 0.45 * Dsp.SampleRate) / Dsp.SampleRate);
        double a1 = 1.0 / (1.0 + g * (g + _k));
        double a2 = g * a1;
        double a3 = g * a2;
        double v3 = x - _ic2;
        double v1 = a1 * _ic1 + a2 * v3;
        double v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        return v2;
    }
}

internal static class Dsp
{
    public const int SampleRate = 44100;

    /// <summary>
    /// Filters <paramref name="x"/> in place. With <paramref name="circular"/> the buffer is one period of a
    /// periodic signal: the filter first runs over it once to reach its steady state, and the second pass is
    /// kept, so the output is itself exactly periodic (its last sample leads into its first).
    /// </summary>
    public static void Filter(double[] x, Biquad f, bool circular)
    {
        f.Reset();
        if (circular)
        {
            foreach (double v in x)
            {
                f.Process(v);
            }
        }
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = f.Process(x[i]);
        }
    }

    public static double[] Filtered(double[] x, Biquad f, bool circular)
    {
        var y = (double[])x.Clone();
        Filter(y, f, circular);
        return y;
    }

    /// <summary>Time-varying low-pass; see <see cref="Filter"/> for <paramref name="circular"/>.</summary>
    public static double[] LowPassSweep(double[] x, double[] cutoffHz, double q, bool circular)
    {
        var svf = new SvfLowPass(q);
        if (circular)
        {
            for (int i = 0; i < x.Length; i++)
            {
                svf.Process(x[i], cutoffHz[i]);
            }
        }
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            y[i] = svf.Process(x[i], cutoffHz[i]);
        }
        return y;
    }

    public static double Peak(ReadOnlySpan<double> x)
    {
        double p = 0;
        foreach (double v in x)
        {
            p = Math.Max(p, Math.Abs(v));
        }
        return p;
    }

    public static double DbToGain(double db) => Math.Pow(10, db / 20);

    /// <summary>
    /// Ungated integrated loudness in LUFS: ITU-R BS.1770 K-weighting (shelf + high-pass), mean square.
    /// Good enough to match loops against each other.
    /// </summary>
    public static double Lufs(double[] x, bool circular)
    {
        var y = Filtered(x, Biquad.HighShelf(1681.974450955533, 0.7071752369554196, 3.999843853973347), circular);
        Filter(y, Biquad.HighPass(38.13547087602444, 0.5003270373238773), circular);
        double ms = 0;
        foreach (double v in y)
        {
            ms += v * v;
        }
        ms /= y.Length;
        return -0.691 + 10 * Math.Log10(Math.Max(ms, 1e-20));
    }

    /// <summary>Wraps a (possibly negative) index into [0, n).</summary>
    public static int Wrap(int i, int n)
    {
        int r = i % n;
        return r < 0 ? r + n : r;
    }

    /// <summary>Smooth 0→1 step (cubic) for t in [0, 1].</summary>
    public static double SmoothStep(double t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - 2 * t);
    }
}
