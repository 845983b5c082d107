/*
 * Reads a WAV file into its header fields and 16-bit samples. Load passes the file's bytes to
 * Parse, which checks the RIFF header, then steps from chunk to chunk, keeping the format and data
 * and skipping the rest. The derived members turn the samples into the length, duration and
 * floating-point signal the tests measure.
 */
using System.Buffers.Binary;
using System.Text;

namespace SoundGen.Tests;

/// <summary>A WAV file as read back from disk, independently of the tool's writer.</summary>
internal sealed record Wav(int FormatTag, int Channels, int SampleRate, int ByteRate, int BlockAlign, int BitsPerSample, short[] Samples)
{
    public int Length => Samples.Length;

    /// <summary>
    /// Samples are counted across all channels, so this is the duration for mono clips.
    /// </summary>
    public double Seconds => Samples.Length / (double)SampleRate;

    /// <summary>
    /// Dividing by 32768 maps -32768 to -1 and 32767 to just under 1. Each call builds a new array,
    /// so changing it leaves the shared samples alone.
    /// </summary>
    public double[] Normalized() => [.. Samples.Select(s => s / 32768.0)];

    /// <summary>Walks the RIFF chunks; throws on anything malformed.</summary>
    public static Wav Parse(byte[] b)
    {
        if (b.Length < 12 || Encoding.ASCII.GetString(b, 0, 4) != "RIFF" || Encoding.ASCII.GetString(b, 8, 4) != "WAVE")
        {
            throw new InvalidDataException("not RIFF/WAVE");
        }
        // The stored size excludes the first eight bytes: a 54-byte file must say 46.
        if (BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)) != b.Length - 8)
        {
            throw new InvalidDataException("RIFF size does not match the file size");
        }
        int pos = 12;
        int? tag = null, ch = null, rate = null, byteRate = null, align = null, bits = null;
        short[]? samples = null;
        // Fewer than eight bytes cannot hold a chunk header, so such a remainder ends the walk.
        while (pos + 8 <= b.Length)
        {
            string id = Encoding.ASCII.GetString(b, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            int body = pos + 8;
            // A stored size above int.MaxValue reads as negative.
            if (size < 0 || body + size > b.Length)
            {
                throw new InvalidDataException($"chunk {id} runs past the end");
            }
            var s = b.AsSpan(body, size);
            if (id == "fmt ")
            {
                // These fields take the first 16 bytes; a shorter chunk makes a read throw, and
                // extra bytes are ignored.
                tag = BinaryPrimitives.ReadInt16LittleEndian(s);
                ch = BinaryPrimitives.ReadInt16LittleEndian(s[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(s[4..]);
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(s[8..]);
                align = BinaryPrimitives.ReadInt16LittleEndian(s[12..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(s[14..]);
            }
            else if (id == "data")
            {
                if (size % 2 != 0)
                {
                    throw new InvalidDataException("odd data size for 16-bit samples");
                }
                samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(s[(2 * i)..]);
                }
            }
            // RIFF pads odd chunks to an even length: a size of 5 advances 6 bytes past the
            // header.
            pos = body + size + (size & 1);
        }
        // The format fields are set together, so checking the tag covers the other five.
        if (tag is null || samples is null)
        {
            throw new InvalidDataException("missing fmt or data chunk");
        }
        return new Wav(tag.Value, ch!.Value, rate!.Value, byteRate!.Value, align!.Value, bits!.Value, samples);
    }

    public static Wav Load(string path) => Parse(File.ReadAllBytes(path));
}
