using GameEngine;

namespace BoatGame.Services;

/// <summary>
/// What the game does while a full-window ad (an interstitial, a rewarded video) covers it: its sounds fade out as the
/// ad comes up and back in after it. Sources go on playing underneath, so the engine and the water are where they
/// would be when the sound returns.
/// </summary>
internal static class FullWindowAd
{
    /// <summary>Seconds for the game's sound to go (the ad covers the window at once) and to come back.</summary>
    public const float FadeOutSeconds = 0.1f, FadeInSeconds = 0.4f;

    public static void Covers(Runtime rt) => rt.Audio.FadeTo(0f, FadeOutSeconds);

    public static void Uncovers(Runtime rt) => rt.Audio.FadeTo(1f, FadeInSeconds);
}
