namespace SoundGen;

/// <summary>
/// "wave": water around a moored hull. Periodic noise through a low-pass whose cutoff and level follow slow
/// swells (whole-cycle LFOs), a deep undertone, fizz on the swell crests, lapping slaps (band-passed noise
/// bursts, more of them on the crests) and a few small bubble blips. Everything is laid into one period,
/// wrapping round the end, so the loop repeats sample-exactly.
/// </summary>
internal static class WaterSynth
{
    private const double Fs = Dsp.SampleRate;

    public static double[] RenderLoop(double seconds, ulong seed)
    {
        var rng = new Rng(seed);
        int n = (int)Math.Round(seconds * Fs);

        // Swell: 2 and 3 cycles per loop (3.5 s and 2.33 s at 7 s) plus a little 5-cycle ripple.
        double p2 = rng.Uniform(0, 2 * Math.PI), p3 = rng.Uniform(0, 2 * Math.PI), p5 = rng.Uniform(0, 2 * Math.PI);
        var swell = new double[n];
        for (int i = 0; i < n; i++)
        {
            double x = 2 * Math.PI * i / n;
            swell[i] = 0.62 + 0.24 * Math.Sin(2 * x + p2) + 0.12 * Math.Sin(3 * x + p3) + 0.05 * Math.Sin(5 * x + p5);
        }

        // Wash: noise through a swell-following low-pass, twice for a softer slope.
        var cutoff = new double[n];
        for (int i = 0; i < n; i++)
        {
            cutoff[i] = 380 + 1100 * swell[i] * swell[i];
        }
        var wash = Dsp.LowPassSweep(rng.Noise(n), cutoff, 0.6, circular: true);
        wash = Dsp.LowPassSweep(wash, cutoff, 0.6, circular: true);

        var deep = Dsp.Filtered(rng.Noise(n), Biquad.LowPass(110, 0.7071), circular: true);
        Dsp.Filter(deep, Biquad.LowPass(110, 0.7071), circular: true);

        var fizz = Dsp.Filtered(rng.Noise(n), Biquad.HighPass(2800, 0.7071), circular: true);
        Dsp.Filter(fizz, Biquad.LowPass(9000, 0.7071), circular: true);

        var y = new double[n];
        for (int i = 0; i < n; i++)
        {
            double s = swell[i];
            y[i] = 1.6 * s * wash[i] + 2.2 * (0.7 + 0.3 * s) * deep[i] + 0.05 * s * s * s * fizz[i];
        }

        // Lapping: slaps against the hull, spread over the loop (jittered grid), louder on the crests.
        const int slaps = 17;
        var slapTimes = new List<double>();
        for (int k = 0; k < slaps; k++)
        {
            double t = (k + 0.5 + rng.Uniform(-0.38, 0.38)) * n / slaps;
            slapTimes.Add(t);
            double s = swell[Dsp.Wrap((int)t, n)];
            double amp = (0.25 + 0.75 * s * s) * rng.Uniform(0.6, 1.0);
            AddSlap(y, t, amp, rng);
        }

        // Bubbles: small rising blips, mostly just after a slap.
        for (int k = 0; k < 40; k++)
        {
            double t = rng.NextDouble() < 0.65
                ? slapTimes[(int)(rng.NextDouble() * slapTimes.Count)] + rng.Uniform(0.03, 0.3) * Fs
                : rng.Uniform(0, n);
            AddBubble(y, t, rng.Uniform(0.015, 0.05), Math.Exp(rng.Uniform(Math.Log(380), Math.Log(1300))), rng.Uniform(0.02, 0.06), rng);
        }

        Dsp.Filter(y, Biquad.HighPass(35, 0.7071), circular: true);
        return y;
    }

    private static void AddSlap(double[] y, double at, double amp, Rng rng)
    {
        int n = y.Length;
        double attack = rng.Uniform(0.02, 0.05) * Fs;
        double decay = rng.Uniform(0.07, 0.15) * Fs;
        int len = (int)(attack + 6 * decay);
        var body = Dsp.Filtered(rng.Noise(len), Biquad.BandPass(rng.Uniform(220, 600), 1.3), circular: false);
        var splash = Dsp.Filtered(rng.Noise(len), Biquad.BandPass(rng.Uniform(1000, 1800), 1.5), circular: false);
        int i0 = (int)Math.Floor(at);
        for (int j = 0; j < len; j++)
        {
            double env = j < attack
                ? Math.Pow(Math.Sin(0.5 * Math.PI * j / attack), 2)
                : Math.Exp(-(j - attack) / decay);
            env *= 1 - (double)j / len; // reaches exactly zero at the end
            double sp = Math.Exp(-Math.Max(0, j - attack) / (0.35 * decay));
            y[Dsp.Wrap(i0 + j, n)] += amp * env * (2.4 * body[j] + 1.2 * sp * splash[j]);
        }
    }

    private static void AddBubble(double[] y, double at, double amp, double hz, double dur, Rng rng)
    {
        int n = y.Length;
        int len = (int)(dur * Fs);
        double ph = rng.Uniform(0, 2 * Math.PI);
        int i0 = (int)Math.Floor(at);
        for (int j = 0; j < len; j++)
        {
            double tau = j / Fs;
            double f = hz * (1 + 0.6 * tau / dur); // rises as it nears the surface
            ph += 2 * Math.PI * f / Fs;
            double env = (1 - Math.Exp(-tau / 0.0015)) * Math.Exp(-tau / (0.3 * dur)) * (1 - (double)j / len);
            y[Dsp.Wrap(i0 + j, n)] += amp * env * Math.Sin(ph);
        }
    }
}
