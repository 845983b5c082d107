using System.Numerics;
using BoatGame.Boat;
using GameEngine;

namespace BoatGame.Controls;

/// <summary>
/// The on-screen steering wheel: follows a finger circling the picture's centre and springs back to straight when
/// it lifts. Angles are degrees; the accumulated angle runs from −180 (full left, counter-clockwise) to 180.
/// </summary>
public sealed class Wheel : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private const float Limit = 180f;

    private Image? bgImg;

    /// <summary>Pointer direction at the press, degrees counter-clockwise from +x.</summary>
    private float startRot;

    /// <summary>Kept with the wheel's authored fields; nothing reads it.</summary>
    public bool needRotat;

    /// <summary>Pointer direction relative to <see cref="startRot"/> at the previous drag event, degrees.</summary>
    private float lastAngle;

    /// <summary>Accumulated wheel angle, −180…180 degrees; negative is turned left.</summary>
    private float currentAngle;

    protected override void OnStart() => bgImg = GetComponent<Image>();

    /// <summary>Wheel angle in fifths of a degree (−36…36).</summary>
    public float GetRotation() => currentAngle / 5f;

    /// <summary>Wheel angle as a fraction of full lock, −1…1.</summary>
    public float GetRotationNorm() => currentAngle / Limit;

    public void OnPointerDown(PointerEventData e)
    {
        startRot = angleBetweenPoints(Centre, e.Position);
        OnDrag(e);
    }

    public void OnDrag(PointerEventData e)
    {
        // The local point is not used; a point that cannot be converted is ignored. Overlay canvases have no camera.
        if (Picture is RectTransform rt && !rt.ScreenPointToLocalPoint(e.Position, out _)) return;

        float h = angleBetweenPoints(Centre, e.Position) - startRot;
        float d = ShortestDifference(h, lastAngle);
        currentAngle = Math.Clamp(currentAngle + d, -Limit, Limit);
        Picture.Rotation = Euler.FromEuler(0f, 0f, -currentAngle);

        if (player.inst is { } p)
        {
            if (currentAngle < 0f)
            {
                p.WheelCollider_Status = rotate.left;
                p.rotationAngular.Value = -currentAngle / Limit;
            }
            else if (currentAngle > 0f)
            {
                p.WheelCollider_Status = rotate.right;
                p.rotationAngular.Value = currentAngle / Limit;
            }
            else
            {
                p.WheelCollider_Status = rotate.none;
                p.rotationAngular.Value = 0f;
            }
        }
        lastAngle = h;
    }

    public void OnPointerUp(PointerEventData e)
    {
        Picture.Rotation = Quaternion.Identity;
        lastAngle = 0f;
        currentAngle = 0f;
        if (player.inst is { } p)
        {
            p.rotationAngular.Value = 0f;
            p.WheelCollider_Status = rotate.none;
        }
    }

    /// <summary>Direction from <paramref name="position1"/> to <paramref name="position2"/>, degrees counter-clockwise from +x, 0…360.</summary>
    private static float angleBetweenPoints(Vector2 position1, Vector2 position2)
    {
        var d = position2 - position1;
        float len = d.Length();
        if (len < 1e-15f) return 0f;
        float a = MathF.Acos(Math.Clamp(d.X / len, -1f, 1f)) * (180f / MathF.PI);
        // The z of (d.x, d.y, 0) × (1, 0, 0) is −d.y: positive below the centre.
        return -d.Y > 0f ? 360f - a : a;
    }

    /// <summary><paramref name="to"/> − <paramref name="from"/> brought into (−180, 180] degrees.</summary>
    private static float ShortestDifference(float from, float to)
    {
        float r = (to - from) % 360f;
        if (r < 0f) r += 360f;
        return r > 180f ? r - 360f : r;
    }

    // A press can arrive in the frame the wheel appears, before it has started and found its picture.
    private Transform Picture => bgImg.Exists() ? bgImg!.Transform : Transform;

    /// <summary>The picture's pivot in screen pixels, the same space as the pointer.</summary>
    private Vector2 Centre
    {
        get { var p = Picture.Position; return new Vector2(p.X, p.Y); }
    }
}
