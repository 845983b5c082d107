using System.Globalization;

namespace BoatGame.Courses;

/// <summary>
/// Times as the HUD shows them. A running time is two labels, "m:ss" and ".cc", and a split two more, "+s" (or "–s")
/// and ".cc", all taken from tables made once, so a run formats nothing while it goes. <see cref="Result"/> formats a
/// finished time in one piece. Digits and separators are the same in every language.
/// </summary>
public static class TimeTexts
{
    /// <summary>The largest running time shown, seconds (19:59.99); longer ones stay there.</summary>
    public const int MaxClockSeconds = 20 * 60 - 1;
    /// <summary>The largest split shown, seconds (±99.99).</summary>
    public const int MaxSplitSeconds = 99;
    /// <summary>Shown before a split behind the best run and after the time a missed gate costs.</summary>
    public const char Plus = '+';
    /// <summary>Before a split ahead of the best run: the en dash, wider than a hyphen, as a minus sign.</summary>
    public const char Minus = '\u2013';

    private static readonly string[] MinutesSeconds = Make(MaxClockSeconds + 1, s => $"{s / 60}:{s % 60:00}");
    private static readonly string[] Hundredths = Make(100, c => $".{c:00}");
    private static readonly string[] Ahead = Make(MaxSplitSeconds + 1, s => $"{Minus}{s}");
    private static readonly string[] Behind = Make(MaxSplitSeconds + 1, s => $"{Plus}{s}");

    /// <summary>"m:ss" of a running time (truncated to the second).</summary>
    public static string ClockWhole(int ms) => MinutesSeconds[Math.Clamp(ms / 1000, 0, MaxClockSeconds)];

    /// <summary>".cc" of a running time (truncated to the hundredth).</summary>
    public static string ClockFraction(int ms) => ms / 1000 > MaxClockSeconds ? Hundredths[99] : Hundredths[Math.Max(0, ms) / 10 % 100];

    /// <summary>"+s" or "–s" of a split: behind (positive) or ahead (negative) of the best run, rounded to the hundredth.</summary>
    public static string SplitWhole(int deltaMs)
    {
        int c = Math.Min(Centiseconds(deltaMs), MaxSplitSeconds * 100 + 99);
        return (deltaMs < 0 && c > 0 ? Ahead : Behind)[c / 100];
    }

    public static string SplitFraction(int deltaMs) => Hundredths[Math.Min(Centiseconds(deltaMs), MaxSplitSeconds * 100 + 99) % 100];

    private static int Centiseconds(int deltaMs) => (int)((Math.Abs((long)deltaMs) + 5) / 10);

    /// <summary>A finished time, "m:ss.cc" (rounded down to the hundredth, as the clock showed it).</summary>
    public static string Result(int ms)
    {
        ms = Math.Max(0, ms);
        return string.Create(CultureInfo.InvariantCulture, $"{ms / 60_000}:{ms / 1000 % 60:00}.{ms / 10 % 100:00}");
    }

    /// <summary>A time in seconds with hundredths, for log lines ("52.34").</summary>
    public static string Seconds(int ms) => (ms / 1000.0).ToString("0.00", CultureInfo.InvariantCulture);

    private static string[] Make(int n, Func<int, FormattableString> text)
    {
        var t = new string[n];
        for (int i = 0; i < n; i++) t[i] = text(i).ToString(CultureInfo.InvariantCulture);
        return t;
    }
}
