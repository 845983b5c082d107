/*
 * Checks the Japanese run's unlock question and window title against the shipped localization
 * texts. Both tests read finished runs from the shared fixture, and both also use the English
 * first run as the contrast that shows the language made a difference. Log lines prove the exact
 * wording, while the screenshot proves that something was drawn.
 */
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>A fresh start in Japanese, to the unlock question: its text names the boat in Japanese and every glyph is drawn.</summary>
[Collection(PlayThroughCollection.Name)]
public sealed class JapaneseTests(PlayThrough game, ITestOutputHelper output)
{
    private GameRun Run => game.Japanese!;

    [GameFact]
    public void TheUnlockQuestionAsksInJapanese_NamingTheBoat_WithWatchAndNotNow()
    {
        // The boat's name fills the {boat} placeholder, as the game must do before it logs the
        // question.
        string expected = GameBuild.Text("unlock_question", "JP").Replace("{boat}", GameBuild.Text("boat_sport", "JP"), StringComparison.Ordinal);
        int line = Run.Find("unlock question: ");
        Assert.True(line >= 0, $"expected the question's text in the log: {Run.Describe()}");
        output.WriteLine(Run.Log[line]);
        // Find matches any part of a line; this comparison holds the whole line to the expected
        // text.
        Assert.Equal("unlock question: " + expected, Run.Log[line]);

        var shot = new Picture(Run.Shot("question"));
        var en = new Picture(game.First!.Shot("question"));
        int type = shot.Count(300, 365, 980, 470, Looks.TextWhite);
        Assert.True(type > 400, $"expected the white question text in {shot}, saw {type} white pixels");
        // More than 3% of the 680×105 area must differ, about 2,140 pixels.
        Assert.True(shot.Changed(en, 300, 365, 980, 470) > 0.03, $"expected another question in {shot} than in the English {en}");
        int watch = shot.Count(600, 460, 990, 560, Looks.AccentOrange);
        Assert.True(watch > 8000, $"expected the accent Watch button in {shot}, saw {watch} accent pixels");

        // White pixels alone cannot show that a single character is missing, so the font's own
        // reports are searched as well.
        var notDrawn = Run.Log.Where(l => l.Contains("font: no glyph", StringComparison.Ordinal)).ToList();
        Assert.True(notDrawn.Count == 0, $"expected every glyph drawn, the run reported:\n{string.Join("\n", notDrawn)}");
        Assert.True(Run.ExitCode == 0 && !Run.TimedOut && !Run.Errors().Any(),
            $"expected a clean run, saw errors [{string.Join("; ", Run.Errors())}]: {Run.Describe()}");
    }

    [GameFact]
    public void TheWindowIsNamedInJapanese()
    {
        // On a list of lines this needs a whole line to be equal, so a title with extra text would
        // fail.
        Assert.Contains("window title: " + GameBuild.Text("game_title", "JP"), Run.Log);
        Assert.Contains("window title: Boat Trip", game.First!.Log);
    }
}
