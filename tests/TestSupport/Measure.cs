namespace TestSupport;

/// <summary>Plain measures of a signal.</summary>
public static class Measure
{
    public static double Energy(ReadOnlySpan<float> x)
    {
        double e = 0;
        foreach (var v in x) e += (double)v * v;
        return e;
    }

    /// <summary>Root mean square; 0 for no samples.</summary>
    public static double Rms(ReadOnlySpan<float> x) => x.Length == 0 ? 0 : Math.Sqrt(Energy(x) / x.Length);

    /// <summary>Root mean square; 0 for no samples.</summary>
    public static double Rms(ReadOnlySpan<double> x)
    {
        if (x.Length == 0) return 0;
        double e = 0;
        foreach (var v in x) e += v * v;
        return Math.Sqrt(e / x.Length);
    }
}
