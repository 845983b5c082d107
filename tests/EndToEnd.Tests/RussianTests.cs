using GameEngine;
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>
/// A fresh start with the system language Russian: the policy window and the menus in Russian, every glyph drawn.
/// The screenshots are taken at the same moments as the English first run's, so each screen is compared with its
/// English twin.
/// </summary>
[Collection(PlayThroughCollection.Name)]
public sealed class RussianTests(PlayThrough game, ITestOutputHelper output)
{
    private GameRun Run => game.Russian!;

    /// <summary>The texts these screens show in Russian, by key of the shipped resource.</summary>
    private static readonly string[] Keys =
    [
        "header_text", "main_text", "main_text_policy", "button_ok", "game_title", "menu_play", "menu_more_games",
        "select_title", "boat_runabout", "boat_runabout_type", "boat_sport", "boat_sport_type", "boat_cruiser",
        "boat_cruiser_type", "speed_label", "unlock_not_now",
    ];

    [GameFact]
    public void EveryRussianTextOfTheseScreensHasItsGlyphsInTheShippedFonts_AndNoneWasMissedWhileDrawing()
    {
        var fonts = FontCoverage.Load(Directory.GetFiles(GameBuild.Fonts, "*.ttf").Order(StringComparer.Ordinal));
        foreach (var key in Keys)
        {
            var text = GameBuild.Text(key, "RU");
            var missing = fonts.Missing(text);
            Assert.True(missing.Count == 0,
                $"expected glyphs for all of \"{text}\" ({key}), none for {string.Join(", ", missing.Select(c => $"U+{c:X4}"))}");
        }
        var notDrawn = Run.Log.Where(l => l.Contains("font: no glyph", StringComparison.Ordinal)).ToList();
        Assert.True(notDrawn.Count == 0, $"expected every glyph drawn, the run reported:\n{string.Join("\n", notDrawn)}");
        var notFound = Run.Log.Where(l => l.Contains("Не найден ключ локализации", StringComparison.Ordinal)).ToList();
        Assert.True(notFound.Count == 0, $"expected every text key found, the run reported:\n{string.Join("\n", notFound)}");
        Assert.True(Run.ExitCode == 0 && !Run.TimedOut && !Run.Errors().Any(),
            $"expected a clean run, saw errors [{string.Join("; ", Run.Errors())}]: {Run.Describe()}");
    }

    [GameFact]
    public void ThePolicyWindowIsInRussian()
    {
        var ru = new Picture(Run.Shot("policy"));
        var en = new Picture(game.First!.Shot("policy"));
        int header = ru.Count(200, 130, 1080, 230, Looks.TextWhite);
        Assert.True(header > 300, $"expected the white header \"{GameBuild.Text("header_text", "RU")}\" in {ru}, saw {header} white pixels");
        int link = ru.Count(200, 230, 1080, 470, Looks.LinkBlue);
        Assert.True(link > 300, $"expected the link \"{GameBuild.Text("main_text_policy", "RU")}\" in #0099ff in {ru}, saw {link} pixels");
        // "Конфиденциальность" is half as long again as "Your privacy": its line of type spans more of the header.
        SpansWider(en, ru, 200, 130, 1080, 230, "header_text", 1.2);
    }

    [GameFact]
    public void TheStartMenuAndTheSelectionScreenAreInRussian()
    {
        var ruMenu = new Picture(Run.Shot("menu"));
        var enMenu = new Picture(game.First!.Shot("menu"));
        // "Морская прогулка" against "Boat Trip", the title at the top left.
        SpansWider(enMenu, ruMenu, 0, 40, 700, 140, "game_title", 1.3);
        int play = ruMenu.Count(0, 200, 640, 560, Looks.AccentOrange);
        Assert.True(play > 15000, $"expected the play button in {ruMenu}, saw {play} accent pixels");

        var ru = new Picture(Run.Shot("selection"));
        var en = new Picture(game.First!.Shot("selection"));
        // "Выберите катер" against "Choose your boat": about as long, but not the same type.
        int heading = ru.Count(300, 30, 980, 110, Looks.TextWhite);
        Assert.True(heading > 400, $"expected the white heading \"{GameBuild.Text("select_title", "RU")}\" in {ru}, saw {heading} white pixels");
        double changed = ru.Changed(en, 300, 30, 980, 110);
        Assert.True(changed > 0.03, $"expected a different heading in {ru} than in the English {en}, {changed:P1} of it differs");
        // "Прогулочный катер" against "Runabout" under the first boat's name.
        SpansWider(en, ru, 70, 470, 410, 500, "boat_runabout_type", 1.5, c => c.Brightness > 150);
    }

    [GameFact]
    public void TheUnlockQuestionIsInRussian()
    {
        var ru = new Picture(Run.Shot("question"));
        var en = new Picture(game.First!.Shot("question"));
        int text = ru.Count(300, 365, 980, 470, Looks.TextWhite);
        Assert.True(text > 500, $"expected the white question text in {ru}, saw {text} white pixels");
        // "Посмотреть короткое видео и открыть катер «Скат»?" against "Watch a short video to unlock Stingray?".
        int enText = en.Count(300, 365, 980, 470, Looks.TextWhite);
        Assert.True(text > enText * 1.15, $"expected the Russian question to carry more type ({text} pixels) than the English one ({enText})");
    }

    /// <summary>The Russian screen's type (white by default) spans a wider band of the region than the English one's.</summary>
    private void SpansWider(Picture en, Picture ru, int x0, int y0, int x1, int y1, string key, double factor, Func<Rgb, bool>? type = null)
    {
        type ??= Looks.TextWhite;
        var (el, er) = en.Extent(x0, y0, x1, y1, type);
        var (rl, rr) = ru.Extent(x0, y0, x1, y1, type);
        int enWidth = er - el, ruWidth = rr - rl;
        output.WriteLine($"{key}: English type {enWidth} px wide, Russian {ruWidth} px");
        Assert.True(el >= 0 && rl >= 0, $"expected white type for {key} in both {en} and {ru}");
        Assert.True(ruWidth > enWidth * factor,
            $"expected \"{GameBuild.Text(key, "RU")}\" in {ru} to span more than {factor}× the {enWidth} px of \"{GameBuild.Text(key, "EN")}\" in {en}, saw {ruWidth} px");
    }
}
