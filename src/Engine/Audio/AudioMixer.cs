namespace GameEngine;

/// <summary>Mixes every playing source into the output (a device stream, a WAV recording, or nothing).</summary>
public sealed class AudioMixer : IDisposable
{
    private readonly Runtime _runtime;

    internal AudioMixer(Runtime runtime) { _runtime = runtime; }

    /// <summary>Called once per frame with real (unscaled) seconds.</summary>
    internal void OnFrame(float seconds)
    {
        _ = _runtime;
        _ = seconds;
    }

    public void Dispose() { }
}
