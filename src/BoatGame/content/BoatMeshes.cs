using System.Numerics;
using GameEngine;

namespace BoatGame.Content;

/// <summary>
/// The three boats in catalogue order, in the boat frame: bow toward +z, y up, the waterline reference at y = 0,
/// the hull bottom at y = −0.5 and the deck near y = +0.3. Each body is centred on its overall length so that
/// one box collider (<see cref="SharedCollider"/>) fits all three. Windscreens are separate meshes whose vertex
/// colours have alpha below 1: draw them with a transparent material after the body.
/// </summary>
public static class BoatMeshes
{
    /// <summary>The collider box (centre and extents, m) that holds the hull of every boat; superstructure rises above it.</summary>
    public static readonly Bounds SharedCollider = new(Vector3.Zero, new Vector3(1.2f, 0.5f, 3.5f));

    public static Mesh Runabout() => BuildRunabout().Body;
    public static Mesh RunaboutGlass() => BuildRunabout().Glass;
    public static Mesh SportBoat() => BuildSportBoat().Body;
    public static Mesh SportBoatGlass() => BuildSportBoat().Glass;
    public static Mesh Cruiser() => BuildCruiser().Body;
    public static Mesh CruiserGlass() => BuildCruiser().Glass;

    /// <summary>The body of boat <paramref name="number"/> (1-based, catalogue order).</summary>
    public static Mesh Body(int number) => Build(number).Body;

    /// <summary>The windscreen of boat <paramref name="number"/> (1-based), colours with alpha below 1.</summary>
    public static Mesh Glass(int number) => Build(number).Glass;

    /// <summary>Both meshes of boat <paramref name="number"/> from one build (each of the two above builds the whole boat).</summary>
    public static (Mesh Body, Mesh Glass) BodyAndGlass(int number) => Build(number);

    private static (Mesh Body, Mesh Glass) Build(int number) => number switch
    {
        1 => BuildRunabout(),
        2 => BuildSportBoat(),
        3 => BuildCruiser(),
        _ => throw new ArgumentOutOfRangeException(nameof(number), number, "boats are numbered 1 to 3"),
    };

    // ---------------------------------------------------------------- boat 1

    private static (Mesh Body, Mesh Glass) BuildRunabout()
    {
        var h = new HullShape
        {
            Length = 4.2f, Beam = 1.84f, Rake = 0.85f, SheerRise = 0.13f, BowFineness = 1.1f,
            CockpitStart = 0.12f, CockpitEnd = 0.62f, StripeLow = 0.5f, StripeHigh = 0.74f,
            Bottom = Color.FromHex("#DCE3E8"), Floor = Color.FromHex("#B4BCC3"),
        };
        var body = new MeshBuilder();
        var glass = new MeshBuilder();
        BoatHull.Build(body, h);

        var red = Palette.StripeRed;
        var cushion = Palette.Upholstery;
        float floor = h.CockpitFloorY;
        float zFront = h.ZAt(h.CockpitEnd);

        // The whole screen stands on the foredeck: its wrapped ends come back to just ahead of the cockpit.
        Windscreen(body, glass, h, zFront + 0.3f, halfWidth: 0.78f, height: 0.36f, lean: 0.24f, wrap: 0.25f,
            Palette.Glass, Palette.Chrome);

        // Helm on the starboard side (−x when facing +z), passenger console to port.
        Console(body, h, x: -0.46f, z: zFront - 0.3f, width: 0.5f, height: 0.58f, Palette.HullWhite, Palette.SportBlack);
        Console(body, h, x: 0.46f, z: zFront - 0.3f, width: 0.5f, height: 0.5f, Palette.HullWhite, Palette.HullWhite);
        SteeringWheel(body, new Vector3(-0.46f, floor + 0.62f, zFront - 0.5f), 0.16f, Palette.SportBlack);

        Seat(body, new Vector3(-0.46f, floor, zFront - 0.98f), 0.5f, 0.46f, red, cushion);
        Seat(body, new Vector3(0.46f, floor, zFront - 0.98f), 0.5f, 0.46f, red, cushion);
        Bench(body, h, h.ZAt(h.CockpitStart) + 0.25f, 1.35f, red, cushion);

        // Outboard motor behind the transom.
        float zMotor = h.SternZ - 0.18f;
        body.Box(new Vector3(0, 0.2f, h.SternZ - 0.05f), new Vector3(0.24f, 0.2f, 0.1f), Palette.Engine);
        body.Box(new Vector3(0, 0.46f, zMotor - 0.05f), new Vector3(0.36f, 0.34f, 0.46f), Palette.Engine);
        body.Box(new Vector3(0, 0.44f, zMotor - 0.05f), new Vector3(0.37f, 0.06f, 0.47f), red);
        body.Box(new Vector3(0, 0.64f, zMotor - 0.07f), new Vector3(0.3f, 0.03f, 0.36f), Palette.Chrome);
        body.Box(new Vector3(0, -0.06f, zMotor), new Vector3(0.1f, 0.7f, 0.18f), Palette.Engine);
        body.Box(new Vector3(0, -0.34f, zMotor - 0.02f), new Vector3(0.28f, 0.03f, 0.32f), Palette.Engine);
        body.Frustum(Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, -0.41f, zMotor - 0.08f),
            -0.05f, 0.12f, 0.06f, 0.045f, 6, Palette.Chrome);

        BowFitting(body, h, Palette.Chrome);
        return Finish(body, glass, "runabout");
    }

    // ---------------------------------------------------------------- boat 2

    private static (Mesh Body, Mesh Glass) BuildSportBoat()
    {
        var yellow = Palette.SportYellow;
        var black = Palette.SportBlack;
        var h = new HullShape
        {
            Length = 5.15f, Beam = 2.06f, ChineY = -0.14f, SheerY = 0.27f, SheerRise = 0.16f, Rake = 1.25f,
            TransomWidth = 0.92f, MaxBeamAt = 0.4f, BowFineness = 1.35f, ChineWidth = 0.86f,
            CockpitStart = 0.13f, CockpitEnd = 0.54f, StripeLow = 0.42f, StripeHigh = 0.74f,
            Topsides = yellow, Stripe = black, Bottom = black, Deck = yellow, Liner = black,
            Floor = Color.FromHex("#3A4046"), Transom = black,
        };
        var body = new MeshBuilder();
        var glass = new MeshBuilder();
        BoatHull.Build(body, h);
        float floor = h.CockpitFloorY;
        float zFront = h.ZAt(h.CockpitEnd);

        Windscreen(body, glass, h, zFront + 0.4f, halfWidth: 0.84f, height: 0.32f, lean: 0.42f, wrap: 0.35f,
            Palette.DarkGlass, black);

        Console(body, h, x: -0.5f, z: zFront - 0.42f, width: 0.52f, height: 0.56f, black, black);
        Console(body, h, x: 0.5f, z: zFront - 0.42f, width: 0.52f, height: 0.48f, black, black);
        SteeringWheel(body, new Vector3(-0.5f, floor + 0.6f, zFront - 0.62f), 0.16f, Palette.Chrome);

        var top = Color.FromHex("#F4F1EA");
        Seat(body, new Vector3(-0.5f, floor, zFront - 1.2f), 0.52f, 0.5f, black, yellow);
        Seat(body, new Vector3(0.5f, floor, zFront - 1.2f), 0.52f, 0.5f, black, yellow);
        Bench(body, h, h.ZAt(h.CockpitStart) + 0.26f, 1.5f, black, top);

        // Sport arch over the cockpit: two legs raked aft from the gunwales and a crossbar at 1.2 m.
        float zArch = h.ZAt(0.3f);
        float wArch = h.HalfBeam(0.3f) - 0.1f;
        Span<Vector3> leg = stackalloc Vector3[8];
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * wArch;
            float baseY = h.DeckAt(0.3f, 1f) - 0.02f;
            for (int i = 0; i < 8; i++)
            {
                bool px = (i & 1) != 0, py = (i & 2) != 0, pz = (i & 4) != 0;
                float lx = x + (px ? 0.035f : -0.035f) + (py ? -side * 0.16f : 0f);
                float ly = py ? 1.2f : baseY;
                float lz = zArch + (pz ? 0.08f : -0.08f) * (py ? 0.6f : 1f) + (py ? -0.42f : 0f);
                leg[i] = new Vector3(lx, ly, lz);
            }
            body.Hexahedron(leg, black, black);
        }
        body.Box(new Vector3(0, 1.22f, zArch - 0.42f), new Vector3(2 * wArch - 0.28f, 0.07f, 0.2f), black, yellow);

        // Swim platform and engine hatch.
        body.Box(new Vector3(0, 0.05f, h.SternZ - 0.2f), new Vector3(1.7f, 0.07f, 0.4f), Palette.Teak);
        float hatchZ = (h.SternZ + h.ZAt(h.CockpitStart)) / 2;
        body.Box(Matrix4x4.CreateScale(1.5f, 0.08f, h.ZAt(h.CockpitStart) - h.SternZ - 0.12f) *
            Matrix4x4.CreateTranslation(0, h.SheerY + 0.07f, hatchZ), black, Color.FromHex("#2E3338"));
        for (int side = -1; side <= 1; side += 2)
            body.Box(new Vector3(side * 0.35f, h.SheerY + 0.12f, hatchZ), new Vector3(0.08f, 0.02f, 0.3f), yellow);

        BowFitting(body, h, Palette.Chrome);
        return Finish(body, glass, "sport boat");
    }

    // ---------------------------------------------------------------- boat 3

    private static (Mesh Body, Mesh Glass) BuildCruiser()
    {
        var navy = Palette.Navy;
        var white = Palette.HullWhite;
        var h = new HullShape
        {
            Length = 6.5f, Beam = 2.3f, ChineY = -0.2f, SheerY = 0.34f, SheerRise = 0.12f, Rake = 1.2f,
            TransomWidth = 0.93f, MaxBeamAt = 0.5f, BowFineness = 1.0f, ChineWidth = 0.86f, GunwaleWidth = 0.16f,
            CockpitStart = 0.05f, CockpitEnd = 0.34f, StripeLow = 0.33f, StripeHigh = 0.42f,
            Topsides = navy, Stripe = white, Bottom = Palette.AntiFoul, Deck = white, Liner = Color.FromHex("#DCE2E6"),
            Floor = Palette.Teak, Transom = navy,
        };
        var body = new MeshBuilder();
        var glass = new MeshBuilder();
        BoatHull.Build(body, h);
        float floor = h.CockpitFloorY;

        // Cabin house: tumblehome sides with a window band, a raked front.
        float z0 = h.ZAt(h.CockpitEnd), z1 = h.ZAt(0.73f);
        float yb = h.SheerY - 0.02f, ywl = 0.78f, ywh = 1.16f, yt = 1.42f, pull = 0.62f;
        Vector3[] CabinRing(float z, float halfBase, float halfTop, float pullBack)
        {
            float ZAt(float y) => z - pullBack * (y - yb) / (yt - yb);
            float XAt(float y) => halfBase + (halfTop - halfBase) * (y - yb) / (yt - yb);
            return
            [
                new(-halfBase, yb, z), new(halfBase, yb, z),
                new(XAt(ywl), ywl, ZAt(ywl)), new(XAt(ywh), ywh, ZAt(ywh)), new(halfTop, yt, ZAt(yt)),
                new(-halfTop, yt, ZAt(yt)), new(-XAt(ywh), ywh, ZAt(ywh)), new(-XAt(ywl), ywl, ZAt(ywl)),
            ];
        }
        var aft = CabinRing(z0, 0.9f, 0.78f, 0);
        var fore = CabinRing(z1, 0.72f, 0.6f, pull);
        var window = Palette.CabinWindow;
        body.Loft([aft, fore], (_, seg) => seg is 2 or 6 ? window : white, white, white);

        // Front windscreen: dark pane on the raked face, tinted glass over it.
        Vector3 Fl(float y, float side) { float f = (y - yb) / (yt - yb); return new Vector3(side * (0.72f + (0.6f - 0.72f) * f) * 0.92f, y, z1 - pull * f); }
        var faceNormal = Vector3.Normalize(new Vector3(0, pull, yt - yb));
        Pane(body, Fl(ywl, -1), Fl(ywl, 1), Fl(ywh + 0.1f, 1), Fl(ywh + 0.1f, -1), faceNormal, 0.004f, 0.02f, window);
        Pane(glass, Fl(ywl - 0.02f, -1), Fl(ywl - 0.02f, 1), Fl(ywh + 0.12f, 1), Fl(ywh + 0.12f, -1), faceNormal, 0.03f, 0.015f, Palette.Glass);
        body.Box(Matrix4x4.CreateScale(0.05f, ywh + 0.1f - ywl, 0.03f) * Matrix4x4.CreateRotationX(-MathF.Atan2(pull, yt - yb)) *
            Matrix4x4.CreateTranslation(Fl((ywl + ywh + 0.1f) / 2, 0) + faceNormal * 0.03f), white);
        // Mullions split the side window band into three windows.
        for (int side = -1; side <= 1; side += 2)
            for (int i = 1; i <= 2; i++)
            {
                float f = i / 3f;
                Vector3 On(int k) => Vector3.Lerp(aft[k], fore[k], f);
                var lo = side > 0 ? On(2) : On(7);
                var hi = side > 0 ? On(3) : On(6);
                var outward = new Vector3(side * 0.012f, 0, 0);
                Bar(body, lo + outward, hi + outward, 0.05f, white);
            }
        // Aft door.
        body.Box(new Vector3(-0.25f, (yb + 1.2f) / 2 + 0.05f, z0 - 0.01f), new Vector3(0.55f, 1.2f - yb, 0.03f), window);

        // Hardtop reaching back over the helm, on two posts that stand on the gunwales.
        float roofAft = z0 - 1.0f;
        float postX = h.HalfBeam((roofAft + 0.06f - h.SternZ) / h.Length) - 0.08f;
        body.Box(Matrix4x4.CreateScale(2 * postX + 0.1f, 0.07f, z1 - pull + 0.12f - roofAft) *
            Matrix4x4.CreateTranslation(0, yt + 0.035f, (z1 - pull + 0.12f + roofAft) / 2), white);
        for (int side = -1; side <= 1; side += 2)
            body.Box(new Vector3(side * postX, (yb + yt) / 2, roofAft + 0.06f), new Vector3(0.06f, yt - yb, 0.06f), white);
        // Radar mast and dome on the roof.
        body.Box(new Vector3(0, yt + 0.18f, z0 - 0.2f), new Vector3(0.1f, 0.3f, 0.14f), white);
        body.Sphere(Matrix4x4.CreateScale(0.26f, 0.09f, 0.26f) * Matrix4x4.CreateTranslation(0, yt + 0.38f, z0 - 0.2f), 10, 4, white);

        // Helm seat and aft bench in the cockpit.
        var cushion = Palette.Upholstery;
        Console(body, h, x: -0.5f, z: z0 - 0.2f, width: 0.56f, height: 0.62f, white, navy);
        SteeringWheel(body, new Vector3(-0.5f, floor + 0.66f, z0 - 0.42f), 0.17f, Palette.Chrome);
        Seat(body, new Vector3(-0.5f, floor, z0 - 0.95f), 0.56f, 0.52f, navy, cushion);
        Bench(body, h, h.ZAt(h.CockpitStart) + 0.25f, 1.7f, navy, cushion);

        // Swim platform.
        body.Box(new Vector3(0, 0.06f, h.SternZ - 0.2f), new Vector3(1.9f, 0.07f, 0.4f), Palette.Teak);

        // Bow pulpit: posts along the foredeck edge joined by a rail.
        const int posts = 5;
        var railL = new Vector3[posts];
        for (int i = 0; i < posts; i++)
        {
            float s = 0.76f + 0.2f * i / (posts - 1);
            float x = MathF.Max(h.HalfBeam(s) - 0.08f, 0.05f);
            float y = h.DeckAt(s, 1f);
            float z = h.ZAt(s);
            railL[i] = new Vector3(x, y + 0.34f, z);
            for (int side = -1; side <= 1; side += 2)
                body.Box(new Vector3(side * x, y + 0.17f, z), new Vector3(0.025f, 0.36f, 0.025f), Palette.Chrome);
        }
        for (int i = 0; i + 1 < posts; i++)
            for (int side = -1; side <= 1; side += 2)
            {
                var a = railL[i] with { X = side * railL[i].X };
                var b = railL[i + 1] with { X = side * railL[i + 1].X };
                Bar(body, a, b, 0.028f, Palette.Chrome);
            }
        Bar(body, railL[^1] with { X = -railL[^1].X }, railL[^1], 0.028f, Palette.Chrome);

        return Finish(body, glass, "cruiser");
    }

    // ---------------------------------------------------------------- shared parts

    /// <summary>Centres the body on its overall length (the platform or motor sticks out aft) and builds both meshes.</summary>
    private static (Mesh Body, Mesh Glass) Finish(MeshBuilder body, MeshBuilder glass, string name)
    {
        var probe = body.ToMesh(name);
        float dz = -(probe.Bounds.Min.Z + probe.Bounds.Max.Z) / 2;
        var shift = Matrix4x4.CreateTranslation(0, 0, dz);
        body.Transform(shift);
        glass.Transform(shift);
        return (body.ToMesh(name, creaseDegrees: 28f), glass.ToMesh(name + " glass"));
    }

    /// <summary>A wrap-around windscreen on the foredeck just ahead of the cockpit, with a framed top edge.</summary>
    private static void Windscreen(MeshBuilder body, MeshBuilder glass, HullShape h, float z, float halfWidth, float height,
        float lean, float wrap, Color tint, Color frame)
    {
        const int segments = 6;
        Vector3 Bottom(float t)
        {
            float x = t * halfWidth;
            float zz = z - wrap * t * t;
            float s = (zz - h.SternZ) / h.Length;
            float ws = h.HalfBeam(s);
            return new Vector3(x, h.DeckAt(s, Math.Clamp(MathF.Abs(x) / ws, 0, 1)) - 0.02f, zz);
        }
        Vector3 Top(float t)
        {
            var b = Bottom(t);
            return new Vector3(b.X * 0.94f, b.Y + height, b.Z - lean);
        }
        for (int i = 0; i < segments; i++)
        {
            float t0 = -1 + 2f * i / segments, t1 = -1 + 2f * (i + 1) / segments;
            var n = Vector3.Normalize(Vector3.Cross(Bottom(t1) - Bottom(t0), Top(t0) - Bottom(t0)));
            Pane(glass, Bottom(t0), Bottom(t1), Top(t1), Top(t0), n, 0, 0.012f, tint);
            var up = Vector3.Normalize(Top(t0) - Bottom(t0)) * 0.035f;
            Pane(body, Top(t0), Top(t1), Top(t1) + up, Top(t0) + up, n, 0, 0.03f, frame);
        }
        for (int side = -1; side <= 1; side += 2)
        {
            var b = Bottom(side);
            var t = Top(side);
            Bar(body, b, t + (t - b) * 0.08f, 0.035f, frame);
        }
    }

    /// <summary>
    /// A thin closed panel over the quad a-b-c-d (counter-clockwise seen from the side <paramref name="normal"/>
    /// points to), lifted by <paramref name="offset"/> and <paramref name="thickness"/> thick (m).
    /// </summary>
    private static void Pane(MeshBuilder b, Vector3 a, Vector3 bq, Vector3 c, Vector3 d, Vector3 normal, float offset, float thickness, Color color)
    {
        var o = normal * offset;
        var t = normal * (thickness / 2);
        Span<Vector3> p = [a + o - t, bq + o - t, d + o - t, c + o - t, a + o + t, bq + o + t, d + o + t, c + o + t];
        b.Hexahedron(p, color, color);
    }

    /// <summary>A square bar from <paramref name="a"/> to <paramref name="b"/>, <paramref name="size"/> m across.</summary>
    private static void Bar(MeshBuilder m, Vector3 a, Vector3 b, float size, Color color)
    {
        var dir = b - a;
        float len = dir.Length();
        var f = dir / len;
        var side = Vector3.Cross(MathF.Abs(f.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY, f);
        side = Vector3.Normalize(side);
        var up = Vector3.Cross(f, side);
        var basis = new Matrix4x4(
            side.X * size, side.Y * size, side.Z * size, 0,
            up.X * size, up.Y * size, up.Z * size, 0,
            f.X * len, f.Y * len, f.Z * len, 0,
            (a.X + b.X) / 2, (a.Y + b.Y) / 2, (a.Z + b.Z) / 2, 1);
        m.Box(basis, color);
    }

    /// <summary>A console box standing on the cockpit floor with its top sloping down toward the driver.</summary>
    private static void Console(MeshBuilder b, HullShape h, float x, float z, float width, float height, Color sides, Color dash)
    {
        float floor = h.CockpitFloorY;
        const float depth = 0.42f;
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            bool px = (i & 1) != 0, py = (i & 2) != 0, pz = (i & 4) != 0;
            float y = py ? floor + height - (pz ? 0 : 0.14f) : floor;
            p[i] = new Vector3(x + (px ? width / 2 : -width / 2), y, z + (pz ? depth / 2 : -depth / 2));
        }
        b.Hexahedron(p, sides, dash);
    }

    private static void SteeringWheel(MeshBuilder b, Vector3 centre, float radius, Color color)
    {
        var tilt = Matrix4x4.CreateRotationX(-0.95f) * Matrix4x4.CreateTranslation(centre);
        b.Torus(tilt, radius, 0.022f, 12, 4, color);
        b.Frustum(Matrix4x4.CreateRotationX(-0.95f) * Matrix4x4.CreateTranslation(centre), -0.1f, 0.03f, 0.035f, 0.045f, 6, color);
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.Tau * i / 3 + MathF.PI / 2;
            var rim = Vector3.Transform(new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius), tilt);
            Bar(b, centre, rim, 0.02f, color);
        }
    }

    /// <summary>A bucket seat on a pedestal; <paramref name="at"/> is the seat's centre on the cockpit floor.</summary>
    private static void Seat(MeshBuilder b, Vector3 at, float width, float depth, Color sides, Color top)
    {
        b.Box(at + new Vector3(0, 0.14f, 0), new Vector3(0.14f, 0.28f, 0.14f), Palette.Chrome);
        b.Box(Matrix4x4.CreateScale(width, 0.14f, depth) * Matrix4x4.CreateTranslation(at + new Vector3(0, 0.34f, 0)), sides, top);
        b.Box(Matrix4x4.CreateScale(width, 0.5f, 0.12f) * Matrix4x4.CreateRotationX(-0.22f) *
            Matrix4x4.CreateTranslation(at + new Vector3(0, 0.62f, -depth / 2 + 0.02f)), sides, top);
    }

    /// <summary>A bench across the cockpit against its aft wall, centred at <paramref name="z"/>.</summary>
    private static void Bench(MeshBuilder b, HullShape h, float z, float width, Color sides, Color top)
    {
        float floor = h.CockpitFloorY;
        b.Box(Matrix4x4.CreateScale(width, 0.3f, 0.42f) * Matrix4x4.CreateTranslation(0, floor + 0.15f, z), sides, sides);
        b.Box(Matrix4x4.CreateScale(width, 0.1f, 0.44f) * Matrix4x4.CreateTranslation(0, floor + 0.35f, z), sides, top);
        b.Box(Matrix4x4.CreateScale(width, 0.36f, 0.1f) * Matrix4x4.CreateRotationX(-0.2f) *
            Matrix4x4.CreateTranslation(0, floor + 0.58f, z - 0.2f), sides, top);
    }

    /// <summary>A bow light and cleat on the stem head.</summary>
    private static void BowFitting(MeshBuilder b, HullShape h, Color color)
    {
        float s = 0.93f;
        var at = new Vector3(0, h.DeckAt(s, 0), h.ZAt(s));
        b.Box(at + new Vector3(0, 0.03f, 0), new Vector3(0.05f, 0.06f, 0.22f), color);
        b.Frustum(Matrix4x4.CreateTranslation(at + new Vector3(0, 0, -0.3f)), 0, 0.22f, 0.02f, 0.015f, 6, color);
        b.Sphere(Matrix4x4.CreateScale(0.035f) * Matrix4x4.CreateTranslation(at + new Vector3(0, 0.24f, -0.3f)), 6, 3, Palette.Foam);
    }
}
