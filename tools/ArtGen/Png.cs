/*
 * Converts between raw RGBA bytes and PNG files without an imaging library. Encode tries five
 * filters on every row, compresses the filtered rows as one zlib stream and wraps it in
 * checksummed chunks. Decode walks the chunks, checks each CRC, inflates the joined data and
 * undoes the filters. Filter and the loop in Decode must predict identically, or pictures will not
 * survive a round trip.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace ArtGen;

/// <summary>Minimal PNG for 8-bit RGBA pictures: an encoder with per-row filters and a decoder for the same subset.</summary>
public static class Png
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Encodes RGBA8 pixels (row-major from the top row) as a PNG file.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixels must be width × height × 4 bytes", nameof(rgba));
        int stride = width * 4;
        // Each row is preceded by one byte naming its filter. A 2 × 3 picture has a stride of 8
        // and takes (8 + 1) × 3 = 27 bytes.
        var raw = new byte[(stride + 1) * height];
        var trial = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * stride, stride);
            // Prediction uses the unfiltered pixels of the row above. The top row has none, and
            // the empty span makes Filter read zeros.
            var prev = y > 0 ? rgba.Slice((y - 1) * stride, stride) : default;
            // Pick the filter with the smallest sum of absolute residuals (the usual heuristic).
            long best = long.MaxValue; int bestFilter = 0;
            for (int f = 0; f < 5; f++)
            {
                long sum = Filter(f, row, prev, trial);
                // Strictly less, so a tie keeps the lower-numbered filter.
                if (sum < best) { best = sum; bestFilter = f; }
            }
            raw[y * (stride + 1)] = (byte)bestFilter;
            // Filtered again because trial now holds the output of filter 4, whichever filter won.
            Filter(bestFilter, row, prev, raw.AsSpan(y * (stride + 1) + 1, stride));
        }

        using var zbuf = new MemoryStream();
        // The compressor must be disposed before zbuf is read, as that writes out the end of the
        // stream; leaveOpen keeps zbuf usable afterwards.
        using (var z = new ZLibStream(zbuf, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);

        using var outp = new MemoryStream();
        outp.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8; ihdr[9] = 6; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0; // 8 bits, RGBA, deflate, adaptive filters, no interlace
        WriteChunk(outp, "IHDR", ihdr);
        WriteChunk(outp, "IDAT", zbuf.ToArray());
        WriteChunk(outp, "IEND", []);
        return outp.ToArray();
    }

    /// <summary>Decodes an 8-bit RGBA, non-interlaced PNG (what <see cref="Encode"/> writes).</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < 8 || !file[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file[pos..]);
            var type = System.Text.Encoding.ASCII.GetString(file.Slice(pos + 4, 4));
            var data = file.Slice(pos + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file[(pos + 8 + len)..]);
            // The checksum covers the type and the data but not the length, hence len + 4 bytes
            // starting at the type.
            if (crc != Crc(file.Slice(pos + 4, len + 4))) throw new InvalidDataException($"bad CRC in {type}");
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[9] != 6 || data[12] != 0) throw new NotSupportedException("only 8-bit RGBA, non-interlaced");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Length, type and CRC take 4 bytes each, plus the data. Unknown chunk types are
            // passed over here, and several IDAT chunks are simply joined in file order.
            pos += 12 + len;
        }
        int stride = width * 4;
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        // Throws if the stream holds fewer bytes than the header's size calls for.
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);
        var px = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int f = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = px.AsSpan(y * stride, stride);
            var prev = y > 0 ? px.AsSpan((y - 1) * stride, stride) : default;
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left bytes of the same channel, 4 bytes being one pixel.
                // They come from finished output, so rows must be decoded top down and bytes left
                // to right.
                int a = i >= 4 ? dst[i - 4] : 0, b = y > 0 ? prev[i] : 0, c = i >= 4 && y > 0 ? prev[i - 4] : 0;
                int pred = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => throw new InvalidDataException("bad filter") };
                // The cast wraps modulo 256 and so reverses the encoder: 10 predicted as 20 is
                // stored as 246, and 246 + 20 = 266 wraps back to 10.
                dst[i] = (byte)(src[i] + pred);
            }
        }
        return (width, height, px);
    }

    private static long Filter(int f, ReadOnlySpan<byte> row, ReadOnlySpan<byte> prev, Span<byte> dst)
    {
        long sum = 0;
        bool hasPrev = !prev.IsEmpty;
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= 4 ? row[i - 4] : 0, b = hasPrev ? prev[i] : 0, c = i >= 4 && hasPrev ? prev[i - 4] : 0;
            int pred = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => Paeth(a, b, c) };
            byte v = (byte)(row[i] - pred);
            dst[i] = v;
            // Reads the byte as a signed distance from zero, so 246 counts as 10 rather than 246.
            sum += v < 128 ? v : 256 - v;
        }
        return sum;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Picks the neighbour closest to a + b - c. For 10, 20 and 12 the estimate is 18, so b
        // wins. Ties must resolve in the order a, b, c, as PNG decoders expect.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head[4..]);
        s.Write(head);
        s.Write(data);
        // Type and data are copied together because Crc takes one contiguous span.
        var forCrc = new byte[4 + data.Length];
        head[4..].CopyTo(forCrc);
        data.CopyTo(forCrc.AsSpan(4));
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(forCrc));
        s.Write(crc);
    }

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        // Standard CRC-32: start with all bits set, consume a byte per table lookup, and invert at
        // the end.
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Each entry is the effect of shifting one byte value through the reflected
            // polynomial, eight bits at a time, so Crc need not loop over bits.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
