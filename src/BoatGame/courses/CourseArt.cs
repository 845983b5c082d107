using System.Numerics;
using BoatGame.Content;
using GameEngine;

namespace BoatGame.Courses;

/// <summary>
/// The time trials' generated pictures and meshes: the gate buoy with its pole, the gate flag (a white cloth with the
/// gate's number in race-board segments, or a chequered one at the finish; the material's colour tints the cloth),
/// the medal, and the HUD's arrow. Sizes in metres for meshes, pixels for pictures.
/// </summary>
public static class CourseArt
{
    /// <summary>The flag's cloth: from the pole toward the gate's centre, near the pole's top.</summary>
    public const float FlagLength = 1.5f, FlagHeight = 0.95f, FlagTop = 3.4f;
    /// <summary>Pole top above the water; the float's radius.</summary>
    public const float PoleTop = 3.5f, FloatRadius = 0.45f;

    public static readonly Color Ink = Color.FromHex("#1E2226");

    /// <summary>
    /// A gate's two buoys, <paramref name="width"/> apart along x (the gate's frame: z the way through, y up), in one
    /// mesh: each a float 0.9 m across riding with 0.5 m out of the water, in the course's colour with a white top, and
    /// a slim white pole to <see cref="PoleTop"/>. About fifty triangles a buoy: a course has dozens of them.
    /// </summary>
    public static Mesh GateBuoys(Color colour, float width)
    {
        var b = new MeshBuilder();
        foreach (float x in (ReadOnlySpan<float>)[-width / 2f, width / 2f])
        {
            var at = new Vector3(x, 0f, 0f);
            Lathe(b, at, [new(FloatRadius, -0.3f), new(FloatRadius, 0.3f)], 9, colour);
            Lathe(b, at, [new(FloatRadius, 0.3f), new(0.3f, 0.5f), new(0f, 0.5f)], 9, Palette.Foam);
            Lathe(b, at, [new(0.055f, 0.5f), new(0.04f, PoleTop), new(0f, PoleTop)], 4, Palette.Foam);
        }
        return b.ToMesh("gate buoys");
    }

    // A surface of revolution about the vertical through `at`, from a profile of (radius, height) points, bottom up.
    private static void Lathe(MeshBuilder b, Vector3 at, ReadOnlySpan<Vector2> profile, int segments, Color colour)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Vector3 d0 = new(MathF.Sin(a0), 0, MathF.Cos(a0)), d1 = new(MathF.Sin(a1), 0, MathF.Cos(a1));
            for (int k = 0; k + 1 < profile.Length; k++)
            {
                Vector3 P(Vector3 d, Vector2 q) => at + d * q.X + new Vector3(0, q.Y, 0);
                var lo = profile[k]; var hi = profile[k + 1];
                b.Quad(P(d0, lo), P(d1, lo), P(d1, hi), P(d0, hi), colour);
            }
        }
    }

    /// <summary>
    /// A gate's two flags, <paramref name="width"/> apart, in the gate's frame: each from its pole toward the gate's
    /// centre near the pole's top, facing −z (the way boats come); the picture reads left to right from the front.
    /// </summary>
    public static Mesh GateFlags(float width)
    {
        var v = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        float y1 = FlagTop, y0 = FlagTop - FlagHeight;
        foreach (float x0 in (ReadOnlySpan<float>)[-width / 2f + 0.06f, width / 2f - 0.06f - FlagLength])
        {
            int o = v.Count;
            float x1 = x0 + FlagLength;
            v.AddRange([new(x0, y0, 0), new(x1, y0, 0), new(x1, y1, 0), new(x0, y1, 0)]);
            uv.AddRange([new(0, 1), new(1, 1), new(1, 0), new(0, 0)]);
            idx.AddRange([o, o + 2, o + 1, o, o + 3, o + 2]);
        }
        var n = new Vector3[v.Count];
        Array.Fill(n, -Vector3.UnitZ);
        return new Mesh(v.ToArray(), n, uv.ToArray(), idx.ToArray()) { Name = "gate flags" };
    }

    /// <summary>A white flag with <paramref name="number"/> in dark segments, 128 × 80.</summary>
    public static Texture NumberFlag(int number)
    {
        const int w = 128, h = 80;
        var px = Cloth(w, h);
        var digits = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float dw = 26f, dh = 50f, gap = 12f;
        float total = digits.Length * dw + (digits.Length - 1) * gap;
        float x = (w - total) / 2f;
        foreach (char c in digits)
        {
            // A one is a single stroke on the right of its cell: drawn in the cell's middle instead.
            float shift = c == '1' && digits.Length == 1 ? -(dw / 2f - 4f) : 0f;
            Digit(px, w, h, c - '0', new Vector2(x + shift, (h - dh) / 2f), dw, dh, 8f);
            x += dw + gap;
        }
        return new Texture($"flag-{number}", w, h, px);
    }

    /// <summary>The finish flag: black and white squares, 128 × 80.</summary>
    public static Texture FinishFlag()
    {
        const int w = 128, h = 80, cell = 16;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                Put(px, w, x, y, ((x / cell) + (y / cell)) % 2 == 0 ? Color.White : Ink);
        return new Texture("flag-finish", w, h, px);
    }

    /// <summary>A white medal: a disc with a raised rim and a star, 96 × 96; the image colour makes it gold, silver or bronze.</summary>
    public static Texture MedalPicture()
    {
        const int s = 96;
        var px = new byte[s * s * 4];
        var c = new Vector2(s / 2f);
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - c;
                float r = p.Length();
                float disc = Math.Clamp(46f - r, 0f, 1f);
                if (disc <= 0f) continue;
                // Rim a touch lighter, face a touch darker, a five-pointed star raised in the middle.
                float shade = r > 38f ? 1f : 0.82f;
                if (Star(p, 24f, 10f) < 0f) shade = 1f;
                Put(px, s, x, y, new Color(shade, shade, shade, disc));
            }
        return new Texture("medal", s, s, px);
    }

    public static readonly Color Gold = Color.FromHex("#F2C230"), Silver = Color.FromHex("#C9D2DA"), Bronze = Color.FromHex("#C9824A");

    public static Color Of(Medal medal) => medal switch { Medal.Gold => Gold, Medal.Silver => Silver, Medal.Bronze => Bronze, _ => Color.Clear };

    /// <summary>An arrow pointing up (the way to go when the picture is not turned), white with a dark rim, 96 × 96.</summary>
    public static Texture ArrowPicture()
    {
        const int s = 96;
        var px = new byte[s * s * 4];
        Span<Vector2> shape = [new(48, 6), new(88, 52), new(64, 52), new(64, 90), new(32, 90), new(32, 52), new(8, 52)];
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float d = PolygonDistance(new Vector2(x + 0.5f, y + 0.5f), shape);
                float fill = Math.Clamp(0.5f - d, 0f, 1f);
                float rim = Math.Clamp(d + 5f, 0f, 1f);
                if (fill <= 0f) continue;
                var col = Color.Lerp(Color.White, Palette.UiPanel, rim);
                Put(px, s, x, y, col.WithAlpha(fill));
            }
        return new Texture("course-arrow", s, s, px);
    }

    // ---------------------------------------------------------------- drawing helpers

    private static byte[] Cloth(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                Put(px, w, x, y, Color.White);
        return px;
    }

    // Segments a–g of a digit, as bits 0–6.
    private static readonly int[] Segments = [0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111];

    private static void Digit(byte[] px, int w, int h, int digit, Vector2 at, float dw, float dh, float thick)
    {
        float m = thick / 2f;
        Vector2 tl = at + new Vector2(m, m), tr = at + new Vector2(dw - m, m), ml = at + new Vector2(m, dh / 2f),
            mr = at + new Vector2(dw - m, dh / 2f), bl = at + new Vector2(m, dh - m), br = at + new Vector2(dw - m, dh - m);
        Span<(Vector2, Vector2)> seg = [(tl, tr), (tr, mr), (mr, br), (bl, br), (ml, bl), (tl, ml), (ml, mr)];
        int mask = Segments[digit];
        for (int y = (int)at.Y - 2; y < at.Y + dh + 2; y++)
            for (int x = (int)at.X - 2; x < at.X + dw + 2; x++)
            {
                if (x < 0 || y < 0 || x >= w || y >= h) continue;
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = float.MaxValue;
                for (int s = 0; s < 7; s++)
                    if ((mask >> s & 1) != 0) d = MathF.Min(d, SegmentDistance(p, seg[s].Item1, seg[s].Item2) - m);
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover > 0f) Blend(px, w, x, y, Ink, cover);
            }
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    // Signed distance to a five-pointed star (negative inside), outer radius ro, inner ri, a point up.
    private static float Star(Vector2 p, float ro, float ri)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? ro : ri;
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return PolygonDistance(p, pts);
    }

    // Signed distance to a simple polygon (negative inside).
    private static float PolygonDistance(Vector2 p, ReadOnlySpan<Vector2> poly)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            d = MathF.Min(d, SegmentDistance(p, poly[j], poly[i]));
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) &&
                p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    }

    private static void Put(byte[] px, int w, int x, int y, Color c)
    {
        int i = (y * w + x) * 4;
        px[i] = ToByte(c.R); px[i + 1] = ToByte(c.G); px[i + 2] = ToByte(c.B); px[i + 3] = ToByte(c.A);
    }

    private static void Blend(byte[] px, int w, int x, int y, Color c, float a)
    {
        int i = (y * w + x) * 4;
        px[i] = ToByte(px[i] / 255f * (1 - a) + c.R * a);
        px[i + 1] = ToByte(px[i + 1] / 255f * (1 - a) + c.G * a);
        px[i + 2] = ToByte(px[i + 2] / 255f * (1 - a) + c.B * a);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
