using System.Buffers.Binary;
using System.Text;

namespace GameEngine;

/// <summary>
/// Which code points a set of TrueType fonts can draw, read from their cmap tables (no window, no font library), so tests
/// can check that every text the game shows has its glyphs.
/// </summary>
public sealed class FontCoverage
{
    private readonly HashSet<int> _covered = new();

    public int Count => _covered.Count;

    public static FontCoverage Load(IEnumerable<string> ttfFiles)
    {
        var c = new FontCoverage();
        foreach (var f in ttfFiles) c.Add(File.ReadAllBytes(f));
        return c;
    }

    public bool Covers(int codepoint) => _covered.Contains(codepoint);

    /// <summary>Distinct code points of <paramref name="text"/> that no font has, in order of appearance (control characters aside).</summary>
    public List<int> Missing(string text)
    {
        var missing = new List<int>();
        foreach (var r in text.EnumerateRunes())
            if (!Rune.IsControl(r) && !_covered.Contains(r.Value) && !missing.Contains(r.Value)) missing.Add(r.Value);
        return missing;
    }

    /// <summary>Adds a font's mapped code points (glyph 0, the "missing" box, does not count).</summary>
    public void Add(ReadOnlySpan<byte> ttf)
    {
        if (ttf.Length < 12) throw new InvalidDataException("not a TrueType font");
        int tables = U16(ttf, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (ttf.Slice(rec, 4).SequenceEqual("cmap"u8)) { cmap = (int)U32(ttf, rec + 8); break; }
        }
        if (cmap < 0) throw new InvalidDataException("font has no cmap table");
        int subtables = U16(ttf, cmap + 2);
        int best = -1, bestScore = -1;
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(ttf, rec), encoding = U16(ttf, rec + 2);
            int offset = cmap + (int)U32(ttf, rec + 4);
            int format = U16(ttf, offset);
            // Prefer the full Unicode table (format 12), then the BMP one (format 4).
            int score = format == 12 && (platform == 0 || (platform == 3 && encoding == 10)) ? 2
                : format == 4 && (platform == 0 || (platform == 3 && encoding == 1)) ? 1 : -1;
            if (score > bestScore) { bestScore = score; best = offset; }
        }
        if (best < 0) throw new InvalidDataException("font has no Unicode cmap");
        if (bestScore == 2) ReadFormat12(ttf, best); else ReadFormat4(ttf, best);
    }

    private void ReadFormat12(ReadOnlySpan<byte> t, int o)
    {
        long groups = U32(t, o + 12);
        for (long g = 0; g < groups; g++)
        {
            int p = o + 16 + (int)g * 12;
            long start = U32(t, p), end = U32(t, p + 4), glyph = U32(t, p + 8);
            for (long cp = start; cp <= end && cp <= 0x10FFFF; cp++)
                if (glyph + (cp - start) != 0) _covered.Add((int)cp);
        }
    }

    private void ReadFormat4(ReadOnlySpan<byte> t, int o)
    {
        int segs = U16(t, o + 6) / 2;
        int ends = o + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
        for (int s = 0; s < segs; s++)
        {
            int end = U16(t, ends + s * 2), start = U16(t, starts + s * 2);
            short delta = (short)U16(t, deltas + s * 2);
            int rangeAt = ranges + s * 2, range = U16(t, rangeAt);
            for (int cp = start; cp <= end && cp != 0xFFFF; cp++)
            {
                int glyph;
                if (range == 0) glyph = (cp + delta) & 0xFFFF;
                else
                {
                    int at = rangeAt + range + (cp - start) * 2;
                    glyph = at + 1 < t.Length ? U16(t, at) : 0;
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) _covered.Add(cp);
            }
        }
    }

    private static int U16(ReadOnlySpan<byte> t, int at) => BinaryPrimitives.ReadUInt16BigEndian(t.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> t, int at) => BinaryPrimitives.ReadUInt32BigEndian(t.Slice(at, 4));
}
