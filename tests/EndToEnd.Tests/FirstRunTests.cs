/*
 * Checks the opening of the game's first run, from the policy window through OK to the start menu.
 * The tests start nothing themselves: they read one finished run held by the shared fixture, so
 * they can run in any order. Evidence comes from the run's exit state, its log lines, the saved
 * preferences, and colour counts inside fixed rectangles of its screenshots.
 */
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>The very first start: the policy window, accepted with OK, and the start menu.</summary>
[Collection(PlayThroughCollection.Name)]
public sealed class FirstRunTests(PlayThrough game, ITestOutputHelper output)
{
    private GameRun Run => game.First!;

    [GameFact]
    public void TheRunEndsByItsScript_WithoutErrors()
    {
        output.WriteLine(Run.Describe());
        // Checked before the exit code, because a run killed at the limit has an exit code too,
        // and that would hide the real cause.
        Assert.False(Run.TimedOut, $"expected the game to end by its script, but it was still running at the limit: {Run.Describe()}");
        Assert.True(Run.ExitCode == 0, $"expected exit code 0, saw {Run.ExitCode}: {Run.Describe()}\n{Run.Output}");
        // A run can also end by --quit-after, so exit code 0 alone does not show that the script
        // reached its quit step.
        Assert.Contains(Run.Log, l => l.StartsWith("script: quit", StringComparison.Ordinal));
        var errors = Run.Errors().ToList();
        Assert.True(errors.Count == 0, $"expected no error lines in the log, saw:\n{string.Join("\n", errors)}\n{Run.Describe()}");
    }

    [GameFact]
    public void ThePolicyWindowShowsItsHeaderAndTheLinkInLinkBlue()
    {
        var shot = new Picture(Run.Shot("policy"));
        // The rectangles below are fixed pixel positions for a 1280×720 window; at another size
        // they would cover other parts of the picture.
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        // Header band of the window (its upper fifth) and the main text under it.
        int header = shot.Count(200, 130, 1080, 230, Looks.TextWhite);
        Assert.True(header > 300, $"expected the white header \"{GameBuild.Text("header_text", "EN")}\" in the window's top band of {shot}, saw {header} white pixels");
        // This area and the button's overlap between y 450 and 470; the different colours keep the
        // two counts apart.
        int link = shot.Count(200, 230, 1080, 470, Looks.LinkBlue);
        Assert.True(link > 300, $"expected the policy link \"{GameBuild.Text("main_text_policy", "EN")}\" drawn in #0099ff in the main text of {shot}, saw {link} pixels of that colour");
        int okButton = shot.Count(200, 450, 1080, 620, Looks.AccentOrange);
        Assert.True(okButton > 8000, $"expected the accent OK button in the lower part of {shot}, saw {okButton} accent pixels");
    }

    [GameFact]
    public void TheWindowWaitsForOk_TheGameDoesNotMoveOnByItself()
    {
        var before = new Picture(Run.Shot("policy-before-ok"));
        int link = before.Count(200, 230, 1080, 470, Looks.LinkBlue);
        Assert.True(link > 300, $"expected the policy window still shown just before OK ({before}), saw {link} link-blue pixels");
        var events = Run.Events();
        // The count is tested first so that a run with fewer than two events fails with this
        // message instead of an index error. Later events are not looked at here.
        Assert.True(events.Count >= 2 && events[0] == "scene Policy" && events[1] == "scene Menu",
            $"expected the policy scene and then, after OK, the start menu; saw {string.Join(" → ", events)}");
        // Nothing moved on before the click on OK at 1.5 s: the menu loads after the last policy screenshot.
        int menuLoaded = Run.Find("scene Menu (1) loaded");
        int beforeOk = Run.Find("screenshot saved: " + Run.Shot("policy-before-ok"));
        Assert.True(beforeOk >= 0 && menuLoaded > beforeOk,
            $"expected the start menu to load only after the last policy screenshot (line {beforeOk}), saw it at line {menuLoaded}");
    }

    [GameFact]
    public void OkSavesTheAcceptance()
    {
        // A missing preferences file reads as an empty dictionary, so it fails below as "no such
        // key".
        var prefs = Run.Preferences();
        Assert.True(prefs.TryGetValue("PrivacyPolicyAccepted", out var v) && v == 1,
            $"expected \"PrivacyPolicyAccepted\" = 1 in {Run.PreferencesFile}, saw {(prefs.TryGetValue("PrivacyPolicyAccepted", out var w) ? w.ToString() : "no such key")}");
    }

    [GameFact]
    public void TheStartMenuAppearsAfterOk()
    {
        var menu = new Picture(Run.Shot("menu"));
        // Same rectangle and colour as in the policy tests, which need over 300 pixels; under 50
        // here means the link is gone, with room for a few stray matches.
        int link = menu.Count(200, 230, 1080, 470, Looks.LinkBlue);
        Assert.True(link < 50, $"expected the policy window gone from {menu}, still saw {link} link-blue pixels");
        int play = menu.Count(0, 200, 640, 560, Looks.AccentOrange);
        Assert.True(play > 15000, $"expected the accent play button on the left of {menu}, saw {play} accent pixels");
        int title = menu.Count(0, 0, 1280, 200, Looks.TextWhite);
        Assert.True(title > 800, $"expected the white title \"{GameBuild.Text("game_title", "EN")}\" at the top of {menu}, saw {title} white pixels");
    }
}
