namespace SoundGen;

/// <summary>One cylinder firing (or, while cranking, one compression puff) as it reaches the exhaust.</summary>
/// <param name="Time">Sample position (fractional).</param>
/// <param name="Beat">The firing-phase integer this event belongs to (before timing jitter).</param>
/// <param name="Amp">Overall amplitude.</param>
/// <param name="Crack">Weight of the pressure pulse (the "thump").</param>
/// <param name="Noise">Weight of the short noise burst riding on it (exhaust hiss, combustion roughness).</param>
/// <param name="RiseSamples">Rise time of the pressure pulse, in samples.</param>
internal readonly record struct FireEvent(double Time, long Beat, double Amp, double Crack, double Noise, double RiseSamples);

/// <summary>A rendered engine signal (before mastering) with what it was made from.</summary>
internal sealed record EngineRender(double[] Signal, double[] Phase, double[] FireHz, IReadOnlyList<FireEvent> Events);

/// <summary>What a loop is: a steady engine at one rpm, throttle and load.</summary>
/// <param name="Rpm">Crankshaft speed.</param>
/// <param name="Throttle">0 (closed) … 1 (wide open): brightness, pulse strength, hiss.</param>
/// <param name="Load">0 (free) … 1 (labouring astern): darker, rougher, uneven pulses, prop churn.</param>
/// <param name="Seconds">Nominal loop length; the exact length is a whole number of samples.</param>
/// <param name="Seed">Random seed of this clip.</param>
internal sealed record EngineLoopSpec(double Rpm, double Throttle, double Load, double Seconds, ulong Seed)
{
    public int Samples => (int)Math.Round(Seconds * Dsp.SampleRate);

    /// <summary>Firing frequency the loop is built on (4-stroke, 4 cylinders: rpm/60·2).</summary>
    public double FiringHz => EngineSynth.FiringHz(Rpm);
}

/// <summary>
/// Engine model: a train of exhaust pressure pulses at the firing rate (4-stroke four: two firings per
/// crank revolution), each pulse with a noise burst, per-cylinder imbalance and small random timing and
/// amplitude jitter; through a throttle-following low-pass body plus fixed exhaust/hull resonances; with
/// a firing-synchronous hiss and a faint gear whine tied to the crank. Loops are synthesised periodically
/// (whole number of firings, whole-cycle LFOs, periodic noise, filters in steady state) so they wrap
/// sample-exactly.
/// </summary>
internal static class EngineSynth
{
    public const int Cylinders = 4;

    private const double Fs = Dsp.SampleRate;

    /// <summary>Per-cylinder strength: a real engine never fires all four alike.</summary>
    private static readonly double[] CylinderTrim = [1.0, 0.91, 1.07, 0.95];

    public static double FiringHz(double rpm) => rpm / 60.0 * (Cylinders / 2.0);

    public static double RpmFromFiringHz(double hz) => hz * 60.0 / (Cylinders / 2.0);

    // ---- the voice's dependence on throttle and load --------------------------------------------------

    private static double EventAmp(double throttle) => 0.55 + 0.9 * throttle;

    private static double NoiseBurst(double throttle, double load) => 0.35 + 0.75 * throttle + 0.35 * load;

    private static double RiseMs(double throttle) => 1.5 - 0.8 * throttle;

    private static double LowpassHz(double throttle, double load) =>
        (480 + 2600 * Math.Pow(throttle, 1.4)) * (1 - 0.35 * load);

    public static double RiseSamples(double throttle, double fireHz) =>
        Math.Min(RiseMs(throttle) * Fs / 1000.0, 0.15 * Fs / fireHz);

    /// <summary>A steady engine loop, exactly periodic.</summary>
    public static EngineRender RenderLoop(EngineLoopSpec s)
    {
        int n = s.Samples;
        var rng = new Rng(s.Seed);
        double f0 = s.FiringHz;

        // Slow rpm wander: a few sines, each a whole number of cycles per loop.
        int[] cycles = [1, 2, 3, 5];
        double[] depth = [0.005, 0.004 + 0.014 * s.Load, 0.003, 0.002];
        double[] ph = [.. cycles.Select(_ => rng.Uniform(0, 2 * Math.PI))];
        var wander = new double[n];
        var fire = new double[n];
        for (int i = 0; i < n; i++)
        {
            double w = 0;
            for (int j = 0; j < cycles.Length; j++)
            {
                w += depth[j] * Math.Sin(2 * Math.PI * cycles[j] * i / n + ph[j]);
            }
            wander[i] = w;
            fire[i] = f0 * (1 + w);
        }

        // Integrate to a firing phase and scale it so the loop holds a whole number of engine cycles.
        double total = fire.Sum() / Fs;
        long firings = Math.Max(Cylinders, (long)Math.Round(total / Cylinders) * Cylinders);
        double k = firings / total;
        var phase = new double[n];
        double acc = 0.37;
        for (int i = 0; i < n; i++)
        {
            fire[i] *= k;
            phase[i] = acc;
            acc += fire[i] / Fs;
        }

        var th = Filled(n, s.Throttle);
        var events = EventsFromPhase(phase, fire, th, s.Load, circularCycle: firings, rng, wander);
        var y = Voice(events, phase, th, Filled(n, 1.0), s.Load, circular: true, rng);

        if (s.Load > 0)
        {
            // Prop churn astern: low, slowly surging water noise.
            var churn = Dsp.Filtered(rng.Noise(n), Biquad.BandPass(260, 0.9), circular: true);
            var thump = Dsp.Filtered(rng.Noise(n), Biquad.BandPass(110, 1.4), circular: true);
            double p1 = rng.Uniform(0, 2 * Math.PI);
            for (int i = 0; i < n; i++)
            {
                double surge = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 3 * i / n + p1);
                y[i] += s.Load * surge * (0.55 * churn[i] + 0.9 * thump[i]);
            }
        }

        Dsp.Filter(y, Biquad.HighPass(28, 0.7071), circular: true);
        if (s.Load > 0)
        {
            // Labouring: a little grit from saturation, then remove what DC that made.
            double drive = 1.0 + 1.2 * s.Load;
            double pk = Dsp.Peak(y);
            for (int i = 0; i < n; i++)
            {
                y[i] = Math.Tanh(drive * y[i] / pk);
            }
            Dsp.Filter(y, Biquad.HighPass(28, 0.7071), circular: true);
        }
        return new EngineRender(y, phase, fire, events);
    }

    /// <summary>
    /// A one-shot engine with rpm and throttle following curves (seconds from the clip's start; negative
    /// times are a pre-roll that lets the filters settle and is cut off).
    /// </summary>
    public static double[] RenderSweep(Func<double, double> rpmAt, Func<double, double> throttleAt,
        double preroll, double seconds, ulong seed)
    {
        var rng = new Rng(seed);
        int pre = (int)Math.Round(preroll * Fs);
        int n = pre + (int)Math.Round(seconds * Fs);
        var fire = new double[n];
        var th = new double[n];
        var phase = new double[n];
        double acc = 0.37;
        for (int i = 0; i < n; i++)
        {
            double t = (i - pre) / Fs;
            fire[i] = FiringHz(rpmAt(t));
            th[i] = throttleAt(t);
            phase[i] = acc;
            acc += fire[i] / Fs;
        }
        var events = EventsFromPhase(phase, fire, th, load: 0, circularCycle: 0, rng, wander: null);
        var y = Voice(events, phase, th, Filled(n, 1.0), load: 0, circular: false, rng);
        Dsp.Filter(y, Biquad.HighPass(28, 0.7071), circular: false);
        return y[pre..];
    }

    /// <summary>
    /// Firing events where the phase crosses an integer. <paramref name="circularCycle"/> &gt; 0 means the
    /// phase array is one period of a loop whose phase advances by that many firings per period.
    /// </summary>
    private static List<FireEvent> EventsFromPhase(double[] phase, double[] fire, double[] th, double load,
        long circularCycle, Rng rng, double[]? wander)
    {
        int n = phase.Length;
        bool circular = circularCycle > 0;
        double timingJitter = 0.012 + 0.025 * load;
        double ampJitter = 0.05 + 0.16 * load;
        double misfire = 0.07 * load;
        var events = new List<FireEvent>();
        for (int i = 0; i < n; i++)
        {
            double a = phase[i];
            double b;
            if (i + 1 < n)
            {
                b = phase[i + 1];
            }
            else if (circular)
            {
                b = phase[0] + circularCycle;
            }
            else
            {
                break;
            }
            for (long beat = (long)Math.Floor(a) + 1; beat <= b; beat++)
            {
                double t = i + (beat - a) / (b - a);
                double period = Fs / fire[i];
                t += timingJitter * period * rng.Gaussian();
                if (circular)
                {
                    t = ((t % n) + n) % n;
                }
                double amp = EventAmp(th[i]) * CylinderTrim[(int)(beat % Cylinders)] * (1 + ampJitter * rng.Gaussian());
                if (wander is not null)
                {
                    // Labouring engine: when the revs sag the pulses get heavier.
                    amp *= 1 - 4.0 * load * wander[i];
                }
                if (rng.NextDouble() < misfire)
                {
                    amp *= 0.3;
                }
                events.Add(new FireEvent(t, beat, amp, 1.0, NoiseBurst(th[i], load), RiseSamples(th[i], fire[i])));
            }
        }
        return events;
    }

    /// <summary>
    /// The engine's voice for a list of events. <paramref name="run"/> (0…1 per sample) scales the parts
    /// that only a running engine makes (hiss, gear whine).
    /// </summary>
    internal static double[] Voice(IReadOnlyList<FireEvent> events, double[] phase, double[] throttle,
        double[] run, double load, bool circular, Rng rng)
    {
        int n = phase.Length;
        double[] burstNoise = rng.Noise(n);
        double[] hissNoise = rng.Noise(n);

        var exc = new double[n];
        double noiseTau = (3.5 + 2.0 * load) * Fs / 1000.0;
        foreach (var e in events)
        {
            AddPulse(exc, e, noiseTau, burstNoise, circular);
        }

        var cutoff = new double[n];
        for (int i = 0; i < n; i++)
        {
            cutoff[i] = LowpassHz(throttle[i], load);
        }
        var y = Dsp.LowPassSweep(exc, cutoff, 0.8, circular);

        // Exhaust and hull resonances.
        (double Hz, double Q, double Gain)[] resonances = [(68, 2.5, 0.9 + 0.8 * load), (165, 3.5, 0.7), (420, 4.0, 0.35)];
        foreach (var (hz, q, gain) in resonances)
        {
            var r = Dsp.Filtered(exc, Biquad.BandPass(hz, q), circular);
            for (int i = 0; i < n; i++)
            {
                y[i] += gain * r[i];
            }
        }
        var bright = Dsp.Filtered(exc, Biquad.BandPass(1150, 3.0), circular);
        var hiss = Dsp.Filtered(hissNoise, Biquad.BandPass(2200, 0.7), circular);
        Dsp.Filter(hiss, Biquad.LowPass(6000, 0.7071), circular);
        for (int i = 0; i < n; i++)
        {
            double th = throttle[i];
            y[i] += (0.08 + 0.25 * th) * bright[i];
            double c = Math.Cos(Math.PI * phase[i]);
            y[i] += run[i] * (0.04 + 0.25 * th) * (0.4 + 0.6 * c * c) * hiss[i];
            // Gear whine: whole quarter-orders of the firing phase, so it repeats with the engine cycle.
            y[i] += run[i] * ((0.004 + 0.02 * th) * Math.Sin(2 * Math.PI * 13.5 * phase[i])
                + 0.006 * Math.Sin(2 * Math.PI * 6.25 * phase[i] + 1.1));
        }
        return y;
    }

    private static void AddPulse(double[] x, FireEvent e, double noiseTau, double[] noise, bool circular)
    {
        int n = x.Length;
        double tr = e.RiseSamples;
        double onset = 0.00025 * Fs;
        int len = (int)Math.Ceiling(Math.Max(14 * tr, 8 * noiseTau));
        int i0 = (int)Math.Floor(e.Time) + 1;
        for (int j = 0; j < len; j++)
        {
            int i = i0 + j;
            int idx;
            if (circular)
            {
                idx = Dsp.Wrap(i, n);
            }
            else if (i >= 0 && i < n)
            {
                idx = i;
            }
            else
            {
                continue;
            }
            double tau = i - e.Time;
            double v = e.Crack * (tau / tr) * Math.Exp(1 - tau / tr)
                + e.Noise * noise[idx] * Math.Exp(-tau / noiseTau) * (1 - Math.Exp(-tau / onset));
            x[idx] += e.Amp * v;
        }
    }

    internal static double[] Filled(int n, double v)
    {
        var a = new double[n];
        Array.Fill(a, v);
        return a;
    }
}
