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
    public Transform? target;
    /// <summary>The boat's box in its own frame (hull and superstructure), m.</summary>
    public Bounds box;
    /// <summary>The authored distance behind the pivot, m; the camera never comes closer.</summary>
    public float distance = 10f;
    /// <summary>Never farther than this many times <see cref="distance"/>.</summary>
    public float maxFactor = 3f;
    /// <summary>Kept free at the bottom of the window (the banner and a margin) and at the sides, UI reference units.</summary>
    public float bottomReserve = 72f, sideReserve = 12f, topReserve = 12f;
    /// <summary>Rate (1/s) at which the camera eases back in once the boat needs less room.</summary>
    public float inRate = 0.8f;

    private float _current = float.NaN;

    /// <summary>The distance behind the pivot the camera is at now, m.</summary>
    public float Current => float.IsNaN(_current) ? distance : _current;

    protected override void OnFrame()
    {
        var pivot = transform.parent;
        if (target is null || target.IsDestroyed || pivot is null || GetComponent<Camera>() is not { } cam) return;
        float need = Needed(cam, pivot);
        // Out at once (the need grows smoothly with the boat's motion, and the boat must never be cut), back in slowly.
        if (float.IsNaN(_current) || need >= _current) _current = need;
        else _current += (need - _current) * (1f - MathF.Exp(-inRate * runtime.Time.deltaTime));
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, p.Y, -_current);
    }

    /// <summary>The shortest distance behind the pivot (from <see cref="distance"/>) at which the box is framed.</summary>
    private float Needed(Camera cam, Transform pivot)
    {
        var screen = runtime.Input.screenSize;
        if (!(screen.X > 0 && screen.Y > 0)) return distance;
        float scale = runtime.UI.Scale;
        // The framed area in normalised device coordinates (−1 … 1, y up).
        float bottom = -1f + 2f * MathF.Min(0.45f, bottomReserve * scale / screen.Y);
        float top = 1f - 2f * MathF.Min(0.2f, topReserve * scale / screen.Y);
        float side = 1f - 2f * MathF.Min(0.2f, sideReserve * scale / screen.X);
        float tanV = MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
        float tanH = tanV * screen.X / screen.Y;
        var view = Quaternion.Conjugate(pivot.rotation * transform.localRotation);
        var origin = pivot.position;
        var back = Vector3.Transform(new Vector3(0f, 0f, -1f), pivot.rotation);
        var boatRotation = target!.rotation;
        var boatPosition = target.position;

        if (Fits(distance)) return distance;
        float lo = distance, hi = distance * MathF.Max(1f, maxFactor);
        if (!Fits(hi)) return hi;
        for (int i = 0; i < 14; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(mid)) hi = mid; else lo = mid;
        }
        return hi;

        bool Fits(float d)
        {
            var eye = origin + back * d + Vector3.Transform(new Vector3(transform.localPosition.X, transform.localPosition.Y, 0f), pivot.rotation);
            for (int c = 0; c < 8; c++)
            {
                var local = new Vector3((c & 1) == 0 ? box.Min.X : box.Max.X, (c & 2) == 0 ? box.Min.Y : box.Max.Y,
                    (c & 4) == 0 ? box.Min.Z : box.Max.Z);
                var world = boatPosition + Vector3.Transform(local, boatRotation);
                var v = Vector3.Transform(world - eye, view);
                if (v.Z <= cam.nearClipPlane) return false;
                float x = v.X / (v.Z * tanH), y = v.Y / (v.Z * tanV);
                if (y < bottom || y > top || x < -side || x > side) return false;
            }
            return true;
        }
    }
}
