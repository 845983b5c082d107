namespace EndToEnd.Tests;

/// <summary>The interstitials of the first run: shown exactly where the counted loadings say, and closed by the player.</summary>
[Collection(PlayThroughCollection.Name)]
public sealed class InterstitialTests(PlayThrough game)
{
    private GameRun Run => game.First!;

    [GameFact]
    public void InterstitialsFollowTheLoadingCount()
    {
        // Counted loadings: play 0 → none; boat controller created 1 → shown; back 2 → none; play 3 → shown;
        // back from the selection screen 4 → none. The controller's interstitial opens while its scene is being built.
        string[] expected =
        [
            "scene Policy", "scene Menu",
            "scene Selection",                         // play: loading 0
            "video Finished",
            "ad shown", "scene Water", "ad closed",    // boat controller: loading 1
            "scene Menu",                              // back: loading 2
            "ad shown", "scene Selection", "ad closed", // play: loading 3
            "scene Menu",                              // back from the selection screen: loading 4
        ];
        var events = Run.Events();
        Assert.True(expected.SequenceEqual(events),
            $"expected the events\n  {string.Join(" → ", expected)}\nsaw\n  {string.Join(" → ", events)}\n({Run.Folder})");
    }

    [GameFact]
    public void EachInterstitialIsOnScreenUntilItsCloseButtonIsClicked()
    {
        foreach (var name in new[] { "interstitial", "second-interstitial" })
        {
            var shot = new Picture(Run.Shot(name));
            int cover = shot.Count(c => c.Near(Looks.InterstitialCover, 10));
            Assert.True(cover > shot.Width * shot.Height * 0.6,
                $"expected the interstitial's full-window cover {Looks.InterstitialCover} in {shot}, saw it on {cover} pixels");
            int close = shot.Count(960, 30, 1200, 130, Looks.AccentOrange);
            Assert.True(close > 5000, $"expected the interstitial's accent close button top right in {shot}, saw {close} accent pixels");
        }
        foreach (var name in new[] { "water", "menu-again", "selection-again", "menu-last" })
        {
            var shot = new Picture(Run.Shot(name));
            int cover = shot.Count(c => c.Near(Looks.InterstitialCover, 6));
            Assert.True(cover < shot.Width * shot.Height * 0.3,
                $"expected no interstitial in {shot} (closed, or none due), saw its cover on {cover} pixels");
        }
    }
}
