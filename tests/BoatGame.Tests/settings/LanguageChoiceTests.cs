/*
 * Checks that a language chosen in the settings reaches the platform, the visible captions, the
 * phrase tables and the window title, and that it outlives a restart. Most expected texts are read
 * by GameBuildText from the Localization.xml beside the tests, so rewording a translation there
 * does not break them. Choose goes through the real buttons and leaves the settings open, which
 * later taps and checks depend on. The command-line case builds its own host on a temporary
 * folder, because there the language in use and the saved choice must differ.
 */
using BoatGame.Localization;
using BoatGame.Scenes;
using BoatGame.Settings;
using BoatGame.Tests.Menus;
using GameEngine;

namespace BoatGame.Tests.Settings;

/// <summary>Choosing a language in the settings re-texts every open screen at once, and it is the one reported from then on.</summary>
public class LanguageChoiceTests
{
    private static string Caption(GameFixture f, string button) => UiKit.CaptionOf(f.Object(button).GetComponent<Button>()!)!.Value;

    /// <summary>
    /// Must start with the settings button reachable. The button name is built from the enum value,
    /// so LanguageChoice.Russian taps LanguageRussian; renaming either side breaks the lookup.
    /// </summary>
    private static void Choose(GameFixture f, LanguageChoice language)
    {
        f.Tap("SettingsButton");
        f.Tap("Tab3");
        f.Tap($"Language{language}");
    }

    [Fact]
    public void ChoosingRussianReTextsTheMenuAndTheSettingsAtOnce_AndEveryTextSourceFollows()
    {
        using var f = GameFixture.AtMenu();
        Assert.Equal("Play", Caption(f, "PlayButton"));

        Choose(f, LanguageChoice.Russian);

        Assert.Equal(SystemLanguage.Russian, f.Rt.Platform.SystemLanguage);
        // Behind the settings, the menu, and the settings themselves, in the same frame.
        Assert.Equal(GameBuildText("menu_play", "RU"), Caption(f, "PlayButton"));
        Assert.Equal(GameBuildText("settings_title", "RU"), f.Object("SettingsTitle").GetComponent<Text>()!.Value);
        Assert.Equal(GameBuildText("settings_tab_sound", "RU"), Caption(f, "Tab1"));
        // The dictionary, and both built-in phrase tables, answer in it too.
        Assert.Equal("RU", DLocalizationManager.Instance.language);
        Assert.Equal("Да", LanguageController.GetString("yes"));
        // This phrase table is a component, so it needs an object to live on before it can be
        // asked.
        Assert.Equal("Да", f.Rt.CreateObject("phrases").AddComponent<BoatGame.Localization.Localization>().GetString("do"));
        Assert.Equal(GameBuildText("game_title", "RU"), f.Rt.Platform.WindowTitle);
    }

    [Fact]
    public void TheChoiceHoldsAtTheNextStart_AndSystemGoesBackToTheDevicesLanguage()
    {
        using var first = GameFixture.AtMenu(SystemLanguage.German);
        Choose(first, LanguageChoice.Japanese);
        // The device still reports German, so Japanese can come only from the saved choice. The
        // inner game is disposed before the first one goes on.
        using (var second = new GameFixture(SystemLanguage.German, dataDir: first.DataDir))
        {
            second.Host.Frames(2);
            Assert.Equal(SystemLanguage.Japanese, second.Rt.Platform.SystemLanguage);
            Assert.Equal(GameBuildText("menu_play", "JP"), Caption(second, "PlayButton"));
        }
        // The settings of the first game are still open on the language page from Choose, so the
        // button can be tapped directly.
        first.Tap("LanguageSystem");
        Assert.Equal(SystemLanguage.German, first.Rt.Platform.SystemLanguage);
        Assert.Equal(GameBuildText("menu_play", "DE"), Caption(first, "PlayButton"));
        Assert.Equal("System (Deutsch)", Caption(first, "LanguageSystem"));
    }

    [Fact]
    public void ALanguageFromTheCommandLineWinsForTheRun_TheChoiceIsSavedAndTheScreenSaysSo()
    {
        var dir = Directory.CreateTempSubdirectory("language-fixed-");
        try
        {
            // The preferences must be on disk before the host is created, since it starts from
            // this folder.
            File.WriteAllText(Path.Combine(dir.FullName, "preferences.json"), """{ "PrivacyPolicyAccepted": 1 }""");
            using var host = new HeadlessHost(new BoatGameApp(), dataDir: dir.FullName, language: SystemLanguage.English, languageFromCommandLine: true);
            host.Frames(2);
            var f = host.Runtime;
            var s = PlayerSettings.Of(f);
            // Pages count from 0 while the tab names count from 1, so page 2 is the one behind
            // Tab3.
            SettingsScreen.Open(f).ShowPage(2);
            host.Frames(2);
            s.Set(s.Language, (int)LanguageChoice.Portuguese);
            host.Frame();
            // The run keeps English although Portuguese is what gets stored, and the note on the
            // page must be visible to explain the difference.
            Assert.Equal(SystemLanguage.English, f.Platform.SystemLanguage);
            Assert.Equal((int)LanguageChoice.Portuguese, f.Preferences.GetInt("Language"));
            Assert.True(f.Find("LanguageNote")?.ActiveInHierarchy);
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// Each key is an element under the root and each language code an attribute on it. A missing
    /// key or code throws here, so the test fails instead of comparing against nothing.
    /// </summary>
    private static string GameBuildText(string key, string code)
    {
        var doc = System.Xml.Linq.XDocument.Load(Path.Combine(AppContext.BaseDirectory, "resources", "Localization.xml"));
        return doc.Root!.Element(key)!.Attribute(code)!.Value;
    }
}
