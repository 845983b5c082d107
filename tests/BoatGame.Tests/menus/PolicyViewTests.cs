/*
 * Tests what the policy window shows and how it reacts: text order, layout, link, fade and the OK
 * button. Tests of texts, links and layout choice mostly run the real game through GameFixture,
 * while those needing odd durations, styles or repeated Init calls use PolicyStage. Expected texts
 * are mostly read from the scene's own DTextSource, so they follow the dictionary. LinkCentre and
 * ToScreen turn positions in the laid-out text into the screen points where the pointer goes.
 */
using System.Numerics;
using BoatGame.Localization;
using BoatGame.Menus;
using BoatGame.Scenes;
using GameEngine;

namespace BoatGame.Tests.Menus;

public class PolicyViewTests
{
    /// <summary>
    /// With Close, the markup around the link text; the address goes between "&lt;link=" and this.
    /// The colour is written out here because styles must not change it.
    /// </summary>
    private const string Open = "><#0099ff>";
    private const string Close = "</color></link>";

    /// <summary>
    /// Korean and Japanese put the link first, and Japanese alone has no space between the two
    /// parts. The other three languages end with the link.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Korean, "link, space, main")]
    [InlineData(SystemLanguage.Japanese, "link, main")]
    [InlineData(SystemLanguage.ChineseSimplified, "main, space, link")]
    [InlineData(SystemLanguage.English, "main, space, link")]
    [InlineData(SystemLanguage.Russian, "main, space, link")]
    public void TheMainTextOrderFollowsTheWindowsOwnLanguageTable(SystemLanguage language, string order)
    {
        using var f = new GameFixture(language);
        f.Host.Frame();
        var source = f.Object("PolicyTexts").GetComponent<DTextSource>()!;
        string main = source.GetLocalText("main_text"), policy = source.GetLocalText("main_text_policy");
        // Without these two checks, empty texts on both sides could make the comparison below
        // pass.
        Assert.NotEmpty(main);
        Assert.NotEmpty(policy);
        string link = "<link=" + PolicyScene.PolicyPageUrl + Open + policy + Close;

        // The order string only selects the expected text; the last arm stands for "main, space,
        // link".
        string expected = order switch
        {
            "link, space, main" => link + " " + main,
            "link, main" => link + main,
            _ => main + " " + link,
        };
        Assert.Equal(expected, f.Component<PolicyView>().Window!.mainText!.Value);
    }

    [Theory]
    [InlineData(1280, 720, "WindowLandscape", "WindowPortrait")]
    [InlineData(1024, 768, "WindowLandscape", "WindowPortrait")]
    [InlineData(720, 1280, "WindowPortrait", "WindowLandscape")]
    public void TheGateSceneShowsTheLayoutMatchingTheWindowsShape(int width, int height, string shown, string hidden)
    {
        using var f = new GameFixture();
        // Set before the first frame, so the gate sees this shape when it picks a layout.
        f.Input.ScreenSize = new Vector2(width, height);
        f.Host.Frame();

        Assert.True(f.Object(shown).ActiveInHierarchy);
        // Find returns only active objects, so null here means the other layout is hidden, not
        // that it does not exist.
        Assert.Null(f.Rt.Find(hidden));
        Assert.NotEmpty(f.Object(shown).GetComponent<PolicyWindow>()!.mainText!.Value);
    }

    [Fact]
    public void HeaderAndOkCaptionComeFromTheTextSource()
    {
        using var f = new GameFixture(SystemLanguage.German);
        f.Host.Frame();
        var source = f.Object("PolicyTexts").GetComponent<DTextSource>()!;
        var window = f.Component<PolicyView>().Window!;

        Assert.Equal(source.GetLocalText("header_text"), window.headerText!.Value);
        // A fixed German word, because comparing with the source alone would also pass if both
        // fell back to another language.
        Assert.Equal("Datenschutz", window.headerText.Value);
        Assert.Equal(source.GetLocalText("button_ok"), window.okText!.Value);
    }

    [Fact]
    public void ATapOnTheLinkOpensExactlyThePolicyAddress()
    {
        using var f = new GameFixture();
        f.Host.Frames(2);
        var main = f.Component<PolicyView>().Window!.mainText!;

        // The position comes from the finished layout, so the tap still hits when wording or font
        // moves the link.
        f.TapAt(LinkCentre(main));

        Assert.Equal([PolicyScene.PolicyPageUrl], f.Platform.OpenedUrls);
        Assert.Equal(SceneIndex.Policy, f.Scene);
    }

    [Theory]
    [InlineData(SystemLanguage.English, "No browser could open the page. Its address is copied to the clipboard: ")]
    [InlineData(SystemLanguage.Japanese, "ブラウザーでページを開けませんでした。アドレスをクリップボードにコピーしました：")]
    public void WhenNoBrowserOpensTheLink_TheWindowShowsItsAddress_AndItIsOnTheClipboard(SystemLanguage language, string said)
    {
        using var f = new GameFixture(language);
        // Makes the simulated platform fail to open pages, which sends the tap down the fallback
        // path.
        f.Platform.WebOpenerMissing = true;
        f.Host.Frames(2);
        var main = f.Component<PolicyView>().Window!.mainText!;
        // The notice must come from the failed tap, so it may not be there beforehand.
        Assert.Null(f.Rt.Find("LinkNoticeText"));

        f.TapAt(LinkCentre(main));
        f.Host.Frame();

        Assert.Equal(said + PolicyScene.PolicyPageUrl, f.Object("LinkNoticeText").GetComponent<Text>()!.Value);
        Assert.Equal(PolicyScene.PolicyPageUrl, f.Platform.Clipboard);
        Assert.Empty(f.Platform.OpenedUrls);
        Assert.Equal(SceneIndex.Policy, f.Scene);
    }

    [Fact]
    public void TheLinkLightsUpUnderThePointer_AndGoesBackWhenItLeaves()
    {
        using var f = new GameFixture();
        f.Host.Frames(2);
        var main = f.Component<PolicyView>().Window!.mainText!;
        // HoveredLink is an index into the text's links, with -1 for none; the only link expected
        // here is 0.
        Assert.Equal(-1, main.HoveredLink);

        f.Input.PointerPosition = LinkCentre(main);
        f.Host.Frame();
        Assert.Equal(0, main.HoveredLink);

        // Four units in from the top left corner. In English the main text comes before the link,
        // so plain text lies there. Y grows upwards, so YMax is the top edge.
        f.Input.PointerPosition = ToScreen(main, new Vector2(main.RectTransform.Rect.X + 4, main.RectTransform.Rect.YMax - 4));
        f.Host.Frame();
        Assert.Equal(-1, main.HoveredLink);
    }

    [Fact]
    public void ATapOnTheMainTextBesideTheLinkOpensNothing()
    {
        using var f = new GameFixture();
        f.Host.Frames(2);
        var main = f.Component<PolicyView>().Window!.mainText!;
        var firstWord = main.Layout.Glyphs[0];

        // Four units into the first glyph and half a line below its top, which lands on the first
        // line of plain text.
        var beside = ToScreen(main, new Vector2(firstWord.X + 4, firstWord.Top - main.Layout.LineHeight / 2));
        // Makes sure the point really misses the link, so that a tap opening nothing proves
        // something.
        Assert.Equal(-1, main.FindLinkAt(beside));
        f.TapAt(beside);

        Assert.Empty(f.Platform.OpenedUrls);
    }

    [Fact]
    public void AStylesHypertextColourDoesNotChangeTheLinkColour()
    {
        using var s = new PolicyStage();
        s.Host.Frame();
        var style = PolicyStage.Style(PolicyTypeStyleEnum.Dark, "red links");
        style.hypertextColor = Color.Red;

        s.View.Init(PolicyViewOrientation.Landscape, style, "https://example.org/p", s.Source);

        // Init writes the texts at once, so no frame is needed before reading them.
        Assert.Contains("<link=https://example.org/p><#0099ff>", s.Landscape.mainText!.Value, StringComparison.Ordinal);
        Assert.DoesNotContain("ff0000", s.Landscape.mainText.Value, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Each frame adds dt / duration: 0.02 / 2 is 0.01, so 100 frames reach 1, and 0.1 / 1 takes
    /// 10. A duration of zero must be opaque after a single frame.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.02f, 100)]
    [InlineData(0.5f, 1f / 60f, 30)]
    [InlineData(1f, 0.1f, 10)]
    [InlineData(0f, 0.02f, 1)]
    public void TheFadeRisesByFrameTimeOverDuration_UntilOpaque(float duration, float dt, int framesToOpaque)
    {
        using var s = new PolicyStage(transitionsDuration: duration);
        // Stops one frame short of opaque. For the zero duration the loop does not run at all, so
        // the division by duration is never reached.
        for (int i = 1; i < framesToOpaque; i++)
        {
            s.Host.Frame(dt);
            Assert.Equal(i * dt / duration, s.Group.Alpha, 1e-4f);
        }
        // Catches a fade that finishes early; the tolerance in the loop could let the value 1
        // through.
        Assert.True(framesToOpaque == 1 || s.Group.Alpha < 1f);

        s.Host.Frame(dt);
        Assert.Equal(1f, s.Group.Alpha);
        // One frame more, to show that the opacity stops at 1 and does not keep rising.
        s.Host.Frame(dt);
        Assert.Equal(1f, s.Group.Alpha);
    }

    [Fact]
    public void TheFadeStartsFromTheScenesOpacity_WithoutWaitingForInit()
    {
        // 25 frames of 0.02 s are 0.5 s, a quarter of the 2 s duration, so 0.5 rises to 0.75.
        using var s = new PolicyStage(transitionsDuration: 2f, startAlpha: 0.5f);
        s.Host.Frames(25, 0.02f);

        Assert.Null(s.View.Window);
        Assert.Equal(0.75f, s.Group.Alpha, 1e-4f);
    }

    [Fact]
    public void InitWithPortrait_ShowsThePortraitLayoutAndLeavesTheLandscapeOneUntouched()
    {
        using var s = new PolicyStage();
        s.Host.Frame();
        var style = PolicyStage.Style(PolicyTypeStyleEnum.Light, "light");
        // Kept from before Init, to prove afterwards that the hidden window's image was not
        // swapped.
        var landscapeSprite = s.Landscape.windowImage!.Sprite;

        s.View.Init(PolicyViewOrientation.Portrait, style, "https://example.org/p", s.Source);

        Assert.Same(s.Portrait, s.View.Window);
        Assert.True(s.Portrait.GameObject.ActiveSelf);
        Assert.Equal(s.Source.GetLocalText("header_text"), s.Portrait.headerText!.Value);
        Assert.Same(style.windowImageSprite, s.Portrait.windowImage!.Sprite);

        Assert.False(s.Landscape.GameObject.ActiveSelf);
        Assert.Equal("as authored", s.Landscape.headerText!.Value);
        Assert.Equal("as authored", s.Landscape.mainText!.Value);
        Assert.Equal("as authored", s.Landscape.okText!.Value);
        Assert.Same(landscapeSprite, s.Landscape.windowImage.Sprite);
        Assert.NotEqual(style.headerTextColor, s.Landscape.headerText.Color);
    }

    [Fact]
    public void OkBeforeTheActionIsSet_DoesNothing_AndTheActionIsReadAtPressTime()
    {
        using var s = new PolicyStage();
        s.Host.Frame();
        var style = PolicyStage.Style(PolicyTypeStyleEnum.Dark, "dark");
        s.View.Init(PolicyViewOrientation.Landscape, style, "https://example.org/p", s.Source);
        // Init runs twice on purpose: if each call added another handler, the single click below
        // would count two.
        s.View.Init(PolicyViewOrientation.Landscape, style, "https://example.org/p", s.Source);

        // No action is set yet, so this click has to pass without an exception.
        s.Landscape.okButton!.Click();

        int calls = 0;
        // Set after both Init calls and still used, so the handler must look the action up when
        // pressed and not keep the one it saw in Init.
        s.View.OnUserAcceptsPolicy = () => calls++;
        s.Landscape.okButton.Click();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AListenerTheSceneBoundToOk_OutlivesEveryInit_AndOkAcceptsOnce()
    {
        using var s = new PolicyStage();
        int sceneClicks = 0, accepts = 0;
        // Bound before the first Init, as a scene would do it. If Init cleared all listeners to
        // avoid doubling its own, this one would be lost.
        s.Landscape.okButton!.OnClick += () => sceneClicks++;
        s.Host.Frame();
        var style = PolicyStage.Style(PolicyTypeStyleEnum.Dark, "dark");
        s.View.OnUserAcceptsPolicy = () => accepts++;

        s.View.Init(PolicyViewOrientation.Landscape, style, "https://example.org/p", s.Source);
        s.View.Init(PolicyViewOrientation.Landscape, style, "https://example.org/p", s.Source);
        s.Landscape.okButton.Click();

        // One each: the scene's listener survived both calls, and the view's own was not doubled.
        Assert.Equal((1, 1), (sceneClicks, accepts));
    }

    [Fact]
    public void OkOnTheGatesWindow_Clicks_AndMovesOnToTheStartMenu()
    {
        using var f = new GameFixture();
        f.Host.Frames(2);

        // The recording spans the tap and two more frames, so the click must also survive the
        // scene change that OK requests.
        Assert.True(Earshot.Heard(f, () => f.Tap("OkButton")), "expected the OK button's click");
        f.RunUntilScene(SceneIndex.Menu);
    }

    /// <summary>The centre of the first link's first line box, in screen pixels.</summary>
    private static Vector2 LinkCentre(RichText text)
    {
        // Fails with a clear assertion when the text has no link or is not laid out yet, instead
        // of an index error on the next line.
        Assert.NotEmpty(text.Links);
        var box = text.Links[0].Box;
        return ToScreen(text, box.Center);
    }

    /// <summary>
    /// Takes a point in the text's own rectangle through its world matrix and drops Z. The result
    /// serves as a pointer position because the canvas's world units are screen pixels.
    /// </summary>
    private static Vector2 ToScreen(RichText text, Vector2 local)
    {
        var p = Vector3.Transform(new Vector3(local, 0), text.RectTransform.LocalToWorldMatrix);
        return new Vector2(p.X, p.Y);
    }
}
