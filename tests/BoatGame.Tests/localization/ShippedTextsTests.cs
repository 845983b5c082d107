/*
 * Guards the translation file that goes out with the game against the constants in TextKeys and
 * the shipped fonts. Some tests read it through the game's own text sources, in a TextFixture
 * pointed at the real content root, and others parse the XML directly to see what a lookup would
 * hide, such as a fallback to English. Adding a key therefore means adding a constant, an element
 * with all six texts, and glyphs for any new character.
 */
using System.Reflection;
using System.Xml.Linq;
using BoatGame.Localization;
using GameEngine;

namespace BoatGame.Tests.Texts;

/// <summary>The "Localization" resource as it ships beside the game.</summary>
public class ShippedTextsTests
{
    /// <summary>
    /// The order matters: it is compared with the source's languageCodes and with the attribute
    /// order of every element.
    /// </summary>
    private static readonly string[] Languages = ["EN", "RU", "CN", "JP", "DE", "PT"];
    private static string ContentRoot => AppContext.BaseDirectory;
    private static string ResourceFile => Path.Combine(ContentRoot, "resources", "Localization.xml");

    /// <summary>
    /// Collects the public constants by reflection, so a new key is covered without touching the
    /// tests. IsLiteral leaves out static readonly fields, and a constant that is not a string
    /// would fail the cast.
    /// </summary>
    private static List<string> Keys() =>
        typeof(TextKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToList();

    [Theory]
    [InlineData("EN")]
    [InlineData("RU")]
    [InlineData("CN")]
    [InlineData("JP")]
    [InlineData("DE")]
    [InlineData("PT")]
    public void EveryKeyHasATextInEveryLanguage(string code)
    {
        using var f = new TextFixture(contentRoot: ContentRoot);
        var s = f.Source(DLocalizationManager.GlobalResource, runtimeLanguage: false, language: code);
        var keys = Keys();
        // These lookups come first because the source loads nothing until asked; the assertions
        // below read what that load left behind.
        Assert.All(keys, k => Assert.False(string.IsNullOrWhiteSpace(s.GetLocalText(k)), k));
        Assert.Equal(code, s.language);
        Assert.Equal(Languages, s.languageCodes);
        Assert.Empty(s.extraKeys);
        Assert.Equal(keys.Count, s.KeysTotal);
        Assert.Empty(f.Rt.Log.Lines);
    }

    [Fact]
    public void TheResourceHoldsExactlyTheNamedKeys_EachWithAllSixOwnTexts()
    {
        var root = XDocument.Load(ResourceFile).Root!;
        var elements = root.Elements().ToList();
        // Both sides are sorted, so file order is free, but a duplicate element fails as surely as
        // a missing one.
        Assert.Equal(Keys().Order(StringComparer.Ordinal), elements.Select(e => e.Name.LocalName).Order(StringComparer.Ordinal));
        Assert.Contains(TextKeys.HeaderText, Keys());
        Assert.Contains(TextKeys.MainText, Keys());
        Assert.Contains(TextKeys.MainTextPolicy, Keys());
        Assert.Contains(TextKeys.ButtonOk, Keys());
        foreach (var e in elements)
        {
            // Own texts, so none falls back to English unnoticed; no entity characters, which would show escaped.
            Assert.Equal(Languages, e.Attributes().Select(a => a.Name.LocalName));
            Assert.All(e.Attributes(), a => Assert.True(a.Value.Trim().Length > 0 && a.Value.IndexOfAny(['&', '<', '>']) < 0,
                $"{e.Name} {a.Name}: '{a.Value}'"));
        }
    }

    [Fact]
    public void TheShippedFontsDrawEveryText()
    {
        var fonts = FontCoverage.Load(Directory.EnumerateFiles(Path.Combine(ContentRoot, "assets", "fonts"), "*.ttf"));
        var root = XDocument.Load(ResourceFile).Root!;
        // A failure names the place and the code points: an element k whose RU text lacks U+0425
        // gives "k RU: U+0425".
        var missing = root.Elements().SelectMany(e => e.Attributes())
            .Select(a => (Where: $"{a.Parent!.Name} {a.Name}", Missing: fonts.Missing(a.Value)))
            .Where(m => m.Missing.Count > 0)
            .Select(m => $"{m.Where}: {string.Join(' ', m.Missing.Select(c => $"U+{c:X4}"))}");
        Assert.Empty(missing);
    }

    [Fact]
    public void TheGlobalSource_ReadsTheShippedResource()
    {
        using var f = new TextFixture(SystemLanguage.Japanese, contentRoot: ContentRoot);
        Assert.Equal("OK", DLocalizationManager.Instance.GetLocalText(TextKeys.ButtonOk));
        // This text proves that the device's language was used; "OK" above would be the same in
        // English.
        Assert.Equal("プライバシーポリシー", DLocalizationManager.Instance.GetLocalText(TextKeys.MainTextPolicy));
    }
}
