using System.Numerics;
using GameEngine;

namespace MobilePlatform;

/// <summary>Small helpers for the simulated platform overlays (ads, toasts, dialogs): plain panels, labels and buttons.</summary>
internal static class OverlayKit
{
    public static readonly Color Panel = Color.FromHex("#0E2433").WithAlpha(0.92f);
    public static readonly Color Accent = Color.FromHex("#FFB330");
    public static readonly Color Secondary = Color.FromHex("#B8D4E3");

    public static GameObject Canvas(Runtime rt, string name, int sortingOrder)
    {
        var o = rt.CreateObject(name, ui: true);
        var c = o.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        c.FillScreen = true;
        return o;
    }

    /// <summary>The overlay component on its own kept canvas, made on first use and again if something destroyed it.</summary>
    public static T Kept<T>(Runtime rt, ref GameObject? root, string name, int sortingOrder, Action<T> init) where T : Component, new()
    {
        if (root.Exists()) return root!.GetComponent<T>()!;
        root = Canvas(rt, name, sortingOrder);
        rt.KeepAcrossLoads(root);
        var overlay = root.AddComponent<T>();
        init(overlay);
        return overlay;
    }

    public static Image Rect(GameObject parent, string name, Color color, bool catchesPointer = true)
    {
        var o = parent.Runtime.CreateObject(name, parent.Transform, ui: true);
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = catchesPointer;
        return img;
    }

    public static Text Label(GameObject parent, string name, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var o = parent.Runtime.CreateObject(name, parent.Transform, ui: true);
        ((RectTransform)o.Transform).Stretch();
        var t = o.AddComponent<Text>();
        t.Value = text; t.FontSize = size; t.Color = color; t.Alignment = align;
        return t;
    }

    public static Button Button(GameObject parent, string name, string caption, Color background, Color textColor)
    {
        var img = Rect(parent, name, background);
        var b = img.GameObject.AddComponent<Button>();
        b.PressedColor = new Color(0.85f, 0.75f, 0.6f);
        Label(img.GameObject, name + "Caption", caption, 26, textColor);
        return b;
    }

    public static RectTransform Rt(Component c) => (RectTransform)c.Transform;

    /// <summary>
    /// The device's back key (Escape) or the pad's B came up this frame, seen through an overlay that blocks the game's
    /// input; taken, so nothing beneath acts on the same press once the overlay is gone.
    /// </summary>
    public static bool BackReleased(Input input)
    {
        bool key = input.GetKeyUpRaw(Key.Escape), pad = input.GetPadButtonUpRaw(PadButton.B);
        if (key) input.ConsumeKey(Key.Escape);
        if (pad) input.ConsumePadButton(PadButton.B);
        return key || pad;
    }

    public static void Place(Component c, Vector2 anchor, Vector2 pos, Vector2 size) => Rt(c).Place(anchor, pos, size);
}
