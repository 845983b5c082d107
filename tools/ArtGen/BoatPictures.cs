using System.Numerics;
using BoatGame.Content;

namespace ArtGen;

/// <summary>Three-quarter stills of the boats for the selection cards, on a transparent background with a soft wake shadow.</summary>
public static class BoatPictures
{
    public const int Width = 480, Height = 300;

    public static Canvas Draw(int boat)
    {
        var c = new Canvas(Width, Height, 3);
        var body = BoatMeshes.Body(boat);
        var glass = BoatMeshes.Glass(boat);
        // Water contact: a soft dark ellipse and a light foam rim under the hull.
        var o = new Vector2(Width / 2f, Height * 0.68f);
        c.Fill(Sdf.Ellipse(o, 200, 40), Paint.Hex("#0B3D5C"), 0.35f, 18);
        c.Fill(Sdf.Ellipse(o, 185, 30).Outline(6), Paint.Hex("#F4FBFF"), 0.35f, 6);
        float r = body.Bounds.Extents.Length();
        var target = new Vector3(0, 0.35f, 0);
        var eye = target + Vector3.Normalize(new Vector3(5.2f, 2.6f, 6.2f)) * r * 2.35f;
        MeshRenderer.Draw(c, [new(body, System.Numerics.Matrix4x4.Identity), new(glass, System.Numerics.Matrix4x4.Identity)], eye, target, 34);
        return c;
    }
}
