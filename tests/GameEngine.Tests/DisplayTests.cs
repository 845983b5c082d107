/*
 * Checks how display settings combine: the player's choice, the machine's automatic level, and
 * overrides that last for one run. The effective values are derived from these, so an override
 * never changes the stored choice.
 */
namespace GameEngine.Tests;

public class DisplayTests
{
    [Theory]
    [InlineData(QualityLevel.Auto, QualityLevel.Low, QualityLevel.Low)]
    [InlineData(QualityLevel.Auto, QualityLevel.High, QualityLevel.High)]
    [InlineData(QualityLevel.Medium, QualityLevel.Low, QualityLevel.Medium)]
    [InlineData((QualityLevel)7, QualityLevel.High, QualityLevel.High)]   // no such level: auto
    public void TheQualityInForceIsTheChosenOne_AutoStandingForTheMachines(QualityLevel chosen, QualityLevel machine, QualityLevel effective)
    {
        // An undefined level such as 7 falls back to the machine's level, as Auto does.
        var d = new Display { AutoQuality = machine, Quality = chosen };
        Assert.Equal(effective, d.EffectiveQuality);
    }

    [Fact]
    public void ACapForTheRunWinsOverThePlayers_WhichStaysAsChosen()
    {
        var d = new Display { FrameRateCap = 144 };
        Assert.Equal(144, d.EffectiveFrameRateCap);
        // Zero is a real override here, so "no override" must be kept apart from it.
        d.FrameRateCapOverride = 0;
        Assert.Equal((0, 144), (d.EffectiveFrameRateCap, d.FrameRateCap));
    }

    [Fact]
    public void ALevelForTheRunWinsOverThePlayers_WhichStaysAsChosen()
    {
        var d = new Display { Quality = QualityLevel.High, AutoQuality = QualityLevel.Low };
        // Overriding with Auto hides the player's High and resolves to the machine's Low.
        d.QualityOverride = QualityLevel.Auto;
        Assert.Equal((QualityLevel.Auto, QualityLevel.Low, QualityLevel.High), (d.ChosenQuality, d.EffectiveQuality, d.Quality));
        d.QualityOverride = QualityLevel.Medium;
        Assert.Equal((QualityLevel.Medium, QualityLevel.High), (d.EffectiveQuality, d.Quality));
    }

    [Fact]
    public void EveryChangeIsAnnouncedOnce_ASetToTheSameValueNotAtAll()
    {
        var d = new Display();
        int changes = 0;
        d.Changed += () => changes++;
        d.FullScreen = true;
        d.FullScreen = true;
        d.ShowFps = true;
        d.FrameRateCap = 30;
        d.Quality = QualityLevel.High;
        // Five sets but four changes, since the second FullScreen = true alters nothing.
        Assert.Equal(4, changes);
    }
}
