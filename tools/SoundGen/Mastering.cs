namespace SoundGen;

/// <summary>
/// The last stage of every clip: y = OutputGain · tanh(Drive · InputScale · x) / tanh(Drive).
/// With the input scaled to a peak of 1 the output peak is exactly OutputGain, whatever the drive;
/// the drive (soft saturation) only raises the body of the sound, which is how loops are matched in loudness.
/// </summary>
internal readonly record struct Master(double InputScale, double Drive, double OutputGain)
{
    public const double PeakDb = -3.0;

    /// <summary>Loudness all loops are brought to (ungated, K-weighted).</summary>
    public const double LoopLufs = -15.5;

    private const double MinDrive = 0.01;
    private const double MaxDrive = 6.0;

    public double Apply(double x)
    {
        double norm = Math.Tanh(Drive);
        return OutputGain * Math.Tanh(Drive * InputScale * x) / norm;
    }

    public double[] Apply(double[] x)
    {
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            y[i] = Apply(x[i]);
        }
        return y;
    }

    /// <summary>Peak to −3 dBFS with a fixed drive (one-shots).</summary>
    public static Master ForPeak(double[] x, double drive) =>
        new(1.0 / Dsp.Peak(x), drive, Dsp.DbToGain(PeakDb));

    /// <summary>
    /// Peak to −3 dBFS and loudness to <paramref name="targetLufs"/> by bisection on the drive. A signal that is
    /// already louder than the target at its lowest drive is turned down instead (peak then lies below −3 dBFS).
    /// </summary>
    public static Master ForLoop(double[] x, double targetLufs)
    {
        double scale = 1.0 / Dsp.Peak(x);
        double gain = Dsp.DbToGain(PeakDb);
        double Loudness(double d) => Dsp.Lufs(new Master(scale, d, gain).Apply(x), circular: true);

        double atMin = Loudness(MinDrive);
        if (atMin >= targetLufs)
        {
            return new Master(scale, MinDrive, gain * Dsp.DbToGain(targetLufs - atMin));
        }
        if (Loudness(MaxDrive) <= targetLufs)
        {
            return new Master(scale, MaxDrive, gain);
        }
        double lo = MinDrive, hi = MaxDrive;
        for (int it = 0; it < 40; it++)
        {
            double mid = 0.5 * (lo + hi);
            if (Loudness(mid) < targetLufs)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return new Master(scale, 0.5 * (lo + hi), gain);
    }
}
