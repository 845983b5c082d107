using System.Numerics;

namespace GameEngine;

/// <summary>A rectangle in the UI, laid out against its parent's rectangle in canvas units (1280×720 reference).</summary>
public sealed class RectTransform : Transform
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Pivot offset from the anchors' reference point, canvas units.</summary>
    public Vector2 AnchoredPosition;
    /// <summary>Size added to the anchors' span, canvas units (the size itself when both anchors coincide).</summary>
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>The laid-out rectangle relative to the pivot (x, y of its bottom-left corner, width, height), canvas units.</summary>
    public UIRect Rect { get; internal set; }

    /// <summary>Sets anchors, pivot, position and size in one go.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivotPoint ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent with the given insets (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new(0.5f, 0.5f);
        AnchoredPosition = new((left - right) * 0.5f, (bottom - top) * 0.5f);
        SizeDelta = new(-(left + right), -(bottom + top));
        return this;
    }

    /// <summary>Converts a screen point (pixels, origin bottom-left) into this rectangle's local point (relative to the pivot).</summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, out Vector2 local)
    {
        local = default;
        if (!Matrix4x4.Invert(LocalToWorldMatrix, out var inv)) return false;
        var p = Vector3.Transform(new Vector3(screen, 0), inv);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
        local = new Vector2(p.X, p.Y);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) =>
        ScreenPointToLocalPoint(screen, out var l) && Rect.Contains(l);

    /// <summary>The four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var m = LocalToWorldMatrix; var r = Rect;
        corners[0] = Project(new(r.X, r.Y), m);
        corners[1] = Project(new(r.X, r.YMax), m);
        corners[2] = Project(new(r.XMax, r.YMax), m);
        corners[3] = Project(new(r.XMax, r.Y), m);

        static Vector2 Project(Vector2 p, Matrix4x4 m) { var v = Vector3.Transform(new Vector3(p, 0), m); return new(v.X, v.Y); }
    }

    /// <summary>Centre of the rectangle in screen pixels.</summary>
    public Vector2 ScreenCenter
    {
        get { var r = Rect; var v = Vector3.Transform(new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0), LocalToWorldMatrix); return new(v.X, v.Y); }
    }
}

public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}
