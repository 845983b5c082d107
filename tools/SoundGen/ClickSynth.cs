/*
 * Renders a one-shot click as two sines plus high-passed seeded noise, all under one shared
 * envelope.
 */
namespace SoundGen;

/// <summary>"click": a 12 ms UI tick — two bright partials and a little noise under a 1.4 ms decay.</summary>
internal static class ClickSynth
{
    public const double Seconds = 0.012;

    public static double[] Render(ulong seed)
    {
        const double fs = Dsp.SampleRate;
        var rng = new Rng(seed);
        int n = (int)Math.Round(Seconds * fs);
        var noise = Dsp.Filtered(rng.Noise(n), Biquad.HighPass(3000, 0.7071), circular: false);
        int fade = (int)Math.Round(0.0015 * fs);
        var y = new double[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / fs;
            // The attack factor is 0 at t = 0, so the clip starts from silence.
            double env = (1 - Math.Exp(-t / 0.00012)) * Math.Exp(-t / 0.0014);
            // With 529 samples and a 66-sample fade, this starts at sample 463 with gain 1.
            if (i >= n - fade)
            {
                env *= 0.5 + 0.5 * Math.Cos(Math.PI * (i - (n - fade)) / fade);
            }
            y[i] = env * (0.55 * Math.Sin(2 * Math.PI * 2600 * t) + 0.3 * Math.Sin(2 * Math.PI * 5300 * t + 0.7) + 0.3 * noise[i]);
        }
        // The fade stops one step short of zero, at cos(65π/66).
        y[n - 1] = 0;
        return y;
    }
}
