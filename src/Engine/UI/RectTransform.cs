using System.Numerics;

namespace GameEngine;

/// <summary>A rectangle in the UI, laid out against its parent's rectangle in canvas units (1280×720 reference).</summary>
public sealed class RectTransform : Transform
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Pivot offset from the anchors' reference point, canvas units.</summary>
    public Vector2 anchoredPosition;
    /// <summary>Size added to the anchors' span, canvas units (the size itself when both anchors coincide).</summary>
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>The laid-out rectangle relative to the pivot (x, y of its bottom-left corner, width, height), canvas units.</summary>
    public UIRect rect { get; internal set; }

    /// <summary>Sets anchors, pivot, position and size in one go.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent with the given insets (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new(0.5f, 0.5f);
        anchoredPosition = new((left - right) * 0.5f, (bottom - top) * 0.5f);
        sizeDelta = new(-(left + right), -(bottom + top));
        return this;
    }

    /// <summary>Converts a screen point (pixels, origin bottom-left) into this rectangle's local point (relative to the pivot).</summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, out Vector2 local)
    {
        local = default;
        if (!Matrix4x4.Invert(localToWorldMatrix, out var inv)) return false;
        var p = Vector3.Transform(new Vector3(screen, 0), inv);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
        local = new Vector2(p.X, p.Y);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) =>
        ScreenPointToLocalPoint(screen, out var l) && rect.Contains(l);

    /// <summary>The four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var m = localToWorldMatrix; var r = rect;
        corners[0] = Project(new(r.x, r.y), m);
        corners[1] = Project(new(r.x, r.yMax), m);
        corners[2] = Project(new(r.xMax, r.yMax), m);
        corners[3] = Project(new(r.xMax, r.y), m);

        static Vector2 Project(Vector2 p, Matrix4x4 m) { var v = Vector3.Transform(new Vector3(p, 0), m); return new(v.X, v.Y); }
    }

    /// <summary>Centre of the rectangle in screen pixels.</summary>
    public Vector2 ScreenCenter
    {
        get { var r = rect; var v = Vector3.Transform(new Vector3(r.x + r.width / 2, r.y + r.height / 2, 0), localToWorldMatrix); return new(v.X, v.Y); }
    }
}

public readonly record struct UIRect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;
}
