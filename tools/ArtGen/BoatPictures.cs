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
        float r = body.Bounds.Extents.Length();
        var target = new Vector3(0, 0.25f, 0);
        var eye = target + Vector3.Normalize(new Vector3(5.2f, 2.6f, 6.2f)) * r * 2.75f;
        const float fov = 34;
        // A patch of sea around the hull, in perspective: deep in the middle, a foam rim, fading at its edge.
        var ext = body.Bounds.Extents;
        var rim = new Vector2[64];
        for (int i = 0; i < rim.Length; i++)
        {
            float a = MathF.Tau * i / rim.Length;
            rim[i] = MeshRenderer.Project(c, eye, target, fov, new Vector3(MathF.Sin(a) * (ext.X + 1.4f), 0, MathF.Cos(a) * (ext.Z + 0.9f)));
        }
        var patch = Sdf.Polygon(rim);
        var centre = MeshRenderer.Project(c, eye, target, fov, Vector3.Zero);
        float reach = (patch.Bounds.Z - patch.Bounds.X) / 2;
        c.Fill(patch, Paint.Radial(centre, reach, Paint.Hex("#0B3D5C"), Paint.Hex("#2A8FA8"), Paint.Hex("#2A8FA8").WithAlpha(0)), 0.9f, 10);
        c.Fill(patch.Offset(-10).Outline(4), Paint.Hex("#F4FBFF"), 0.45f, 4);
        MeshRenderer.Draw(c, [new(body, Matrix4x4.Identity), new(glass, Matrix4x4.Identity)], eye, target, fov, cutBelowY: -0.02f);
        return c;
    }
}
