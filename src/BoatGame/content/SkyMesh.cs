using System.Numerics;
using GameEngine;

namespace BoatGame.Content;

/// <summary>An optional sky dome for renderers without a gradient background.</summary>
public static class SkyMesh
{
    /// <summary>
    /// A dome of <paramref name="radius"/> m seen from inside: triangles and normals face the centre. Vertex colours
    /// run from the zenith colour to the horizon colour, and a skirt of horizon colour reaches 10° below the horizon
    /// so that fogged water meets it. Draw unlit, without depth writes, centred on the camera.
    /// </summary>
    public static Mesh Dome(float radius = 900f, int segments = 24, int rings = 8)
    {
        var b = new MeshBuilder();
        const float skirt = -10f * MathF.PI / 180f;
        Vector3 P(int ring, int seg, out Color c)
        {
            // ring 0 is the zenith, ring `rings` the horizon, ring `rings + 1` the skirt.
            float el = ring <= rings ? MathF.PI / 2 * (1 - ring / (float)rings) : skirt;
            float az = MathF.Tau * seg / segments;
            float t = MathF.Max(0, el) / (MathF.PI / 2);
            c = Color.Lerp(Palette.SkyHorizon, Palette.SkyZenith, MathF.Pow(t, 0.6f));
            return new Vector3(MathF.Cos(el) * MathF.Sin(az), MathF.Sin(el), MathF.Cos(el) * MathF.Cos(az)) * radius;
        }
        for (int r = 0; r <= rings; r++)
            for (int s = 0; s < segments; s++)
            {
                var a = P(r, s, out var ca); var bb = P(r + 1, s, out var cb);
                var c = P(r + 1, s + 1, out var cc); var d = P(r, s + 1, out var cd);
                // Wound to face inward: the reverse of an outward sphere.
                var na = -Vector3.Normalize(a); var nb = -Vector3.Normalize(bb); var nc = -Vector3.Normalize(c); var nd = -Vector3.Normalize(d);
                if (r > 0) b.Triangle(a, d, bb, na, nd, nb, ca, cd, cb);
                b.Triangle(bb, d, c, nb, nd, nc, cb, cd, cc);
            }
        return b.ToMesh("sky");
    }
}
