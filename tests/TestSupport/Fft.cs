namespace TestSupport;

/// <summary>The sound tests' FFT: in place, radix 2, double precision.</summary>
public static class Fft
{
    /// <summary>The smallest power of two of at least <paramref name="n"/> points.</summary>
    public static int Size(int n)
    {
        int m = 1;
        while (m < n) m <<= 1;
        return m;
    }

    /// <summary>The spectrum of <paramref name="x"/>, zero-padded to <paramref name="m"/> points (a power of two).</summary>
    public static (double[] Re, double[] Im) Forward(ReadOnlySpan<float> x, int m)
    {
        var re = new double[m];
        var im = new double[m];
        for (int i = 0; i < x.Length; i++) re[i] = x[i];
        Transform(re, im, inverse: false);
        return (re, im);
    }

    /// <summary>
    /// Σ a[n]·b[n + lag] for every lag, from the spectra of a and b (both of one size m): entry lag of the result, already
    /// divided by m. Lags past b's length less a's wrap round, so pad b by a's length for a straight correlation.
    /// </summary>
    public static double[] Correlation(double[] aRe, double[] aIm, double[] bRe, double[] bIm)
    {
        int m = aRe.Length;
        var re = new double[m];
        var im = new double[m];
        for (int k = 0; k < m; k++)
        {
            // conj(A)·B
            re[k] = aRe[k] * bRe[k] + aIm[k] * bIm[k];
            im[k] = aRe[k] * bIm[k] - aIm[k] * bRe[k];
        }
        Transform(re, im, inverse: true);
        for (int k = 0; k < m; k++) re[k] /= m;
        return re;
    }

    /// <summary>In-place iterative radix-2 FFT of a power-of-two length; the inverse is unscaled.</summary>
    public static void Transform(double[] re, double[] im, bool inverse)
    {
        int n = re.Length;
        if (n == 0 || (n & (n - 1)) != 0 || im.Length != n) throw new ArgumentException("two arrays of one power-of-two length");
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            int half = len / 2;
            double ang = 2 * Math.PI / len * (inverse ? 1 : -1);
            for (int k = 0; k < half; k++)
            {
                // Each twiddle from its own angle: no error builds up along a long transform.
                double wr = Math.Cos(ang * k), wi = Math.Sin(ang * k);
                for (int i = k; i < n; i += len)
                {
                    int b = i + half;
                    double xr = re[b] * wr - im[b] * wi, xi = re[b] * wi + im[b] * wr;
                    re[b] = re[i] - xr; im[b] = im[i] - xi;
                    re[i] += xr; im[i] += xi;
                }
            }
        }
    }
}
