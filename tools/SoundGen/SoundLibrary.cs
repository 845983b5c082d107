/*
 * Turns the synthesisers' raw signals into finished 16-bit clips and stores them as WAV files.
 * RenderAll runs each synthesiser, brings loops to a common loudness and one-shots to their own
 * level, then quantizes the result into Clip records. WriteAll encodes those records to disk,
 * rendering them first if the caller passes none. The idle loop has to be rendered and mastered
 * before the start clip, which ends on its samples.
 */
namespace SoundGen;

/// <summary>A finished clip: 16-bit samples at <see cref="SoundLibrary.SampleRate"/>.</summary>
public sealed record Clip(string Name, bool IsLoop, short[] Samples)
{
    public string FileName => Name + ".wav";

    public double Seconds => Samples.Length / (double)SoundLibrary.SampleRate;
}

/// <summary>The game's nine clips, how each is made, and writing them out.</summary>
public static class SoundLibrary
{
    public const int SampleRate = Dsp.SampleRate;

    /// <summary>Clip names as the game loads them (file = name + ".wav").</summary>
    public static readonly IReadOnlyList<string> ClipNames =
        ["wave", "start", "idle_gaz", "gaz", "back_gaz", "m_gaz", "hight_gaz", "click", "unlock"];

    /// <summary>The clips that play as seamless loops.</summary>
    public static readonly IReadOnlyList<string> LoopNames = ["wave", "idle_gaz", "back_gaz", "m_gaz", "hight_gaz"];

    public const double WaveSeconds = 7.0;

    // Loop lengths are whole numbers of engine cycles (4 firings) and of every LFO period.
    internal static readonly EngineLoopSpec Idle = new(Rpm: 800, Throttle: 0.10, Load: 0, Seconds: 3.0, Seed: 0x1D1E_0001);
    /// <summary>
    /// With two firings per revolution, 2400 rpm is 80 Hz, so 3 s holds 240 firings or 60 whole
    /// cycles. A change to Rpm or Seconds must keep that count whole, or the loop point breaks the
    /// firing rhythm.
    /// </summary>
    internal static readonly EngineLoopSpec Medium = new(Rpm: 2400, Throttle: 0.50, Load: 0, Seconds: 3.0, Seed: 0x3ED1_0002);
    internal static readonly EngineLoopSpec High = new(Rpm: 4800, Throttle: 0.90, Load: 0, Seconds: 3.0, Seed: 0x4161_0003);
    internal static readonly EngineLoopSpec Astern = new(Rpm: 1280, Throttle: 0.45, Load: 1.0, Seconds: 3.0, Seed: 0xBAC4_0004);

    private const ulong WaveSeed = 0x5EA0_0005, StartSeed = 0x57A2_0006, GazSeed = 0x6A20_0007, ClickSeed = 0xC11C_0008,
        UnlockSeed = 0x0B1E_0009;

    /// <summary>Firing frequency (Hz) an engine loop is built on.</summary>
    public static double DesignFiringHz(string loopName) => loopName switch
    {
        "idle_gaz" => Idle.FiringHz,
        "m_gaz" => Medium.FiringHz,
        "hight_gaz" => High.FiringHz,
        "back_gaz" => Astern.FiringHz,
        _ => throw new ArgumentException($"not an engine loop: {loopName}", nameof(loopName)),
    };

    /// <summary>Renders every clip, in <see cref="ClipNames"/> order. Deterministic.</summary>
    public static IReadOnlyList<Clip> RenderAll()
    {
        // Idle is mastered here rather than through Loop because StarterSynth also needs its raw
        // render, its Master and its mastered samples. Sharing idleFinal makes the end of "start"
        // match the end of "idle_gaz" sample for sample.
        var idle = EngineSynth.RenderLoop(Idle);
        var idleMaster = Master.ForLoop(idle.Signal, Master.LoopLufs);
        var idleFinal = idleMaster.Apply(idle.Signal);

        var clips = new Dictionary<string, Clip>
        {
            ["wave"] = Loop("wave", WaterSynth.RenderLoop(WaveSeconds, WaveSeed)),
            ["start"] = OneShot("start", StarterSynth.Render(idle, idleFinal, idleMaster, Idle.Throttle, StartSeed)),
            ["idle_gaz"] = new Clip("idle_gaz", true, WavFile.Quantize(idleFinal)),
            ["gaz"] = OneShot("gaz", Gaz()),
            ["back_gaz"] = Loop("back_gaz", EngineSynth.RenderLoop(Astern).Signal),
            ["m_gaz"] = Loop("m_gaz", EngineSynth.RenderLoop(Medium).Signal),
            ["hight_gaz"] = Loop("hight_gaz", EngineSynth.RenderLoop(High).Signal),
            ["click"] = OneShot("click", Click()),
            ["unlock"] = OneShot("unlock", Unlock()),
        };
        // The order comes from ClipNames, not the dictionary. A name without an entry throws here,
        // and an entry missing from ClipNames is rendered but dropped.
        return [.. ClipNames.Select(name => clips[name])];
    }

    /// <summary>Writes every clip as &lt;name&gt;.wav into <paramref name="directory"/>; returns the paths.</summary>
    public static IReadOnlyList<string> WriteAll(string directory, IReadOnlyList<Clip>? clips = null)
    {
        Directory.CreateDirectory(directory);
        var paths = new List<string>();
        foreach (var clip in clips ?? RenderAll())
        {
            string path = Path.Combine(directory, clip.FileName);
            // An existing file of the same name is overwritten.
            File.WriteAllBytes(path, WavFile.Encode(clip.Samples));
            paths.Add(path);
        }
        return paths;
    }

    /// <summary>
    /// The drive is solved on the same raw signal it is then applied to, so raw must be unmastered.
    /// </summary>
    private static Clip Loop(string name, double[] raw) =>
        new(name, true, WavFile.Quantize(Master.ForLoop(raw, Master.LoopLufs).Apply(raw)));

    /// <summary>
    /// Only quantizes: the caller has already set the level.
    /// </summary>
    private static Clip OneShot(string name, double[] mastered) => new(name, false, WavFile.Quantize(mastered));

    private static double[] Click()
    {
        var y = ClickSynth.Render(ClickSeed);
        // At so low a drive tanh is almost linear, so this is in effect plain peak scaling.
        return Master.ForPeak(y, drive: 0.01).Apply(y);
    }

    private static double[] Unlock()
    {
        var y = UnlockSynth.Render(UnlockSeed);
        // Only slight saturation: a half-scale input comes out at tanh(0.1)/tanh(0.2), about 0.505
        // of the peak.
        var mastered = Master.ForPeak(y, drive: 0.2).Apply(y);
        mastered[0] = 0;
        mastered[^1] = 0;
        return mastered;
    }

    /// <summary>"gaz": a throttle blip from idle up to ~4700 rpm and falling back, ~1.1 s.</summary>
    private static double[] Gaz()
    {
        const double seconds = 1.1;
        // Heads for 4700 rpm but is cut off at 0.55 s, where it has reached about 4624. The fall
        // in Rpm starts from that same value, so speed has no jump, and decays towards 1500,
        // reaching about 1756 at 1.1 s.
        static double Rise(double t) => 850 + 3850 * (1 - Math.Exp(-(t - 0.04) / 0.13));
        static double Rpm(double t) => t < 0.04 ? 850
            : t < 0.55 ? Rise(t)
            : 1500 + (Rise(0.55) - 1500) * Math.Exp(-(t - 0.55) / 0.22);
        // Throttle opens 10 ms before the revs start to climb and closes 50 ms before they fall,
        // so the engine speed follows it.
        static double Open(double t) => 0.12 + 0.88 * (1 - Math.Exp(-(t - 0.03) / 0.03));
        static double Throttle(double t) => t < 0.03 ? 0.12
            : t < 0.5 ? Open(t)
            : 0.15 + (Open(0.5) - 0.15) * Math.Exp(-(t - 0.5) / 0.06);

        var y = EngineSynth.RenderSweep(Rpm, Throttle, preroll: 0.3, seconds, GazSeed);
        int n = y.Length;
        int fadeIn = (int)(0.008 * SampleRate), fadeOut = (int)(0.2 * SampleRate);
        for (int i = 0; i < n; i++)
        {
            double g = 1;
            if (i < fadeIn)
            {
                g = Math.Pow(Math.Sin(0.5 * Math.PI * i / fadeIn), 2);
            }
            if (i >= n - fadeOut)
            {
                // Dividing by fadeOut - 1 puts the zero of the cosine on the last sample, not one
                // past it.
                g *= Math.Pow(Math.Cos(0.5 * Math.PI * (i - (n - fadeOut)) / (fadeOut - 1)), 2);
            }
            y[i] *= g;
        }
        // Mastering follows the fades so that the peak is measured on the shaped signal. Drive 1.0
        // thickens the body: half-scale input comes out at about 0.61 of the peak.
        var mastered = Master.ForPeak(y, drive: 1.0).Apply(y);
        // Pins both ends to exact zero, since the cosine of a rounded π/2 leaves a tiny remainder.
        mastered[0] = 0;
        mastered[n - 1] = 0;
        return mastered;
    }
}
