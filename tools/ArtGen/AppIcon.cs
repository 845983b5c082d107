using System.Numerics;

namespace ArtGen;

/// <summary>
/// The game's icon ("Boat Trip"): the runabout heading right over sunny open water on a rounded square. Drawn as
/// vectors at each size, so the small ones stay crisp; the windows, the desktop menus and the packages all use it.
/// </summary>
public static class AppIcon
{
    /// <summary>PNG sizes: the freedesktop icon theme's sizes, which also serve the window icon.</summary>
    public static readonly int[] PngSizes = [16, 24, 32, 48, 64, 128, 256, 512];
    /// <summary>Sizes inside the Windows icon file (Explorer, the taskbar, the title bar).</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];
    /// <summary>Sizes inside the macOS icon set: 16 to 512 points at 1× and 2×.</summary>
    public static readonly int[] IcnsSizes = [16, 32, 64, 128, 256, 512, 1024];

    public const string BaseName = "boat-trip";

    private static readonly Vector4 SkyTop = Paint.Hex("#5FA8E0");
    private static readonly Vector4 SkyHorizon = Paint.Hex("#DDF0FF");
    private static readonly Vector4 Shallow = Paint.Hex("#2A8FA8");
    private static readonly Vector4 Deep = Paint.Hex("#0B3D5C");
    private static readonly Vector4 Foam = Paint.Hex("#F4FBFF");
    private static readonly Vector4 Sun = Paint.Hex("#FFF4D6");
    private static readonly Vector4 Hull = Paint.Hex("#FFFFFF");
    private static readonly Vector4 HullShade = Paint.Hex("#C9D6DE");
    private static readonly Vector4 Stripe = Paint.Hex("#D7263D");
    private static readonly Vector4 Glass = Paint.Hex("#1D4560");
    private static readonly Vector4 Rim = Paint.Hex("#0E2433");

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels.</summary>
    public static Canvas Draw(int size)
    {
        // Small sizes get more samples per pixel: their edges are most of the picture.
        var c = new Canvas(size, size, size <= 64 ? 8 : size <= 256 ? 4 : 2);
        float k = size / 1024f;
        Vector2 P(float x, float y) => new(x * k, y * k);
        Shape Poly(params (float X, float Y)[] pts) => Sdf.Polygon(pts.Select(p => P(p.X, p.Y)).ToArray());

        // The tile: a rounded square with a small margin, so the tile's shadow and the rim fit.
        var tile = Sdf.RoundRect(40 * k, 40 * k, 944 * k, 944 * k, 200 * k);
        c.Fill(tile.Translate(P(0, 10)), UiSprites.Black, 0.28f, MathF.Max(1, 18 * k));
        const float horizon = 500;
        var sky = tile.Intersect(Sdf.RoundRect(0, 0, 1024 * k, horizon * k, 0));
        c.Fill(sky, Paint.Vertical(40 * k, horizon * k, SkyTop, SkyHorizon));
        c.Fill(Sdf.Circle(P(775, 235), 200 * k).Intersect(sky), Sun, 0.5f, 70 * k);
        c.Fill(Sdf.Circle(P(775, 235), 96 * k), Sun);
        var sea = tile.Intersect(Sdf.RoundRect(0, horizon * k, 1024 * k, 1024 * k, 0));
        c.Fill(sea, Paint.Vertical(horizon * k, 984 * k, Shallow, Deep));
        // The sun's glitter on the water below it (left out at the smallest sizes, where it is noise).
        if (size >= 48)
        {
            c.Fill(Sdf.Line(P(700, 530), P(860, 530), 12 * k).Intersect(sea), Foam, 0.55f);
            c.Fill(Sdf.Line(P(735, 565), P(830, 565), 10 * k).Intersect(sea), Foam, 0.4f);
        }

        // The runabout in profile, bow to the right: a raked bow, the deck's sheer rising to it, a red stripe, a
        // windscreen cabin; foam trails from the stern and curls at the bow.
        var hull = Poly((120, 520), (600, 528), (780, 520), (935, 468), (880, 560), (800, 660), (170, 660), (135, 620));
        var wake = Poly((40, 640), (180, 622), (420, 670), (220, 722), (40, 744));
        c.Fill(Sdf.Ellipse(P(500, 690), 420 * k, 40 * k).Intersect(tile), Deep, 0.45f, 14 * k);
        c.Fill(wake.Intersect(tile), Foam, 0.9f);
        var cabin = Poly((330, 528), (455, 390), (640, 390), (735, 524));
        c.Fill(cabin, Paint.Vertical(390 * k, 528 * k, Hull, HullShade));
        c.Fill(Poly((468, 412), (628, 412), (695, 512), (385, 512)), Glass);
        c.Fill(Poly((600, 412), (618, 412), (688, 512), (670, 512)), Hull, 0.85f);
        c.Fill(hull, Paint.Vertical(470 * k, 660 * k, Hull, Hull, HullShade));
        c.Fill(hull.Intersect(Poly((80, 566), (900, 548), (884, 590), (80, 606))), Stripe);
        c.Fill(Poly((700, 664), (860, 596), (960, 640), (880, 690)).Intersect(tile), Foam, 0.95f);
        c.Fill(hull.Union(cabin).Outline(MathF.Max(1.2f, 10 * k)), Rim, 0.6f);

        // A thin dark rim keeps the tile readable on a light panel or desktop.
        c.Fill(tile.Outline(MathF.Max(1f, 8 * k)).Intersect(tile.Offset(1)), Rim, 0.45f);
        return c;
    }

    /// <summary>A Windows icon file: 32-bit bitmaps up to 64 px (what every part of Windows reads), PNG above.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Rgba, byte[] Png)> images)
    {
        var blobs = images.Select(i => i.Size <= 64 ? Dib(i.Size, i.Rgba) : i.Png).ToArray();
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        for (int i = 0; i < images.Count; i++)
        {
            int n = images[i].Size;
            w.Write((byte)(n >= 256 ? 0 : n)); w.Write((byte)(n >= 256 ? 0 : n));
            w.Write((byte)0); w.Write((byte)0);        // no palette, reserved
            w.Write((ushort)1); w.Write((ushort)32);   // planes, bits per pixel
            w.Write(blobs[i].Length); w.Write(offset);
            offset += blobs[i].Length;
        }
        foreach (var b in blobs) w.Write(b);
        return s.ToArray();
    }

    /// <summary>An icon bitmap: BITMAPINFOHEADER with double height, BGRA rows from the bottom, an all-clear AND mask.</summary>
    private static byte[] Dib(int n, byte[] rgba)
    {
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        int maskStride = (n + 31) / 32 * 4;
        w.Write(40); w.Write(n); w.Write(2 * n); w.Write((ushort)1); w.Write((ushort)32);
        w.Write(0); w.Write(n * n * 4 + maskStride * n); w.Write(0); w.Write(0); w.Write(0); w.Write(0);
        for (int y = n - 1; y >= 0; y--)
            for (int x = 0; x < n; x++)
            {
                int i = (y * n + x) * 4;
                w.Write(rgba[i + 2]); w.Write(rgba[i + 1]); w.Write(rgba[i]); w.Write(rgba[i + 3]);
            }
        w.Write(new byte[maskStride * n]);
        return s.ToArray();
    }

    /// <summary>A macOS icon set: one PNG per slot, 16 to 1024 pixels.</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> png)
    {
        // Slot types by pixel size; 32, 64, 256, 512 and 1024 pixels also fill the 2× slot of half that size.
        (string Type, int Size)[] slots =
        [
            ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
            ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
        ];
        using var body = new MemoryStream();
        foreach (var (type, size) in slots)
        {
            var data = png[size];
            body.Write(System.Text.Encoding.ASCII.GetBytes(type));
            body.Write(BigEndian(data.Length + 8));
            body.Write(data);
        }
        using var s = new MemoryStream();
        s.Write("icns"u8);
        s.Write(BigEndian((int)body.Length + 8));
        body.Position = 0;
        body.CopyTo(s);
        return s.ToArray();
    }

    private static byte[] BigEndian(int v) => [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];

    /// <summary>Every icon file by name: the PNGs, the .ico and the .icns.</summary>
    public static IReadOnlyList<(string Name, byte[] Bytes)> Files()
    {
        var sizes = PngSizes.Concat(IcoSizes).Concat(IcnsSizes).Distinct().Order().ToArray();
        var drawn = new Dictionary<int, (byte[] Rgba, byte[] Png)>();
        foreach (int n in sizes)
        {
            var rgba = Draw(n).ToRgba8();
            drawn[n] = (rgba, Png.Encode(n, n, rgba));
        }
        var files = new List<(string, byte[])>();
        foreach (int n in PngSizes) files.Add(($"{BaseName}-{n}.png", drawn[n].Png));
        files.Add(($"{BaseName}.ico", Ico(IcoSizes.Select(n => (n, drawn[n].Rgba, drawn[n].Png)).ToArray())));
        files.Add(($"{BaseName}.icns", Icns(IcnsSizes.ToDictionary(n => n, n => drawn[n].Png))));
        return files;
    }

    /// <summary>The launcher's icon folder, found from <paramref name="start"/> upward.</summary>
    public static string DefaultOutput(string start)
    {
        for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "src", "BoatGame.Desktop")))
                return Path.Combine(d.FullName, "src", "BoatGame.Desktop", "icon");
        throw new DirectoryNotFoundException($"no src/BoatGame.Desktop above {start}; pass the output folder");
    }
}
