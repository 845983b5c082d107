using System.Numerics;

namespace ArtGen;

/// <summary>
/// Cockpit overlays, 1280 × 720, one per boat: a dashboard across the bottom third in the boat's colours, the
/// windscreen frame, a binnacle with speedometer and rev counter and the top of the steering wheel. Everything
/// between the frame and the dashboard is fully transparent so the 3D view shows through.
/// </summary>
public static class CabinOverlay
{
    public const int Width = 1280, Height = 720;

    /// <summary>A rectangle (x, y, w, h) that is fully transparent in every overlay: the view through the windscreen.</summary>
    public static readonly (int X, int Y, int W, int H) ClearRegion = (400, 130, 480, 150);

    /// <summary>A rectangle that is fully opaque in every overlay: the lower dashboard.</summary>
    public static readonly (int X, int Y, int W, int H) OpaqueRegion = (0, 600, 1280, 120);

    /// <summary>
    /// The two main gauges' centres (px, from the top left) and their dials' radius: the speedometer (0 to 60 kn) and the
    /// rev counter (0 to 8000 rpm), each over 240° clockwise from 120° left of straight up. The game turns a needle
    /// picture (<see cref="Needle"/>) over each and writes the speed into the readout between them.
    /// </summary>
    public static readonly Vector2 SpeedGauge = new(545, 538), RevGauge = new(735, 538);
    public const float GaugeRadius = 74;
    /// <summary>The readout's window between the gauges (x, y, w, h).</summary>
    public static readonly (int X, int Y, int W, int H) Readout = (604, 586, 72, 26);

    /// <summary>The needle picture's size (px) and where its hub sits in it (the needle points straight up from there).</summary>
    public const int NeedleWidth = 32, NeedleHeight = 96;
    public static readonly Vector2 NeedleHub = new(16, 80);

    private sealed record Style
    {
        public required Vector4 Dash { get; init; }
        public required Vector4 DashDark { get; init; }
        public required Vector4 DashRim { get; init; }
        public required Vector4 Trim { get; init; }
        public required Vector4 Frame { get; init; }
        public required Vector4 FrameLight { get; init; }
        public required Vector4 Bezel { get; init; }
        public required Vector4 BezelLight { get; init; }
        public required Vector4 Needle { get; init; }
        public required Vector4 WheelColor { get; init; }
        /// <summary>Top rail of an open boat's low windscreen: height at the centre and at the edges (px).</summary>
        public float RailCentre { get; init; }
        public float RailEdge { get; init; }
        public bool Enclosed { get; init; }
        public bool CarbonWeave { get; init; }
    }

    private static Vector2 V(float x, float y) => new(x, y);

    public static Canvas Draw(int boat) => Draw(StyleOf(boat));

    private static Style StyleOf(int boat) => boat switch
    {
        1 => new Style
        {
            Dash = Paint.Hex("#F2F5F7"), DashDark = Paint.Hex("#C9D1D8"), DashRim = Paint.Hex("#FFFFFF"), Trim = Paint.Hex("#D63A2F"),
            Frame = Paint.Hex("#AEB9C3"), FrameLight = Paint.Hex("#F3F7FA"), Bezel = Paint.Hex("#9AA6B0"), BezelLight = Paint.Hex("#F4F8FB"),
            Needle = Paint.Hex("#FF5A3C"), WheelColor = Paint.Hex("#1E2226"), RailCentre = 372, RailEdge = 250,
        },
        2 => new Style
        {
            Dash = Paint.Hex("#2A2F35"), DashDark = Paint.Hex("#15181C"), DashRim = Paint.Hex("#3D444C"), Trim = Paint.Hex("#FFC21A"),
            Frame = Paint.Hex("#1E2226"), FrameLight = Paint.Hex("#4A525B"), Bezel = Paint.Hex("#FFC21A"), BezelLight = Paint.Hex("#FFE08A"),
            Needle = Paint.Hex("#FFC21A"), WheelColor = Paint.Hex("#111417"), RailCentre = 398, RailEdge = 292, CarbonWeave = true,
        },
        3 => new Style
        {
            Dash = Paint.Hex("#1D3A66"), DashDark = Paint.Hex("#0F2142"), DashRim = Paint.Hex("#2D5288"), Trim = Paint.Hex("#A87646"),
            Frame = Paint.Hex("#E9EDF0"), FrameLight = Paint.Hex("#FFFFFF"), Bezel = Paint.Hex("#B9C3CC"), BezelLight = Paint.Hex("#F4F8FB"),
            Needle = Paint.Hex("#FF5A3C"), WheelColor = Paint.Hex("#5E4330"), Enclosed = true,
        },
        _ => throw new ArgumentOutOfRangeException(nameof(boat), boat, "boats are numbered 1 to 3"),
    };

    private static Canvas Draw(Style st)
    {
        var c = new Canvas(Width, Height, 3);
        if (st.Enclosed) DrawCabinFrame(c, st); else DrawOpenFrame(c, st);
        DrawDashboard(c, st);
        DrawBinnacle(c, st);
        DrawWheel(c, st);
        return c;
    }

    // Dashboard top edge (px): a shallow wrap that drops toward the sides.
    private static float DashTop(float x)
    {
        float u = (x - 640) / 640;
        return 488 + 26 * u * u;
    }

    private static void DrawOpenFrame(Canvas c, Style st)
    {
        // Low wrap-around windscreen: its top rail bows up toward the edges, where the glass comes back toward the driver.
        float Rail(float x)
        {
            float u = (x - 640) / 640;
            return st.RailEdge + (st.RailCentre - st.RailEdge) * (1 - u * u);
        }
        var rail = new Shape(p =>
        {
            float y = Rail(p.X);
            return MathF.Abs(p.Y - y) - 7;
        }, new Vector4(0, st.RailEdge - 10, Width, st.RailCentre + 10));
        c.Fill(rail.Translate(V(0, 4)), UiSprites.Black, 0.3f, 4);
        c.Fill(rail, p => Paint.Mix(st.FrameLight, st.Frame, (p.Y - Rail(p.X) + 7) / 14));
        c.Fill(new Shape(p => MathF.Abs(p.Y - Rail(p.X) + 4) - 1.2f, rail.Bounds), UiSprites.Text, 0.55f);

        // Corner posts where the front glass meets the side glass, leaning outward toward the top.
        foreach (int side in new[] { -1, 1 })
        {
            float xb = 640 + side * 500, xt = 640 + side * 540;
            var post = Sdf.Polygon([V(xb - 11, DashTop(xb) + 10), V(xb + 11, DashTop(xb) + 10), V(xt + 8, Rail(xt)), V(xt - 8, Rail(xt))]);
            c.Fill(post.Translate(V(side * 4, 3)), UiSprites.Black, 0.3f, 4);
            c.Fill(post, Paint.Linear(V(xb - 12, 0), V(xb + 12, 0), st.Frame, st.FrameLight, st.Frame));
        }
        // Side glass frames at the screen edges, sloping down to the dashboard.
        foreach (int side in new[] { -1, 1 })
        {
            float x0 = side < 0 ? 0 : Width;
            float xi = x0 - side * 30;
            var edge = Sdf.Polygon([V(x0, Rail(x0) - 8), V(xi, Rail(xi) - 8), V(xi, Rail(xi) + 8), V(x0 - side * 8, DashTop(x0) + 4), V(x0, DashTop(x0) + 4)]);
            c.Fill(edge.Translate(V(-side * 3, 3)), UiSprites.Black, 0.25f, 5);
            c.Fill(edge, Paint.Linear(V(x0, 0), V(xi, 0), st.Frame, st.FrameLight));
        }
    }

    private static void DrawCabinFrame(Canvas c, Style st)
    {
        // Headliner across the top with a trim strip along its lower edge.
        float Roof(float x)
        {
            float u = (x - 640) / 640;
            return 92 - 26 * u * u;
        }
        var headliner = new Shape(p => p.Y - Roof(p.X), new Vector4(0, 0, Width, 100));
        c.Fill(headliner.Translate(V(0, 6)), UiSprites.Black, 0.35f, 8);
        c.Fill(headliner, Paint.Vertical(0, 92, Paint.Hex("#D9D4C8"), Paint.Hex("#EEEAE1")));
        c.Fill(new Shape(p => MathF.Abs(p.Y - Roof(p.X) + 7) - 7, new Vector4(0, 50, Width, 100)), Paint.Vertical(60, 100, st.DashRim, st.Dash));
        // Sun visors folded up.
        foreach (float x in new[] { 380f, 900f })
        {
            var visor = Sdf.RoundRect(x - 150, 66, 300, 46, 18);
            c.Fill(visor.Translate(V(0, 5)), UiSprites.Black, 0.3f, 6);
            c.Fill(visor, Paint.Vertical(66, 112, Paint.Hex("#E6E1D6"), Paint.Hex("#C9C3B6")));
            c.Fill(Sdf.RoundRect(x - 138, 72, 276, 4, 2), UiSprites.Text, 0.5f);
        }
        // A-pillars lean out toward the top; the mullion sits left of the driver, on the boat's centreline.
        foreach (int side in new[] { -1, 1 })
        {
            float x0 = side < 0 ? 0 : Width;
            var pillar = Sdf.Polygon([V(x0, 0), V(x0 - side * 96, 0), V(x0 - side * 180, DashTop(x0 - side * 180) + 8), V(x0, 520)]);
            c.Fill(pillar.Translate(V(-side * 6, 4)), UiSprites.Black, 0.35f, 8);
            c.Fill(pillar, Paint.Linear(V(x0, 0), V(x0 - side * 180, 0), Paint.Hex("#C7CDD2"), st.Frame, st.FrameLight));
            c.Fill(Sdf.Line(V(x0 - side * 95, 0), V(x0 - side * 178, DashTop(x0 - side * 178)), 3), st.Dash, 0.9f);
            // Grab handle on the pillar.
            c.Fill(Sdf.Line(V(x0 - side * 56, 190), V(x0 - side * 96, 380), 11), Paint.Hex("#9AA6B0"));
        }
        var mullion = Sdf.Polygon([V(318, 94), V(340, 94), V(352, DashTop(352) + 6), V(326, DashTop(326) + 6)]);
        c.Fill(mullion.Translate(V(3, 3)), UiSprites.Black, 0.3f, 5);
        c.Fill(mullion, Paint.Linear(V(318, 0), V(352, 0), st.Frame, st.FrameLight, st.Frame));
        // Wipers parked on the lower glass edge.
        foreach (var (a, b) in new[] { (V(360, 474), V(600, 458)), (V(700, 472), V(960, 460)) })
        {
            c.Fill(Sdf.Line(a, b, 5).Translate(V(0, 2)), UiSprites.Black, 0.35f, 2);
            c.Fill(Sdf.Line(a, b, 5), Paint.Hex("#1A1D21"));
        }
    }

    private static void DrawDashboard(Canvas c, Style st)
    {
        var dash = Sdf.Below(DashTop, 0, Width, Height + 2, 480);
        c.Fill(dash.Translate(V(0, -4)), UiSprites.Black, 0.35f, 6);
        c.Fill(dash, Paint.Vertical(488, Height, st.Dash, st.Dash, st.DashDark));
        if (st.CarbonWeave)
        {
            // A faint diagonal weave, clipped to the dash below the rim.
            var weave = new Shape(p =>
            {
                float a = MathF.Abs(((p.X + p.Y) % 12) - 6) - 1.2f;
                float b = MathF.Abs(((p.X - p.Y + 7200) % 12) - 6) - 1.2f;
                return MathF.Max(MathF.Min(a, b), dash.Distance(p) + 20);
            }, dash.Bounds);
            c.Fill(weave, UiSprites.Text, 0.05f);
        }
        // Padded rim along the top edge, then the trim stripe.
        var rim = new Shape(p => MathF.Max(dash.Distance(p), DashTop(p.X) + 18 - p.Y), dash.Bounds);
        c.Fill(rim, p => Paint.Mix(st.DashRim, st.Dash, (p.Y - DashTop(p.X)) / 18));
        c.Fill(new Shape(p => MathF.Abs(p.Y - DashTop(p.X) - 2.5f) - 1.2f, dash.Bounds), UiSprites.Text, 0.35f);
        var trim = new Shape(p => MathF.Abs(p.Y - DashTop(p.X) - 30) - 6, dash.Bounds);
        c.Fill(trim, p => Paint.Mix(st.Trim.Shade(1.12f), st.Trim.Shade(0.85f), (p.Y - DashTop(p.X) - 24) / 12));
        // Panel seams and switches on both sides.
        foreach (int side in new[] { -1, 1 })
        {
            float cx = 640 + side * 400;
            var panel = Sdf.RoundRect(cx - 150, 560, 300, 110, 16);
            c.Fill(panel.Outline(3), st.DashDark, 0.8f);
            c.Fill(panel.Outline(2).Translate(V(0, 2)), st.DashRim, 0.35f);
            for (int i = 0; i < 4; i++)
            {
                var sw = Sdf.RoundRect(cx - 120 + i * 62, 588, 44, 26, 7);
                c.Fill(sw.Translate(V(0, 3)), UiSprites.Black, 0.4f, 2);
                c.Fill(sw, Paint.Vertical(588, 614, Paint.Hex("#3B434B"), Paint.Hex("#1B2025")));
                c.Fill(Sdf.RoundRect(cx - 113 + i * 62, 593, 30, 5, 2.5f), i == 0 ? UiSprites.EngineGreen : UiSprites.TextSecondary, i == 0 ? 0.95f : 0.5f);
            }
            // Small round gauges: fuel (left) and trim/temperature (right).
            var o = V(cx + side * -8, 644);
            SmallGauge(c, st, o - V(0, 0), side < 0 ? 0.7f : 0.45f);
        }
    }

    private static void SmallGauge(Canvas c, Style st, Vector2 o, float value)
    {
        const float r = 19;
        c.Fill(Sdf.Circle(o, r + 4).Translate(V(0, 2)), UiSprites.Black, 0.4f, 2);
        c.Fill(Sdf.Circle(o, r + 4), Paint.Vertical(o.Y - r, o.Y + r, st.BezelLight, st.Bezel));
        c.Fill(Sdf.Circle(o, r), Paint.Radial(o - V(4, 6), r * 1.6f, Paint.Hex("#1B2A35"), Paint.Hex("#0A1118")));
        for (int i = 0; i <= 4; i++)
        {
            var d = Sdf.Dir(-70 + 140 * i / 4f);
            c.Fill(Sdf.Line(o + d * (r - 6), o + d * (r - 2), 2), UiSprites.Text, 0.85f);
        }
        var n = Sdf.Dir(-70 + 140 * value);
        c.Fill(Sdf.Line(o, o + n * (r - 4), 2.5f), st.Needle);
        c.Fill(Sdf.Circle(o, 3.5f), st.Bezel);
    }

    private static void DrawBinnacle(Canvas c, Style st)
    {
        // The hood over the two main gauges, in front of the driver.
        var hood = Sdf.RoundRect(392, 420, 496, 200, 70).Union(Sdf.RoundRect(420, 520, 440, 140, 30));
        c.Fill(hood.Translate(V(0, -2)), UiSprites.Black, 0.35f, 10);
        c.Fill(hood, Paint.Vertical(420, 660, st.Dash.Shade(0.75f), st.DashDark));
        c.Fill(hood.Outline(3).Intersect(hood), st.DashRim, 0.6f);
        var brow = Sdf.RoundRect(402, 424, 476, 34, 17);
        c.Fill(brow, Paint.Vertical(424, 458, st.DashRim, st.Dash.Shade(0.8f)));
        var well = Sdf.RoundRect(414, 452, 452, 166, 56);
        c.Fill(well, Paint.Vertical(452, 618, Paint.Hex("#070B0F"), Paint.Hex("#141B22")));
        // The needles and the readout's lit digits are the game's: it turns and writes them as the boat goes.
        Gauge(c, st, SpeedGauge, GaugeRadius, majors: 6, minors: 4, labelStep: 10, redFrom: -1); // knots
        Gauge(c, st, RevGauge, GaugeRadius, majors: 8, minors: 1, labelStep: 1, redFrom: 6); // ×1000 rpm
        // A small readout between the two, its unlit segments showing faintly.
        var (lx, ly, lw, lh) = Readout;
        var lcd = Sdf.RoundRect(lx, ly, lw, lh, 6);
        c.Fill(lcd, Paint.Vertical(ly, ly + lh, Paint.Hex("#0D2A20"), Paint.Hex("#12382A")));
        c.Fill(lcd.Outline(2), st.Bezel, 0.8f);
        Digits(c, V(lx + lw / 2f, ly + lh / 2f), 14, "88.8", UiSprites.EngineGreen.WithAlpha(0.12f));
    }

    /// <summary>A gauge needle for boat <paramref name="boat"/>, pointing straight up from its hub (<see cref="NeedleHub"/>), with its hub cap.</summary>
    public static Canvas Needle(int boat)
    {
        var st = StyleOf(boat);
        var c = new Canvas(NeedleWidth, NeedleHeight, 4);
        var o = NeedleHub;
        var up = new Vector2(0, -1);
        var perp = new Vector2(1, 0);
        var pointer = Sdf.Polygon([o - up * 14 + perp * 4, o + up * (GaugeRadius - 10), o - up * 14 - perp * 4]);
        c.Fill(pointer.Translate(V(2, 3)), UiSprites.Black, 0.5f, 2);
        c.Fill(pointer, st.Needle);
        c.Fill(Sdf.Circle(o, 9), Paint.Radial(o - V(2, 3), 12, st.BezelLight, st.Bezel));
        return c;
    }

    /// <summary>A round gauge without its needle: bezel, face, labelled ticks over 240° (clockwise from −120°), optional red zone.</summary>
    private static void Gauge(Canvas c, Style st, Vector2 o, float r, int majors, int minors, int labelStep, int redFrom)
    {
        const float start = -120, sweep = 240;
        c.Fill(Sdf.Circle(o, r + 8), UiSprites.Black, 0.5f, 4);
        c.Fill(Sdf.Circle(o, r + 6), Paint.Linear(o - V(0, r), o + V(0, r), st.BezelLight, st.Bezel, st.Bezel.Shade(0.6f)));
        c.Fill(Sdf.Ring(o, r + 1, 2), UiSprites.Black, 0.5f);
        c.Fill(Sdf.Circle(o, r), Paint.Radial(o - V(r * 0.2f, r * 0.35f), r * 1.5f, Paint.Hex("#1F303D"), Paint.Hex("#0C151C"), Paint.Hex("#05090C")));
        if (redFrom >= 0)
            c.Fill(Sdf.Arc(o, r - 10, 8, start + sweep * redFrom / majors, start + sweep), Paint.Hex("#E5483B"));
        int steps = majors * (minors + 1);
        for (int i = 0; i <= steps; i++)
        {
            bool major = i % (minors + 1) == 0;
            var d = Sdf.Dir(start + sweep * i / steps);
            float len = major ? 13 : 7;
            c.Fill(Sdf.Line(o + d * (r - 6 - len), o + d * (r - 6), major ? 3.5f : 2f), UiSprites.Text, major ? 1f : 0.75f);
            if (major)
            {
                int value = i / (minors + 1) * labelStep;
                Digits(c, o + d * (r - 32), 10, value.ToString(System.Globalization.CultureInfo.InvariantCulture), UiSprites.TextSecondary);
            }
        }
        // Glass glint.
        c.Fill(Sdf.Ellipse(o - V(r * 0.2f, r * 0.5f), r * 0.6f, r * 0.22f), UiSprites.Text, 0.07f);
    }

    // Seven-segment strokes per digit: a top, b upper right, c lower right, d bottom, e lower left, f upper left, g middle.
    private static readonly string[] Segments = ["abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg"];

    /// <summary>Draws a number in slanted seven-segment strokes, centred on <paramref name="centre"/>, <paramref name="height"/> px tall.</summary>
    private static void Digits(Canvas c, Vector2 centre, float height, string text, Vector4 color)
    {
        float w = height * 0.5f, gap = height * 0.28f, stroke = MathF.Max(1.6f, height * 0.16f);
        float advance = w + gap;
        float total = 0;
        foreach (char ch in text) total += ch == '.' ? gap * 0.8f : advance;
        total -= gap;
        float x = centre.X - total / 2;
        float top = centre.Y - height / 2;
        Vector2 P(float px, float py) => new(x + px * w + (1 - py) * height * 0.12f, top + py * height);
        Shape? shape = null;
        foreach (char ch in text)
        {
            if (ch == '.')
            {
                var dot = Sdf.Circle(new Vector2(x - gap * 0.35f, top + height - stroke / 2), stroke * 0.6f);
                shape = shape is null ? dot : shape.Union(dot);
                x += gap * 0.8f;
                continue;
            }
            if (ch is >= '0' and <= '9')
                foreach (char seg in Segments[ch - '0'])
                {
                    var (a, b) = seg switch
                    {
                        'a' => (P(0, 0), P(1, 0)), 'b' => (P(1, 0), P(1, 0.5f)), 'c' => (P(1, 0.5f), P(1, 1)), 'd' => (P(0, 1), P(1, 1)),
                        'e' => (P(0, 0.5f), P(0, 1)), 'f' => (P(0, 0), P(0, 0.5f)), _ => (P(0, 0.5f), P(1, 0.5f)),
                    };
                    var line = Sdf.Line(a, b, stroke);
                    shape = shape is null ? line : shape.Union(line);
                }
            x += advance;
        }
        if (shape is not null) c.Fill(shape, color);
    }

    private static void DrawWheel(Canvas c, Style st)
    {
        // Steering column shroud, then the top of the wheel rim with two spokes.
        var shroud = Sdf.Polygon([V(570, 730), V(590, 640), V(690, 640), V(710, 730)]).Offset(10);
        c.Fill(shroud.Translate(V(0, -3)), UiSprites.Black, 0.4f, 8);
        c.Fill(shroud, Paint.Vertical(630, 720, Paint.Hex("#2A3036"), Paint.Hex("#111417")));
        var o = V(640, 950);
        const float rim = 300;
        foreach (float a in new[] { -52f, 52f })
        {
            var d = Sdf.Dir(a);
            var spoke = Sdf.Bar(o + d * 120, o + d * rim, 34);
            c.Fill(spoke.Translate(V(0, -3)), UiSprites.Black, 0.35f, 6);
            c.Fill(spoke, Paint.Vertical(640, 720, st.WheelColor.Shade(1.6f), st.WheelColor));
        }
        var ring = Sdf.Ring(o, rim, 40);
        c.Fill(ring.Translate(V(0, -4)), UiSprites.Black, 0.45f, 8);
        // Rounded rim: dark on the inner edge, lit along the outer top.
        c.Fill(ring, p =>
        {
            float t = (Vector2.Distance(p, o) - (rim - 20)) / 40;
            return Paint.Mix(st.WheelColor.Shade(0.7f), st.WheelColor.Shade(1.9f), MathF.Pow(Math.Clamp(t, 0, 1), 2.2f));
        });
        c.Fill(Sdf.Arc(o, rim + 8, 6, -38, 38), UiSprites.Text, 0.22f);
        for (int i = -6; i <= 6; i++)
        {
            var d = Sdf.Dir(i * 6);
            c.Fill(Sdf.Line(o + d * (rim - 16), o + d * (rim - 9), 3), UiSprites.Black, 0.3f);
        }
    }
}
