/*
 * Covers DTextSource, which turns an XML resource into texts looked up by key or by position. Most
 * tests write a resource through TextFixture, make a lookup, which triggers the load, and then
 * check the text, the language state and the logged lines. The first entry acts as a template: its
 * attributes decide which languages exist and which other attributes become key parts after the
 * element name. Later tests cover failed loads, language changes and encodings.
 */
using BoatGame.Localization;
using GameEngine;

namespace BoatGame.Tests.Texts;

public class DTextSourceTests
{
    /// <summary>
    /// The expected log lines, compared word for word. A missing key is logged as an error with the
    /// key's display form appended; duplicates and an unknown language are logged as information.
    /// </summary>
    private const string NotFound = "Не найден ключ локализации: ";
    private const string DuplicateLine = "В словаре локализации есть дубликаты! Они будут пропущены.";
    private const string UnknownLanguageLine = "Язык сменён на неизвестый, будет использован язык по умолчанию.";

    /// <summary>
    /// The raw string drops the indentation of its closing quotes, so the XML declaration lands on
    /// the very first character, where XML requires it.
    /// </summary>
    private const string SixLanguages = """
        <?xml version="1.0" encoding="utf-8"?>
        <texts>
          <!-- comments and text between entries are not entries -->
          <title EN="Boats" RU="Катера" CN="船" JP="ボート" DE="Boote" PT="Barcos"/>
          loose text
          <play EN="Play" RU="Играть" CN="开始" JP="プレイ" DE="Spielen" PT="Jogar"/>
        </texts>
        """;

    private const string EnglishAndRussian = """
        <texts>
          <title EN="Boats" RU="Катера"/>
          <play EN="Play" RU="Играть"/>
        </texts>
        """;

    /// <summary>
    /// The last three devices have no column of their own and read EN. Traditional Chinese is among
    /// them: it does not borrow the CN texts.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "EN", "Boats")]
    [InlineData(SystemLanguage.Russian, "RU", "Катера")]
    [InlineData(SystemLanguage.ChineseSimplified, "CN", "船")]
    [InlineData(SystemLanguage.Japanese, "JP", "ボート")]
    [InlineData(SystemLanguage.German, "DE", "Boote")]
    [InlineData(SystemLanguage.Portuguese, "PT", "Barcos")]
    [InlineData(SystemLanguage.Korean, "EN", "Boats")]
    [InlineData(SystemLanguage.Ukrainian, "EN", "Boats")]
    [InlineData(SystemLanguage.ChineseTraditional, "EN", "Boats")]
    public void TheDevicesLanguagePicksTheTexts_OthersReadEnglish(SystemLanguage device, string code, string expected)
    {
        using var f = new TextFixture(device);
        var s = f.Load(SixLanguages);
        Assert.Equal(expected, s.GetLocalText("title"));
        Assert.Equal(code, s.language);
        // The codes follow the attribute order of the entry and are the same whichever language
        // was picked.
        Assert.Equal(new[] { "EN", "RU", "CN", "JP", "DE", "PT" }, s.languageCodes);
        Assert.Empty(s.extraKeys);
        Assert.Equal(2, s.KeysTotal);
    }

    [Fact]
    public void AContextTemplate_NeedsTheContextPartInEveryLookup()
    {
        using var f = new TextFixture();
        var s = f.Load("""
            <texts>
              <title EN="Boats" RU="Катера" context="menu"/>
              <title EN="Pick a boat" RU="Выбор катера" context="selection"/>
            </texts>
            """);

        // Once the template has an extra attribute, the element name alone matches nothing: the
        // lookup returns an empty text and logs the key.
        Assert.Equal("", s.GetLocalText("title"));
        Assert.Equal(new[] { "EN", "RU" }, s.languageCodes);
        Assert.Equal(new[] { "context" }, s.extraKeys);
        Assert.Equal("Pick a boat", s.GetLocalText("title", "selection"));
        Assert.Equal("Boats", s.GetLocalText("title", "menu"));
        // A part too many misses just as a part too few does.
        Assert.Equal("", s.GetLocalText("title", "menu", "extra"));
        Assert.Equal(new[] { NotFound + "[title]", NotFound + "[title], menu, extra" }, f.Lines(LogLevel.Error));
        // Both entries are named title, but their context values make different keys, so neither
        // is reported as a duplicate.
        Assert.Empty(f.Lines(LogLevel.Info));
    }

    [Fact]
    public void AttributesFirstSeenOnLaterEntries_AreNeitherLanguagesNorKeyParts()
    {
        // The first entry has only EN, so the later DE does not become a language even on a German
        // device, and note does not become a key part: "play" is found by its name alone.
        using var f = new TextFixture(SystemLanguage.German);
        var s = f.Load("""<texts><title EN="Boats"/><play EN="Play" DE="Spielen" note="x"/></texts>""");
        Assert.Equal("Play", s.GetLocalText("play"));
        Assert.Equal("EN", s.language);
        Assert.Equal(new[] { "EN" }, s.languageCodes);
        Assert.Empty(s.extraKeys);
    }

    [Theory]
    [InlineData(new[] { "one", "two", "three" }, "[one], two, three")]
    [InlineData(new[] { "one" }, "[one]")]
    [InlineData(new string[0], "")]
    public void AKeyDisplaysItsFirstPartInBrackets_ThenTheOthers(string[] parts, string expected)
    {
        DTextSource.Key key = parts.ToList();
        Assert.Equal(expected, key.ToString());
    }

    [Fact]
    public void AKeyWithoutAList_DisplaysEmpty_AndEqualsNothing()
    {
        // A key with no list behind it is unequal even to itself, unlike a key with an empty list,
        // which equals another empty one.
        DTextSource.Key key = (List<string>?)null;
        Assert.Equal("", key.ToString());
        Assert.False(new DTextSource.Key.EqualityComparer().Equals(key, key));
    }

    [Fact]
    public void AKeyCopiesTheListItIsMadeFrom_AndGivesBackItsOwn()
    {
        var list = new List<string> { "a" };
        DTextSource.Key key = list;
        // Added after the conversion, so it must not show up in the key.
        list.Add("b");
        List<string>? back = key;
        Assert.Equal(new[] { "a" }, back);
        // The conversion back hands out the key's own list, not a copy, so changing that list
        // would change the key.
        Assert.Same(key._allKeys, back);
    }

    [Theory]
    [InlineData(new[] { "one", "two" }, new[] { "one", "two" }, true)]
    [InlineData(new[] { "one", "two" }, new[] { "two", "one" }, false)]
    [InlineData(new[] { "title" }, new[] { "Title" }, false)]
    [InlineData(new[] { "a" }, new[] { "a", "" }, false)]
    [InlineData(new string[0], new string[0], true)]
    public void KeysAreEqualPartByPart_InOrder_CaseSensitively(string[] x, string[] y, bool equal)
    {
        var cmp = new DTextSource.Key.EqualityComparer();
        DTextSource.Key a = x.ToList(), b = y.ToList();
        Assert.Equal(equal, cmp.Equals(a, b));
        Assert.Equal(equal, cmp.Equals(b, a));
        // Hashes are compared for equal keys alone; unequal keys may share a hash without breaking
        // a dictionary.
        if (equal) Assert.Equal(cmp.GetHashCode(a), cmp.GetHashCode(b));
    }

    [Fact]
    public void PartOrderAndCase_MakeDifferentEntries()
    {
        using var f = new TextFixture();
        var s = f.Load("""
            <texts>
              <k EN="one-two" x="one" y="two"/>
              <k EN="two-one" x="two" y="one"/>
              <title EN="lower" x="" y=""/>
              <Title EN="upper" x="" y=""/>
            </texts>
            """);
        Assert.Equal("one-two", s.GetLocalText("k", "one", "two"));
        Assert.Equal("two-one", s.GetLocalText("k", "two", "one"));
        // An empty attribute still counts as a key part, so the empty strings have to be passed.
        Assert.Equal("lower", s.GetLocalText("title", "", ""));
        Assert.Equal("upper", s.GetLocalText("Title", "", ""));
        Assert.Equal(4, s.KeysTotal);
        Assert.Empty(f.Rt.Log.Lines);
    }

    [Theory]
    [InlineData(SixLanguages, "DE", "Boote")]
    [InlineData(EnglishAndRussian, "EN", "Boats")]
    public void WithoutRuntimeDefinition_TheSetLanguageIsRead_WhenTheResourceHasIt(string xml, string code, string expected)
    {
        // The device is Russian to show that it is ignored here. The set DE is used where the
        // resource has it; otherwise the source falls back to EN and its language field changes to
        // match.
        using var f = new TextFixture(SystemLanguage.Russian);
        var s = f.Load(xml, runtimeLanguage: false, language: "DE");
        Assert.Equal(expected, s.GetLocalText("title"));
        Assert.Equal(code, s.language);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void WithoutRuntimeDefinition_NoLanguageMeansEnglish(string? language)
    {
        // On a Russian device, English can only come from the default, not from the device.
        using var f = new TextFixture(SystemLanguage.Russian);
        var s = f.Load(EnglishAndRussian, runtimeLanguage: false, language: language);
        Assert.Equal("Boats", s.GetLocalText("title"));
    }

    [Fact]
    public void AnEmptyText_FallsBackToTheEnglishOne()
    {
        using var f = new TextFixture(SystemLanguage.Russian);
        // The RU attribute is present but empty, so the entry is loaded and its English text
        // stands in. An absent attribute is treated differently, as the next test shows.
        var s = f.Load("""<texts><engine EN="Engine" RU=""/><back EN="Back" RU="Назад"/></texts>""");
        Assert.Equal("Engine", s.GetLocalText("engine"));
        Assert.Equal("Назад", s.GetLocalText("back"));
    }

    [Fact]
    public void AnElementWithoutTheLanguagesAttribute_IsNotLoaded_EvenWithAnEnglishText()
    {
        using var f = new TextFixture(SystemLanguage.Russian);
        // Play has no RU attribute, so the whole entry is dropped at load: one key remains, and
        // looking up the other logs it as not found.
        var s = f.Load("""<texts><title EN="Boats" RU="Катера"/><play EN="Play"/></texts>""");
        Assert.Equal("", s.GetLocalText("play"));
        Assert.Equal(1, s.KeysTotal);
        Assert.Equal(new[] { NotFound + "[play]" }, f.Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void EqualKeys_KeepTheFirstText_AndLogEachSkippedOne(int copies)
    {
        using var f = new TextFixture();
        // Copies are numbered, so the text shows which one was kept. Three copies give "text 1",
        // two logged lines and, with b, two keys.
        var entries = string.Concat(Enumerable.Range(1, copies).Select(i => $"""<a EN="text {i}"/>"""));
        var s = f.Load($"<texts>{entries}<b EN=\"B\"/></texts>");
        Assert.Equal("text 1", s.GetLocalText("a"));
        Assert.Equal(2, s.KeysTotal);
        Assert.Equal(Enumerable.Repeat(DuplicateLine, copies - 1), f.Lines(LogLevel.Info));
    }

    [Fact]
    public void PositionsFollowLoadOrder_WithoutSkippedDuplicates()
    {
        using var f = new TextFixture();
        var s = f.Load("""<texts><a EN="A"/><b EN="B"/><a EN="A2"/><c EN="C"/></texts>""");
        Assert.Equal("A", s.GetLocalText(0));
        // The lookup above has already loaded the source; before that KeysTotal would be 0 and
        // this range empty. The skipped A2 takes no position, so C sits at 2.
        Assert.Equal(new[] { "A", "B", "C" }, Enumerable.Range(0, s.KeysTotal).Select(s.GetLocalText));
        // Positions on either side of the range give an empty text and, unlike unknown keys, log
        // no error.
        Assert.Equal("", s.GetLocalText(-1));
        Assert.Equal("", s.GetLocalText(s.KeysTotal));
        Assert.Empty(f.Lines(LogLevel.Error));
    }

    [Fact]
    public void APositionLookupLoadsFirst()
    {
        using var f = new TextFixture();
        var s = f.Load(EnglishAndRussian);
        Assert.Equal("Play", s.GetLocalText(1));
    }

    [Fact]
    public void NothingIsReadUntilTheFirstLookup_AndKeysTotalNeverLoads()
    {
        using var f = new TextFixture();
        // No such resource exists, so any attempt to load it would throw. Getting through the
        // frames and the KeysTotal read shows that neither loads.
        var s = f.Source("absent");
        f.Host.Frames(3);
        Assert.Equal(0, s.KeysTotal);
        Assert.Null(s.language);
    }

    [Fact]
    public void TheResourceIsReadOnce_UntilAForcedLoad()
    {
        using var f = new TextFixture();
        var s = f.Load(EnglishAndRussian);
        Assert.Equal("Boats", s.GetLocalText("title"));
        f.Write("t", """<texts><title EN="Ships"/></texts>""");
        // Already loaded, so a plain Init keeps the old texts although the resource has changed.
        s.Init();
        Assert.Equal("Boats", s.GetLocalText("title"));
        s.Init(forced: true);
        Assert.Equal("Ships", s.GetLocalText("title"));
        // The forced load replaces the language list as well: RU is gone with the old resource.
        Assert.Equal(new[] { "EN" }, s.languageCodes);
    }

    /// <summary>
    /// Ampersands and angle brackets come back escaped, even when written as a number (&amp;#38;
    /// gives &amp;amp;), while quotes come back plain. XML turns a literal line break in an
    /// attribute into a space, but keeps a tab given as a character reference.
    /// </summary>
    [Theory]
    [InlineData("Salt &amp; Pepper", "Salt &amp; Pepper")]
    [InlineData("Salt &#38; Pepper", "Salt &amp; Pepper")]
    [InlineData("a &lt;b&gt; c", "a &lt;b&gt; c")]
    [InlineData("&#x41;&#66;", "AB")]
    [InlineData("say &quot;hi&quot; &apos;x&apos;", "say \"hi\" 'x'")]
    [InlineData("tab&#9;kept", "tab\tkept")]
    [InlineData("two\nlines", "two lines")]
    public void TextsComeBackAsXmlCharacterData(string attribute, string expected)
    {
        using var f = new TextFixture();
        var s = f.Load($"<texts><a EN=\"{attribute}\"/></texts>");
        Assert.Equal(expected, s.GetLocalText("a"));
    }

    /// <summary>The resource for each bad case, by name (null: no resource at all).</summary>
    private static string? BadResource(string what) => what switch
    {
        "missing" => null,
        "empty" => "",
        "ill-formed" => """<texts><a EN="x"></texts>""",
        "not text" => "\u0001\u0002\u00ff\u0000",
        "childless" => "<texts>only text<!-- and a comment --></texts>",
        "DTD" => """<!DOCTYPE texts><texts><a EN="x"/></texts>""",
        "external entity" => """<!DOCTYPE texts [<!ENTITY e SYSTEM "file:///etc/hostname">]><texts><a EN="&e;"/></texts>""",
        "billion laughs" => BillionLaughs(),
        "oversized" => $"""<texts><a EN="x"/><!-- {new string('x', DTextSource.MaxResourceCharacters)} --></texts>""",
        _ => throw new ArgumentOutOfRangeException(nameof(what)),
    };

    private static string BillionLaughs()
    {
        // Each of the nine levels repeats the one below ten times, so expanding l9 in full would
        // give a billion copies of "lol", three billion characters from a very short resource.
        var sb = new System.Text.StringBuilder("<!DOCTYPE texts [<!ENTITY l0 \"lol\">");
        for (int i = 1; i <= 9; i++)
            sb.Append($"<!ENTITY l{i} \"{string.Concat(Enumerable.Repeat($"&l{i - 1};", 10))}\">");
        return sb.Append("]><texts><a EN=\"&l9;\"/></texts>").ToString();
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("ill-formed")]
    [InlineData("not text")]
    [InlineData("childless")]
    [InlineData("DTD")]
    [InlineData("external entity")]
    [InlineData("billion laughs")]
    [InlineData("oversized")]
    public void ABadResource_FailsAtTheCaller_AndIsTriedAgainOnTheNextLookup(string what)
    {
        using var f = new TextFixture();
        // The "missing" case yields null, so no resource is written at all.
        if (BadResource(what) is { } xml) f.Write("t", xml);
        var s = f.Source("t");

        var e = Assert.Throws<LocalizationResourceException>(() => s.GetLocalText("a"));
        Assert.Contains("'t'", e.Message, StringComparison.Ordinal);
        // A failure is not remembered as a finished load: a lookup by position and an unforced
        // Init each try again and throw in turn, and no keys are left behind.
        Assert.Throws<LocalizationResourceException>(() => s.GetLocalText(0));
        Assert.Throws<LocalizationResourceException>(() => s.Init());
        Assert.Equal(0, s.KeysTotal);

        f.Write("t", """<texts><a EN="x"/></texts>""");
        // The same source recovers once the resource is good, without a forced Init.
        Assert.Equal("x", s.GetLocalText("a"));
    }

    [Fact]
    public void AResourceNameCannotLeaveTheResourcesFolder()
    {
        using var f = new TextFixture();
        // A valid resource placed one folder above the resources, just where the name "../outside"
        // would lead. The failure therefore comes from refusing the name, not from a missing or
        // broken file.
        File.WriteAllText(Path.Combine(f.Root, "outside.xml"), """<texts><a EN="x"/></texts>""");
        var s = f.Source("../outside");
        Assert.Throws<LocalizationResourceException>(() => s.GetLocalText("a"));
    }

    /// <summary>
    /// Case by case: a known language is switched to; an unknown one gives English and a logged
    /// line; with runtime definition the change is dropped silently. Before the first load no
    /// language is known yet, so even RU logs the unknown line, but the name is kept and the load
    /// then uses it.
    /// </summary>
    [Theory]
    [InlineData(false, true, "RU", "Катера", false)]
    [InlineData(false, true, "KO", "Boats", true)]
    [InlineData(true, true, "RU", "Boats", false)]
    [InlineData(false, false, "RU", "Катера", true)]
    public void ChangingTheLanguage_LastsOnlyWithoutRuntimeDefinition(bool runtimeLanguage, bool loadFirst, string other,
        string expected, bool unknownLine)
    {
        using var f = new TextFixture();
        var s = f.Load(EnglishAndRussian, runtimeLanguage, language: "EN");
        if (loadFirst) s.Init();
        s.ChangeLanguage(other);
        Assert.Equal(expected, s.GetLocalText("title"));
        Assert.Equal(unknownLine ? new[] { UnknownLanguageLine } : [], f.Lines(LogLevel.Info));
    }

    [Theory]
    [InlineData("iso-8859-1")]
    [InlineData("utf-16 with a byte-order mark")]
    [InlineData("utf-16 big-endian with a byte-order mark")]
    [InlineData("utf-8 with a byte-order mark")]
    public void AResourceIsDecodedAsItDeclaresItself(string encoding)
    {
        using var f = new TextFixture(SystemLanguage.German);
        // The umlauts and the ß have different bytes in these encodings, so a wrong guess would
        // spoil the text; plain ASCII would hide a mix-up between Latin-1 and UTF-8.
        const string xml = "<texts><title EN=\"Boats\" DE=\"Boote für Ärger, Öl und Straßen\"/></texts>";
        // The Latin-1 case names its encoding in the XML declaration. The others carry no
        // declaration and are recognised by their byte-order mark.
        byte[] bytes = encoding switch
        {
            "iso-8859-1" => System.Text.Encoding.Latin1.GetBytes("<?xml version=\"1.0\" encoding=\"ISO-8859-1\"?>" + xml),
            "utf-16 with a byte-order mark" => [.. System.Text.Encoding.Unicode.GetPreamble(), .. System.Text.Encoding.Unicode.GetBytes(xml)],
            "utf-16 big-endian with a byte-order mark" => [.. System.Text.Encoding.BigEndianUnicode.GetPreamble(), .. System.Text.Encoding.BigEndianUnicode.GetBytes(xml)],
            _ => [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(xml)],
        };
        // Written as raw bytes, straight into the resources folder, so that the encoding under
        // test reaches the source unchanged.
        File.WriteAllBytes(Path.Combine(f.Root, "resources", "t.xml"), bytes);
        Assert.Equal("Boote für Ärger, Öl und Straßen", f.Source("t").GetLocalText("title"));
        Assert.Empty(f.Rt.Log.Lines);
    }
}
