namespace BoatGame.Content;

/// <summary>A small seeded generator (SplitMix64) so that props come out the same on every run and runtime.</summary>
internal struct Rng
{
    private ulong _state;

    public Rng(int seed) { _state = 0x9E3779B97F4A7C15UL ^ (uint)seed * 0xD1B54A32D192ED03UL; }

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextULong() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + (max - min) * Next();
}
