using GameEngine;
using TestSupport;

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
        (s.Clip, s.Loop) = (clip, loop);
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
        int m = Fft.Size(reference.Length + w);
        var (ar, ai) = Fft.Forward(window, m);
        var (br, bi) = Fft.Forward(reference, m);
        var c = Fft.Correlation(ar, ai, br, bi);   // c[lag] = Σ window[n]·reference[n + lag]

        var energy = new double[reference.Length + 1];   // prefix sums of the reference's squares
        for (int i = 0; i < reference.Length; i++) energy[i + 1] = energy[i] + (double)reference[i] * reference[i];
        double windowEnergy = Measure.Energy(window);

        var best = new Match(0, 0, 0);
        for (int lag = 0; lag < lags; lag++)
        {
            double e = energy[lag + w] - energy[lag];
            if (e <= 0 || windowEnergy <= 0) continue;
            double explained = c[lag] * c[lag] / (e * windowEnergy);
            if (explained > best.Explained) best = new Match(explained, c[lag] / e, lag);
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

    /// <summary>
    /// The strongest spectral line (Hz) of a window between <paramref name="lowHz"/> and <paramref name="highHz"/>, refined
    /// between its neighbours: for an engine loop with the band set round its firing rate, that rate. The Hann-windowed
    /// window is zero-padded to 2^18 points.
    /// </summary>
    public static double Fundamental(ReadOnlySpan<float> window, int rate, double lowHz, double highHz)
    {
        const int m = 1 << 18;
        int w = Math.Min(window.Length, m);
        var hann = new float[w];
        for (int i = 0; i < w; i++) hann[i] = (float)(window[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (w - 1))));
        var (re, im) = Fft.Forward(hann, m);
        double binHz = (double)rate / m;
        int lo = (int)(lowHz / binHz), hi = (int)(highHz / binHz);
        double Mag(int k) => Math.Sqrt(re[k] * re[k] + im[k] * im[k]);
        int best = lo;
        for (int k = lo; k <= hi; k++) if (Mag(k) > Mag(best)) best = k;
        double a = Mag(best - 1), b = Mag(best), c = Mag(best + 1);
        double shift = a - 2 * b + c == 0 ? 0 : 0.5 * (a - c) / (a - 2 * b + c);
        return (best + shift) * binHz;
    }
}
