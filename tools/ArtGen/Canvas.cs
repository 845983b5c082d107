using System.Globalization;
using System.Numerics;

namespace ArtGen;

/// <summary>A region of the plane given by a signed distance (in output pixels, negative inside) and a bounding box.</summary>
public sealed class Shape
{
    private readonly Func<Vector2, float> _distance;

    public Shape(Func<Vector2, float> distance, Vector4 bounds) { _distance = distance; Bounds = bounds; }

    /// <summary>x0, y0, x1, y1 in output pixels; the shape lies inside.</summary>
    public Vector4 Bounds { get; }

    public float Distance(Vector2 p) => _distance(p);

    public Shape Union(Shape o) => new(p => MathF.Min(Distance(p), o.Distance(p)), Merge(Bounds, o.Bounds));
    public Shape Subtract(Shape o) => new(p => MathF.Max(Distance(p), -o.Distance(p)), Bounds);
    public Shape Intersect(Shape o) => new(p => MathF.Max(Distance(p), o.Distance(p)), Overlap(Bounds, o.Bounds));
    /// <summary>Grows (positive) or shrinks the shape by <paramref name="d"/> pixels.</summary>
    public Shape Offset(float d) => new(p => Distance(p) - d, Bounds + new Vector4(-d, -d, d, d));
    /// <summary>The outline as a band <paramref name="width"/> pixels wide centred on the edge.</summary>
    public Shape Outline(float width) => new(p => MathF.Abs(Distance(p)) - width / 2, Bounds + new Vector4(-width, -width, width, width));
    public Shape Translate(Vector2 t) => new(p => Distance(p - t), Bounds + new Vector4(t.X, t.Y, t.X, t.Y));

    /// <summary>Rotates by <paramref name="radians"/> (clockwise on screen, y down) about <paramref name="pivot"/>.</summary>
    public Shape Rotate(float radians, Vector2 pivot)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        var b = Bounds;
        Vector2[] corners = [new(b.X, b.Y), new(b.Z, b.Y), new(b.X, b.W), new(b.Z, b.W)];
        var nb = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        foreach (var k in corners)
        {
            var d = k - pivot;
            var r = pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
            nb = new Vector4(MathF.Min(nb.X, r.X), MathF.Min(nb.Y, r.Y), MathF.Max(nb.Z, r.X), MathF.Max(nb.W, r.Y));
        }
        return new(p =>
        {
            var d = p - pivot;
            return Distance(pivot + new Vector2(d.X * c + d.Y * s, -d.X * s + d.Y * c));
        }, nb);
    }

    private static Vector4 Merge(Vector4 a, Vector4 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.Z, b.Z), MathF.Max(a.W, b.W));
    private static Vector4 Overlap(Vector4 a, Vector4 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Min(a.Z, b.Z), MathF.Min(a.W, b.W));
}

/// <summary>Shape constructors. Coordinates in output pixels, y down; angles in degrees, 0 = up, clockwise.</summary>
public static class Sdf
{
    public static Vector2 Dir(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(r), -MathF.Cos(r));
    }

    public static Shape Circle(Vector2 c, float r) =>
        new(p => Vector2.Distance(p, c) - r, new Vector4(c.X - r, c.Y - r, c.X + r, c.Y + r));

    public static Shape Ellipse(Vector2 c, float rx, float ry) =>
        new(p =>
        {
            var q = (p - c) / new Vector2(rx, ry);
            float k = q.Length();
            if (k < 1e-6f) return -MathF.Min(rx, ry);
            // First-order distance: the implicit value over its gradient length.
            var g = q / new Vector2(rx, ry) / k;
            return (k - 1) / MathF.Max(g.Length(), 1e-6f);
        }, new Vector4(c.X - rx, c.Y - ry, c.X + rx, c.Y + ry));

    /// <summary>A rounded rectangle from its top-left corner and size, corner radius <paramref name="r"/>.</summary>
    public static Shape RoundRect(float x, float y, float w, float h, float r) => RoundBox(new Vector2(x + w / 2, y + h / 2), new Vector2(w / 2, h / 2), r);

    public static Shape RoundBox(Vector2 c, Vector2 half, float r) =>
        new(p =>
        {
            var q = Vector2.Abs(p - c) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
        }, new Vector4(c.X - half.X, c.Y - half.Y, c.X + half.X, c.Y + half.Y));

    /// <summary>A stroke from a to b with round caps, <paramref name="width"/> pixels thick.</summary>
    public static Shape Line(Vector2 a, Vector2 b, float width)
    {
        float hw = width / 2;
        return new(p =>
        {
            var pa = p - a; var ba = b - a;
            float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-9f), 0, 1);
            return (pa - ba * h).Length() - hw;
        }, new Vector4(MathF.Min(a.X, b.X) - hw, MathF.Min(a.Y, b.Y) - hw, MathF.Max(a.X, b.X) + hw, MathF.Max(a.Y, b.Y) + hw));
    }

    /// <summary>A stroke with flat ends (a bar), <paramref name="width"/> pixels thick.</summary>
    public static Shape Bar(Vector2 a, Vector2 b, float width)
    {
        var d = Vector2.Normalize(b - a);
        var n = new Vector2(-d.Y, d.X) * (width / 2);
        return Polygon([a + n, b + n, b - n, a - n]);
    }

    /// <summary>Any simple polygon (either winding).</summary>
    public static Shape Polygon(Vector2[] v)
    {
        var b = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        foreach (var p in v) b = new Vector4(MathF.Min(b.X, p.X), MathF.Min(b.Y, p.Y), MathF.Max(b.Z, p.X), MathF.Max(b.W, p.Y));
        return new(p =>
        {
            float d = Vector2.DistanceSquared(p, v[0]);
            float s = 1;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i]; var w = p - v[i];
                var bq = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-12f), 0, 1);
                d = MathF.Min(d, Vector2.Dot(bq, bq));
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        }, b);
    }

    /// <summary>A ring of radius <paramref name="r"/> and stroke <paramref name="width"/>.</summary>
    public static Shape Ring(Vector2 c, float r, float width) => Circle(c, r).Outline(width);

    /// <summary>An arc stroke with round caps from <paramref name="from"/> to <paramref name="to"/> degrees (clockwise from up).</summary>
    public static Shape Arc(Vector2 c, float r, float width, float from, float to)
    {
        float hw = width / 2;
        float mid = (from + to) / 2, half = MathF.Abs(to - from) / 2;
        var a = c + Dir(from) * r; var b = c + Dir(to) * r;
        return new(p =>
        {
            var d = p - c;
            float ang = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
            float rel = ang - mid;
            rel -= 360f * MathF.Floor((rel + 180f) / 360f);
            if (MathF.Abs(rel) <= half) return MathF.Abs(d.Length() - r) - hw;
            return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - hw;
        }, new Vector4(c.X - r - hw, c.Y - r - hw, c.X + r + hw, c.Y + r + hw));
    }

    /// <summary>The region below (y greater than) a curve y = f(x) between x0 and x1, down to <paramref name="bottom"/>.</summary>
    public static Shape Below(Func<float, float> f, float x0, float x1, float bottom, float top)
    {
        const float h = 0.5f;
        return new(p =>
        {
            float y = f(p.X);
            float slope = (f(p.X + h) - f(p.X - h)) / (2 * h);
            float dCurve = (y - p.Y) / MathF.Sqrt(1 + slope * slope);
            float dSides = MathF.Max(x0 - p.X, p.X - x1);
            return MathF.Max(MathF.Max(dCurve, dSides), p.Y - bottom);
        }, new Vector4(x0, top, x1, bottom));
    }
}

/// <summary>Colour sources: straight (not premultiplied) RGBA from 0 to 1.</summary>
public static class Paint
{
    public static Vector4 Hex(string hex, float alpha = 1f)
    {
        var s = hex.TrimStart('#');
        uint v = uint.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Vector4(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, alpha);
    }

    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0, 1));

    public static Vector4 WithAlpha(this Vector4 c, float a) => c with { W = a };

    /// <summary>Scales the colour channels (shade below 1, tint above), keeping alpha.</summary>
    public static Vector4 Shade(this Vector4 c, float k) => new(MathF.Min(c.X * k, 1), MathF.Min(c.Y * k, 1), MathF.Min(c.Z * k, 1), c.W);

    /// <summary>A linear gradient from p0 to p1 through evenly spaced stops.</summary>
    public static Func<Vector2, Vector4> Linear(Vector2 p0, Vector2 p1, params Vector4[] stops)
    {
        var d = p1 - p0;
        float len2 = MathF.Max(Vector2.Dot(d, d), 1e-9f);
        return p => Stops(stops, Vector2.Dot(p - p0, d) / len2);
    }

    public static Func<Vector2, Vector4> Vertical(float y0, float y1, params Vector4[] stops) => Linear(new(0, y0), new(0, y1), stops);

    public static Func<Vector2, Vector4> Radial(Vector2 c, float r, params Vector4[] stops) => p => Stops(stops, Vector2.Distance(p, c) / r);

    private static Vector4 Stops(Vector4[] stops, float t)
    {
        t = Math.Clamp(t, 0, 1) * (stops.Length - 1);
        int i = Math.Min((int)t, stops.Length - 2);
        return Vector4.Lerp(stops[i], stops[i + 1], t - i);
    }
}

/// <summary>
/// An RGBA picture drawn by shapes with analytic antialiasing on a supersampled grid, box-filtered down on output.
/// Coordinates are output pixels, y down.
/// </summary>
public sealed class Canvas
{
    private readonly float[] _px; // premultiplied RGBA at the supersampled size
    private readonly int _w, _h;

    public int Width { get; }
    public int Height { get; }
    /// <summary>Samples per output pixel along each axis.</summary>
    public int Supersample { get; }

    public Canvas(int width, int height, int supersample = 3)
    {
        Width = width; Height = height; Supersample = supersample;
        _w = width * supersample; _h = height * supersample;
        _px = new float[_w * _h * 4];
    }

    /// <summary>Paints <paramref name="shape"/> source-over. <paramref name="blur"/> softens the edge over that many pixels (shadows, glows).</summary>
    public void Fill(Shape shape, Func<Vector2, Vector4> paint, float opacity = 1f, float blur = 0f) => Blend(shape, paint, opacity, blur, erase: false);

    public void Fill(Shape shape, Vector4 color, float opacity = 1f, float blur = 0f) => Blend(shape, _ => color, opacity, blur, erase: false);

    private void Blend(Shape shape, Func<Vector2, Vector4> paint, float opacity, float blur, bool erase)
    {
        int ss = Supersample;
        float pad = blur + 2;
        var b = shape.Bounds;
        int x0 = Math.Max(0, (int)MathF.Floor((b.X - pad) * ss)), y0 = Math.Max(0, (int)MathF.Floor((b.Y - pad) * ss));
        int x1 = Math.Min(_w, (int)MathF.Ceiling((b.Z + pad) * ss)), y1 = Math.Min(_h, (int)MathF.Ceiling((b.W + pad) * ss));
        float inv = 1f / ss;
        Parallel.For(y0, Math.Max(y0, y1), sy =>
        {
            for (int sx = x0; sx < x1; sx++)
            {
                var p = new Vector2((sx + 0.5f) * inv, (sy + 0.5f) * inv);
                float d = shape.Distance(p);
                float cov = blur > 0 ? 1 - SmoothStep(-blur, blur, d) : Math.Clamp(0.5f - d * ss, 0, 1);
                if (cov <= 0) continue;
                int i = (sy * _w + sx) * 4;
                if (erase)
                {
                    float k = 1 - cov * opacity;
                    _px[i] *= k; _px[i + 1] *= k; _px[i + 2] *= k; _px[i + 3] *= k;
                    continue;
                }
                var c = paint(p);
                float a = c.W * cov * opacity;
                if (a <= 0) continue;
                float keep = 1 - a;
                _px[i] = c.X * a + _px[i] * keep;
                _px[i + 1] = c.Y * a + _px[i + 1] * keep;
                _px[i + 2] = c.Z * a + _px[i + 2] * keep;
                _px[i + 3] = a + _px[i + 3] * keep;
            }
        });
    }

    /// <summary>Width and height of the supersampled grid.</summary>
    public int SampleWidth => _w;
    public int SampleHeight => _h;

    /// <summary>Composites a premultiplied colour over one sample of the supersampled grid.</summary>
    public void BlendSample(int sx, int sy, Vector4 premultiplied)
    {
        int i = (sy * _w + sx) * 4;
        float keep = 1 - premultiplied.W;
        _px[i] = premultiplied.X + _px[i] * keep;
        _px[i + 1] = premultiplied.Y + _px[i + 1] * keep;
        _px[i + 2] = premultiplied.Z + _px[i + 2] * keep;
        _px[i + 3] = premultiplied.W + _px[i + 3] * keep;
    }

    /// <summary>Composites straight RGBA8 pixels with their top-left corner at output pixel (x, y).</summary>
    public void DrawImage(ReadOnlySpan<byte> rgba, int width, int height, int x, int y)
    {
        int ss = Supersample;
        for (int j = 0; j < height; j++)
            for (int i = 0; i < width; i++)
            {
                int ox = x + i, oy = y + j;
                if (ox < 0 || oy < 0 || ox >= Width || oy >= Height) continue;
                int k = (j * width + i) * 4;
                float a = rgba[k + 3] / 255f;
                if (a <= 0) continue;
                var pm = new Vector4(rgba[k] / 255f * a, rgba[k + 1] / 255f * a, rgba[k + 2] / 255f * a, a);
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++) BlendSample(ox * ss + sx, oy * ss + sy, pm);
            }
    }

    /// <summary>Averages each output pixel's samples and returns straight RGBA8, rows from the top.</summary>
    public byte[] ToRgba8()
    {
        int ss = Supersample;
        var outp = new byte[Width * Height * 4];
        float n = ss * ss;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float r = 0, g = 0, bl = 0, a = 0;
                for (int j = 0; j < ss; j++)
                    for (int i = 0; i < ss; i++)
                    {
                        int k = ((y * ss + j) * _w + x * ss + i) * 4;
                        r += _px[k]; g += _px[k + 1]; bl += _px[k + 2]; a += _px[k + 3];
                    }
                r /= n; g /= n; bl /= n; a /= n;
                int o = (y * Width + x) * 4;
                byte alpha = ToByte(a);
                if (alpha == 0) continue; // fully transparent pixels stay 0,0,0,0
                outp[o] = ToByte(r / a); outp[o + 1] = ToByte(g / a); outp[o + 2] = ToByte(bl / a); outp[o + 3] = alpha;
            }
        return outp;
    }

    public byte[] ToPng() => Png.Encode(Width, Height, ToRgba8());

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
