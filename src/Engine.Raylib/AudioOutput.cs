using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GameEngine.Raylib;

/// <summary>
/// Streams the engine mixer to the sound device: raylib's audio thread pulls interleaved float stereo at the mixer's
/// rate through a callback that only calls the mixer (no allocation, no raylib calls, nothing thrown). Without a device the
/// game runs silent and the mixer keeps time by itself.
/// </summary>
internal static unsafe class AudioOutput
{
    private static volatile AudioMixer? _mixer;
    private static AudioStream _stream;
    private static bool _open;

    public static void Start(AudioMixer mixer, Log log)
    {
        if (!DeviceLikely())
        {
            log.Info("no sound device: running silent");
            return;
        }
        InitAudioDevice();
        if (!IsAudioDeviceReady())
        {
            log.Info("no sound device: running silent");
            return;
        }
        _open = true;
        _stream = LoadAudioStream((uint)mixer.OutputRate, 32, 2);
        if (!IsAudioStreamValid(_stream))
        {
            log.Error("sound device refused the output stream: running silent");
            return;
        }
        _mixer = mixer;
        mixer.DeviceAttached = true;
        SetAudioStreamCallback(_stream, &Fill);
        PlayAudioStream(_stream);
    }

    public static void Stop()
    {
        var mixer = _mixer;
        _mixer = null;
        if (mixer is not null)
        {
            StopAudioStream(_stream);
            UnloadAudioStream(_stream);
            mixer.DeviceAttached = false;
        }
        if (_open) CloseAudioDevice();
        _open = false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var out_ = new Span<float>(buffer, (int)frames * 2);
        var mixer = _mixer;
        if (mixer is null) { out_.Clear(); return; }
        try { mixer.Render(out_); }
        catch (Exception) { out_.Clear(); }   // an exception here would abort the process
    }

    /// <summary>
    /// On Linux, opening ALSA with no card prints dozens of library lines; look for a card or a sound server first.
    /// Other systems just try.
    /// </summary>
    private static bool DeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"))) return true;
        var run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(run) && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0"))))
            return true;
        var home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home) && File.Exists(Path.Combine(home, ".asoundrc"))) return true;
        try { return Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*").Any(); }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
