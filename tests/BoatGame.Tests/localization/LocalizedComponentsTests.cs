/*
 * Checks how label components turn keys into shown text: DLocalizeMe with its substitutes, and
 * GUILocalizationTool with its lists of key and widget pairs. Tests build an object in a headless
 * runtime, set its fields, run one frame so that the component fills its widget, then compare the
 * widget's Value. Fields are therefore set before that frame, and later changes are brought in by
 * calling Init. Several tests also look for the object named DLocalizationManager.AutoObjectName,
 * whose presence tells that the global source was asked.
 */
using BoatGame.Localization;
using GameEngine;

namespace BoatGame.Tests.Texts;

public class LocalizedComponentsTests
{
    /// <summary>
    /// The text of a itself contains {b}, which lets a test see whether a substitute also works on
    /// text that an earlier one put in.
    /// </summary>
    private const string Global = """
        <texts>
          <button_ok EN="OK" RU="Хорошо"/>
          <a EN="first {b}"/>
          <b EN="second"/>
          <n EN="from the table"/>
        </texts>
        """;

    /// <summary>
    /// Writes the table under the name the global source reads, before any key is looked up;
    /// components without a textSource get their texts from it.
    /// </summary>
    private static TextFixture Fixture()
    {
        var f = new TextFixture();
        f.Write("Localization", Global);
        return f;
    }

    /// <summary>
    /// With no subs passed, substitutes stays as the component made it, so that default can be
    /// tested apart from an empty list. A widget not asked for comes back as null.
    /// </summary>
    private static (DLocalizeMe Me, Text? Plain, RichText? Rich) Label(TextFixture f, string? code, bool plain = true, bool rich = false,
        params (string Code, string Result)[] subs)
    {
        var o = f.Rt.CreateObject("Label", ui: true);
        var p = plain ? o.AddComponent<Text>() : null;
        var r = rich ? o.AddComponent<RichText>() : null;
        var me = o.AddComponent<DLocalizeMe>();
        me.code = code;
        if (subs.Length > 0) me.substitutes = subs.Select(s => new DLocalizeMe.Substitute { code = s.Code, result = s.Result }).ToList();
        return (me, p, r);
    }

    [Fact]
    public void ACodeWithoutSource_ShowsTheGlobalSourcesText()
    {
        using var f = Fixture();
        var (_, text, _) = Label(f, "button_ok");
        f.Host.Frame();
        Assert.Equal("OK", text!.Value);
        Assert.NotNull(f.Rt.Find(DLocalizationManager.AutoObjectName));
    }

    /// <summary>
    /// The key has a different text in each table, OK globally and Fine in the own one, so the
    /// value tells which was read. The absent auto object shows the global source was not created
    /// along the way.
    /// </summary>
    [Fact]
    public void AComponentWithASource_AsksOnlyThatSource()
    {
        using var f = Fixture();
        f.Write("own", """<texts><button_ok EN="Fine"/></texts>""");
        var (me, text, _) = Label(f, "button_ok");
        me.textSource = f.Source("own");
        f.Host.Frame();
        Assert.Equal("Fine", text!.Value);
        Assert.Null(f.Rt.Find(DLocalizationManager.AutoObjectName));
    }

    /// <summary>
    /// With {a} first, "{a} / {b}" becomes "first {b} / {b}", and then both {b} turn into "second".
    /// With {b} first it becomes "{a} / second", and the {b} that a brings in afterwards stays, as
    /// its substitute has already run.
    /// </summary>
    [Theory]
    [InlineData("{a}", "{b}", "first second / second")]
    [InlineData("{b}", "{a}", "first {b} / second")]
    public void SubstitutesApplyInListOrder_ToTheRunningText(string firstCode, string secondCode, string expected)
    {
        using var f = Fixture();
        var (_, text, _) = Label(f, "{a} / {b}", subs: [(firstCode, firstCode.Trim('{', '}')), (secondCode, secondCode.Trim('{', '}'))]);
        f.Host.Frame();
        Assert.Equal(expected, text!.Value);
        Assert.Empty(f.Lines(LogLevel.Error));
    }

    /// <summary>
    /// Without substitutes, code is itself the key; with them, it is the text they are applied to.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithNoSubstitutes_TheCodeIsLookedUp(bool emptyList)
    {
        using var f = Fixture();
        var (me, text, _) = Label(f, "button_ok");
        if (emptyList) me.substitutes = [];
        f.Host.Frame();
        Assert.Equal("OK", text!.Value);
    }

    /// <summary>
    /// Specials are registered statically by result key and shared by all labels, hence two labels
    /// here. The key n is also in the table, so the last step can show the ordinary lookup coming
    /// back once null is registered.
    /// </summary>
    [Fact]
    public void ASpecial_ReplacesTheLookupEverywhere_UntilRemoved()
    {
        using var f = Fixture();
        try
        {
            DLocalizeMe.Substitute.RegisterSpecial("n", () => "special");
            var one = Label(f, "<x>", subs: [("<x>", "n")]);
            var two = Label(f, "[<x>]", subs: [("<x>", "n")]);
            f.Host.Frame();
            Assert.Equal(("special", "[special]"), (one.Plain!.Value, two.Plain!.Value));

            DLocalizeMe.Substitute.RegisterSpecial("n", () => "replaced");
            one.Me.Init();
            Assert.Equal("replaced", one.Plain.Value);

            DLocalizeMe.Substitute.RegisterSpecial("n", null);
            one.Me.Init();
            Assert.Equal("from the table", one.Plain.Value);
        }
        finally
        {
            // The registry outlives the fixture, so a special left behind by a failed assertion
            // would leak into other tests. After a full pass this removes it a second time, which
            // does no harm.
            DLocalizeMe.Substitute.RegisterSpecial("n", null);
        }
    }

    /// <summary>
    /// The input holds two spaces in a row, so the "  " case would match if the code were applied
    /// literally, giving "asecondb". The result b is a real key, yet no lookup happens, as the
    /// absent auto object shows.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void ABlankSubstituteCode_LeavesTheTextAlone(string? code)
    {
        using var f = Fixture();
        var s = new DLocalizeMe.Substitute { code = code, result = "b" };
        Assert.Equal("a  b", s.Apply(null, "a  b"));
        Assert.Null(f.Rt.Find(DLocalizationManager.AutoObjectName));
    }

    /// <summary>
    /// All three % signs go, but the error is logged once: the lookup runs once per Apply, not once
    /// per occurrence.
    /// </summary>
    [Fact]
    public void AResultThatIsNoKey_RemovesEveryOccurrence_AndIsLogged()
    {
        using var f = Fixture();
        var s = new DLocalizeMe.Substitute { code = "%", result = "nothing" };
        Assert.Equal("a b c", s.Apply(null, "a% b%% c"));
        Assert.Equal(new[] { "Не найден ключ локализации: [nothing]" }, f.Lines(LogLevel.Error));
    }

    /// <summary>
    /// With both widgets, only the rich one is filled and the plain one keeps its empty text. With
    /// neither, the auto object still appears, so the lookup does not depend on having a widget.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void TheRichWidgetIsPreferred_AndAnObjectWithoutWidgetsStillLooksUp(bool plain, bool rich)
    {
        using var f = Fixture();
        var (_, p, r) = Label(f, "button_ok", plain, rich);
        f.Host.Frame();
        Assert.Equal(rich ? "OK" : null, r?.Value);
        Assert.Equal(plain && !rich ? "OK" : plain ? "" : null, p?.Value);
        Assert.NotNull(f.Rt.Find(DLocalizationManager.AutoObjectName));
    }

    [Fact]
    public void InitAgain_RefreshesTheText_InTheWidgetsFoundTheFirstTime()
    {
        using var f = Fixture();
        var source = f.Source("Localization", runtimeLanguage: false, language: "EN");
        var (me, text, _) = Label(f, "button_ok");
        me.textSource = source;
        f.Host.Frame();
        source.ChangeLanguage("RU");
        // A rich widget would be preferred if present at the first frame; added now, it stays
        // empty because Init reuses the widgets already found.
        var late = me.GameObject.AddComponent<RichText>();
        me.Init();
        Assert.Equal("Хорошо", text!.Value);
        Assert.Equal("", late.Value);
    }

    [Fact]
    public void TheGuiTool_FillsPlainPairsThenRichPairs()
    {
        using var f = Fixture();
        var o = f.Rt.CreateObject("Screen", ui: true);
        var plain = f.Rt.CreateObject("Plain", o.Transform, ui: true).AddComponent<Text>();
        var rich = f.Rt.CreateObject("Rich", o.Transform, ui: true).AddComponent<RichText>();
        var tool = o.AddComponent<GUILocalizationTool>();
        // The rich widget is in both lists: the rich list comes last, so its key wins.
        tool.localizedTexts = [new LocalizedText { key = "button_ok", text = plain }, new LocalizedText { key = "a", text = rich }];
        // Were the plain list applied last, the rich widget would end with "first {b}", the text
        // of a.
        tool.localizedTextMPs = [new LocalizedTextMP { key = "b", text = rich }];
        f.Host.Frame();
        Assert.Equal(("OK", "second"), (plain.Value, rich.Value));
    }

    [Fact]
    public void TheGuiToolWithEmptyLists_DoesNothing()
    {
        using var f = Fixture();
        f.Rt.CreateObject("Screen", ui: true).AddComponent<GUILocalizationTool>();
        f.Host.Frame();
        Assert.Null(f.Rt.Find(DLocalizationManager.AutoObjectName));
        Assert.Empty(f.Rt.Log.Lines);
    }

    /// <summary>
    /// The template stays inactive, so its own caption is never filled; an empty child.Value proves
    /// that the copied pair points at the copied caption.
    /// </summary>
    [Fact]
    public void ACopiedTemplate_HasItsOwnPairsAndSubstitutes_PointingIntoTheCopy()
    {
        using var f = Fixture();
        var template = f.Rt.CreateObject("Template", ui: true);
        template.SetActive(false);
        var child = f.Rt.CreateObject("Caption", template.Transform, ui: true).AddComponent<Text>();
        var tool = template.AddComponent<GUILocalizationTool>();
        tool.localizedTexts = [new LocalizedText { key = "button_ok", text = child }];
        var me = template.AddComponent<DLocalizeMe>();
        me.code = "{b}";
        me.substitutes = [new DLocalizeMe.Substitute { code = "{b}", result = "b" }];

        var copy = f.Rt.Instantiate(template);
        copy.SetActive(true);
        // Changed after copying but before the frame: a copy sharing the Substitute object would
        // show "a" in the last assertion.
        me.substitutes[0].result = "a";
        f.Host.Frame();

        var copiedCaption = copy.Transform.Children[0].GameObject.GetComponent<Text>()!;
        Assert.Equal("OK", copiedCaption.Value);
        Assert.Equal("", child.Value);
        Assert.NotSame(me.substitutes, copy.GetComponent<DLocalizeMe>()!.substitutes);
        Assert.Equal("b", copy.GetComponent<DLocalizeMe>()!.substitutes![0].result);
    }
}
