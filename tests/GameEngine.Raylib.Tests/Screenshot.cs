/*
 * Loads an image through raylib, copies its pixels into a managed array and frees the native
 * memory, all in the constructor. The tests then read single pixels or count those that match a
 * condition, with no clean-up of their own.
 */
using static Raylib_cs.Raylib;

namespace GameEngine.Raylib.Tests;

/// <summary>A PNG read back into RGBA pixels (raylib's image loader needs no window). (0, 0) is the top-left corner.</summary>
internal sealed unsafe class Screenshot
{
    private readonly Raylib_cs.Color[] _px;
    public int Width { get; }
    public int Height { get; }

    public Screenshot(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var img = LoadImage(path);
        Width = img.Width; Height = img.Height;
        var c = LoadImageColors(img);
        // The copy has to come before the unloading below, which frees the memory c points to.
        _px = new ReadOnlySpan<Raylib_cs.Color>(c, Width * Height).ToArray();
        UnloadImageColors(c);
        UnloadImage(img);
    }

    public Raylib_cs.Color this[int x, int y] => _px[y * Width + x];

    /// <summary>
    /// x1 and y1 are exclusive, and the rectangle is clipped to the picture.
    /// </summary>
    public int Count(int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (match(_px[y * Width + x])) n++;
        return n;
    }

    /// <summary>
    /// The expected colour runs from 0 to 1 and is scaled to 255 here; alpha is not compared.
    /// </summary>
    public static bool Near(Raylib_cs.Color c, Color expected, int tolerance = 24) =>
        Math.Abs(c.R - expected.R * 255) <= tolerance && Math.Abs(c.G - expected.G * 255) <= tolerance && Math.Abs(c.B - expected.B * 255) <= tolerance;

    public static string Describe(Raylib_cs.Color c) => $"({c.R}, {c.G}, {c.B})";
}
