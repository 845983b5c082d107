using System.Numerics;
using GameEngine;

namespace BoatGame.Content;

/// <summary>
/// Scenery for the water scene, in metres with y up and the water surface at y = 0. Every prop is a closed,
/// opaque, flat-shaded mesh with vertex colours; the ones that take a seed come out the same for the same seed.
/// </summary>
public static class PropMeshes
{
    /// <summary>Height of the turbine's hub above the water (m).</summary>
    public const float TurbineHubHeight = 34f;

    /// <summary>Where <see cref="TurbineRotor"/> goes in the tower's frame: the front of the nacelle, facing +z.</summary>
    public static readonly Vector3 TurbineRotorMount = new(0, TurbineHubHeight, 2.9f);

    /// <summary>Blade length from the hub centre (m).</summary>
    public const float TurbineRotorRadius = 17f;

    /// <summary>Deck top of <see cref="Pier"/> above the water (m).</summary>
    public const float PierDeckHeight = 0.8f;

    /// <summary>
    /// A low island of about <paramref name="radius"/> m: a grassy hill, a sand beach ring, a few rocks and palms.
    /// The shore sits near <paramref name="radius"/>; the underwater skirt reaches 1.3 × radius at y = −3.
    /// </summary>
    public static Mesh Island(int seed, float radius)
    {
        if (radius <= 0) throw new ArgumentOutOfRangeException(nameof(radius), radius, "radius must be positive");
        var rng = new Rng(seed);
        var b = new MeshBuilder();
        const int segments = 22;
        // Radius fraction and height (m) of each ring, centre to skirt; the hill's rings are scaled by its height.
        float hill = MathF.Min(radius * 0.24f, 9f);
        (float F, float Y)[] profile =
        [
            (0f, hill), (0.22f, hill * 0.93f), (0.42f, hill * 0.72f), (0.6f, hill * 0.42f), (0.74f, hill * 0.18f),
            (0.84f, 0.55f), (0.95f, 0.22f), (1.04f, -0.15f), (1.16f, -1.2f), (1.3f, -3f),
        ];
        var wobble = Harmonics(ref rng, 3);
        var lift = Harmonics(ref rng, 2);
        var peak = new Vector2(rng.Range(-0.15f, 0.15f), rng.Range(-0.15f, 0.15f)) * radius;

        var pts = new Vector3[profile.Length, segments];
        for (int ring = 0; ring < profile.Length; ring++)
            for (int s = 0; s < segments; s++)
            {
                float a = MathF.Tau * s / segments;
                float r = profile[ring].F * radius * (1 + 0.13f * Eval(wobble, a));
                float y = profile[ring].Y;
                bool land = ring <= 4;
                if (land) y *= 1 + 0.25f * Eval(lift, a);
                if (ring > 0 && ring < profile.Length - 1) y += rng.Range(-0.08f, 0.08f) * (land ? hill * 0.3f : 0.3f);
                // The summit sits off-centre; the shift fades out toward the beach.
                float pull = ring <= 4 ? 1 - profile[ring].F / 0.84f : 0;
                pts[ring, s] = new Vector3(MathF.Sin(a) * r + peak.X * pull, y, MathF.Cos(a) * r + peak.Y * pull);
            }

        Color Shade(Color c, ref Rng r, float amount)
        {
            float k = 1 + r.Range(-amount, amount);
            return new Color(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1));
        }
        Color FaceColor(Vector3 a, Vector3 bb, Vector3 c, ref Rng r)
        {
            float y = (a.Y + bb.Y + c.Y) / 3;
            var n = Vector3.Normalize(Vector3.Cross(bb - a, c - a));
            if (y < 0.45f) return Shade(y < -0.4f ? Color.Lerp(Palette.Sand, Palette.ShallowWater, 0.35f) : Palette.Sand, ref r, 0.04f);
            if (n.Y < 0.72f) return Shade(Palette.Rock, ref r, 0.06f);
            return Shade(y < 0.9f ? Color.Lerp(Palette.Grass, Palette.Sand, 0.35f) : Palette.Grass, ref r, 0.07f);
        }

        var centre = new Vector3(peak.X, profile[0].Y * (1 + 0.25f * Eval(lift, 0)), peak.Y);
        for (int s = 0; s < segments; s++)
        {
            int s1 = (s + 1) % segments;
            var a = pts[1, s]; var c = pts[1, s1];
            b.Triangle(centre, a, c, FaceColor(centre, a, c, ref rng));
        }
        for (int ring = 1; ring + 1 < profile.Length; ring++)
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                var p00 = pts[ring, s]; var p01 = pts[ring, s1]; var p10 = pts[ring + 1, s]; var p11 = pts[ring + 1, s1];
                b.Triangle(p00, p10, p11, FaceColor(p00, p10, p11, ref rng));
                b.Triangle(p00, p11, p01, FaceColor(p00, p11, p01, ref rng));
            }
        var bottom = new Vector3[segments];
        for (int s = 0; s < segments; s++) bottom[s] = pts[profile.Length - 1, segments - 1 - s];
        b.Polygon(bottom, Palette.Sand);

        // Rocks on the waterline and palms on the grass.
        int rocks = 2 + (int)(rng.Next() * 3);
        for (int i = 0; i < rocks; i++)
        {
            float a = rng.Range(0, MathF.Tau);
            float r = radius * rng.Range(0.92f, 1.05f) * (1 + 0.13f * Eval(wobble, a));
            float size = (rng.Range(1.4f, 2.8f) * MathF.Min(1f, radius / 15f)) + 0.4f;
            b.Append(Rock(seed * 31 + i), Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(rng.Range(0, MathF.Tau)) *
                Matrix4x4.CreateTranslation(MathF.Sin(a) * r, -0.1f, MathF.Cos(a) * r));
        }
        int palms = 2 + (int)(rng.Next() * 2);
        for (int i = 0; i < palms; i++)
        {
            float a = rng.Range(0, MathF.Tau);
            float f = rng.Range(0.62f, 0.76f);
            float r = f * radius * (1 + 0.13f * Eval(wobble, a));
            int ring = f < 0.74f ? 3 : 4;
            float y = pts[ring, (int)(a / MathF.Tau * segments) % segments].Y - 0.3f;
            float pull = 1 - f / 0.84f;
            var at = new Vector3(MathF.Sin(a) * r + peak.X * pull, MathF.Max(y, 0.3f), MathF.Cos(a) * r + peak.Y * pull);
            b.Append(PalmTree(seed * 17 + i), Matrix4x4.CreateRotationY(rng.Range(0, MathF.Tau)) * Matrix4x4.CreateTranslation(at));
        }
        return b.ToMesh($"island {seed}");
    }

    /// <summary>A boulder of about 1 m across, its base a little below y = 0 so it sits in the water.</summary>
    public static Mesh Rock(int seed)
    {
        var rng = new Rng(seed ^ 0x5EED);
        var ico = Icosphere(1);
        var b = new MeshBuilder();
        var squash = new Vector3(rng.Range(0.85f, 1.15f), rng.Range(0.55f, 0.8f), rng.Range(0.85f, 1.15f)) * 0.55f;
        var moved = new Dictionary<Vector3, Vector3>();
        Vector3 Jitter(Vector3 p, ref Rng r)
        {
            if (!moved.TryGetValue(p, out var q))
            {
                q = p * (1 + r.Range(-0.18f, 0.18f)) * squash;
                q.Y = q.Y < 0 ? q.Y * 0.4f : q.Y;
                moved[p] = q;
            }
            return q;
        }
        for (int i = 0; i < ico.Count; i += 3)
        {
            var a = Jitter(ico[i], ref rng); var c = Jitter(ico[i + 1], ref rng); var d = Jitter(ico[i + 2], ref rng);
            float k = 1 + rng.Range(-0.08f, 0.08f);
            var col = Palette.Rock;
            float shade = (a.Y + c.Y + d.Y) / 3 < 0 ? 0.8f : 1f;
            b.Triangle(a, c, d, new Color(col.R * k * shade, col.G * k * shade, col.B * k * shade));
        }
        return b.ToMesh($"rock {seed}");
    }

    /// <summary>
    /// A wooden pier 12 m long (along z, from z = −6 to +6) and 2.5 m wide, deck top <see cref="PierDeckHeight"/> m above
    /// the water, on posts that stand 2.5 m deep. The origin is the centre of the deck at water level.
    /// </summary>
    public static Mesh Pier()
    {
        var b = new MeshBuilder();
        const float length = 12f, width = 2.5f, plank = 0.46f, gap = 0.04f, thick = 0.06f;
        int planks = (int)(length / (plank + gap));
        float pitch = length / planks;
        for (int i = 0; i < planks; i++)
        {
            float z = -length / 2 + pitch * (i + 0.5f);
            var wood = i % 3 == 1 ? Palette.WoodDark : Palette.Wood;
            b.Box(new Vector3(0, PierDeckHeight - thick / 2, z), new Vector3(width, thick, pitch - gap), Color.Lerp(wood, Palette.WoodDark, 0.2f), wood);
        }
        for (int side = -1; side <= 1; side += 2)
            b.Box(new Vector3(side * 0.9f, PierDeckHeight - thick - 0.1f, 0), new Vector3(0.16f, 0.2f, length), Palette.WoodDark);
        const int pairs = 7;
        for (int i = 0; i < pairs; i++)
        {
            float z = -length / 2 + 0.25f + (length - 0.5f) * i / (pairs - 1);
            b.Box(new Vector3(0, PierDeckHeight - thick - 0.28f, z), new Vector3(width + 0.1f, 0.16f, 0.18f), Palette.WoodDark);
            for (int side = -1; side <= 1; side += 2)
                b.Frustum(Matrix4x4.CreateTranslation(side * (width / 2 + 0.02f), 0, z), -2.5f, PierDeckHeight + 0.25f, 0.14f, 0.13f, 6,
                    Palette.WoodDark, Palette.Wood);
        }
        // Mooring bollards at the seaward end.
        for (int side = -1; side <= 1; side += 2)
        {
            var at = Matrix4x4.CreateTranslation(side * 0.95f, PierDeckHeight, length / 2 - 1.2f);
            b.Frustum(at, 0, 0.28f, 0.11f, 0.09f, 8, Palette.Engine);
            b.Frustum(at, 0.28f, 0.34f, 0.15f, 0.15f, 8, Palette.Engine);
        }
        return b.ToMesh("pier");
    }

    /// <summary>
    /// A marker buoy 1.2 m tall (y from −0.35 to 0.85) with a float 0.6 m across, in <paramref name="color"/>
    /// (use <see cref="Palette.BuoyRed"/> or <see cref="Palette.BuoyGreen"/>): a can topmark for red, a cone for any other colour.
    /// </summary>
    public static Mesh Buoy(Color color)
    {
        var b = new MeshBuilder();
        const int seg = 12;
        var white = Palette.Foam;
        var id = Matrix4x4.Identity;
        b.Frustum(id, -0.35f, -0.1f, 0.2f, 0.3f, seg, color);
        b.Frustum(id, -0.1f, 0.06f, 0.3f, 0.3f, seg, color);
        b.Frustum(id, 0.06f, 0.14f, 0.3f, 0.29f, seg, white);
        b.Frustum(id, 0.14f, 0.24f, 0.29f, 0.22f, seg, color, color);
        // Lattice of three legs up to the topmark.
        var platform = new Vector3(0, 0.6f, 0);
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.Tau * i / 3;
            var foot = new Vector3(MathF.Sin(a) * 0.17f, 0.22f, MathF.Cos(a) * 0.17f);
            var head = new Vector3(MathF.Sin(a) * 0.07f, 0.62f, MathF.Cos(a) * 0.07f);
            var dir = head - foot;
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
            var up = Vector3.Cross(dir / dir.Length(), side);
            var basis = new Matrix4x4(side.X * 0.04f, side.Y * 0.04f, side.Z * 0.04f, 0, up.X * 0.04f, up.Y * 0.04f, up.Z * 0.04f, 0,
                dir.X, dir.Y, dir.Z, 0, (foot.X + head.X) / 2, (foot.Y + head.Y) / 2, (foot.Z + head.Z) / 2, 1);
            b.Box(basis, color);
        }
        b.Frustum(id, platform.Y, platform.Y + 0.04f, 0.12f, 0.12f, 8, color);
        bool red = color.R > color.G;
        if (red) b.Frustum(id, 0.66f, 0.8f, 0.08f, 0.08f, 8, color);
        else b.Frustum(id, 0.66f, 0.8f, 0.1f, 0, 8, color);
        b.Sphere(Matrix4x4.CreateScale(0.04f) * Matrix4x4.CreateTranslation(0, 0.81f, 0), 6, 3, Palette.SunGlint);
        return b.ToMesh(red ? "buoy red" : "buoy");
    }

    /// <summary>
    /// An offshore wind turbine's tower and nacelle, standing on a foundation from y = −3; the rotor goes at
    /// <see cref="TurbineRotorMount"/>, facing +z.
    /// </summary>
    /// <summary>
    /// A yellow special mark for the edge of the sailing area: a float with a spar and an X topmark, about 1.9 m tall,
    /// cheap (under a hundred triangles) since a line of them stands along the edge.
    /// </summary>
    public static Mesh EdgeMarker()
    {
        var b = new MeshBuilder();
        var yellow = Palette.BuoyYellow;
        var id = Matrix4x4.Identity;
        b.Frustum(id, -0.4f, 0f, 0.25f, 0.42f, 8, yellow);
        b.Frustum(id, 0f, 0.35f, 0.42f, 0.3f, 8, yellow, yellow);
        b.Frustum(id, 0.35f, 1.45f, 0.07f, 0.06f, 6, yellow);
        // The X: two crossed bars.
        foreach (float a in (ReadOnlySpan<float>)[MathF.PI / 4f, -MathF.PI / 4f])
            b.Box(Matrix4x4.CreateScale(0.07f, 0.5f, 0.07f) * Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateTranslation(0f, 1.65f, 0f), yellow);
        return b.ToMesh("edge marker");
    }

    public static Mesh TurbineTower()
    {
        var b = new MeshBuilder();
        var id = Matrix4x4.Identity;
        var white = Palette.TurbineWhite;
        b.Frustum(id, -3f, 0f, 1.6f, 1.6f, 12, Palette.TransitionYellow);
        b.Frustum(id, 0f, 4f, 1.6f, 1.5f, 12, Palette.TransitionYellow);
        b.Frustum(id, 4f, 4.3f, 3.0f, 3.0f, 12, Palette.Rock, Palette.DeckGrey);
        b.Frustum(id, 4.3f, TurbineHubHeight - 1.2f, 1.25f, 0.75f, 12, white);
        // Nacelle: a long box over the tower top, its front face at the rotor mount.
        float front = TurbineRotorMount.Z - 0.4f;
        b.Box(new Vector3(0, TurbineHubHeight, front - 2.6f), new Vector3(2.2f, 2.3f, 5.2f), white);
        b.Box(new Vector3(0, TurbineHubHeight + 1.2f, front - 3.8f), new Vector3(0.5f, 0.12f, 0.9f), Palette.DeckGrey);
        b.Frustum(Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, TurbineHubHeight, front), -0.1f, 0.4f, 0.9f, 0.8f, 10, white);
        return b.ToMesh("turbine tower");
    }

    /// <summary>
    /// Three white blades of <see cref="TurbineRotorRadius"/> m around a hub at the origin, in the xy plane; the rotor
    /// turns about its local z axis, the nose points +z.
    /// </summary>
    public static Mesh TurbineRotor()
    {
        var b = new MeshBuilder();
        var white = Palette.TurbineWhite;
        b.Frustum(Matrix4x4.CreateRotationX(MathF.PI / 2), -0.5f, 0.6f, 1.0f, 1.05f, 10, white);
        b.Frustum(Matrix4x4.CreateRotationX(MathF.PI / 2), 0.6f, 2.2f, 1.05f, 0f, 10, white);
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 3; i++)
        {
            var spin = Matrix4x4.CreateRotationZ(MathF.Tau * i / 3);
            // Blade along +y: root, widest chord near the root, tip; chords (x) and thickness (z) in m, twisted toward the tip.
            (float Y, float Chord, float Thick, float Twist)[] st = [(0.6f, 0.9f, 0.6f, 0.2f), (3.5f, 1.7f, 0.45f, 0.15f), (TurbineRotorRadius, 0.35f, 0.1f, -0.1f)];
            for (int k = 0; k + 1 < st.Length; k++)
            {
                for (int c = 0; c < 8; c++)
                {
                    var (y, chord, thick, twist) = st[(c & 2) != 0 ? k + 1 : k];
                    float x = (c & 1) != 0 ? chord * 0.35f : -chord * 0.65f;
                    float z = (c & 4) != 0 ? thick / 2 : -thick / 2;
                    float cs = MathF.Cos(twist), sn = MathF.Sin(twist);
                    p[c] = Vector3.Transform(new Vector3(x * cs - z * sn, y, x * sn + z * cs), spin);
                }
                b.Hexahedron(p, white, white);
            }
        }
        return b.ToMesh("turbine rotor");
    }

    /// <summary>A palm about 5 m tall with a curved trunk and drooping fronds; its foot at the origin.</summary>
    public static Mesh PalmTree(int seed)
    {
        var rng = new Rng(seed ^ 0x9A1);
        var b = new MeshBuilder();
        const int parts = 4;
        float height = rng.Range(4.2f, 5.6f);
        float bend = rng.Range(0.6f, 1.3f);
        Vector3 Spine(float t) => new(bend * t * t, height * t, 0);
        for (int i = 0; i < parts; i++)
        {
            float t0 = i / (float)parts, t1 = (i + 1) / (float)parts;
            var a = Spine(t0); var c = Spine(t1);
            var dir = c - a;
            float tilt = MathF.Atan2(dir.X, dir.Y);
            var m = Matrix4x4.CreateRotationZ(-tilt) * Matrix4x4.CreateTranslation(a);
            var trunk = i % 2 == 0 ? Palette.PalmTrunk : Color.Lerp(Palette.PalmTrunk, Palette.WoodDark, 0.35f);
            b.Frustum(m, 0, dir.Length() + 0.04f, 0.2f - 0.03f * i, 0.17f - 0.03f * i, 6, trunk);
        }
        var crown = Spine(1);
        int fronds = 7;
        float turn = rng.Range(0, MathF.Tau);
        for (int i = 0; i < fronds; i++)
        {
            float a = turn + MathF.Tau * i / fronds + rng.Range(-0.2f, 0.2f);
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var side = new Vector3(dir.Z, 0, -dir.X);
            float len = rng.Range(2.2f, 2.9f);
            var mid = crown + dir * len * 0.5f + new Vector3(0, 0.35f, 0);
            var tip = crown + dir * len + new Vector3(0, -0.9f, 0);
            var leaf = Color.Lerp(Palette.PalmLeaf, Palette.Grass, rng.Range(0f, 0.4f));
            Frond(b, crown, mid, tip, side, 0.45f, leaf);
        }
        b.Sphere(Matrix4x4.CreateScale(0.28f) * Matrix4x4.CreateTranslation(crown), 6, 3, Color.Lerp(Palette.PalmTrunk, Palette.PalmLeaf, 0.3f));
        return b.ToMesh($"palm {seed}");
    }

    /// <summary>A leaf from base over mid to tip, <paramref name="width"/> m wide at mid, as a thin closed wedge.</summary>
    private static void Frond(MeshBuilder b, Vector3 basePt, Vector3 mid, Vector3 tip, Vector3 side, float width, Color color)
    {
        var l = mid + side * width; var r = mid - side * width;
        var up = new Vector3(0, 0.06f, 0);
        var midTop = mid + up; var midBottom = mid - up;
        // Top: base → left → top ridge → right; bottom mirrored.
        b.Triangle(basePt, midTop, l, color); b.Triangle(basePt, r, midTop, color);
        b.Triangle(l, midTop, tip, color); b.Triangle(midTop, r, tip, color);
        b.Triangle(basePt, l, midBottom, color); b.Triangle(basePt, midBottom, r, color);
        b.Triangle(l, tip, midBottom, color); b.Triangle(midBottom, tip, r, color);
    }

    private static float[] Harmonics(ref Rng rng, int count)
    {
        var h = new float[count * 2];
        for (int i = 0; i < h.Length; i++) h[i] = rng.Range(-1f, 1f) / (1 + i / 2);
        return h;
    }

    /// <summary>A smooth periodic wobble in roughly −1..1 from harmonics 1..n with seeded amplitudes.</summary>
    private static float Eval(float[] h, float a)
    {
        float v = 0;
        for (int i = 0; i < h.Length / 2; i++) v += h[2 * i] * MathF.Sin((i + 1) * a) + h[2 * i + 1] * MathF.Cos((i + 1) * a);
        return v * 0.6f;
    }

    /// <summary>Triangle corners of an icosphere of radius 1, outward winding.</summary>
    private static List<Vector3> Icosphere(int subdivisions)
    {
        float t = (1 + MathF.Sqrt(5)) / 2;
        Vector3[] v =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0), new(0, -1, t), new(0, 1, t),
            new(0, -1, -t), new(0, 1, -t), new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        int[] f =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var tris = new List<Vector3>();
        foreach (int i in f) tris.Add(Vector3.Normalize(v[i]));
        for (int s = 0; s < subdivisions; s++)
        {
            var next = new List<Vector3>();
            for (int i = 0; i < tris.Count; i += 3)
            {
                var a = tris[i]; var bb = tris[i + 1]; var c = tris[i + 2];
                var ab = Vector3.Normalize(a + bb); var bc = Vector3.Normalize(bb + c); var ca = Vector3.Normalize(c + a);
                next.AddRange([a, ab, ca, ab, bb, bc, ca, bc, c, ab, bc, ca]);
            }
            tris = next;
        }
        return tris;
    }
}
