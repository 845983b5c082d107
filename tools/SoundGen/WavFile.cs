/*
 * Turns floating-point audio into the bytes of a WAV file in two steps: Quantize scales samples to
 * 16-bit integers, and Encode puts a 44-byte header before them.
 */
using System.Buffers.Binary;

namespace SoundGen;

/// <summary>Writes 16-bit PCM mono WAV (RIFF/WAVE, a "fmt " and a "data" chunk).</summary>
public static class WavFile
{
    public static short[] Quantize(ReadOnlySpan<double> x)
    {
        var s = new short[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            // Full scale is ±1.0; louder input is clipped, so -1.2 gives -39320 and is stored as
            // -32767. Clamping before the cast prevents wrap-around, and -32768 is never produced.
            s[i] = (short)Math.Clamp(Math.Round(x[i] * 32767.0), -32767, 32767);
        }
        return s;
    }

    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate = Dsp.SampleRate)
    {
        const int channels = 1, bits = 16;
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var w = b.AsSpan();
        "RIFF"u8.CopyTo(w);
        // The RIFF size leaves out its own 8-byte tag and size field, hence 44 - 8 = 36 plus the
        // data.
        BinaryPrimitives.WriteInt32LittleEndian(w[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(w[8..]);
        "fmt "u8.CopyTo(w[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(w[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(w[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(w[24..], sampleRate);
        // Bytes per second: a rate of 48000 gives 96000.
        BinaryPrimitives.WriteInt32LittleEndian(w[28..], sampleRate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(w[32..], channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(w[34..], bits);
        "data"u8.CopyTo(w[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(w[(44 + 2 * i)..], samples[i]);
        }
        return b;
    }
}
