using System.Numerics;
using GameEngine;

namespace BoatGame.Boat;

/// <summary>How rough the sea is; the values are what the preferences store.</summary>
public enum SeaState
{
    /// <summary>The flat plane at height 0: no waves at all.</summary>
    Calm = 0,
    /// <summary>A long swell under half a metre crest to trough, with small chop.</summary>
    Light = 1,
    /// <summary>About a metre of shorter, steeper waves.</summary>
    Choppy = 2,
}

/// <summary>
/// The sea surface: a sum of a few travelling sine waves, h(x, z, t) = Σ A·sin(k·(d·p) − ω·t + φ), with the deep-water
/// speed ω = √(g·k). It is the one wave function of the game: the buoyancy and the hull forces sample it at every voxel
/// and panel, and the water shader draws the same waves from the uniforms it is given (<see cref="WriteUniforms"/>).
/// The waves fade out far from the sea grid's centre, as the grid draws them, so a floating thing far away rides the
/// flat water that is drawn there. Metres, seconds; y up, game coordinates (the renderer's world mirrors z).
/// </summary>
public sealed class Sea
{
    /// <summary>The preference that keeps the chosen sea state between runs.</summary>
    public const string PreferenceKey = "SeaState";

    /// <summary>Most waves a sea state has; the shader declares this many.</summary>
    public const int MaxWaves = 5;

    private const float Gravity = 9.81f;

    /// <summary>One wave: travel direction (degrees from +z toward +x), wavelength (m), amplitude (m), phase (rad).</summary>
    public readonly record struct Wave(float Heading, float Length, float Amplitude, float Phase);

    // Wavelengths of at least 9 m keep four grid cells (2.5 m) per wave; shorter ripples are the shader's alone.
    private static readonly Wave[] LightWaves =
    [
        new(20f, 46f, 0.15f, 0f),       // the swell: 0.3 m crest to trough, a 5.4 s period
        new(-38f, 29f, 0.075f, 1.9f),
        new(72f, 15f, 0.05f, 4.1f),     // chop
        new(148f, 10.5f, 0.035f, 0.7f),
        new(-105f, 9f, 0.025f, 2.8f),
    ];

    private static readonly Wave[] ChoppyWaves =
    [
        new(15f, 27f, 0.27f, 0f),       // crests about a metre above the troughs where the trains meet
        new(-42f, 18f, 0.17f, 2.3f),
        new(58f, 12.5f, 0.12f, 4.4f),
        new(112f, 10f, 0.08f, 1.2f),
        new(-128f, 9f, 0.05f, 5.3f),
    ];

    private readonly GameTime? _time;
    private SeaState _state;
    private int _count;
    // The waves as the hot loops want them: direction (x, z), wave number k = 2π/λ, amplitude, angular speed, phase.
    private readonly float[] _dx = new float[MaxWaves], _dz = new float[MaxWaves], _k = new float[MaxWaves];
    private readonly float[] _a = new float[MaxWaves], _w = new float[MaxWaves], _phase = new float[MaxWaves];

    /// <param name="state">The sea state.</param>
    /// <param name="time">The game time whose physics steps the sea moves with; without one the sea stands at t = 0.</param>
    public Sea(SeaState state, GameTime? time = null)
    {
        _time = time;
        Load(state);
    }

    /// <summary>
    /// The sea state. Setting it changes the waves at once, for the physics and (through <see cref="Version"/>) for the
    /// water drawn: the player's choice in the settings applies on the water it is made over.
    /// </summary>
    public SeaState State
    {
        get => _state;
        set
        {
            if (value == _state || !Enum.IsDefined(value)) return;
            Load(value);
            Version++;
        }
    }

    /// <summary>Counts the changes of <see cref="State"/>: a material written at another count needs <see cref="WriteUniforms"/> again.</summary>
    public int Version { get; private set; }

    private void Load(SeaState state)
    {
        _state = state;
        var waves = WavesOf(state);
        _count = waves.Length;
        for (int i = 0; i < _count; i++)
        {
            var w = waves[i];
            float heading = w.Heading * MathF.PI / 180f;
            _dx[i] = MathF.Sin(heading);
            _dz[i] = MathF.Cos(heading);
            _k[i] = 2f * MathF.PI / w.Length;
            _a[i] = w.Amplitude;
            _w[i] = MathF.Sqrt(Gravity * _k[i]);
            _phase[i] = w.Phase;
        }
    }

    /// <summary>True for the calm sea: the surface is the plane at 0 everywhere and always.</summary>
    public bool IsFlat => _count == 0;

    /// <summary>The waves of a sea state (none for calm).</summary>
    public static ReadOnlySpan<Wave> WavesOf(SeaState state) => state switch
    {
        SeaState.Light => LightWaves,
        SeaState.Choppy => ChoppyWaves,
        _ => [],
    };

    /// <summary>Where the drawn waves are at full height around the grid's centre, and where they are gone (m, along x or z).</summary>
    public static readonly Vector2 FadeRadii = new(70f, 112f);

    /// <summary>The sea grid's centre on the water (x, z); the waves fade out with the distance from it.</summary>
    public Vector2 FadeCentre { get; set; }

    /// <summary>
    /// The sea's clock (s): the time of the pose a physics step starts from while it runs, and between steps the time of
    /// the interpolated pose that is drawn. It stands still while game time does.
    /// </summary>
    public float Now
    {
        get
        {
            if (_time is null) return 0f;
            double steps = _time.PhysicsStepCount - 1 + (_time.InPhysicsStep ? 0f : _time.PhysicsInterpolation);
            return (float)(Math.Max(0.0, steps) * GameTime.FixedStep);
        }
    }

    /// <summary>Height of the surface at (x, z) now.</summary>
    public float Height(float x, float z) => IsFlat ? 0f : Height(x, z, Now);

    /// <summary>Height of the surface at (x, z) at time <paramref name="t"/>.</summary>
    public float Height(float x, float z, float t)
    {
        if (IsFlat) return 0f;
        float amp = Fade(x, z);
        if (amp <= 0f) return 0f;
        float h = 0f;
        for (int i = 0; i < _count; i++) h += _a[i] * MathF.Sin(_k[i] * (_dx[i] * x + _dz[i] * z) - _w[i] * t + _phase[i]);
        return h * amp;
    }

    /// <summary>
    /// Height of the surface at (x, z) at time <paramref name="t"/> and the water's own velocity there (m/s): the rise and
    /// fall of the surface and, along each wave's direction, its orbital motion (forward under a crest, back in a trough).
    /// </summary>
    public float Sample(float x, float z, float t, out Vector3 velocity)
    {
        velocity = Vector3.Zero;
        if (IsFlat) return 0f;
        float amp = Fade(x, z);
        if (amp <= 0f) return 0f;
        float h = 0f, vx = 0f, vy = 0f, vz = 0f;
        for (int i = 0; i < _count; i++)
        {
            var (s, c) = MathF.SinCos(_k[i] * (_dx[i] * x + _dz[i] * z) - _w[i] * t + _phase[i]);
            float a = _a[i];
            h += a * s;
            float aw = a * _w[i];
            vy -= aw * c;
            vx += aw * s * _dx[i];
            vz += aw * s * _dz[i];
        }
        velocity = new Vector3(vx, vy, vz) * amp;
        return h * amp;
    }

    /// <summary>The surface's upward normal at (x, z) at time <paramref name="t"/>.</summary>
    public Vector3 Normal(float x, float z, float t)
    {
        if (IsFlat) return Vector3.UnitY;
        float amp = Fade(x, z);
        if (amp <= 0f) return Vector3.UnitY;
        float sx = 0f, sz = 0f;
        for (int i = 0; i < _count; i++)
        {
            float c = _a[i] * _k[i] * MathF.Cos(_k[i] * (_dx[i] * x + _dz[i] * z) - _w[i] * t + _phase[i]);
            sx += c * _dx[i];
            sz += c * _dz[i];
        }
        return Vector3.Normalize(new Vector3(-sx * amp, 1f, -sz * amp));
    }

    /// <summary>Full height 1 within the inner fade radius of the grid's centre, 0 past the outer one, smooth between.</summary>
    private float Fade(float x, float z)
    {
        float edge = MathF.Max(MathF.Abs(x - FadeCentre.X), MathF.Abs(z - FadeCentre.Y));
        if (edge <= FadeRadii.X) return 1f;
        if (edge >= FadeRadii.Y) return 0f;
        float u = (edge - FadeRadii.X) / (FadeRadii.Y - FadeRadii.X);
        return 1f - u * u * (3f - 2f * u);
    }

    /// <summary>Names the water shader reads the waves from: "waveDir0" … (directions) and "wave0" … (k, amplitude, ω, phase).</summary>
    public static string WaveDirection(int i) => DirectionNames[i];

    public static string WaveUniform(int i) => WaveNames[i];

    private static readonly string[] DirectionNames = ["waveDir0", "waveDir1", "waveDir2", "waveDir3", "waveDir4"];
    private static readonly string[] WaveNames = ["wave0", "wave1", "wave2", "wave3", "wave4"];

    /// <summary>
    /// Gives a water material this sea's waves: each one's travel direction as a world direction (the renderer hands it
    /// to the shader in the world it draws in, as it does the shader's own positions) and (k, amplitude, ω, phase).
    /// Unused slots have amplitude 0.
    /// </summary>
    public void WriteUniforms(Material material)
    {
        for (int i = 0; i < MaxWaves; i++)
        {
            bool used = i < _count;
            material.WorldDirections[DirectionNames[i]] = used ? new Vector3(_dx[i], 0f, _dz[i]) : Vector3.UnitX;
            material.Uniforms[WaveNames[i]] = used ? new Vector4(_k[i], _a[i], _w[i], _phase[i]) : Vector4.Zero;
        }
    }
}
