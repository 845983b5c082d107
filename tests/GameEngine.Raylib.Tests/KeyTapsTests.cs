namespace GameEngine.Raylib.Tests;

public class KeyTapsTests
{
    /// <summary>
    /// Each frame of <paramref name="frames"/> is the presses queued since the last poll and whether the key is held at
    /// it ('H') or not ('-'); <paramref name="shown"/> is the key each frame reports, '#' down, '.' up.
    /// </summary>
    [Theory]
    [InlineData("0- 0H 0H 0-", ".##.")]       // pressed without a queued event (a full queue): the held state alone
    [InlineData("1H 0H 0-", "##.")]           // pressed and held
    [InlineData("1- 0- 0-", "#..")]           // tapped between two polls: down one frame, then up
    [InlineData("2- 0- 0- 0- 0-", "#.#..")]   // tapped twice between two polls: each tap has its frame
    [InlineData("1- 1- 0- 0-", "#.#.")]       // tapped again while the first tap shows
    [InlineData("1H 0H 1H 0H", "##.#")]       // released and pressed again between two polls
    [InlineData("1H 1- 0- 0-", "#.#.")]       // held, then released, tapped and released between two polls
    public void EveryPressQueuedBetweenTwoPollsIsShownDownThenUp(string frames, string shown)
    {
        var taps = new KeyTaps();
        var seen = new System.Text.StringBuilder();
        foreach (var f in frames.Split(' '))
        {
            for (int i = 0; i < f[0] - '0'; i++) taps.Pressed(Key.Down);
            seen.Append(taps.Next(Key.Down, f[1] == 'H') ? '#' : '.');
        }
        Assert.Equal(shown, seen.ToString());
    }

    [Fact]
    public void RaylibKeyCodesComeBackAsTheEngineKeysTheyStandFor()
    {
        for (var k = Key.A; k < Key.Count; k++)
            Assert.Equal(k, Conv.KeyOf((int)Conv.Key(k)));
        Assert.Equal(Key.None, Conv.KeyOf(0));
        Assert.Equal(Key.None, Conv.KeyOf(100_000));
    }
}
