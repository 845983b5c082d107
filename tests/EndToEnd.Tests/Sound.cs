using GameEngine;
using TestSupport;

namespace EndToEnd.Tests;

/// <summary>The left channel of a run's recording, addressed by run seconds (the recording starts with the run).</summary>
public sealed class Recording
{
    public const int Rate = AudioMixer.DefaultOutputRate;
    public float[] Left { get; }
    public double Seconds => Left.Length / (double)Rate;

    public Recording(string path)
    {
        Assert.True(File.Exists(path), $"expected the run's recording at {path}, found none");
        var clip = WavCodec.Load(path);
        Assert.True(clip.SampleRate == Rate && clip.Channels == 2,
            $"expected a {Rate} Hz stereo recording, saw {clip.SampleRate} Hz with {clip.Channels} channel(s)");
        Left = new float[clip.Frames];
        for (int i = 0; i < Left.Length; i++) Left[i] = clip.Samples[2 * i];
    }

    public ReadOnlySpan<float> Window(double from, double seconds)
    {
        int a = Math.Clamp((int)(from * Rate), 0, Left.Length);
        int n = Math.Clamp((int)(seconds * Rate), 0, Left.Length - a);
        return Left.AsSpan(a, n);
    }
}

/// <summary>One clip found in a window of the recording (a clip played at another pitch is named "clip@pitch").</summary>
/// <param name="Gain">Its playing volume (the clip is matched at volume 1).</param>
/// <param name="Share">Fraction of the window's energy it accounts for.</param>
/// <param name="Offset">Seconds into the clip at the window's start.</param>
public readonly record struct Found(string Clip, double Gain, double Share, double Offset)
{
    public override string ToString() => $"{Clip} ×{Gain:0.00} ({Share:P0} of the energy, {Offset:0.00} s into the clip)";
}

/// <summary>What a window of the recording is made of, and how much of it nothing explains.</summary>
public sealed record Explanation(double From, IReadOnlyList<Found> Clips, double Unexplained, double Rms)
{
    /// <summary>Whether the clip plays, at whatever pitch.</summary>
    public bool Has(string clip) => Clips.Any(c => ClipBank.BaseName(c.Clip) == clip);
    public Found? Get(string clip) => Has(clip) ? Clips.First(c => ClipBank.BaseName(c.Clip) == clip) : null;

    public override string ToString() =>
        $"at {From:0.00} s (rms {Rms:0.0000}): " + (Clips.Count == 0 ? "no clip" : string.Join(", ", Clips)) + $"; unexplained {Unexplained:P1}";
}

/// <summary>
/// The game's clips as the mixer plays them (48 kHz, pitch 1, volume 1, and any further pitches asked for), and a
/// matched-filter search that takes a window of a recording apart into the clips playing in it: greedily the clip (at
/// its best offset and gain) that explains most of what is left, then each one fitted again with the others taken out.
/// </summary>
public sealed class ClipBank
{
    /// <summary>The clip a name stands for: "hight_gaz@1.6" is "hight_gaz" played at pitch 1.6.</summary>
    public static string BaseName(string name) => name.IndexOf('@') is int at and >= 0 ? name[..at] : name;

    /// <summary>Looping clips and one-shots of the game, by clip name.</summary>
    public static readonly string[] Loops = ["wave", "idle_gaz", "m_gaz", "hight_gaz", "back_gaz"];
    public static readonly string[] OneShots = ["start", "gaz", "click", "unlock"];

    public const double WindowSeconds = 0.5;
    private const int WindowFrames = (int)(WindowSeconds * Recording.Rate);
    /// <summary>A clip must account for this share of a window's energy to count as playing.</summary>
    public const double MinShare = 0.02;
    /// <summary>Below this level (about −80 dBFS) a window is silent.</summary>
    public const double SilenceRms = 1e-4;

    private readonly Dictionary<string, (float[] Samples, int Lags, double[] Re, double[] Im, double[] Energy)> _clips = new();
    private readonly int _m;

    /// <param name="soundsFolder">The build's clips.</param>
    /// <param name="pitches">Further pitches to match loops at, by clip name (the engine turns its loops' pitch).</param>
    public ClipBank(string soundsFolder, IReadOnlyDictionary<string, float[]>? pitches = null)
    {
        var rendered = new Dictionary<string, (float[], int)>();
        int longest = 0;
        foreach (var name in Loops.Concat(OneShots))
        {
            var clip = WavCodec.Load(Path.Combine(soundsFolder, name + ".wav"));
            bool loop = Loops.Contains(name);
            float[] extra = pitches is not null && pitches.TryGetValue(name, out var p) ? p : [];
            foreach (float pitch in extra.Prepend(1f))
            {
                int frames = (int)Math.Ceiling(clip.Length / pitch * Recording.Rate);
                // A loop is matched at any phase of one period; a one-shot at any point of its one play, then silence.
                var samples = AsMixed(clip, loop, frames + WindowFrames, pitch);
                string key = pitch == 1f ? name : FormattableString.Invariant($"{name}@{pitch}");
                rendered[key] = (samples, frames);
                longest = Math.Max(longest, samples.Length);
            }
        }
        _m = Fft.Size(longest + WindowFrames);
        foreach (var (name, (samples, lags)) in rendered)
        {
            var (re, im) = Fft.Forward(samples, _m);
            var energy = new double[samples.Length + 1];
            for (int i = 0; i < samples.Length; i++) energy[i + 1] = energy[i] + (double)samples[i] * samples[i];
            _clips[name] = (samples, lags, re, im, energy);
        }
    }

    /// <summary>The clip rendered by the engine's own mixer at a pitch, left channel, from its start.</summary>
    private static float[] AsMixed(AudioClip clip, bool loop, int frames, float pitch)
    {
        using var host = new HeadlessHost(captureLog: false);
        host.Runtime.Audio.DeviceAttached = true;
        var s = host.Runtime.CreateObject("reference").AddComponent<AudioSource>();
        (s.Clip, s.Loop, s.Pitch) = (clip, loop, pitch);
        s.Play();
        var stereo = new float[2 * frames];
        host.Runtime.Audio.Render(stereo);
        var left = new float[frames];
        for (int i = 0; i < frames; i++) left[i] = stereo[2 * i];
        return left;
    }

    /// <summary>Takes the 0.5 s window of <paramref name="rec"/> at <paramref name="from"/> seconds apart.</summary>
    public Explanation Explain(Recording rec, double from, IEnumerable<string>? candidates = null)
    {
        var window = rec.Window(from, WindowSeconds).ToArray();
        // A clip asked for is looked for at every pitch the bank has it at.
        var names = candidates is null ? _clips.Keys.ToList() : _clips.Keys.Where(k => candidates.Contains(BaseName(k))).ToList();
        double total = Measure.Energy(window);
        double rms = window.Length == 0 ? 0 : Math.Sqrt(total / window.Length);
        if (window.Length < WindowFrames || rms < SilenceRms)
            return new Explanation(from, [], 0, rms);

        var chosen = new List<(string Name, int Lag, double Gain)>();
        var residual = (float[])window.Clone();
        while (chosen.Count < 5)
        {
            var left = names.Where(n => chosen.All(c => BaseName(c.Name) != BaseName(n))).ToList();
            if (left.Count == 0) break;
            var (re, im) = Fft.Forward(residual, _m);
            var best = left.Select(n => (Name: n, M: Match(re, im, n, Measure.Energy(residual)))).MaxBy(b => b.M.Explained);
            double share = best.M.Explained * Measure.Energy(residual) / total;
            if (share < MinShare) break;
            chosen.Add((best.Name, best.M.Lag, best.M.Gain));
            Subtract(residual, best.Name, best.M.Lag, best.M.Gain);
        }

        // Refit each clip against the window less all the others: the first fits took in some of each other.
        for (int pass = 0; pass < 2; pass++)
            for (int k = 0; k < chosen.Count; k++)
            {
                var others = (float[])window.Clone();
                for (int j = 0; j < chosen.Count; j++)
                    if (j != k) Subtract(others, chosen[j].Name, chosen[j].Lag, chosen[j].Gain);
                var (re, im) = Fft.Forward(others, _m);
                var m = Match(re, im, chosen[k].Name, Measure.Energy(others));
                chosen[k] = (chosen[k].Name, m.Lag, m.Gain);
            }

        residual = (float[])window.Clone();
        var found = new List<Found>();
        foreach (var c in chosen)
        {
            double before = Measure.Energy(residual);
            Subtract(residual, c.Name, c.Lag, c.Gain);
            found.Add(new Found(c.Name, c.Gain, (before - Measure.Energy(residual)) / total, c.Lag / (double)Recording.Rate));
        }
        found.RemoveAll(f => f.Share < MinShare / 2);
        return new Explanation(from, found.OrderByDescending(f => f.Share).ToList(), Measure.Energy(residual) / total, rms);
    }

    private (double Explained, double Gain, int Lag) Match(double[] wr, double[] wi, string name, double windowEnergy)
    {
        var (samples, lags, rr, ri, energy) = _clips[name];
        var cr = Fft.Correlation(wr, wi, rr, ri);   // c[lag] = Σ window[n]·clip[n + lag]
        var best = (Explained: 0.0, Gain: 0.0, Lag: 0);
        if (windowEnergy <= 0) return best;
        for (int lag = 0; lag < lags && lag + WindowFrames <= samples.Length; lag++)
        {
            double e = energy[lag + WindowFrames] - energy[lag];
            if (e <= 1e-9) continue;
            double c = cr[lag];
            if (c <= 0) continue;
            double explained = c * c / (e * windowEnergy);
            if (explained > best.Explained) best = (explained, c / e, lag);
        }
        return best;
    }

    private void Subtract(float[] x, string name, int lag, double gain)
    {
        var s = _clips[name].Samples;
        for (int i = 0; i < x.Length && lag + i < s.Length; i++) x[i] = (float)(x[i] - gain * s[lag + i]);
    }
}
