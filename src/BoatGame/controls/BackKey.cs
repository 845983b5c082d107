using BoatGame.Settings;
using GameEngine;

namespace BoatGame.Controls;

/// <summary>
/// The back key: Escape (the device's back key, on every screen) and the keys and pad button bound to the back action
/// (the pad's B unless rebound), acting on release. A screen opened over another (the settings, the pause screen) takes
/// it while it is on top, so the screen beneath does not act on the same press.
/// </summary>
public static class BackKey
{
    /// <summary>
    /// Whether the back key was released this frame and <paramref name="asker"/> is the screen it belongs to. A true answer
    /// takes the release: whatever appears in the same frame (an ad shown on the way out) does not act on it too.
    /// </summary>
    public static bool Released(Component asker)
    {
        var rt = asker.Runtime;
        var keys = PlayerSettings.Of(rt).Keys;
        if (!keys.Released(rt.Input, GameAction.Back)) return false;
        var top = GameSession.Of(rt).TopScreen;
        if (top is not null && !ReferenceEquals(top, asker)) return false;
        var input = rt.Input;
        foreach (var k in (ReadOnlySpan<Key>)[keys.KeyOf(GameAction.Back), keys.OtherKeyOf(GameAction.Back)])
            if (k != Key.None) input.ConsumeKey(k);
        if (keys.PadOf(GameAction.Back) is var pad and not PadButton.None) input.ConsumePadButton(pad);
        return true;
    }

    /// <summary>Puts <paramref name="screen"/> on top: the back key is its own until <see cref="Close"/> (or it goes away).</summary>
    public static void Open(Component screen)
    {
        var screens = GameSession.Of(screen.Runtime).Screens;
        screens.Remove(screen);
        screens.Add(screen);
    }

    public static void Close(Component screen) => GameSession.Of(screen.Runtime).Screens.Remove(screen);
}
