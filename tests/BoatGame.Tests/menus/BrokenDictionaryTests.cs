/*
 * Runs the whole game against a private copy of its content whose Localization.xml is broken in
 * one of four ways. The constructor copies the content, the test damages the copied dictionary,
 * and only then does a GameFixture start on that folder, so the game meets the damage at startup.
 * The test then plays from the policy gate through the menu to the selection, and checks the
 * fallback texts and the log on the way.
 */
using BoatGame.Localization;
using BoatGame.Menus;
using GameEngine;

namespace BoatGame.Tests.Menus;

/// <summary>A first start whose "Localization" resource does not load: the gate must still show and accept.</summary>
public sealed class BrokenDictionaryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each theory case, so each case damages its own
    /// copy.
    /// </summary>
    private readonly string _content = Directory.CreateTempSubdirectory("boatgame-broken-texts-").FullName;

    public BrokenDictionaryTests()
    {
        foreach (var folder in new[] { "resources", "assets" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, folder), "*", SearchOption.AllDirectories))
            {
                // The path is taken relative to the base directory, not to the folder being
                // walked, so the copy keeps its "resources" or "assets" prefix.
                var to = Path.Combine(_content, Path.GetRelativePath(AppContext.BaseDirectory, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
    }

    /// <summary>
    /// Runs after the test method has returned, when its fixture is already disposed and the host
    /// no longer needs the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_content, true);

    private string Dictionary => Path.Combine(_content, "resources", "Localization.xml");

    [Theory]
    [InlineData("missing")]
    [InlineData("damaged")]
    [InlineData("oversized")]
    [InlineData("with a DTD")]
    public void TheGateShowsWithBuiltInTexts_AndAccepts_AndThePlayGoesOnWithOneErrorLine(string how)
    {
        // Read before the switch, because the cases that rewrite the file build on its intact
        // text.
        var text = File.ReadAllText(Dictionary);
        switch (how)
        {
            case "missing": File.Delete(Dictionary); break;
            // Half of the text leaves the root element unclosed, so the XML is not well formed.
            case "damaged": File.WriteAllText(Dictionary, text[..(text.Length / 2)]); break;
            // Only the length changes, to one byte over the limit; the dictionary's own text still
            // stands at the start.
            case "oversized": using (var big = File.OpenWrite(Dictionary)) big.SetLength(Resources.MaxTextBytes + 1); break;
            // Everything before the root element is cut off, since a second XML declaration after
            // the new one would itself be an error and hide the DTD case.
            default: File.WriteAllText(Dictionary, "<?xml version='1.0'?><!DOCTYPE texts [<!ENTITY e 'x'>]>" + text[text.IndexOf("<texts>", StringComparison.Ordinal)..]); break;
        }
        using var f = new GameFixture(contentRoot: _content);
        f.Host.Advance(2);

        Assert.Equal(SceneIndex.Policy, f.Scene);
        var window = f.Object("WindowLandscape");
        Assert.True(window.ActiveInHierarchy);
        var texts = window.GetComponent<PolicyWindow>()!;
        Assert.Equal(PolicyView.BuiltInEnglish[TextKeys.HeaderText], texts.headerText!.Value);
        Assert.Equal("OK", texts.okText!.Value);
        Assert.Contains(PolicyView.BuiltInEnglish[TextKeys.MainTextPolicy], texts.mainText!.Value, StringComparison.Ordinal);

        f.Tap("OkButton");
        f.RunUntilScene(SceneIndex.Menu);
        Assert.Equal(1, f.Rt.Preferences.GetInt(PolicyManager.PREFS_KEY));
        f.Host.Advance(1);
        // The menu's labels show their keys; on to the selection screen and its ten labels.
        Assert.Equal(TextKeys.MenuPlay, f.Object("PlayButton").GetComponentInChildren<Text>()!.Value);
        f.Tap("PlayButton");
        f.RunUntilScene(SceneIndex.Selection);
        f.Host.Advance(1);

        // Collected after three scenes have asked for texts, so an error repeated per scene or per
        // label would raise the count above one.
        var errors = f.Rt.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.True(errors.Count == 1, string.Join("\n", errors));
        Assert.StartsWith("texts unavailable: localization resource 'Localization'", errors[0], StringComparison.Ordinal);
        Assert.DoesNotContain("\n", errors[0], StringComparison.Ordinal);
    }
}
