/*
 * Checks how DLocalizationManager.Instance finds or makes the global text source in a fixture's
 * runtime. An active source already in the scene is returned as it stands; otherwise an automatic
 * object is created and loads the "Localization" resource. The tests tell the two apart by
 * counting live objects with the automatic name, and run a frame after a destroy or scene change
 * before reading Instance again.
 */
using BoatGame.Localization;
using GameEngine;

namespace BoatGame.Tests.Texts;

public class DLocalizationManagerTests
{
    private const string Global = """<texts><button_ok EN="OK" RU="Хорошо"/></texts>""";

    /// <summary>
    /// Destroyed objects are left out, so a source from the previous scene does not count.
    /// </summary>
    private static int AutoObjects(TextFixture f) => f.Rt.AllObjects.Count(o => !o.IsDestroyed && o.Name == DLocalizationManager.AutoObjectName);

    [Fact]
    public void TwoReadsInOneScene_MakeOneLoadedGlobalSource()
    {
        using var f = new TextFixture(SystemLanguage.Russian);
        f.Write("Localization", Global);
        var a = DLocalizationManager.Instance;
        var b = DLocalizationManager.Instance;
        Assert.Same(a, b);
        Assert.Equal(1, AutoObjects(f));
        Assert.Equal(("Localization", true), (a.resource, a.runtimeLanguageDefinition));
        Assert.Equal(1, a.KeysTotal);
        Assert.Equal("Хорошо", a.GetLocalText("button_ok"));
    }

    [Fact]
    public void AnActiveSourceInTheScene_IsFoundAndLeftUnloaded_AnInactiveOneIsNot()
    {
        using var f = new TextFixture();
        f.Write("Localization", Global);
        var hidden = f.Rt.CreateObject("Hidden");
        hidden.SetActive(false);
        hidden.AddComponent<DLocalizationManager>();
        var placed = f.Rt.CreateObject("Placed").AddComponent<DLocalizationManager>();
        placed.resource = "Localization";

        Assert.Same(placed, DLocalizationManager.Instance);
        // The resource exists, so zero keys shows that finding the source did not load it.
        Assert.Equal(0, placed.KeysTotal);
        Assert.Equal(0, AutoObjects(f));

        f.Rt.Destroy(placed.GameObject);
        f.Host.Frame();
        Assert.NotSame(placed, DLocalizationManager.Instance);
        Assert.Equal(1, AutoObjects(f));
    }

    [Fact]
    public void AfterASceneChange_AFreshGlobalSourceIsMade()
    {
        using var f = new TextFixture();
        f.Write("Localization", Global);
        var first = DLocalizationManager.Instance;
        f.Rt.LoadScene(1);
        f.Host.Frame();
        Assert.False(first.Exists());
        var second = DLocalizationManager.Instance;
        Assert.NotSame(first, second);
        Assert.Equal(1, AutoObjects(f));
        Assert.Equal(1, second.KeysTotal);
    }

    [Fact]
    public void AMissingResource_FailsTheFirstRead_AndLaterLookupsRetry()
    {
        using var f = new TextFixture();
        Assert.Throws<LocalizationResourceException>(() => DLocalizationManager.Instance);
        // The failed first read still left its object behind. This read finds that one and returns
        // it without loading, so it does not throw; the lookups below try the load again.
        var made = DLocalizationManager.Instance;
        Assert.Equal(1, AutoObjects(f));
        Assert.Throws<LocalizationResourceException>(() => made.GetLocalText("button_ok"));
        f.Write("Localization", Global);
        Assert.Equal("OK", made.GetLocalText("button_ok"));
    }
}
