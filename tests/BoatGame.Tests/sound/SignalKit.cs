using GameEngine;

namespace BoatGame.Tests.Sound;

/// <summary>Finds a known clip inside a recorded mix: a matched filter over every lag, by FFT.</summary>
internal static class SignalKit
{
    /// <summary>How well a reference explains a window at its best lag.</summary>
    /// <param name="Explained">Fraction (0…1) of the window's energy the scaled reference accounts for.</param>
    /// <param name="Gain">The reference's scale at that lag: the playing volume when the reference is the clip at volume 1.</param>
    public readonly record struct Match(double Explained, double Gain, int Lag);

    /// <summary>
    /// The clip as the mixer plays it at volume 1 and pitch 1 from its start (left channel), for
    /// <paramref name="frames"/> output frames; a loop repeats, a one-shot is followed by silence.
    /// </summary>
    public static float[] AsMixed(AudioClip clip, bool loop, int frames)
    {
        using var host = new HeadlessHost();
        host.Runtime.Audio.DeviceAttached = true;
        var s = host.Runtime.CreateObject("reference").AddComponent<AudioSource>();
        (s.clip, s.loop) = (clip, loop);
        s.Play();
        var stereo = new float[2 * frames];
        host.Runtime.Audio.Render(stereo);
        var left = new float[frames];
        for (int i = 0; i < frames; i++) left[i] = stereo[2 * i];
        return left;
    }

    /// <summary>The best of every lag in [0, lags) of <paramref name="reference"/> (at least lags + window long).</summary>
    public static Match Best(ReadOnlySpan<float> window, float[] reference, int lags)
    {
        int w = window.Length;
        int m = 1;
        while (m < reference.Length + w) m <<= 1;
        var (ar, ai) = (new double[m], new double[m]);
        var (br, bi) = (new double[m], new double[m]);
        for (int i = 0; i < w; i++) ar[i] = window[i];
        for (int i = 0; i < reference.Length; i++) br[i] = reference[i];
        Fft(ar, ai, false);
        Fft(br, bi, false);
        for (int k = 0; k < m; k++)
        {
            // conj(A)·B: the correlation c[lag] = Σ window[n]·reference[n + lag]
            double re = ar[k] * br[k] + ai[k] * bi[k];
            double im = ar[k] * bi[k] - ai[k] * br[k];
            (ar[k], ai[k]) = (re, im);
        }
        Fft(ar, ai, true);

        var energy = new double[reference.Length + 1];   // prefix sums of the reference's squares
        for (int i = 0; i < reference.Length; i++) energy[i + 1] = energy[i] + (double)reference[i] * reference[i];
        double windowEnergy = 0;
        foreach (var v in window) windowEnergy += (double)v * v;

        var best = new Match(0, 0, 0);
        for (int lag = 0; lag < lags; lag++)
        {
            double e = energy[lag + w] - energy[lag];
            if (e <= 0 || windowEnergy <= 0) continue;
            double c = ar[lag] / m;
            double explained = c * c / (e * windowEnergy);
            if (explained > best.Explained) best = new Match(explained, c / e, lag);
        }
        return best;
    }

    /// <summary>The window less the reference at the match's lag and gain.</summary>
    public static float[] Remove(ReadOnlySpan<float> window, float[] reference, Match m)
    {
        var r = new float[window.Length];
        for (int i = 0; i < r.Length; i++) r[i] = (float)(window[i] - m.Gain * reference[m.Lag + i]);
        return r;
    }

    public static double Energy(ReadOnlySpan<float> x)
    {
        double e = 0;
        foreach (var v in x) e += (double)v * v;
        return e;
    }

    /// <summary>
    /// The strongest spectral line (Hz) of a window between <paramref name="lowHz"/> and <paramref name="highHz"/>, refined
    /// between its neighbours: for an engine loop with the band set round its firing rate, that rate. The Hann-windowed
    /// window is zero-padded to 2^18 points.
    /// </summary>
    public static double Fundamental(ReadOnlySpan<float> window, int rate, double lowHz, double highHz)
    {
        const int m = 1 << 18;
        var (re, im) = (new double[m], new double[m]);
        int w = Math.Min(window.Length, m);
        for (int i = 0; i < w; i++) re[i] = window[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (w - 1)));
        Fft(re, im, false);
        double binHz = (double)rate / m;
        int lo = (int)(lowHz / binHz), hi = (int)(highHz / binHz);
        double Mag(int k) => Math.Sqrt(re[k] * re[k] + im[k] * im[k]);
        int best = lo;
        for (int k = lo; k <= hi; k++) if (Mag(k) > Mag(best)) best = k;
        double a = Mag(best - 1), b = Mag(best), c = Mag(best + 1);
        double shift = a - 2 * b + c == 0 ? 0 : 0.5 * (a - c) / (a - 2 * b + c);
        return (best + shift) * binHz;
    }

    /// <summary>In-place iterative radix-2 FFT; the inverse is unscaled.</summary>
    private static void Fft(double[] re, double[] im, bool inverse)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = 2 * Math.PI / len * (inverse ? 1 : -1);
            double wr = Math.Cos(ang), wi = Math.Sin(ang);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = i + k + len / 2;
                    double xr = re[b] * cr - im[b] * ci, xi = re[b] * ci + im[b] * cr;
                    (re[b], im[b]) = (re[a] - xr, im[a] - xi);
                    (re[a], im[a]) = (re[a] + xr, im[a] + xi);
                    (cr, ci) = (cr * wr - ci * wi, cr * wi + ci * wr);
                }
            }
        }
    }
}
