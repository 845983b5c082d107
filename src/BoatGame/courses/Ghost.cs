using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace BoatGame.Courses;

/// <summary>
/// Poses stored the way a ghost keeps them: the position in centimetres and the rotation as a unit quaternion with its
/// w part not negative, each part in steps of 1/2048 (a few hundredths of a degree: the noise of finer steps doubled
/// the files), as seven integers. A pose read back from them is the same whether it comes from a recording in memory
/// or from a file.
/// </summary>
public static class GhostPoses
{
    public const int Channels = 7;
    /// <summary>Position steps per metre.</summary>
    public const float PositionSteps = 100f;
    public const float RotationSteps = 2048f;

    public static void Quantize(Vector3 position, Quaternion rotation, Span<int> into)
    {
        into[0] = Round(position.X * PositionSteps);
        into[1] = Round(position.Y * PositionSteps);
        into[2] = Round(position.Z * PositionSteps);
        var q = Quaternion.Normalize(rotation);
        if (q.W < 0f) q = Quaternion.Negate(q);
        into[3] = Round(q.X * RotationSteps);
        into[4] = Round(q.Y * RotationSteps);
        into[5] = Round(q.Z * RotationSteps);
        into[6] = Round(q.W * RotationSteps);
    }

    public static Vector3 Position(ReadOnlySpan<int> q) => new(q[0] / PositionSteps, q[1] / PositionSteps, q[2] / PositionSteps);

    /// <summary>The rotation the seven integers stand for; identity for parts that make no rotation (all zero).</summary>
    public static Quaternion Rotation(ReadOnlySpan<int> q)
    {
        var r = new Quaternion(q[3] / RotationSteps, q[4] / RotationSteps, q[5] / RotationSteps, q[6] / RotationSteps);
        float len = r.Length();
        return len > 0.5f ? Quaternion.Normalize(r) : Quaternion.Identity;
    }

    private static int Round(float v) => (int)MathF.Round(Math.Clamp(v, -1e9f, 1e9f));
}

/// <summary>The boat's pose at every physics step of a run, as <see cref="GhostPoses"/> keeps them; sized once for the run's time limit.</summary>
public sealed class GhostRecorder(int capacity)
{
    private readonly int[] _q = new int[capacity * GhostPoses.Channels];

    public int Capacity { get; } = capacity;
    public int Count { get; private set; }
    /// <summary>The run went on past the capacity: the poses stop there and the recording makes no ghost.</summary>
    public bool Overflowed { get; private set; }

    public void Clear() { Count = 0; Overflowed = false; }

    public void Record(Vector3 position, Quaternion rotation)
    {
        if (Count == Capacity) { Overflowed = true; return; }
        GhostPoses.Quantize(position, rotation, _q.AsSpan(Count * GhostPoses.Channels, GhostPoses.Channels));
        Count++;
    }

    public ReadOnlySpan<int> Quantized => _q.AsSpan(0, Count * GhostPoses.Channels);
}

/// <summary>A recorded run: who drove what, its result and splits, and the pose of every physics step from the start.</summary>
public sealed class GhostRun
{
    public required string Course { get; init; }
    public required int Boat { get; init; }
    public required int ResultMs { get; init; }
    /// <summary>Time at each gate, as <see cref="CourseRun.SplitsMs"/>.</summary>
    public required int[] SplitsMs { get; init; }
    public required Vector3[] Positions { get; init; }
    public required Quaternion[] Rotations { get; init; }

    public int Count => Positions.Length;

    /// <summary>A run from the quantized poses of a recording.</summary>
    public static GhostRun From(string course, int boat, int resultMs, int[] splitsMs, ReadOnlySpan<int> quantized)
    {
        int n = quantized.Length / GhostPoses.Channels;
        var positions = new Vector3[n];
        var rotations = new Quaternion[n];
        for (int i = 0; i < n; i++)
        {
            var q = quantized.Slice(i * GhostPoses.Channels, GhostPoses.Channels);
            positions[i] = GhostPoses.Position(q);
            rotations[i] = GhostPoses.Rotation(q);
        }
        return new GhostRun { Course = course, Boat = boat, ResultMs = resultMs, SplitsMs = (int[])splitsMs.Clone(), Positions = positions, Rotations = rotations };
    }
}

/// <summary>
/// The ghost file: a small header (magic, version, course, boat, step length, counts, result, splits), the poses as the
/// differences of each of the seven integers from the value its last two predict, zigzag varints, Brotli-compressed,
/// and an FNV-1a checksum of all the bytes before it. Little-endian throughout.
/// </summary>
public static class GhostFile
{
    public static ReadOnlySpan<byte> Magic => "BGHOST"u8;
    public const byte Version = 1;
    /// <summary>The physics step the poses were taken at, milliseconds; a file of another step is not this game's.</summary>
    public const int StepMs = 20;
    /// <summary>Ghost files are a few KiB; anything larger is not read.</summary>
    public const int MaxBytes = 1024 * 1024;
    /// <summary>Poses in one file at most (an hour of steps).</summary>
    public const int MaxPoses = 180_000;

    /// <exception cref="ArgumentException">More poses than a file holds, or the splits do not fit.</exception>
    public static byte[] Write(string course, int boat, int resultMs, ReadOnlySpan<int> splitsMs, ReadOnlySpan<int> quantized)
    {
        int n = quantized.Length / GhostPoses.Channels;
        if (n > MaxPoses || splitsMs.Length > byte.MaxValue) throw new ArgumentException("too many poses or gates for a ghost file");
        var raw = new MemoryStream(n * 4 + 16);
        for (int c = 0; c < GhostPoses.Channels; c++)
        {
            long p1 = 0, p2 = 0;
            for (int i = 0; i < n; i++)
            {
                long v = quantized[i * GhostPoses.Channels + c];
                long predicted = i == 0 ? 0 : i == 1 ? p1 : 2 * p1 - p2;
                WriteVarint(raw, ZigZag(v - predicted));
                p2 = p1; p1 = v;
            }
        }
        byte[] packed;
        using (var compressed = new MemoryStream())
        {
            using (var brotli = new BrotliStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
                brotli.Write(raw.GetBuffer(), 0, (int)raw.Length);
            packed = compressed.ToArray();
        }

        var id = Encoding.UTF8.GetBytes(course);
        var f = new MemoryStream(64 + packed.Length);
        f.Write(Magic);
        f.WriteByte(Version);
        f.WriteByte((byte)id.Length);
        f.Write(id);
        f.WriteByte((byte)boat);
        Int32(f, StepMs);
        Int32(f, n);
        Int32(f, resultMs);
        f.WriteByte((byte)splitsMs.Length);
        foreach (int s in splitsMs) Int32(f, s);
        Int32(f, (int)raw.Length);
        Int32(f, packed.Length);
        f.Write(packed);
        Int32(f, (int)Fnv1a(f.GetBuffer().AsSpan(0, (int)f.Length)));
        return f.ToArray();
    }

    /// <summary>
    /// The run in <paramref name="bytes"/> if it is a sound ghost of this course, boat and gate count; otherwise null and
    /// <paramref name="why"/> says what is wrong with it, for one log line.
    /// </summary>
    public static GhostRun? Read(ReadOnlySpan<byte> bytes, string course, int boat, int gates, out string? why)
    {
        why = null;
        try { return Parse(bytes, course, boat, gates, ref why); }
        // Brotli reports a stream that is not its own as an invalid operation.
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or OverflowException or InvalidOperationException)
        {
            why = "damaged (" + e.Message + ")";
            return null;
        }
    }

    private static GhostRun? Parse(ReadOnlySpan<byte> bytes, string course, int boat, int gates, ref string? why)
    {
        if (bytes.Length > MaxBytes) { why = $"{bytes.Length} bytes, over the {MaxBytes}-byte limit"; return null; }
        if (bytes.Length < Magic.Length + 1 || !bytes[..Magic.Length].SequenceEqual(Magic)) { why = "not a ghost file"; return null; }
        if (bytes.Length < Magic.Length + 8) { why = "cut short"; return null; }
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..]);
        if (stored != Fnv1a(bytes[..^4])) { why = "damaged (checksum)"; return null; }
        var r = new Reader(bytes[..^4]);
        r.Skip(Magic.Length);
        int version = r.Byte();
        if (version != Version) { why = $"version {version}, this game reads {Version}"; return null; }
        var id = Encoding.UTF8.GetString(r.Bytes(r.Byte()));
        int fileBoat = r.Byte();
        if (id != course || fileBoat != boat) { why = $"a ghost of course '{Excerpt(id)}' with boat {fileBoat}, not of '{course}' with boat {boat}"; return null; }
        int step = r.Int32();
        if (step != StepMs) { why = $"poses taken every {step} ms, not every {StepMs} ms"; return null; }
        int n = r.Int32();
        if (n is < 1 or > MaxPoses) { why = $"{n} poses"; return null; }
        int result = r.Int32();
        if (result <= 0) { why = $"a result of {result} ms"; return null; }
        int splitCount = r.Byte();
        if (splitCount != gates) { why = $"{splitCount} gates, the course has {gates}"; return null; }
        var splits = new int[splitCount];
        for (int i = 0; i < splitCount; i++) splits[i] = r.Int32();
        int rawLength = r.Int32(), packedLength = r.Int32();
        if (rawLength < n * GhostPoses.Channels || rawLength > n * GhostPoses.Channels * 10 || packedLength != r.Left)
        {
            why = "damaged (lengths)";
            return null;
        }
        var raw = new byte[rawLength];
        using (var brotli = new BrotliStream(new MemoryStream(r.Bytes(packedLength).ToArray()), CompressionMode.Decompress))
        {
            int at = 0, got;
            while (at < raw.Length && (got = brotli.Read(raw, at, raw.Length - at)) > 0) at += got;
            if (at != raw.Length || brotli.ReadByte() != -1) { why = "damaged (pose data)"; return null; }
        }

        var q = new int[n * GhostPoses.Channels];
        int pos = 0;
        for (int c = 0; c < GhostPoses.Channels; c++)
        {
            long p1 = 0, p2 = 0;
            for (int i = 0; i < n; i++)
            {
                long predicted = i == 0 ? 0 : i == 1 ? p1 : 2 * p1 - p2;
                long v = checked(predicted + UnZigZag(ReadVarint(raw, ref pos)));
                if (v is < int.MinValue or > int.MaxValue) { why = "damaged (pose values)"; return null; }
                q[i * GhostPoses.Channels + c] = (int)v;
                p2 = p1; p1 = v;
            }
        }
        if (pos != raw.Length) { why = "damaged (pose data)"; return null; }
        for (int i = 0; i < n; i++)
        {
            var pose = q.AsSpan(i * GhostPoses.Channels, GhostPoses.Channels);
            // Farther than any sea the game has, or parts that make no unit quaternion: not a boat's pose.
            if (Math.Abs((long)pose[0]) > 1_000_000 || Math.Abs((long)pose[2]) > 1_000_000 || Math.Abs((long)pose[1]) > 10_000 ||
                MathF.Abs(GhostPoses.Rotation(pose).Length() - 1f) > 1e-3f ||
                MathF.Abs(new Quaternion(pose[3], pose[4], pose[5], pose[6]).Length() / GhostPoses.RotationSteps - 1f) > 0.01f)
            {
                why = $"damaged (pose {i} is no boat's pose)";
                return null;
            }
        }
        return GhostRun.From(course, boat, result, splits, q);
    }

    private static string Excerpt(string s) => s.Length <= 24 ? s : s[..24] + "…";

    private static ulong ZigZag(long v) => (ulong)((v << 1) ^ (v >> 63));
    private static long UnZigZag(ulong v) => (long)(v >> 1) ^ -(long)(v & 1);

    private static void WriteVarint(Stream s, ulong v)
    {
        while (v >= 0x80) { s.WriteByte((byte)(v | 0x80)); v >>= 7; }
        s.WriteByte((byte)v);
    }

    private static ulong ReadVarint(byte[] b, ref int pos)
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            if (pos >= b.Length) throw new InvalidDataException("pose data cut short");
            byte x = b[pos++];
            v |= (ulong)(x & 0x7F) << shift;
            if (x < 0x80) return v;
        }
        throw new InvalidDataException("a pose value runs on");
    }

    private static void Int32(Stream s, int v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        s.Write(b);
    }

    internal static uint Fnv1a(ReadOnlySpan<byte> bytes)
    {
        uint h = 2166136261;
        foreach (byte b in bytes) { h ^= b; h *= 16777619; }
        return h;
    }

    private ref struct Reader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _b = bytes;
        private int _at;

        public readonly int Left => _b.Length - _at;

        public void Skip(int n) => Bytes(n);

        public ReadOnlySpan<byte> Bytes(int n)
        {
            if (n < 0 || n > Left) throw new InvalidDataException("cut short");
            var s = _b.Slice(_at, n);
            _at += n;
            return s;
        }

        public int Byte() => Bytes(1)[0];
        public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Bytes(4));
    }
}
