/*
 * Covers the two phrase tables built into the code, which differ in their keys, their fallback for
 * unknown keys and the devices that get Russian. LanguageController is static and is asked
 * directly, while the Localization component (here Phrases) has to be created on an object and
 * publishes itself through the static inst, from which L18n fills labels. The fixture's device
 * language decides which text comes back, and the component's log lines reveal when it asks for
 * that language.
 */
using BoatGame.Localization;
using GameEngine;
using Phrases = BoatGame.Localization.Localization;

namespace BoatGame.Tests.Texts;

public class PhraseTablesTests
{
    /// <summary>
    /// Ukrainian devices get English here, unlike with the component table. Keys are
    /// case-sensitive: "YES" is unknown and comes back unchanged. The entries share and app_name
    /// hold a single space, so a blank result there is a found text and not a miss.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Russian, "yes", "Да")]
    [InlineData(SystemLanguage.Ukrainian, "yes", "Yes")]
    [InlineData(SystemLanguage.English, "yes", "Yes")]
    [InlineData(SystemLanguage.Russian, "ads_failed", "Не удалось загрузить видео. Проверьте соединение с интернетом")]
    [InlineData(SystemLanguage.Ukrainian, "ads_failed", "Failed to load the video. Check internet connection")]
    [InlineData(SystemLanguage.Russian, "share", " ")]
    [InlineData(SystemLanguage.Russian, "app_name", " ")]
    [InlineData(SystemLanguage.Russian, "video", "Открыть новый элемент за просмотр рекламы?")]
    [InlineData(SystemLanguage.English, "video", "Open new element for viewing ads?")]
    [InlineData(SystemLanguage.Ukrainian, "share", " ")]
    [InlineData(SystemLanguage.English, "share", " ")]
    [InlineData(SystemLanguage.Russian, "no_such_key", "no_such_key")]
    [InlineData(SystemLanguage.English, "Yes", "Yes")]
    [InlineData(SystemLanguage.Russian, "YES", "YES")]
    public void TheController_GivesRussianOnRussianDevicesOnly_AndUnknownKeysAsThemselves(SystemLanguage device, string key, string expected)
    {
        using var f = new TextFixture(device);
        Assert.Equal(expected, LanguageController.GetString(key));
    }

    /// <summary>
    /// Clears the log after creating the component, so that tests counting lines see only those
    /// from their own calls.
    /// </summary>
    private static Phrases Table(TextFixture f)
    {
        var table = f.Rt.CreateObject("Phrases").AddComponent<Phrases>();
        f.Rt.Log.ClearCaptured();
        return table;
    }

    /// <summary>
    /// The keys are this table's own: "yes" belongs to the controller and gives "parse error" here,
    /// as does "Do", which differs from "do" only in case.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Russian, "do", "Да")]
    [InlineData(SystemLanguage.Ukrainian, "do", "Да")]
    [InlineData(SystemLanguage.English, "do", "Yes")]
    [InlineData(SystemLanguage.Korean, "do", "Yes")]
    [InlineData(SystemLanguage.Ukrainian, "ShowAdDesc", "Открыть новый элемент после просмотра рекламы?")]
    [InlineData(SystemLanguage.English, "ShowAdDesc", "Open new element for viewing ads?")]
    [InlineData(SystemLanguage.Russian, "ErrAds", "Ошибка при загрузке видео. Проверьте интернет соединение")]
    [InlineData(SystemLanguage.English, "ErrAds", "Failed to load the video. Check internet connection")]
    [InlineData(SystemLanguage.Russian, "yes", "parse error")]
    [InlineData(SystemLanguage.English, "Do", "parse error")]
    public void TheComponentTable_GivesRussianOnRussianAndUkrainianDevices_AndParseErrorForUnknownKeys(SystemLanguage device,
        string key, string expected)
    {
        using var f = new TextFixture(device);
        Assert.Equal(expected, Table(f).GetString(key));
    }

    /// <summary>
    /// Everything but Russian and Ukrainian falls to English, Unknown included. Two calls must give
    /// two lines, so the answer may not be cached without logging.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Russian, stringFormatLang.Russian)]
    [InlineData(SystemLanguage.Ukrainian, stringFormatLang.Russian)]
    [InlineData(SystemLanguage.English, stringFormatLang.English)]
    [InlineData(SystemLanguage.ChineseSimplified, stringFormatLang.English)]
    [InlineData(SystemLanguage.Unknown, stringFormatLang.English)]
    public void GetLanguage_LogsTheDevicesLanguageOnEveryCall(SystemLanguage device, stringFormatLang expected)
    {
        using var f = new TextFixture(device);
        var table = Table(f);
        Assert.Equal(expected, table.GetLanguage());
        Assert.Equal(expected, table.GetLanguage());
        Assert.Equal(new[] { device.ToString(), device.ToString() }, f.Rt.Log.Lines.Select(l => l.Text));
    }

    /// <summary>
    /// The line comes from asking for the language, which happens only once the key is found:
    /// "nope" leaves the log empty, and the two good keys add one "German" each.
    /// </summary>
    [Fact]
    public void ASuccessfulLookupLogsOneLine_AFailedOneNone()
    {
        using var f = new TextFixture(SystemLanguage.German);
        var table = Table(f);
        table.GetString("nope");
        Assert.Empty(f.Rt.Log.Lines);
        table.GetString("do");
        table.GetString("ErrAds");
        Assert.Equal(new[] { "German", "German" }, f.Rt.Log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void TheLastCreatedTable_IsTheScenesTable_AndL18nFillsItsPlainWidgetFromIt()
    {
        using var f = new TextFixture(SystemLanguage.Russian);
        var first = Table(f);
        var second = Table(f);
        // Changes the entry in the second table only, so the label's text shows which table L18n
        // read; the first would give "Да".
        second.LocalizationDict["do"] = new Phrases.StrFormat { EngBody = "Sure", RuBody = "Конечно" };
        Assert.Same(second, Phrases.inst);
        Assert.NotSame(first, Phrases.inst);

        var label = f.Rt.CreateObject("Yes", ui: true);
        var plain = label.AddComponent<Text>();
        // L18n leaves this widget empty even though it is present, whereas DLocalizeMe prefers the
        // rich one.
        var rich = label.AddComponent<RichText>();
        label.AddComponent<L18n>().key = "do";
        f.Host.Frame();
        Assert.Equal(("Конечно", ""), (plain.Value, rich.Value));
    }

}
