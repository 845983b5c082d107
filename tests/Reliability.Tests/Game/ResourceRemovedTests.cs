using BoatGame;
using BoatGame.Localization;
using GameEngine;

namespace Reliability.Tests.Game;

public sealed class ResourceRemovedTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void LocalizationRemovedWhileRunning_TheNextLoadFailsWithTheDocumentedError_AndTheGameRunsOn()
    {
        using var game = new GameDriver();
        Assert.Equal("Play", DLocalizationManager.Instance.GetLocalText(TextKeys.MenuPlay));
        var file = game.ResourcePath("Localization.xml");
        var saved = File.ReadAllBytes(file);
        File.Delete(file);
        game.Rt.Log.ClearCaptured();

        // The menu's source was loaded before: it keeps its table.
        Assert.Equal("Play", DLocalizationManager.Instance.GetLocalText(TextKeys.MenuPlay));

        // The selection screen's texts need a new global source: its load fails at each caller, the screen still comes,
        // its labels show their keys, and the failure costs one line.
        game.Tap("PlayButton");
        game.RunUntilScene(SceneIndex.Selection);
        game.Host.Frame();
        var ex = Assert.Throws<LocalizationResourceException>(() => DLocalizationManager.Instance.GetLocalText(TextKeys.SelectTitle));
        Assert.Contains("'Localization' not found", ex.Message, StringComparison.Ordinal);
        var errors = game.Rt.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        output.WriteLine($"{errors.Count} error lines: {string.Join(" | ", errors)}");
        Assert.Equal(["texts unavailable: localization resource 'Localization' not found; showing built-in texts or keys"], errors);
        Assert.Equal(TextKeys.SelectTitle, game.Object("Heading").GetComponent<Text>()!.Value);

        // The game plays on: the open boat, the water scene, back to the menu.
        game.Tap("Boat1");
        game.RunUntilScene(SceneIndex.Water);
        game.Host.Frames(30);
        game.Tap("BackButton");
        game.RunUntilScene(SceneIndex.Menu);

        // Back in place, the next load reads it again.
        File.WriteAllBytes(file, saved);
        game.Host.Frame();
        Assert.Equal("Play", DLocalizationManager.Instance.GetLocalText(TextKeys.MenuPlay));
        Assert.Equal("Choose your boat", DLocalizationManager.Instance.GetLocalText(TextKeys.SelectTitle));
    }
}
