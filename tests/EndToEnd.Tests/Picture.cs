/*
 * Decodes an image file through raylib once, in the constructor, and keeps its pixels in managed
 * arrays that are not written again. The region methods then answer simple questions about a
 * rectangle, with colours judged by a caller's predicate or by Rgb's own tolerance test.
 * Rectangles exclude their right and lower edges and are clipped to the picture, so one that lies
 * wholly outside yields the empty result instead of an error.
 */
using static Raylib_cs.Raylib;

namespace EndToEnd.Tests;

/// <summary>An RGB colour of a screenshot pixel.</summary>
public readonly record struct Rgb(byte R, byte G, byte B)
{
    /// <summary>
    /// Takes six hex digits with or without the leading #, so "#0099FF" becomes (0, 153, 255).
    /// Fewer digits throw.
    /// </summary>
    public static Rgb Hex(string hex)
    {
        var h = hex.TrimStart('#');
        return new Rgb(Convert.ToByte(h[..2], 16), Convert.ToByte(h[2..4], 16), Convert.ToByte(h[4..6], 16));
    }

    /// <summary>
    /// Each channel must be within the tolerance by itself, limits included. The bytes widen to int
    /// before subtracting, so a negative difference does not wrap.
    /// </summary>
    public bool Near(Rgb other, int tolerance) =>
        Math.Abs(R - other.R) <= tolerance && Math.Abs(G - other.G) <= tolerance && Math.Abs(B - other.B) <= tolerance;

    public int Brightness => (R + G + B) / 3;

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}";
}

/// <summary>A screenshot (or a shipped picture) read back into pixels; (0, 0) is the top-left corner.</summary>
public sealed unsafe class Picture
{
    /// <summary>
    /// Stored row by row: pixel (x, y) is at y * Width + x, and _alpha uses the same index.
    /// </summary>
    private readonly Rgb[] _px;
    private readonly byte[] _alpha;
    public int Width { get; }
    public int Height { get; }
    public string Path { get; }

    /// <summary>
    /// Static, so it is shared by all instances and lets one thread at a time through the native
    /// decoding.
    /// </summary>
    private static readonly object Gate = new();

    public Picture(string path)
    {
        Path = path;
        Assert.True(File.Exists(path), $"expected a picture at {path}, found none");
        lock (Gate)
        {
            var img = LoadImage(path);
            Assert.True(img.Width > 0, $"expected a readable PNG at {path}");
            Width = img.Width; Height = img.Height;
            // This is native memory, so the pixels are copied out before both buffers are
            // released.
            var c = LoadImageColors(img);
            _px = new Rgb[Width * Height];
            _alpha = new byte[Width * Height];
            for (int i = 0; i < _px.Length; i++) { _px[i] = new Rgb(c[i].R, c[i].G, c[i].B); _alpha[i] = c[i].A; }
            UnloadImageColors(c);
            UnloadImage(img);
        }
    }

    /// <summary>
    /// Not clipped, unlike the region methods: x must stay below Width, or the index runs on into
    /// the next row.
    /// </summary>
    public Rgb this[int x, int y] => _px[y * Width + x];
    public byte Alpha(int x, int y) => _alpha[y * Width + x];

    /// <summary>Pixels in [x0, x1) × [y0, y1) that match.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<Rgb, bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (match(_px[y * Width + x])) n++;
        return n;
    }

    public int Count(Func<Rgb, bool> match) => Count(0, 0, Width, Height, match);

    /// <summary>Left and right edges of the matching pixels in the region (−1, −1 when none).</summary>
    public (int Left, int Right) Extent(int x0, int y0, int x1, int y1, Func<Rgb, bool> match)
    {
        // Goes column by column and leaves a column at its first match, since one is enough to
        // move the edges. Both edges are inclusive: matches in columns 12 and 40 give (12, 40).
        int left = -1, right = -1;
        for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
                if (match(_px[y * Width + x]))
                {
                    if (left < 0) left = x;
                    right = x;
                    break;
                }
        return (left, right);
    }

    /// <summary>The mean colour of a region.</summary>
    public Rgb Mean(int x0, int y0, int x1, int y1)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var c = _px[y * Width + x];
                r += c.R; g += c.G; b += c.B; n++;
            }
        // Whole-number division rounds each channel down. An empty region gives black, the default
        // colour.
        return n == 0 ? default : new Rgb((byte)(r / n), (byte)(g / n), (byte)(b / n));
    }

    /// <summary>Share (0…1) of the pixels of a region whose colour changed by more than <paramref name="tolerance"/> against another picture.</summary>
    public double Changed(Picture other, int x0, int y0, int x1, int y1, int tolerance = 30)
    {
        // Clipping uses this picture's size only, so the other must cover the region too. At the
        // default tolerance a channel difference of 30 counts as unchanged and 31 as changed.
        long changed = 0, n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                n++;
                if (!this[x, y].Near(other[x, y], tolerance)) changed++;
            }
        return n == 0 ? 0 : changed / (double)n;
    }

    public override string ToString() => Path;
}
