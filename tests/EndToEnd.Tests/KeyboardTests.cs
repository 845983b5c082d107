/*
 * Checks two runs that the shared PlayThrough fixture has finished before any test here starts:
 * one driven by keys, and a later start on the same data folder. The tests drive nothing
 * themselves. They read what the runs left behind (exit state, log lines, saved preferences,
 * screenshots), so a failure points at the recorded run and not at the order of the tests.
 */
using GameEngine;
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>
/// A run by keys alone: no pointer event at all, through the policy window, the menus, the water, the pause screen and
/// the settings (master volume and language changed) back to the start menu; and the next start on its data folder.
/// </summary>
[Collection(PlayThroughCollection.Name)]
public sealed class KeyboardTests(PlayThrough game, ITestOutputHelper output)
{
    /// <summary>
    /// Without an X display the fixture returns early and leaves its runs null. GameFact skips the
    /// tests in that case, and this is read only inside test bodies, so the null is not reached.
    /// </summary>
    private GameRun Run => game.Keyboard!;

    [GameFact]
    public void TheScriptHoldsKeysAlone_AndTheRunEndsByIt_WithoutErrors()
    {
        output.WriteLine(Run.Describe());
        // The fixture starts the run with a script of this same name, so checking the commands
        // here says what kind of input the run was given.
        var script = InputScript.Load(Path.Combine(GameBuild.Scripts, "keyboard-only.txt"));
        Assert.All(script.Commands, c => Assert.True(c.Kind is ScriptCommandKind.KeyDown or ScriptCommandKind.KeyUp or ScriptCommandKind.KeyPress
            or ScriptCommandKind.Quit, $"line {c.Line} of keyboard-only.txt is {c.Kind}, not a key"));
        Assert.True(Run.ExitCode == 0 && !Run.TimedOut, $"expected the run to end by its script: {Run.Describe()}\n{Run.Output}");
        // The exit code does not say what ended the run; this log line ties the end to the
        // script's quit command.
        Assert.Contains(Run.Log, l => l.StartsWith("script: quit", StringComparison.Ordinal));
        var errors = Run.Errors().ToList();
        Assert.True(errors.Count == 0, $"expected no error lines, saw:\n{string.Join("\n", errors)}");
    }

    [GameFact]
    public void ItGoesFromThePolicyToTheWaterByEnter_PausesThere_OpensTheSettings_AndGoesBackToTheMenu()
    {
        var steps = new[]
        {
            "scene Policy (0) loaded", "scene Menu (1) loaded", "scene Selection (2) loaded", "scene Water (3) loaded",
            "ads: interstitial sim-interstitial-0001 closed", "water scene paused", "settings opened",
            "language: Russian; the screens are re-texted", "settings closed", "water scene: back to the menu from the pause screen",
            "scene Menu (1) loaded",
        };
        // Index of the log line where the next search starts. Moving it one past each match
        // enforces the order while allowing other lines in between. It also makes the repeated
        // "scene Menu (1) loaded" need two separate lines: if the first is at 40, the second must
        // be at 41 or later.
        int at = 0;
        foreach (var step in steps)
        {
            int found = Run.Find(step, at);
            Assert.True(found >= 0, $"expected \"{step}\" after line {at} of the log, in order: {Run.Describe()}");
            at = found + 1;
        }
    }

    [GameFact]
    public void TheSettingsChangedByKeysAreSaved_VolumeAndLanguage()
    {
        var prefs = Run.Preferences();
        // The fallback of -1 marks a missing key and matches neither expected value, so an unsaved
        // setting fails too.
        Assert.True(prefs.GetValueOrDefault("VolumeMaster", -1) == 80, $"expected \"VolumeMaster\" = 80 in {Run.PreferencesFile}");
        Assert.True(prefs.GetValueOrDefault("Language", -1) == 2, $"expected \"Language\" = 2 (Russian) in {Run.PreferencesFile}");
        Assert.Contains($"window title: {GameBuild.Text("game_title", "RU")}", Run.Log);
    }

    [GameFact]
    public void ThePauseScreenShowsOverTheWater_WithTheFocusRingOnSettings()
    {
        var shot = new Picture(Run.Shot("pause"));
        // The region is 420 × 75 = 31,500 pixels. Asking for 15,000 leaves room for the label and
        // for shading outside the accent's range.
        int resume = shot.Count(430, 205, 850, 280, Looks.AccentOrange);
        Assert.True(resume > 15000, $"expected the accent Resume button in the middle of {shot}, saw {shot} {resume} accent pixels");
        // The ring: a white band just outside the Settings button's top and bottom edges (the button spans y 295…370).
        int ring = shot.Count(440, 286, 840, 297, Looks.TextWhite) + shot.Count(440, 369, 840, 380, Looks.TextWhite);
        // Each strip is 400 × 11 pixels, 8,800 together, so a thin ring that fills only part of
        // them still passes.
        Assert.True(ring > 1000, $"expected the white focus ring around Settings in {shot}, saw {ring} white pixels along its edges");
        var corner = Looks.Corner(shot);
        Assert.True(corner.Brightness < 80, $"expected the water dimmed under the pause screen in {shot}, saw {corner}");
    }

    [GameFact]
    public void TheNextStartOnItsFolderSpeaksRussianFromTheFirstFrame()
    {
        var later = game.KeyboardLater!;
        output.WriteLine(later.Describe());
        Assert.True(later.ExitCode == 0 && !later.TimedOut, $"expected the later run to end by its script: {later.Describe()}");
        int title = later.Find($"window title: {GameBuild.Text("game_title", "RU")}");
        int menu = later.Find("first frame of scene Menu drawn");
        // Both indexes are tested for presence first, because a missing title gives a negative
        // index that would pass the comparison by itself.
        Assert.True(title >= 0 && menu >= 0 && title < menu, $"expected the Russian title before the menu's first frame (lines {title}, {menu}): {later.Describe()}");
    }
}
