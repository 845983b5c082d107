namespace SoundGen;

/// <summary>
/// "start": the pinion engages with a clunk, the starter motor cranks the engine (its whine sags at every
/// compression stroke, each compression puffs through the exhaust), the engine catches with a few ragged
/// firings, flares and settles to idle. The last part hands over to the idle loop: from the hand-over point
/// the firings are the idle loop's own (same times, same phase), the clip crossfades into the idle loop's
/// final samples and ends on exactly the idle loop's last sample, so "idle_gaz" can follow it without a seam.
/// </summary>
internal static class StarterSynth
{
    private const double Fs = Dsp.SampleRate;

    public const double CrankStart = 0.06;
    public const double CatchAt = 1.95;
    public const double DisengageAt = CatchAt + 0.35;
    public const double HandoverAt = CatchAt + 1.1;

    /// <summary>Seconds of the idle loop's end that the clip finishes on.</summary>
    public const double TailSeconds = 0.8;

    private const double CrossfadeFrom = 0.1, CrossfadeLength = 0.35;

    /// <summary>Which compressions after the catch fire (1) or only puff (0): a ragged start, then all.</summary>
    private static readonly int[] CatchPattern = [1, 0, 0, 1, 0, 1, 1, 0, 1, 1, 1, 0, 1];

    public static double[] Render(EngineRender idle, double[] idleFinal, Master idleMaster, double idleThrottle, ulong seed)
    {
        var rng = new Rng(seed);
        int nIdle = idle.Signal.Length;
        int ta = (int)Math.Round(HandoverAt * Fs);
        int pTarget = nIdle - (int)Math.Round(TailSeconds * Fs);
        double rpmEnd = EngineSynth.RpmFromFiringHz(idle.FireHz[pTarget]);

        // 1. Crank speed and firing phase (2 × crank revolutions) up to the hand-over.
        var crankRpm = new double[ta];
        var comp = new double[ta];
        var phasePre = new double[ta + 1];
        double rev = 0.37 / 2;
        double rpmAtCatch = Cranking(CatchAt);
        for (int i = 0; i < ta; i++)
        {
            double t = i / Fs;
            double baseRpm = t < CatchAt ? Cranking(t) : Running(t - CatchAt, rpmAtCatch, rpmEnd);
            double c = 0.5 - 0.5 * Math.Cos(2 * Math.PI * 2 * rev); // 2 compressions per revolution
            double m = 1 - Dsp.SmoothStep((t - CatchAt) / 0.2);
            comp[i] = c * c * m;
            crankRpm[i] = baseRpm * (1 - 0.33 * comp[i]);
            phasePre[i] = 2 * rev;
            rev += crankRpm[i] / 60 / Fs;
        }
        phasePre[ta] = 2 * rev;

        // 2. Choose the idle sample p that lands on the hand-over so the phases meet (mod one engine cycle).
        int p = pTarget;
        double best = double.MaxValue;
        int span = (int)Math.Ceiling(EngineSynth.Cylinders * Fs / idle.FireHz[pTarget]) + 2;
        for (int q = pTarget - span; q <= pTarget; q++)
        {
            double d = phasePre[ta] - idle.Phase[q];
            double r = Math.Abs(d - EngineSynth.Cylinders * Math.Round(d / EngineSynth.Cylinders));
            if (r < best)
            {
                best = r;
                p = q;
            }
        }
        double offset = EngineSynth.Cylinders * Math.Round((phasePre[ta] - idle.Phase[p]) / EngineSynth.Cylinders);
        int n = ta + (nIdle - p);

        var phase = new double[n];
        var throttle = new double[n];
        var run = new double[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / Fs;
            if (i < ta)
            {
                phase[i] = phasePre[i];
                double u = t - CatchAt;
                throttle[i] = u < 0 ? idleThrottle : idleThrottle + 0.5 * Flare(u) / FlareHeight;
                run[i] = Dsp.SmoothStep(u / 0.25);
            }
            else
            {
                phase[i] = idle.Phase[p + i - ta] + offset;
                throttle[i] = idleThrottle;
                run[i] = 1;
            }
        }

        // 3. Events: compression puffs, the ragged catch, then the idle loop's own firings.
        var events = new List<FireEvent>();
        int afterCatch = 0;
        for (int i = 0; i < ta; i++)
        {
            double a = phasePre[i], b = phasePre[i + 1];
            for (long beat = (long)Math.Floor(a) + 1; beat <= b; beat++)
            {
                double t = i + (beat - a) / (b - a);
                double fireHz = 2 * crankRpm[i] / 60;
                bool fires = false;
                if (t / Fs >= CatchAt)
                {
                    fires = afterCatch >= CatchPattern.Length || CatchPattern[afterCatch] == 1;
                    afterCatch++;
                }
                if (fires)
                {
                    double th = throttle[i];
                    double amp = (0.55 + 0.9 * th) * (1 + 0.08 * rng.Gaussian()) * (afterCatch <= 3 ? 1.25 : 1.0);
                    events.Add(new FireEvent(t + 0.01 * rng.Gaussian() * Fs / fireHz, beat, amp, 1.0,
                        0.35 + 0.75 * th, EngineSynth.RiseSamples(th, Math.Max(fireHz, 20))));
                }
                else if (t / Fs >= CrankStart)
                {
                    // Compression puff: soft, breathy, no combustion.
                    events.Add(new FireEvent(t, beat, 0.3 * (1 + 0.1 * rng.Gaussian()), 0.25, 1.4, 3.0 * Fs / 1000));
                }
            }
        }
        foreach (var e in idle.Events)
        {
            // Idle firings whose phase comes after the hand-over point, moved onto this clip's timeline.
            if (e.Beat > idle.Phase[p] && e.Beat <= idle.Phase[nIdle - 1])
            {
                // A firing jittered past the loop's end was wrapped to its start: unwrap it.
                double time = e.Time < p - nIdle / 2 ? e.Time + nIdle : e.Time;
                events.Add(e with { Time = time - p + ta, Beat = e.Beat + (long)offset });
            }
        }

        var engine = EngineSynth.Voice(events, phase, throttle, run, load: 0, circular: false, rng);
        Dsp.Filter(engine, Biquad.HighPass(28, 0.7071), circular: false);
        engine = idleMaster.Apply(engine);

        var starter = StarterMotor(crankRpm, comp, rng);
        var mix = new double[n];
        for (int i = 0; i < n; i++)
        {
            mix[i] = engine[i] + (i < starter.Length ? starter[i] : 0);
        }

        // Keep the crank and the flare under −3 dBFS (soft); the idle tail stays as the idle loop has it.
        int xf0 = ta + (int)Math.Round(CrossfadeFrom * Fs);
        int xfn = (int)Math.Round(CrossfadeLength * Fs);
        double ceiling = Dsp.DbToGain(Master.PeakDb);
        for (int i = 0; i < xf0 + xfn; i++)
        {
            mix[i] = SoftCeiling(mix[i], ceiling);
        }

        // 4. Crossfade into the idle loop's last samples; after the fade the clip *is* the idle loop's tail.
        for (int i = ta; i < n; i++)
        {
            double w = Dsp.SmoothStep((double)(i - xf0) / xfn);
            double tail = idleFinal[p + i - ta];
            mix[i] = w >= 1 ? tail : (1 - w) * mix[i] + w * tail;
        }
        return mix;
    }

    private static double Cranking(double t) =>
        t < CrankStart ? 0 : 270 * (1 - Math.Exp(-(t - CrankStart) / 0.09)) + 12 * (t - CrankStart);

    private const double FlareHeight = 620;

    private static double Flare(double u)
    {
        if (u <= 0)
        {
            return 0;
        }
        double x = u / 0.28;
        return FlareHeight * x * Math.Exp(1 - x) * (1 - Dsp.SmoothStep((u - 0.55) / 0.5));
    }

    /// <summary>Engine speed after the catch: from the cranking speed up through a flare down to idle.</summary>
    private static double Running(double u, double fromRpm, double idleRpm) =>
        idleRpm + (fromRpm - idleRpm) * Math.Exp(-u / 0.08) * (1 - Dsp.SmoothStep((u - 0.6) / 0.4)) + Flare(u);

    /// <summary>Transparent below 70 % of the ceiling, then rounds off smoothly towards it.</summary>
    private static double SoftCeiling(double x, double ceiling)
    {
        double knee = 0.7 * ceiling;
        double a = Math.Abs(x);
        if (a <= knee)
        {
            return x;
        }
        double room = ceiling - knee;
        return Math.Sign(x) * (knee + room * Math.Tanh((a - knee) / room));
    }

    /// <summary>The starter motor: commutator and pinion whine that sags with each compression, brush noise, clunks.</summary>
    private static double[] StarterMotor(double[] crankRpm, double[] comp, Rng rng)
    {
        int n = crankRpm.Length;
        const double ratio = 14; // flywheel ring : pinion
        var y = new double[n];
        var brush = Dsp.Filtered(rng.Noise(n), Biquad.BandPass(3400, 1.0), circular: false);
        (int K, double A)[] partials = [(1, 0.25), (2, 0.30), (3, 0.12), (9, 0.35), (10, 0.22), (18, 0.10), (20, 0.06)];
        double[] ph = [.. partials.Select(_ => rng.Uniform(0, 2 * Math.PI))];
        double motorPhase = 0;
        double motorAtDisengage = 0;
        double freeRpm = 380 * ratio;
        for (int i = 0; i < n; i++)
        {
            double t = i / Fs;
            double motorRpm, env;
            if (t < CatchAt)
            {
                motorRpm = crankRpm[i] * ratio;
                env = Dsp.SmoothStep((t - 0.02) / 0.06) * (0.5 + 0.6 * comp[i]);
            }
            else if (t < DisengageAt)
            {
                // Overrun clutch: the engine runs away, the unloaded starter spins up to its free speed.
                double atCatch = Cranking(CatchAt) * ratio;
                motorRpm = atCatch + (freeRpm - atCatch) * Dsp.SmoothStep((t - CatchAt) / 0.15);
                motorAtDisengage = motorRpm;
                env = 0.7 + 0.05 * comp[i];
            }
            else
            {
                motorRpm = motorAtDisengage * Math.Exp(-(t - DisengageAt) / 0.3);
                env = 0.7 * Math.Exp(-(t - DisengageAt) / 0.12);
            }
            motorPhase += motorRpm / 60 / Fs;
            double v = 0;
            for (int j = 0; j < partials.Length; j++)
            {
                v += partials[j].A * Math.Sin(2 * Math.PI * partials[j].K * motorPhase + ph[j]);
            }
            v += 0.9 * brush[i] * (0.6 + 0.4 * Math.Sin(2 * Math.PI * 10 * motorPhase));
            y[i] = env * v;
        }
        y = Dsp.LowPassSweep(y, EngineSynth.Filled(n, 5000), 0.7071, circular: false);
        for (int i = 0; i < n; i++)
        {
            y[i] = Math.Tanh(1.5 * y[i]);
        }

        AddClunk(y, 0.015, 1.0, 95, rng);
        AddClunk(y, DisengageAt, 0.35, 140, rng);

        // Level: the crank sits a little under the running engine.
        double g = Dsp.DbToGain(-5.5) / Dsp.Peak(y);
        for (int i = 0; i < n; i++)
        {
            y[i] *= g;
        }
        return y;
    }

    private static void AddClunk(double[] y, double at, double amp, double thudHz, Rng rng)
    {
        int i0 = (int)Math.Round(at * Fs);
        int len = (int)(0.12 * Fs);
        var click = Dsp.Filtered(rng.Noise(len), Biquad.BandPass(2500, 1.2), circular: false);
        for (int j = 0; j < len && i0 + j < y.Length; j++)
        {
            double tau = j / Fs;
            double onset = 1 - Math.Exp(-tau / 0.0004);
            y[i0 + j] += amp * onset * (0.8 * Math.Sin(2 * Math.PI * thudHz * tau) * Math.Exp(-tau / 0.025)
                + 1.6 * click[j] * Math.Exp(-tau / 0.004));
        }
    }
}
