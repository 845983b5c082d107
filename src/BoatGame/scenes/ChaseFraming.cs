using System.Numerics;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// Keeps the boat whole in the chase camera's picture, above the banner and inside the window: each frame it finds the
/// shortest distance behind the rig's pivot, from the authored one up, at which every corner of the boat's box lies in
/// that area, and moves the camera there (at once going out, slowly back in). Going astern the boat runs at the camera,
/// which without this ends up on the boat; in a small or narrow window the boat would reach under the banner.
/// </summary>
public sealed class ChaseFraming : Component
{
    /// <summary>What must stay in the picture.</summary>
    public Transform? Target;
    /// <summary>The boat's box in its own frame (hull and superstructure), m.</summary>
    public Bounds Box;
    /// <summary>The authored distance behind the pivot, m; the camera never comes closer.</summary>
    public float Distance = 10f;
    /// <summary>Never farther than this many times <see cref="Distance"/>.</summary>
    public float MaxFactor = 3f;
    /// <summary>Kept free at the bottom of the window (the banner and a margin) and at the sides, UI reference units.</summary>
    public float BottomReserve = 72f, SideReserve = 12f, TopReserve = 12f;
    /// <summary>Rate (1/s) at which the camera eases back in once the boat needs less room.</summary>
    public float InRate = 0.8f;

    private float _current = float.NaN;

    protected override void OnFrame()
    {
        var pivot = Transform.Parent;
        if (Target is null || Target.IsDestroyed || pivot is null || GetComponent<Camera>() is not { } cam) return;
        float need = Needed(cam, pivot);
        // Out at once (the need grows smoothly with the boat's motion, and the boat must never be cut), back in slowly.
        if (float.IsNaN(_current) || need >= _current) _current = need;
        else _current += (need - _current) * (1f - MathF.Exp(-InRate * Runtime.Time.DeltaTime));
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, -_current);
    }

    /// <summary>The shortest distance behind the pivot (from <see cref="Distance"/>) at which the box is framed.</summary>
    private float Needed(Camera cam, Transform pivot)
    {
        var screen = Runtime.Input.ScreenSize;
        if (!(screen.X > 0 && screen.Y > 0)) return Distance;
        float scale = Runtime.UI.Scale;
        // The framed area in normalised device coordinates (−1 … 1, y up).
        float bottom = -1f + 2f * MathF.Min(0.45f, BottomReserve * scale / screen.Y);
        float top = 1f - 2f * MathF.Min(0.2f, TopReserve * scale / screen.Y);
        float side = 1f - 2f * MathF.Min(0.2f, SideReserve * scale / screen.X);
        float tanV = MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
        float tanH = tanV * screen.X / screen.Y;
        var view = Quaternion.Conjugate(pivot.Rotation * Transform.LocalRotation);
        var origin = pivot.Position;
        var back = Vector3.Transform(new Vector3(0f, 0f, -1f), pivot.Rotation);
        var boatRotation = Target!.Rotation;
        var boatPosition = Target.Position;

        if (Fits(Distance)) return Distance;
        float lo = Distance, hi = Distance * MathF.Max(1f, MaxFactor);
        if (!Fits(hi)) return hi;
        for (int i = 0; i < 14; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(mid)) hi = mid; else lo = mid;
        }
        return hi;

        bool Fits(float d)
        {
            var eye = origin + back * d + Vector3.Transform(new Vector3(Transform.LocalPosition.X, Transform.LocalPosition.Y, 0f), pivot.Rotation);
            for (int c = 0; c < 8; c++)
            {
                var local = new Vector3((c & 1) == 0 ? Box.Min.X : Box.Max.X, (c & 2) == 0 ? Box.Min.Y : Box.Max.Y,
                    (c & 4) == 0 ? Box.Min.Z : Box.Max.Z);
                var world = boatPosition + Vector3.Transform(local, boatRotation);
                var v = Vector3.Transform(world - eye, view);
                if (v.Z <= cam.NearClipPlane) return false;
                float x = v.X / (v.Z * tanH), y = v.Y / (v.Z * tanV);
                if (y < bottom || y > top || x < -side || x > side) return false;
            }
            return true;
        }
    }
}
