namespace SoundGen;

/// <summary>
/// "unlock": the reward chime when a boat opens — three bell tones rising a major triad (C6, E6, G6) 70 ms apart,
/// then the octave ringing out, each a few inharmonic partials under its own decay, over a soft shimmer; 1.1 s.
/// </summary>
internal static class UnlockSynth
{
    public const double Seconds = 1.1;

    // Onset (s), fundamental (Hz), level, decay time (s).
    private static readonly (double At, double Hz, double Level, double Decay)[] Notes =
    [
        (0.000, 1046.5, 0.55, 0.18),
        (0.070, 1318.5, 0.55, 0.20),
        (0.140, 1568.0, 0.60, 0.26),
        (0.230, 2093.0, 0.70, 0.42),
    ];

    // A struck bell's partials: ratio to the fundamental and relative level.
    private static readonly (double Ratio, double Level)[] Partials = [(1.0, 1.0), (2.01, 0.35), (3.02, 0.14), (4.17, 0.06)];

    public static double[] Render(ulong seed)
    {
        const double fs = Dsp.SampleRate;
        var rng = new Rng(seed);
        int n = (int)Math.Round(Seconds * fs);
        var shimmer = Dsp.Filtered(rng.Noise(n), Biquad.HighPass(6000, 0.7071), circular: false);
        var y = new double[n];
        foreach (var note in Notes)
        {
            int from = (int)Math.Round(note.At * fs);
            for (int i = from; i < n; i++)
            {
                double t = (i - from) / fs;
                double attack = 1 - Math.Exp(-t / 0.002);
                double v = 0;
                foreach (var (ratio, level) in Partials)
                    v += level * Math.Exp(-t * ratio / note.Decay) * Math.Sin(2 * Math.PI * note.Hz * ratio * t);
                y[i] += note.Level * attack * v;
            }
        }
        int fade = (int)Math.Round(0.15 * fs);
        for (int i = 0; i < n; i++)
        {
            double t = i / fs;
            y[i] += 0.05 * shimmer[i] * Math.Exp(-t / 0.35) * (1 - Math.Exp(-t / 0.01));
            if (i >= n - fade) y[i] *= 0.5 + 0.5 * Math.Cos(Math.PI * (i - (n - fade)) / fade);
        }
        y[0] = 0;
        y[n - 1] = 0;
        return y;
    }
}
