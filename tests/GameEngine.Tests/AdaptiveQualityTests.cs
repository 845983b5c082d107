namespace GameEngine.Tests;

/// <summary>
/// Auto quality against simulated machines on a simulated clock: a frame costs a fixed part plus a level's share that
/// goes with the pixels (scale²); a frame under the cap's period waits out the rest of it.
/// </summary>
public class AdaptiveQualityTests
{
    private const double Budget = 1 / 60.0;

    private sealed record Change(double At, float Scale, QualityLevel Level);

    /// <param name="fixedMs">What a frame costs whatever the scale (the window, the HUD).</param>
    /// <param name="perLevelMs">What the 3D part costs at full scale: low, medium, high.</param>
    private static (List<Change> Changes, double LastFrame, AdaptiveQuality Auto) Run(double seconds, double fixedMs, double[] perLevelMs,
        QualityLevel startLevel = QualityLevel.Medium, float startScale = 1f)
    {
        var auto = new AdaptiveQuality(startLevel, startScale);
        var changes = new List<Change>();
        double now = 0, frame = 0;
        auto.Restart(now);
        while (now < seconds)
        {
            double pixels = perLevelMs[(int)auto.Level - 1] * auto.Scale * auto.Scale;
            frame = (fixedMs + pixels) / 1000;
            now += Math.Max(frame, Budget);
            if (auto.Update(now, frame, Budget)) changes.Add(new Change(now, auto.Scale, auto.Level));
        }
        return (changes, frame, auto);
    }

    private static void AtMostOneChangeASecond(List<Change> changes)
    {
        for (int i = 1; i < changes.Count; i++)
            Assert.True(changes[i].At - changes[i - 1].At >= AdaptiveQuality.HoldSeconds - 1e-9,
                $"changes at {changes[i - 1].At:0.000} s and {changes[i].At:0.000} s");
    }

    [Theory]
    // One rasterizer thread at 1280×720: about 60 ms a frame at medium, full scale.
    [InlineData(4.0, 22.0, 50.0, 70.0, QualityLevel.Low)]
    // Only a little too slow at medium: the scale gives way, the level stays.
    [InlineData(3.0, 12.0, 17.0, 30.0, QualityLevel.Medium)]
    public void ASlowMachineSettlesUnderTheBudget_WithinSecondsAndForGood(double fixedMs, double low, double medium, double high, QualityLevel settled)
    {
        var (changes, last, auto) = Run(70, fixedMs, [low, medium, high]);
        AtMostOneChangeASecond(changes);
        Assert.True(last <= Budget, $"the last frame took {last * 1000:0.0} ms");
        Assert.Equal(settled, auto.Level);
        Assert.InRange(auto.Scale, AdaptiveQuality.MinScale, 1f);
        Assert.True(changes[0].At < 1.5, "the first change came late");
        Assert.All(changes, c => Assert.True(c.At < 8, $"still changing at {c.At:0.0} s"));
    }

    [Fact]
    public void AFastMachineClimbsToFullScaleAndHigh()
    {
        var (changes, _, auto) = Run(30, 1.0, [2.0, 3.0, 5.0], QualityLevel.Low, 0.5f);
        AtMostOneChangeASecond(changes);
        Assert.Equal((QualityLevel.High, 1f), (auto.Level, auto.Scale));
    }

    [Fact]
    public void BetweenTwoLevels_TheHigherIsTriedLessAndLessOften()
    {
        // High misses even at the lowest scale; medium at full scale leaves room.
        var (changes, _, auto) = Run(300, 2.0, [4.0, 8.0, 80.0]);
        AtMostOneChangeASecond(changes);
        var ups = changes.Where((c, i) => i > 0 && c.Level > changes[i - 1].Level).Select(c => c.At).ToList();
        Assert.InRange(ups.Count, 1, 6);
        for (int i = 2; i < ups.Count; i++) Assert.True(ups[i] - ups[i - 1] > ups[i - 1] - ups[i - 2], "the tries did not space out");
        Assert.Equal(QualityLevel.Medium, auto.Level);
    }

    [Fact]
    public void ChangesAllocateNothing()
    {
        var auto = new AdaptiveQuality();
        double now = 0;
        auto.Update(now, 0.05, Budget);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int changes = 0;
        for (int i = 0; i < 2000; i++)
        {
            now += 0.02;
            // Slow, then fast, then slow again: the scale and the level move both ways.
            double frame = i / 500 % 2 == 0 ? 0.05 : 0.002;
            if (auto.Update(now, frame, Budget)) changes++;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(changes > 10);
    }
}
