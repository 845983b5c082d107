/*
 * Checks the life of a setting: it acts when set, is stored under its key, is read at the next
 * start and falls back to its default when the stored value is unusable. The Effect table maps
 * each key to a reading of the place the setting changes, so one theory can cover them all. A
 * restart is played by a second GameFixture on the first one's data folder, and damaged values are
 * planted in the preferences before the game starts. The last tests cover changes that arrive by
 * other ways, such as the window's own key, a slider drag or a command-line cap.
 */
using BoatGame.Boat;
using BoatGame.Menus;
using BoatGame.Settings;
using BoatGame.Tests.Menus;
using GameEngine;

namespace BoatGame.Tests.Settings;

/// <summary>Each setting takes effect the moment it is set, and the next start of the game reads it back.</summary>
public class PlayerSettingsTests
{
    /// <summary>What each setting changes, read where it takes effect, as the integer the setting stores.</summary>
    private static readonly Dictionary<string, Func<Runtime, int>> Effect = new()
    {
        ["VolumeMaster"] = rt => (int)MathF.Round(rt.Audio.MasterVolume * 100),
        ["VolumeEngine"] = rt => (int)MathF.Round(rt.Audio.Group(PlayerSettings.EngineGroup).Volume * 100),
        ["VolumeEffects"] = rt => (int)MathF.Round(rt.Audio.Group(PlayerSettings.EffectsGroup).Volume * 100),
        ["Muted"] = rt => rt.Audio.Muted ? 1 : 0,
        ["FullScreen"] = rt => rt.Display.FullScreen ? 1 : 0,
        ["Quality"] = rt => (int)rt.Display.Quality,
        ["FrameRateCap"] = rt => rt.Display.EffectiveFrameRateCap,
        ["FpsCounter"] = rt => rt.Display.ShowFps ? 1 : 0,
        ["Language"] = rt => (int)rt.Platform.SystemLanguage,
        ["SeaState"] = rt => (int)rt.Services.Get<Sea>()!.State,
        ["SteeringSensitivity"] = rt => (int)MathF.Round(PlayerSettings.Of(rt).SteeringFactor * 100),
        ["InvertTilt"] = rt => PlayerSettings.Of(rt).TiltInverted ? 1 : 0,
    };

    /// <summary>
    /// A row holds the key, the value stored and the reading expected from Effect. The last two are
    /// separate because some settings store a choice that is turned into an engine value, as
    /// LanguageChoice is into SystemLanguage.
    /// </summary>
    [Theory]
    [InlineData("VolumeMaster", 35, 35)]
    [InlineData("VolumeEngine", 0, 0)]
    [InlineData("VolumeEffects", 70, 70)]
    [InlineData("Muted", 1, 1)]
    [InlineData("FullScreen", 1, 1)]
    [InlineData("Quality", 1, (int)QualityLevel.Low)]
    [InlineData("FrameRateCap", 144, 144)]
    [InlineData("FrameRateCap", 0, 0)]
    [InlineData("FpsCounter", 1, 1)]
    [InlineData("Language", (int)LanguageChoice.Japanese, (int)SystemLanguage.Japanese)]
    [InlineData("SeaState", (int)SeaState.Choppy, (int)SeaState.Choppy)]
    [InlineData("SteeringSensitivity", 130, 130)]
    [InlineData("InvertTilt", 1, 1)]
    public void ASettingAppliesAtOnce_IsSavedUnderItsKey_AndIsReadBackAtTheNextStart(string key, int value, int effect)
    {
        using var first = GameFixture.AtMenu();
        var setting = PlayerSettings.Of(first.Rt).All.Single(s => s.Key == key);
        // Makes sure the setting does not already have this effect by default, or the check after
        // Set would prove nothing.
        Assert.NotEqual(effect, Effect[key](first.Rt));

        Assert.True(PlayerSettings.Of(first.Rt).Set(setting, value));

        Assert.Equal(effect, Effect[key](first.Rt));
        // The fallback of -999 tells a missing key from a stored 0, which several rows expect.
        Assert.Equal(value, first.Rt.Preferences.GetInt(key, -999));
        using var second = new GameFixture(dataDir: first.DataDir);
        // No frame has been run on the second game: the saved values are read and applied while it
        // is being built.
        Assert.Equal(value, PlayerSettings.Of(second.Rt).All.Single(s => s.Key == key).Value);
        Assert.Equal(effect, Effect[key](second.Rt));
    }

    /// <summary>
    /// A bad value is replaced by the default and not pulled to the nearest limit: -5 for a volume
    /// gives 100, not 0, and 75 for the frame rate gives 60.
    /// </summary>
    [Theory]
    [InlineData("VolumeMaster", 250, 100)]
    [InlineData("VolumeEffects", -5, 100)]
    [InlineData("Muted", 2, 0)]
    [InlineData("Quality", 4, 0)]
    [InlineData("FrameRateCap", 75, 60)]
    [InlineData("Language", 7, 0)]
    [InlineData("SeaState", 3, 1)]
    [InlineData("SteeringSensitivity", 400, 100)]
    public void AnOutOfRangeSavedSettingFallsBackToItsDefault_WithOneLogLine(string key, int saved, int fallback)
    {
        using var f = new GameFixture(preferences: new Dictionary<string, int> { [PolicyManager.PREFS_KEY] = 1, [key] = saved });
        var setting = PlayerSettings.Of(f.Rt).All.Single(s => s.Key == key);
        Assert.Equal(fallback, setting.Value);
        // The quotes around the key are part of the search, so a longer key that merely contains
        // this one does not count. One bad value must give exactly one line.
        var lines = f.Rt.Log.Lines.Where(l => l.Text.Contains($"'{key}'", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.Contains($"holds {saved}", lines[0].Text);
        Assert.Equal(LogLevel.Error, lines[0].Level);
    }

    /// <summary>
    /// The fallback is the default of that very slot: the second key of Pause goes back to 0, which
    /// is no key, while its pad slot goes back to Start.
    /// </summary>
    [Theory]
    [InlineData("Key.Engine", 9999, (int)Key.E)]
    [InlineData("Key.Engine", (int)Key.F11, (int)Key.E)]     // the window's own key
    [InlineData("Key2.Pause", (int)Key.Escape, 0)]           // the back key's
    [InlineData("Pad.Pause", 99, (int)PadButton.Start)]
    public void ABrokenSavedBindingFallsBackToItsDefault_WithOneLogLine(string key, int saved, int fallback)
    {
        using var f = new GameFixture(preferences: new Dictionary<string, int> { [PolicyManager.PREFS_KEY] = 1, [key] = saved });
        var keys = PlayerSettings.Of(f.Rt).Keys;
        // The part after the dot is the action name and the prefix picks the slot: Key2.Pause
        // becomes Pause in OtherKey, and a plain Key prefix is what remains when neither other
        // prefix fits.
        var action = Enum.Parse<GameAction>(key[(key.IndexOf('.') + 1)..]);
        var slot = key.StartsWith("Pad.", StringComparison.Ordinal) ? BindingSlot.Pad : key.StartsWith("Key2.", StringComparison.Ordinal) ? BindingSlot.OtherKey : BindingSlot.Key;
        Assert.Equal(fallback, keys.Get(action, slot));
        Assert.Single(f.Rt.Log.Lines, l => l.Text.Contains($"'{key}'", StringComparison.Ordinal) && l.Level == LogLevel.Error);
    }

    [Fact]
    public void ASavedSettingThatIsNoIntegerIsDroppedByThePreferencesWithTheirOneLine_AndTheDefaultHolds()
    {
        var dir = Directory.CreateTempSubdirectory("settings-not-integer-");
        try
        {
            // One value of the wrong type stands among good ones: the volume falls back to 100,
            // but the counter's 1 must still be read.
            File.WriteAllText(Path.Combine(dir.FullName, "preferences.json"), """{ "PrivacyPolicyAccepted": 1, "VolumeMaster": "loud", "FpsCounter": 1 }""");
            using var f = new GameFixture(dataDir: dir.FullName);
            var s = PlayerSettings.Of(f.Rt);
            Assert.Equal((100, 1), (s.MasterVolume.Value, s.FpsCounter.Value));
            Assert.Single(f.Rt.Log.Lines, l => l.Text.Contains("'VolumeMaster'", StringComparison.Ordinal));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void AFirstStartSavesNothing_TheDefaultsNeedNoKeys()
    {
        using var f = GameFixture.AtMenu();
        // Applying the defaults at startup must not count as a choice, or every key would be
        // written on the first run.
        foreach (var s in PlayerSettings.Of(f.Rt).All) Assert.False(f.Rt.Preferences.HasKey(s.Key), s.Key);
        Assert.DoesNotContain(f.Rt.Log.Lines, l => l.Text.Contains("settings:", StringComparison.Ordinal));
    }

    [Fact]
    public void TheWindowsOwnFullScreenKeyIsSavedLikeAChoice()
    {
        using var first = GameFixture.AtMenu();
        // This goes straight to the display and bypasses PlayerSettings.Set, so it is saved only
        // if the settings follow changes made there.
        first.Rt.Display.FullScreen = true;   // what F11 does in the window host
        Assert.Equal(1, first.Rt.Preferences.GetInt("FullScreen"));
        using var second = new GameFixture(dataDir: first.DataDir);
        Assert.True(second.Rt.Display.FullScreen);
    }

    [Fact]
    public void ASliderBeingDraggedAppliesWithoutSaving_ItsReleaseSaves()
    {
        using var f = GameFixture.AtMenu();
        var s = PlayerSettings.Of(f.Rt);
        // Preview changes the sound but leaves no key behind; Set with the same value must still
        // write it, although nothing audible changes.
        s.Preview(s.MasterVolume, 20);
        Assert.Equal((0.2f, false), (f.Rt.Audio.MasterVolume, f.Rt.Preferences.HasKey("VolumeMaster")));
        s.Set(s.MasterVolume, 20);
        Assert.Equal(20, f.Rt.Preferences.GetInt("VolumeMaster"));
    }

    [Fact]
    public void AFrameRateCapFromTheCommandLineHoldsForTheRun_TheChoiceIsSavedForLater()
    {
        using var f = GameFixture.AtMenu();
        f.Rt.Display.FrameRateCapOverride = 30;
        var s = PlayerSettings.Of(f.Rt);
        s.Set(s.FrameRateCap, 120);
        // The override decides the effective cap, 30, while 120 is only stored and waits for a run
        // without it.
        Assert.Equal((30, 120), (f.Rt.Display.EffectiveFrameRateCap, f.Rt.Preferences.GetInt("FrameRateCap")));
    }
}
