using System.Numerics;

namespace GameEngine;

/// <summary>The root of a UI tree, drawn over the 3D view and scaled from the reference size to the window (aspect kept).</summary>
public sealed class Canvas : Component
{
    public int SortingOrder;
    public Vector2 ReferenceResolution = new(1280, 720);
    /// <summary>Screen pixels per canvas unit (set by layout).</summary>
    public float ScaleFactor { get; internal set; } = 1f;
    /// <summary>When true the canvas covers the whole window (backgrounds); else the letterboxed reference area.</summary>
    public bool FillScreen;
    /// <summary>
    /// Its controls take keyboard and gamepad focus. Off for a layer that is played with keys of its own (a driving HUD,
    /// whose arrows steer rather than move a focus).
    /// </summary>
    public bool Navigable = true;
}

/// <summary>Opacity and input switches for everything below it.</summary>
public sealed class CanvasGroup : Component
{
    /// <summary>0 transparent … 1 opaque; multiplies with groups above.</summary>
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
}

/// <summary>Anything drawn in the UI.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    /// <summary>Whether pointer events can land on it.</summary>
    public bool RaycastTarget = true;
    public RectTransform RectTransform => (RectTransform)Transform;
}

public enum ImageType { Simple, Sliced, Filled }

public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public ImageType Type;
    public bool PreserveAspect;
    /// <summary>0…1 of the picture shown from the left, for <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount = 1f;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Plain text.</summary>
public class Text : Graphic
{
    public string Value = "";
    public float FontSize = 22f;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    public bool Wrap = true;
    /// <summary>Draws a soft shadow under the glyphs for legibility on busy backgrounds.</summary>
    public bool Shadow;

    public Text() { RaycastTarget = false; }

    private TextLayout? _layout;
    /// <summary>Line breaks and glyph places as of the last UI layout (canvas units, relative to the pivot).</summary>
    public TextLayout Layout => _layout ??= new TextLayout();
}

/// <summary>
/// Text with inline tags: colours (&lt;#rrggbb&gt;, &lt;color=#rrggbb&gt;, &lt;/color&gt;) and links (&lt;link=ID&gt;…&lt;/link&gt;).
/// </summary>
public sealed class RichText : Text
{
    /// <summary>The link under the pointer (−1: none), kept by the UI for a text that takes the pointer; drawn underlined and lighter.</summary>
    public int HoveredLink { get; internal set; } = -1;

    /// <summary>Link boxes in local coordinates, filled by the text layout: (link index, id, box).</summary>
    internal readonly List<(int Index, string Id, UIRect Box)> LinkBoxes = new();

    /// <summary>Where the links are as of the last layout: public for the tests and scripts that point at a link to click it.</summary>
    public IReadOnlyList<(int Index, string Id, UIRect Box)> Links => LinkBoxes;

    /// <summary>The index of the link under a screen point, or −1 when none.</summary>
    public int FindLinkAt(Vector2 screenPoint)
    {
        if (!RectTransform.ScreenPointToLocalPoint(screenPoint, out var local)) return -1;
        foreach (var (index, _, box) in LinkBoxes) if (box.Contains(local)) return index;
        return -1;
    }

    /// <summary>The ID of link number <paramref name="index"/> in text order, or null.</summary>
    public string? GetLinkId(int index) => RichTextMarkup.Parse(Value).LinkId(index);
}
