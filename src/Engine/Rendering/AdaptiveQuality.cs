namespace GameEngine;

/// <summary>
/// What <see cref="QualityLevel.Auto"/> does: picks the 3D render scale (a share of the window's width and height, from
/// <see cref="MinScale"/> to 1) and the level from measured frame times, so frames fit their budget (the frame-rate
/// cap's period). It decides at most once a second, on the median of the frames measured since its last decision.
/// Over <see cref="Over"/> of the budget the scale drops by the square root of the excess (the cost goes with the
/// pixels), and at the lowest scale the level steps down. Under <see cref="Room"/> the scale rises by at most
/// <see cref="MaxRise"/>, and at full scale the level steps up; a level up undone within <see cref="FailedWithin"/>
/// doubles the wait before the next try, so a machine between two levels does not flip between them.
/// It knows nothing of what is drawn: the host feeds it frame times and applies what it says.
/// </summary>
public sealed class AdaptiveQuality
{
    public const float MinScale = 0.5f, MaxScale = 1f;
    /// <summary>Scales are whole multiples of this, so the render target comes in a few sizes only.</summary>
    public const float ScaleQuantum = 0.05f;
    public const float MaxRise = 0.1f;
    /// <summary>Seconds between two decisions at least.</summary>
    public const double HoldSeconds = 1.0;
    /// <summary>Shares of the budget: above Over the frame is too slow, below Room there is room; a change aims at Aim.</summary>
    public const double Over = 0.92, Room = 0.62, Aim = 0.8;
    public const double FailedWithin = 4.0;
    private const double FirstUpWait = 4.0;
    private const int MinSamples = 12;

    // The frames since the last decision, the latest ones when there are more.
    private readonly double[] _samples = new double[128];
    private readonly double[] _scratch = new double[128];
    private int _count, _next;
    private double _lastDecision, _lastLevelUp = double.NegativeInfinity, _lastLevelDown = double.NegativeInfinity;
    private double _upWait = FirstUpWait;

    /// <summary>The 3D render scale in force, <see cref="MinScale"/> to 1.</summary>
    public float Scale { get; private set; }

    /// <summary>The level in force, Low to High.</summary>
    public QualityLevel Level { get; private set; }

    public AdaptiveQuality(QualityLevel level = QualityLevel.Medium, float scale = MaxScale)
    {
        Level = level is QualityLevel.Low or QualityLevel.Medium or QualityLevel.High ? level : QualityLevel.Medium;
        Scale = Math.Clamp(Quantize(scale), MinScale, MaxScale);
    }

    /// <summary>
    /// The scale a chosen level draws at (Auto has none of its own): the lower levels draw fewer pixels too.
    /// </summary>
    public static float ScaleOf(QualityLevel level) => level switch
    {
        QualityLevel.Low => 0.7f,
        QualityLevel.Medium => 0.85f,
        _ => 1f,
    };

    /// <summary>Measures afresh from <paramref name="now"/> (a new scene, a resized window): earlier frames tell nothing.</summary>
    public void Restart(double now)
    {
        _count = _next = 0;
        _lastDecision = now;
    }

    /// <summary>One frame's time, measured at <paramref name="now"/> (seconds on any steady clock).</summary>
    /// <param name="frameSeconds">The frame's own work, without any wait for the cap.</param>
    /// <param name="budgetSeconds">What a frame may take: the cap's period.</param>
    /// <returns>True when the scale or the level changed.</returns>
    public bool Update(double now, double frameSeconds, double budgetSeconds)
    {
        _samples[_next] = frameSeconds;
        _next = (_next + 1) % _samples.Length;
        if (_count < _samples.Length) _count++;
        if (now - _lastDecision < HoldSeconds || _count < MinSamples || budgetSeconds <= 0) return false;
        double load = Median() / budgetSeconds;
        bool changed = load > Over ? Down(now, load) : load < Room && Up(now, load);
        Restart(now);
        return changed;
    }

    private bool Down(double now, double load)
    {
        if (Scale > MinScale + 1e-4f)
        {
            float s = MathF.Floor(Scale * (float)Math.Sqrt(Aim / load) / ScaleQuantum + 1e-3f) * ScaleQuantum;
            Scale = MathF.Max(MinScale, Quantize(MathF.Min(s, Scale - ScaleQuantum)));
            return true;
        }
        if (Level <= QualityLevel.Low) return false;
        // The level just reached did not hold: wait longer before trying it again.
        if (now - _lastLevelUp < FailedWithin) _upWait *= 2;
        Level--;
        _lastLevelDown = now;
        return true;
    }

    private bool Up(double now, double load)
    {
        if (Scale < MaxScale - 1e-4f)
        {
            float s = Quantize(Scale * (float)Math.Sqrt(Aim / load));
            Scale = MathF.Min(MaxScale, Quantize(MathF.Min(MathF.Max(s, Scale + ScaleQuantum), Scale + MaxRise)));
            return true;
        }
        if (Level >= QualityLevel.High || now - _lastLevelDown < _upWait || now - _lastLevelUp < _upWait) return false;
        Level++;
        _lastLevelUp = now;
        return true;
    }

    private double Median()
    {
        var s = _scratch.AsSpan(0, _count);
        _samples.AsSpan(0, _count).CopyTo(s);
        s.Sort();
        return s[_count / 2];
    }

    private static float Quantize(float scale) => MathF.Round(scale / ScaleQuantum) * ScaleQuantum;
}
