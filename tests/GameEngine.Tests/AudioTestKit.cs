/*
 * Builds the inputs and takes the measurements that sound tests compare. The clip makers compute
 * mono samples directly, while WavBytes lays out a file byte by byte, so a test can give the
 * decoder layouts that a normal writer would not produce. ReadRecording goes the other way: it
 * parses a recorded file at fixed offsets and returns one channel as floats, which Rms and
 * Frequency can then measure.
 */
using System.Buffers.Binary;
using TestSupport;

namespace GameEngine.Tests;

/// <summary>Test clips, WAV bytes in any layout, and measurements of recorded sound.</summary>
internal static class AudioTestKit
{
    public static AudioClip Sine(string name, double hz, double seconds, int rate = 48000, float amp = 0.5f)
    {
        // Rounds rather than truncates, so a product a hair under a whole number does not lose a
        // frame.
        int n = (int)Math.Round(seconds * rate);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = amp * (float)Math.Sin(2 * Math.PI * hz * i / rate);
        return new AudioClip(name, rate, 1, s);
    }

    /// <summary>A mono ramp from 0 up to <paramref name="top"/>: its direction shows the playing direction.</summary>
    public static AudioClip Ramp(string name, int frames, float top = 0.5f, int rate = 48000)
    {
        var s = new float[frames];
        // The last frame lands exactly on top because the divisor is frames - 1: five frames up to
        // 0.5 give 0, 0.125, 0.25, 0.375, 0.5. It needs at least two frames.
        for (int i = 0; i < frames; i++) s[i] = top * i / (frames - 1);
        return new AudioClip(name, rate, 1, s);
    }

    public static AudioClip Constant(string name, float value, int frames, int rate = 48000) =>
        new(name, rate, 1, Enumerable.Repeat(value, frames).ToArray());

    /// <summary>A RIFF/WAVE file; <paramref name="extraChunk"/> (odd-sized, padded) goes before "fmt ".</summary>
    public static byte[] WavBytes(ushort format, ushort bits, ushort channels, int rate, byte[] data,
        bool extensible = false, byte[]? extraChunk = null)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size is written as 0 here and filled in at the end, once the total length is
        // known.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        if (extraChunk is not null)
        {
            w.Write("LIST"u8); w.Write(extraChunk.Length); w.Write(extraChunk);
            // RIFF chunks start on even offsets; the pad byte is not counted in the chunk's own
            // size.
            if ((extraChunk.Length & 1) == 1) w.Write((byte)0);
        }
        w.Write("fmt "u8); w.Write(extensible ? 40 : 16);
        // An extensible header puts 0xFFFE here and carries the real format code in its extension
        // below.
        w.Write(extensible ? (ushort)0xFFFE : format); w.Write(channels); w.Write(rate);
        w.Write(rate * channels * bits / 8); w.Write((ushort)(channels * bits / 8)); w.Write(bits);
        if (extensible)
        {
            w.Write((ushort)22); w.Write(bits); w.Write(channels == 2 ? 3 : 4);
            w.Write(format); w.Write(new byte[] { 0, 0, 0, 0, 0x10, 0, 0x80, 0, 0, 0xAA, 0, 0x38, 0x9B, 0x71 });
        }
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        // The size leaves out the eight bytes of "RIFF" and the size field: 4 data bytes after a
        // plain 44-byte header give 40.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    public sealed record Wav(int Rate, int Channels, int Bits, uint DataSize, long FileLength, float[] Left);

    /// <summary>Reads a 16-bit stereo recording by hand (also while it is still being written).</summary>
    public static Wav ReadRecording(string path)
    {
        byte[] b;
        // Sharing for read and write lets the file open while the recorder still holds it.
        using (var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)) { b = new byte[f.Length]; f.ReadExactly(b); }
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        // Holds during recording too, so the header must keep up with the file's length.
        Assert.Equal((uint)(b.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(b, 36, 4));
        uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(40));
        int ch = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22));
        int frames = (int)size / (2 * ch);
        var left = new float[frames];
        // Takes the first channel of each frame, scaled so that 32767 becomes 1.
        for (int i = 0; i < frames; i++) left[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * ch * i)) / 32767f;
        return new Wav(BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)), ch,
            BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)), size, b.Length, left);
    }

    /// <summary>RMS of [from, to) seconds of a signal at <paramref name="rate"/>.</summary>
    public static double Rms(float[] x, int rate, double from, double to)
    {
        // Clamping lets a range run past the end of the signal; at 48000 Hz, 0.25 to 0.5 s is
        // samples 12000 to 23999.
        int a = Math.Clamp((int)(from * rate), 0, x.Length), b = Math.Clamp((int)(to * rate), 0, x.Length);
        return Measure.Rms(x.AsSpan(a, b - a));
    }

    /// <summary>Frequency from rising zero crossings, Hz.</summary>
    public static double Frequency(ReadOnlySpan<float> x, int rate)
    {
        int first = -1, last = -1, count = 0;
        for (int i = 1; i < x.Length; i++)
        {
            if (x[i - 1] < 0 && x[i] >= 0)
            {
                // The first crossing only starts the measurement, so count holds whole periods.
                if (first < 0) first = i; else count++;
                last = i;
            }
        }
        // Crossings at 100, 200 and 300 at 48000 Hz give 2 * 48000 / 200 = 480 Hz. Fewer than two
        // crossings give 0.
        return count == 0 ? 0 : count * (double)rate / (last - first);
    }
}
