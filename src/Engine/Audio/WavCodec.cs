using System.Buffers.Binary;

namespace GameEngine;

/// <summary>
/// Reads RIFF/WAVE files: PCM 8 (unsigned), 16, 24 or 32 bit, or IEEE float 32/64 bit (also in the extensible
/// wrapper), mono or stereo. Anything else is refused with an <see cref="InvalidDataException"/> that says why.
/// </summary>
public static class WavCodec
{
    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    public static AudioClip Load(string path) =>
        Decode(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    /// <summary>Decodes a whole file into a clip named <paramref name="name"/>.</summary>
    public static AudioClip Decode(string name, ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");

        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        int rate = 0;
        bool haveFormat = false;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;

        int at = 12;
        while (at + 8 <= file.Length)
        {
            var id = file.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
            int body = at + 8;
            // Streaming writers leave the size at 0 or 0xFFFFFFFF; a data chunk then runs to the end of the file.
            int available = file.Length - body;
            int length = (int)Math.Min(size, available);
            if (id.SequenceEqual("fmt "u8))
            {
                if (length < 16) throw new InvalidDataException("fmt chunk shorter than 16 bytes");
                var f = file.Slice(body, length);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    // The sub-format GUID starts with the plain format code.
                    if (length < 26) throw new InvalidDataException("extensible fmt chunk too short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (size == 0 || size == uint.MaxValue) length = available;
                data = file.Slice(body, length);
                haveData = true;
                break;
            }
            at = body + length + (length & 1);   // chunks are padded to even sizes
        }

        if (!haveFormat) throw new InvalidDataException("no fmt chunk before the data");
        if (!haveData) throw new InvalidDataException("no data chunk");
        if (channels is not (1 or 2)) throw new InvalidDataException($"{channels} channels (only mono and stereo are played)");
        if (rate is <= 0 or > 768_000) throw new InvalidDataException($"sample rate {rate} Hz");
        bool ok = format switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => false,
        };
        if (!ok)
        {
            string kind = format switch { FormatPcm => "PCM", FormatFloat => "float", _ => $"format code {format}" };
            throw new InvalidDataException($"{bits}-bit {kind} is not supported (PCM 8/16/24/32-bit or float 32/64-bit)");
        }
        int bytesPerSample = bits / 8;
        if (blockAlign != channels * bytesPerSample)
            throw new InvalidDataException($"block align {blockAlign} does not match {channels} x {bits}-bit");

        int count = data.Length / bytesPerSample / channels * channels;   // a cut-off last frame is dropped
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            float v = (format, bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => ((s[2] << 24 | s[1] << 16 | s[0] << 8) >> 8) / 8388608f,
                (FormatPcm, _) => (float)(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0),
                (_, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
            };
            samples[i] = float.IsFinite(v) ? v : 0f;   // a NaN would poison the whole mix
        }
        return new AudioClip(name, rate, channels, samples);
    }
}
