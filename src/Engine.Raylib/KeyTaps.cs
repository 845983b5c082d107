namespace GameEngine.Raylib;

/// <summary>
/// Turns the keyboard as raylib shows it once a frame (the keys held at the poll, and the presses queued since the last
/// one) into the keys a frame reports down. A key pressed and released between two polls (a quick tap, or any tap during
/// a long frame) is held at neither; its queued press makes it down for one frame and up the next, so the game sees both
/// edges. A key released and pressed again between two polls is shown up for one frame, then down again.
/// </summary>
internal sealed class KeyTaps
{
    /// <summary>Presses of one key that may wait for frames of their own; more in a burst are dropped.</summary>
    private const int MaxPending = 4;

    private readonly byte[] _pending = new byte[(int)Key.Count];
    private readonly bool[] _shown = new bool[(int)Key.Count];

    /// <summary>A press of <paramref name="k"/> came from the device's queue since the last frame.</summary>
    public void Pressed(Key k)
    {
        if (k != Key.None && _pending[(int)k] < MaxPending) _pending[(int)k]++;
    }

    /// <summary>Whether <paramref name="k"/> is down this frame, given whether the device holds it now; once per key per frame.</summary>
    public bool Next(Key k, bool heldNow)
    {
        int i = (int)k;
        bool down;
        // Shown down last frame and pressed since: it went up in between, which shows first.
        if (_shown[i]) down = heldNow && _pending[i] == 0;
        else
        {
            down = heldNow || _pending[i] > 0;
            if (_pending[i] > 0) _pending[i]--;
        }
        _shown[i] = down;
        return down;
    }
}
