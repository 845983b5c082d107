namespace SoundGen;

/// <summary>
/// Small deterministic PRNG (SplitMix64). Written here rather than using System.Random so that
/// the output cannot change with a runtime upgrade: the same seed always gives the same clip.
/// </summary>
internal sealed class Rng(ulong seed)
{
    private ulong _state = seed;

    public ulong NextU64()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextU64() >> 11) * (1.0 / (1UL << 53));

    public double Uniform(double lo, double hi) => lo + (hi - lo) * NextDouble();

    /// <summary>Standard normal (Box–Muller), clamped to ±3 so no single event is wild.</summary>
    public double Gaussian()
    {
        double u1 = 1.0 - NextDouble();
        double u2 = NextDouble();
        double g = Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2);
        return Math.Clamp(g, -3.0, 3.0);
    }

    /// <summary>White noise, uniform in [-1, 1).</summary>
    public double[] Noise(int n)
    {
        var x = new double[n];
        for (int i = 0; i < n; i++)
        {
            x[i] = 2.0 * NextDouble() - 1.0;
        }
        return x;
    }
}
