/*
 * Tests when the policy gate stays, when it lets the player through, and what it stores. Most
 * tests run the real game through GameFixture and look at the scene, the saved preference and the
 * quit count. Only a stored 1 counts as acceptance. The style test uses the bare PolicyStage
 * instead, because there it can hand the gate any list of styles.
 */
using BoatGame.Menus;
using GameEngine;

namespace BoatGame.Tests.Menus;

public class PolicyGateTests
{
    /// <summary>
    /// Hides the engine's Key enum inside this class, which is why the key codes below are written
    /// as GameEngine.Key.
    /// </summary>
    private const string Key = PolicyManager.PREFS_KEY;

    [Fact]
    public void FirstRun_ShowsTheWindowAndChangesNoSceneUntilOk()
    {
        using var f = new GameFixture();
        f.Host.Advance(3);

        Assert.Equal(SceneIndex.Policy, f.Scene);
        Assert.True(f.Object("WindowLandscape").ActiveInHierarchy);
        Assert.False(f.Rt.Preferences.HasKey(Key));
    }

    [Fact]
    public void PressingOk_WritesOneAndLoadsBuildIndexOne()
    {
        using var f = new GameFixture();
        f.Host.Frames(2);

        f.Tap("OkButton");
        f.Host.Frame();

        Assert.Equal(SceneIndex.Menu, f.Scene);
        // The default of -1 tells a missing preference apart from a stored value.
        Assert.Equal(1, f.Rt.Preferences.GetInt(Key, -1));
    }

    [Fact]
    public void SecondRun_RequestsTheNextSceneWhenTheGateIsCreated()
    {
        using var first = new GameFixture();
        first.Host.Frames(2);
        first.Tap("OkButton");
        // Only the host is shut down here. Disposing the fixture would also delete the data folder
        // that the second run has to read.
        first.Host.Dispose();

        // Given a folder, this fixture does not own it. The using variables are disposed in
        // reverse order, so the second run ends before the first fixture deletes the folder.
        using var second = new GameFixture(dataDir: first.DataDir);
        Assert.Equal(SceneIndex.Policy, second.Scene);
        // Only the end of a frame: no start or frame hook has run, so the request can only come from creation.
        second.Rt.EndFrame();

        Assert.Equal(SceneIndex.Menu, second.Scene);
    }

    /// <summary>
    /// Zero, larger and negative values are all tried, so a check such as "not zero" or "at least
    /// one" in the gate would fail.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(-1)]
    public void AStoredValueOtherThanOne_CountsAsNotAccepted_AndOkOverwritesIt(int stored)
    {
        using var f = new GameFixture(preferences: new Dictionary<string, int> { [Key] = stored });
        f.Host.Advance(1);
        Assert.Equal(SceneIndex.Policy, f.Scene);
        Assert.True(f.Object("WindowLandscape").ActiveInHierarchy);

        f.Tap("OkButton");
        f.Host.Frame();

        Assert.Equal(SceneIndex.Menu, f.Scene);
        Assert.Equal(1, f.Rt.Preferences.GetInt(Key));
    }

    [Fact]
    public void ReleasingBack_QuitsWithoutWritingThePreference()
    {
        using var f = new GameFixture();
        f.Host.Frames(2);

        f.Input.SetKey(GameEngine.Key.Escape, true);
        f.Host.Frame();
        // Holding the key down does nothing yet; the gate acts on the release.
        Assert.Equal(0, f.Platform.QuitCount);
        f.Input.SetKey(GameEngine.Key.Escape, false);
        f.Host.Frame();

        Assert.Equal(1, f.Platform.QuitCount);
        Assert.False(f.Rt.Preferences.HasKey(Key));
        Assert.Equal(SceneIndex.Policy, f.Scene);
    }

    /// <summary>
    /// With Dark, Light, Light and Light wanted, the match at index 1 wins over the one at index 2.
    /// With Dark, Dark and Light wanted, nothing matches and index 0 is used.
    /// </summary>
    [Theory]
    [InlineData(new[] { PolicyTypeStyleEnum.Dark, PolicyTypeStyleEnum.Light, PolicyTypeStyleEnum.Light }, PolicyTypeStyleEnum.Light, 1)]
    [InlineData(new[] { PolicyTypeStyleEnum.Dark, PolicyTypeStyleEnum.Dark }, PolicyTypeStyleEnum.Light, 0)]
    [InlineData(new[] { PolicyTypeStyleEnum.Light, PolicyTypeStyleEnum.Dark, PolicyTypeStyleEnum.Dark }, PolicyTypeStyleEnum.Dark, 1)]
    [InlineData(new[] { PolicyTypeStyleEnum.Light }, PolicyTypeStyleEnum.Dark, 0)]
    public void TheFirstStyleOfTheGatesType_ElseTheFirstOfAll(PolicyTypeStyleEnum[] types, PolicyTypeStyleEnum wanted, int expected)
    {
        using var s = new PolicyStage();
        // Each style gets sprites of its own, so the reference checks below tell even two styles
        // of the same type apart.
        var styles = types.Select((t, i) => PolicyStage.Style(t, $"style{i}")).ToList();
        s.Gate(styles, wanted);
        s.Host.Frame();

        Assert.Same(styles[expected].windowImageSprite, s.Landscape.windowImage!.Sprite);
        Assert.Equal(styles[expected].headerTextColor, s.Landscape.headerText!.Color);
        // The stage keeps the button's image inactive, so the search has to include inactive
        // objects.
        Assert.Same(styles[expected].okButtonSprite, s.Landscape.okButton!.GameObject.GetComponentInChildren<Image>(includeInactive: true)!.Sprite);
    }
}
