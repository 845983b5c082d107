using System.Numerics;
using GameEngine;

namespace BoatGame.Content;

/// <summary>
/// Proportions of a planing hull (metres, boat frame: bow toward +z, waterline reference at y = 0). The hull is
/// lofted from cross-sections that run keel → chine → topsides → sheer → deck, with an open cockpit well cut
/// into the deck between <see cref="CockpitStart"/> and <see cref="CockpitEnd"/> (fractions of the length from
/// the transom).
/// </summary>
internal sealed record HullShape
{
    public float Length { get; init; } = 4.5f;
    public float Beam { get; init; } = 1.9f;
    /// <summary>Keel height amidships; the bottom of the collider.</summary>
    public float KeelY { get; init; } = -0.5f;
    /// <summary>Keel height at the forefoot, where the raked stem starts.</summary>
    public float StemFootY { get; init; } = -0.02f;
    public float ChineY { get; init; } = -0.2f;
    /// <summary>Chine half-width as a fraction of the sheer half-width.</summary>
    public float ChineWidth { get; init; } = 0.84f;
    public float SheerY { get; init; } = 0.3f;
    /// <summary>How much the sheer rises toward the bow.</summary>
    public float SheerRise { get; init; } = 0.14f;
    /// <summary>How far the stem foot sits behind the sheer's tip (m): the bow rake.</summary>
    public float Rake { get; init; } = 0.9f;
    /// <summary>Half-beam at the transom as a fraction of the greatest half-beam.</summary>
    public float TransomWidth { get; init; } = 0.9f;
    /// <summary>Where the beam is greatest, as a fraction of the length from the transom.</summary>
    public float MaxBeamAt { get; init; } = 0.45f;
    /// <summary>Bow fullness: below 1 the bow is full and round in plan, above 1 it is fine and pointed.</summary>
    public float BowFineness { get; init; } = 1f;
    public float DeckCrown { get; init; } = 0.06f;
    public float GunwaleWidth { get; init; } = 0.14f;
    public float CockpitStart { get; init; } = 0.15f;
    public float CockpitEnd { get; init; } = 0.6f;
    public float CockpitFloorY { get; init; } = 0.02f;
    /// <summary>The hull stripe as fractions of the topsides from the chine (0) to the sheer (1).</summary>
    public float StripeLow { get; init; } = 0.45f;
    public float StripeHigh { get; init; } = 0.7f;

    public Color Bottom { get; init; } = Palette.HullWhite;
    public Color Topsides { get; init; } = Palette.HullWhite;
    public Color Stripe { get; init; } = Palette.StripeRed;
    public Color Deck { get; init; } = Palette.HullWhite;
    public Color Liner { get; init; } = Palette.DeckGrey;
    public Color Floor { get; init; } = Palette.DeckGrey;
    public Color Transom { get; init; } = Palette.HullWhite;

    /// <summary>Stern end (z of the transom) and bow tip (z of the stem head).</summary>
    public float SternZ => -Length / 2;

    public float ZAt(float s) => SternZ + s * Length;

    /// <summary>Half-beam at the sheer at station s (0 transom, 1 bow).</summary>
    public float HalfBeam(float s)
    {
        float half = Beam / 2;
        if (s <= MaxBeamAt)
        {
            float u = s / MaxBeamAt;
            return half * (TransomWidth + (1 - TransomWidth) * (1 - (1 - u) * (1 - u)));
        }
        float v = (s - MaxBeamAt) / (1 - MaxBeamAt);
        return half * MathF.Pow(MathF.Max(0, 1 - MathF.Pow(v, 2f / BowFineness)), 0.62f);
    }

    public float SheerAt(float s) => SheerY + SheerRise * s * s * s;

    /// <summary>Deck height at station s and lateral fraction f (0 centre, 1 sheer).</summary>
    public float DeckAt(float s, float f) => SheerAt(s) + DeckCrown * (1 - f * f) * (HalfBeam(s) / (Beam / 2));
}

/// <summary>Lofts the hull of a <see cref="HullShape"/> into a builder.</summary>
internal static class BoatHull
{
    // Ring layout: keel, up the +x side (port, facing +z), across the deck, down the −x side; segment k runs
    // from point k to k+1, and the −x points mirror the +x ones.
    private const int Keel = 0, Chine = 1, StripeLo = 2, StripeHi = 3, Sheer = 4, Gunwale = 5, FloorEdge = 6, FloorC = 7;
    private const int RingSize = 14;

    public static void Build(MeshBuilder b, HullShape h)
    {
        var stations = new List<(float S, bool Open)>();
        const int count = 20;
        for (int i = 0; i <= count; i++)
        {
            // Denser toward the bow, where the sections change fastest.
            float t = i / (float)count;
            float s = t < 0.5f ? t * 0.9f : 0.45f + (1 - MathF.Pow(1 - (t - 0.5f) * 2, 1.6f)) * 0.55f;
            stations.Add((s, s > h.CockpitStart && s < h.CockpitEnd));
        }
        stations.Add((h.CockpitStart, false)); stations.Add((h.CockpitStart, true));
        stations.Add((h.CockpitEnd, true)); stations.Add((h.CockpitEnd, false));
        stations.Sort((p, q) => p.S != q.S ? p.S.CompareTo(q.S) : (p.S <= h.CockpitStart ? p.Open.CompareTo(q.Open) : q.Open.CompareTo(p.Open)));

        var rings = new List<Vector3[]>();
        var open = new List<bool>();
        float lastS = float.NaN;
        foreach (var (s, isOpen) in stations)
        {
            if (rings.Count > 0 && open[^1] == isOpen && MathF.Abs(lastS - s) < 1e-4f) continue;
            rings.Add(Ring(h, s, isOpen));
            open.Add(isOpen);
            lastS = s;
        }

        Color ColorOf(int span, int seg)
        {
            int side = seg <= FloorEdge ? seg : RingSize - 1 - seg; // fold the −x side onto the +x indices
            bool both = open[span] && open[span + 1];
            bool wall = open[span] != open[span + 1];
            return side switch
            {
                Keel => h.Bottom,
                Chine => h.Topsides,
                StripeLo => h.Stripe,
                StripeHi => h.Topsides,
                Sheer => h.Deck,
                Gunwale => h.Liner,
                _ => both ? h.Floor : wall ? h.Liner : h.Deck,
            };
        }
        b.Loft(rings, ColorOf, h.Transom, null);
    }

    private static Vector3[] Ring(HullShape h, float s, bool cockpit)
    {
        float z = h.ZAt(s);
        float ws = h.HalfBeam(s);
        float ys = h.SheerAt(s);
        float bow = SmoothStep(0.5f, 1f, s);
        float yk = h.KeelY + (h.StemFootY - h.KeelY) * bow * bow;
        float yc = h.ChineY + (ys - 0.06f - h.ChineY) * MathF.Pow(SmoothStep(0.55f, 1f, s), 1.5f);
        float wc = ws * h.ChineWidth;
        float rake = h.Rake * SmoothStep(0.55f, 1f, s);
        float span = MathF.Max(ys - h.StemFootY, 1e-3f);
        float ZFor(float y) => z - rake * Math.Clamp((ys - y) / span, 0, 1);

        var keel = new Vector3(0, yk, ZFor(yk));
        var chine = new Vector3(wc, yc, ZFor(yc));
        var sheer = new Vector3(ws, ys, z);
        Vector3 Topside(float f)
        {
            float y = yc + (ys - yc) * f;
            return new Vector3(wc + (ws - wc) * f, y, ZFor(y));
        }

        float gx = MathF.Max(ws - h.GunwaleWidth, 0);
        var gun = new Vector3(gx, h.DeckAt(s, ws > 0 ? gx / ws : 0), z);
        var floor = cockpit ? new Vector3(gx, h.CockpitFloorY, z) : gun;
        var centre = cockpit ? new Vector3(0, h.CockpitFloorY, z) : new Vector3(0, h.DeckAt(s, 0), z);

        var r = new Vector3[RingSize];
        r[Keel] = keel;
        r[Chine] = chine; r[StripeLo] = Topside(h.StripeLow); r[StripeHi] = Topside(h.StripeHigh);
        r[Sheer] = sheer; r[Gunwale] = gun; r[FloorEdge] = floor; r[FloorC] = centre;
        for (int k = 1; k < FloorC; k++)
        {
            var p = r[k];
            r[RingSize - k] = new Vector3(-p.X, p.Y, p.Z);
        }
        return r;
    }

    internal static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
