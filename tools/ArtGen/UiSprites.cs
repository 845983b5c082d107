using System.Numerics;

namespace ArtGen;

/// <summary>The HUD and menu sprites, on the UI palette.</summary>
public static class UiSprites
{
    public static readonly Vector4 Panel = Paint.Hex("#0E2433");
    public static readonly Vector4 PanelLight = Paint.Hex("#1D4560");
    public static readonly Vector4 Accent = Paint.Hex("#FFB330");
    public static readonly Vector4 AccentLight = Paint.Hex("#FFCB66");
    public static readonly Vector4 AccentPressed = Paint.Hex("#E08E00");
    public static readonly Vector4 AccentDeep = Paint.Hex("#B86F00");
    public static readonly Vector4 Text = Paint.Hex("#FFFFFF");
    public static readonly Vector4 TextSecondary = Paint.Hex("#B8D4E3");
    public static readonly Vector4 LockGrey = Paint.Hex("#2B2B2B");
    public static readonly Vector4 Black = new(0, 0, 0, 1);
    public static readonly Vector4 EngineGreen = Paint.Hex("#3FC15A");
    public static readonly Vector4 EngineGreenDark = Paint.Hex("#1F8A3A");
    public static readonly Vector4 StopRed = Paint.Hex("#E5483B");

    /// <summary>The UI panel's opacity from the art direction.</summary>
    public const float PanelOpacity = 0.8f;

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A soft shadow under a shape: offset down, blurred, black.</summary>
    public static void Shadow(Canvas c, Shape s, float dy = 3, float blur = 4, float opacity = 0.35f) =>
        c.Fill(s.Translate(V(0, dy)), Black, opacity, blur);

    /// <summary>The rounded-square base of the HUD icon buttons: panel colour at 80 %, a faint rim and top sheen.</summary>
    public static void IconBase(Canvas c, int size, bool selected = false)
    {
        float m = size * 0.07f;
        var body = Sdf.RoundRect(m, m, size - 2 * m, size - 2 * m - 2, size * 0.22f);
        Shadow(c, body, 2, 3, 0.35f);
        if (selected)
        {
            c.Fill(body, Paint.Vertical(m, size - m, AccentLight, Accent, AccentPressed));
            c.Fill(body.Outline(3).Intersect(body), Text, 0.9f);
        }
        else
        {
            c.Fill(body, Paint.Vertical(m, size - m, PanelLight.WithAlpha(PanelOpacity), Panel.WithAlpha(PanelOpacity)));
            c.Fill(body.Outline(2).Intersect(body), Text, 0.18f);
        }
        var sheen = Sdf.RoundRect(m + 3, m + 3, size - 2 * m - 6, (size - 2 * m) * 0.42f, size * 0.19f);
        c.Fill(sheen, Paint.Vertical(m, m + (size - 2 * m) * 0.45f, Text.WithAlpha(0.16f), Text.WithAlpha(0f)));
    }

    public static Canvas Wheel()
    {
        const int s = 320;
        var c = new Canvas(s, s, 4);
        var o = V(160, 160);
        const float rim = 136, rimW = 30;
        // A faint dark halo keeps the wheel readable over bright water; it is round so rotation does not shift it.
        c.Fill(Sdf.Ring(o, rim, rimW + 10), Black, 0.3f, 5);
        // Spokes: left, right and bottom, so a turn is easy to read.
        foreach (float a in new[] { 270f, 90f, 180f })
        {
            var d = Sdf.Dir(a);
            var spoke = Sdf.Bar(o + d * 30, o + d * (rim - 4), 30).Union(Sdf.Bar(o + d * 30, o + d * (rim - 4), 22).Offset(2));
            c.Fill(spoke.Offset(3), Black, 0.35f, 2);
            c.Fill(spoke, Paint.Linear(o - new Vector2(d.Y, -d.X) * 15, o + new Vector2(d.Y, -d.X) * 15, PanelLight, Paint.Hex("#163247"), Panel));
            c.Fill(Sdf.Line(o + d * 48, o + d * (rim - 22), 4), TextSecondary, 0.45f);
        }
        // Rim with a rounded, lit top and grip ridges.
        var ring = Sdf.Ring(o, rim, rimW);
        c.Fill(ring, Paint.Radial(o, rim + rimW / 2, Paint.Hex("#0A1A25"), Paint.Hex("#0A1A25"), Paint.Hex("#0A1A25"), Paint.Hex("#1F4A66"), Paint.Hex("#2C5E80"), Paint.Hex("#0E2433")));
        c.Fill(Sdf.Ring(o, rim + 4, 8), Paint.Vertical(20, 300, Text.WithAlpha(0.35f), Text.WithAlpha(0.02f)));
        for (int i = 0; i < 36; i++)
        {
            float a = i * 10 + 5;
            if (MathF.Abs(((a + 180) % 360) - 180) < 22) continue;
            var d = Sdf.Dir(a);
            c.Fill(Sdf.Line(o + d * (rim - 13), o + d * (rim - 7), 3), Black, 0.35f);
        }
        // Top marker in the accent colour.
        c.Fill(Sdf.Arc(o, rim, rimW - 2, -13, 13), Paint.Vertical(10, 45, AccentLight, Accent, AccentPressed));
        c.Fill(Sdf.Arc(o, rim, rimW - 2, -13, 13).Outline(2), AccentDeep, 0.8f);
        // Hub.
        c.Fill(Sdf.Circle(o, 50), Black, 0.35f, 4);
        c.Fill(Sdf.Circle(o, 46), Paint.Radial(o - V(10, 14), 70, PanelLight, Panel));
        c.Fill(Sdf.Ring(o, 46, 3), Text, 0.22f);
        c.Fill(Sdf.Circle(o, 26), Paint.Radial(o - V(6, 9), 40, AccentLight, Accent, AccentPressed));
        c.Fill(Sdf.Circle(o, 26).Outline(2), AccentDeep, 0.8f);
        c.Fill(Sdf.Circle(o, 8), Panel, 0.85f);
        return c;
    }

    /// <summary>
    /// A big steering button: panel square with a bold rounded arrow pointing left (-1) or right (+1); pressed, the
    /// face turns to the accent with a dark arrow, like a selected mode button.
    /// </summary>
    public static Canvas Arrow(int dir, bool pressed = false)
    {
        const int s = 160;
        var c = new Canvas(s, s, 4);
        IconBase(c, s, pressed);
        float cx = 84, cy = 78;
        var head = Sdf.Polygon([V(cx - 40, cy), V(cx + 2, cy - 36), V(cx + 2, cy + 36)]).Offset(6);
        var shaft = Sdf.RoundRect(cx - 6, cy - 15, 42, 30, 8);
        var arrow = head.Union(shaft);
        var shaped = dir > 0 ? arrow.Rotate(MathF.PI, V(80, cy)) : arrow;
        Shadow(c, shaped, 3, 3, pressed ? 0.2f : 0.4f);
        c.Fill(shaped, pressed ? Paint.Vertical(30, 130, Panel, Panel) : Paint.Vertical(30, 130, Text, Paint.Hex("#DCEAF2")));
        return c;
    }

    /// <summary>The engine switch: a round button, lit green with a white power sign when on, grey with a red one when off.</summary>
    public static Canvas Engine(bool on)
    {
        const int s = 128;
        var c = new Canvas(s, s, 4);
        var o = V(64, 63);
        if (on) c.Fill(Sdf.Circle(o, 56), EngineGreen, 0.55f, 6);
        var body = Sdf.Circle(o, 52);
        Shadow(c, body, 3, 4, 0.4f);
        c.Fill(body, on ? Paint.Radial(o - V(10, 16), 80, Paint.Hex("#7BE58C"), EngineGreen, EngineGreenDark)
                        : Paint.Radial(o - V(10, 16), 80, Paint.Hex("#7A8690"), Paint.Hex("#55616B"), Paint.Hex("#353F47")));
        c.Fill(Sdf.Ring(o, 50, 4), on ? Paint.Hex("#B9F5C2") : Paint.Hex("#9AA5AE"), 0.6f);
        c.Fill(Sdf.Ring(o, 41, 3), Black, 0.18f);
        var sheen = Sdf.Ellipse(o - V(0, 22), 34, 18);
        c.Fill(sheen, Paint.Vertical(o.Y - 40, o.Y - 4, Text.WithAlpha(on ? 0.35f : 0.22f), Text.WithAlpha(0)));
        var icon = Sdf.Arc(o + V(0, 3), 24, 8, 38, 322).Union(Sdf.Line(o + V(0, -28), o + V(0, -2), 8));
        var col = on ? Text : StopRed;
        c.Fill(icon.Translate(V(0, 2)), Black, 0.3f, 2);
        c.Fill(icon, col);
        return c;
    }

    /// <summary>The cabin-view toggle: a camera on the panel base.</summary>
    public static Canvas Camera()
    {
        const int s = 128;
        var c = new Canvas(s, s, 4);
        IconBase(c, s);
        var body = Sdf.RoundRect(26, 44, 76, 50, 10).Union(Sdf.RoundRect(46, 34, 30, 16, 5));
        var lens = Sdf.Circle(V(64, 69), 16);
        var icon = body.Subtract(lens.Offset(4)).Union(lens.Subtract(Sdf.Circle(V(64, 69), 7)));
        Shadow(c, icon, 2, 2, 0.35f);
        c.Fill(icon, Text);
        c.Fill(Sdf.Circle(V(89, 54), 4), Accent);
        return c;
    }

    /// <summary>Back to the menu: a bent return arrow on the panel base.</summary>
    public static Canvas Back()
    {
        const int s = 128;
        var c = new Canvas(s, s, 4);
        IconBase(c, s);
        var o = V(68, 70);
        var hook = Sdf.Arc(o, 24, 11, 0, 180).Union(Sdf.Line(o + V(0, -24), o + V(-12, -24), 11)).Union(Sdf.Line(o + V(0, 24), o + V(-22, 24), 11));
        var head = Sdf.Polygon([V(26, 46), V(48, 28), V(48, 64)]).Offset(3);
        var icon = hook.Union(head);
        Shadow(c, icon, 2, 2, 0.35f);
        c.Fill(icon, Text);
        return c;
    }

    /// <summary>Pause: two upright bars on the panel base.</summary>
    public static Canvas Pause()
    {
        const int s = 128;
        var c = new Canvas(s, s, 4);
        IconBase(c, s);
        var icon = Sdf.RoundRect(40, 36, 17, 56, 5).Union(Sdf.RoundRect(71, 36, 17, 56, 5));
        Shadow(c, icon, 2, 2, 0.35f);
        c.Fill(icon, Text);
        return c;
    }

    /// <summary>Settings: a cog of eight teeth with its hub open, on the panel base.</summary>
    public static Canvas Gear()
    {
        const int s = 128;
        var c = new Canvas(s, s, 4);
        IconBase(c, s);
        var o = V(64, 63);
        var icon = Sdf.Circle(o, 27);
        for (int i = 0; i < 8; i++)
        {
            var tooth = Sdf.RoundBox(o - V(0, 31), V(7.5f, 9), 3);
            icon = icon.Union(tooth.Rotate(i * MathF.PI / 4, o));
        }
        icon = icon.Subtract(Sdf.Circle(o, 11));
        Shadow(c, icon, 2, 2, 0.35f);
        c.Fill(icon, Text);
        return c;
    }

    /// <summary>Steering-mode buttons: 0 = two buttons, 1 = wheel, 2 = tilt. Selected ones are accent with a dark icon.</summary>
    public static Canvas Mode(int mode, bool selected)
    {
        const int s = 96;
        var c = new Canvas(s, s, 4);
        IconBase(c, s, selected);
        var ink = selected ? Panel : Text;
        Shape icon;
        var o = V(48, 47);
        switch (mode)
        {
            case 0:
            {
                var l = Sdf.RoundRect(18, 31, 27, 32, 6).Subtract(Sdf.Polygon([V(25, 47), V(36, 39), V(36, 55)]).Offset(1));
                var r = Sdf.RoundRect(51, 31, 27, 32, 6).Subtract(Sdf.Polygon([V(71, 47), V(60, 39), V(60, 55)]).Offset(1));
                icon = l.Union(r);
                break;
            }
            case 1:
            {
                icon = Sdf.Ring(o, 25, 7);
                foreach (float a in new[] { 270f, 90f, 180f }) icon = icon.Union(Sdf.Bar(o, o + Sdf.Dir(a) * 24, 7));
                icon = icon.Union(Sdf.Circle(o, 8));
                break;
            }
            default:
            {
                var phone = Sdf.RoundRect(38, 25, 20, 40, 5).Subtract(Sdf.RoundRect(42, 30, 12, 28, 2)).Rotate(-0.42f, o);
                var left = Sdf.Arc(o, 31, 5, 235, 290);
                var right = Sdf.Arc(o, 31, 5, 70, 125);
                var lh = Sdf.Polygon([o + Sdf.Dir(300) * 31, o + Sdf.Dir(283) * 24, o + Sdf.Dir(283) * 38]);
                var rh = Sdf.Polygon([o + Sdf.Dir(60) * 31, o + Sdf.Dir(77) * 24, o + Sdf.Dir(77) * 38]);
                icon = phone.Union(left).Union(right).Union(lh.Offset(1)).Union(rh.Offset(1));
                break;
            }
        }
        if (!selected) Shadow(c, icon, 2, 2, 0.3f);
        c.Fill(icon, ink);
        return c;
    }

    /// <summary>The lock badge: a dark disc with the accent padlock.</summary>
    public static Canvas Lock()
    {
        const int s = 128;
        var c = new Canvas(s, s, 4);
        var o = V(64, 63);
        var disc = Sdf.Circle(o, 54);
        Shadow(c, disc, 3, 5, 0.45f);
        c.Fill(disc, Paint.Radial(o - V(12, 18), 90, Paint.Hex("#454545"), LockGrey, Paint.Hex("#1C1C1C")));
        c.Fill(Sdf.Ring(o, 52, 3), Accent, 0.55f);
        var shackle = Sdf.Arc(V(64, 52), 16, 9, -90, 90).Union(Sdf.Bar(V(48, 52), V(48, 62), 9)).Union(Sdf.Bar(V(80, 52), V(80, 62), 9));
        var body = Sdf.RoundRect(37, 58, 54, 42, 9);
        var hole = Sdf.Circle(V(64, 75), 6).Union(Sdf.Bar(V(64, 76), V(64, 89), 6));
        var lockShape = shackle.Union(body);
        c.Fill(lockShape.Translate(V(0, 2)), Black, 0.45f, 2);
        c.Fill(shackle, Paint.Vertical(34, 62, AccentLight, AccentPressed));
        c.Fill(body, Paint.Vertical(58, 100, AccentLight, Accent, AccentPressed));
        c.Fill(Sdf.RoundRect(41, 61, 46, 8, 4), Text, 0.3f);
        c.Fill(hole, LockGrey);
        return c;
    }

    /// <summary>A white rounded rectangle for tinting and nine-slicing (border 20 px on every side).</summary>
    public static Canvas PanelSlice()
    {
        var c = new Canvas(64, 64, 4);
        c.Fill(Sdf.RoundRect(0, 0, 64, 64, 16), Text);
        return c;
    }

    /// <summary>The primary button (nine-slice, border 24 px): accent face over a darker lip; pressed sinks the face.</summary>
    public static Canvas Button(bool pressed)
    {
        var c = new Canvas(64, 64, 4);
        var lip = Sdf.RoundRect(1, 3, 62, 60, 18);
        c.Fill(lip, AccentDeep);
        float top = pressed ? 5 : 1, h = pressed ? 57 : 56;
        var face = Sdf.RoundRect(1, top, 62, h, 18);
        c.Fill(face, pressed ? Paint.Vertical(top, top + h, Paint.Hex("#EC9C10"), AccentPressed) : Paint.Vertical(top, top + h, AccentLight, Accent));
        c.Fill(Sdf.RoundRect(4, top + 3, 56, 18, 12), Text, pressed ? 0.08f : 0.22f);
        c.Fill(face.Outline(2).Intersect(face), pressed ? AccentDeep : AccentLight, 0.7f);
        return c;
    }

    /// <summary>The throttle lever's track, 120 × 520: slot, ahead and astern scales, neutral notch in the middle.</summary>
    public static Canvas LeverTrack()
    {
        const int w = 120, h = 520;
        var c = new Canvas(w, h, 4);
        var plate = Sdf.RoundRect(6, 4, 108, 510, 30);
        Shadow(c, plate, 3, 5, 0.35f);
        c.Fill(plate, Paint.Vertical(0, h, PanelLight.WithAlpha(PanelOpacity), Panel.WithAlpha(PanelOpacity), PanelLight.WithAlpha(PanelOpacity)));
        c.Fill(plate.Outline(2).Intersect(plate), Text, 0.18f);
        const float mid = LeverNeutralY, top = LeverAheadY, bottom = LeverAsternY;
        // Scale ticks: long every quarter of travel, short in between; ahead white, astern secondary.
        for (int i = 1; i <= 8; i++)
        {
            bool major = i % 2 == 0;
            float len = major ? 20 : 11;
            float ya = mid - (mid - top) * i / 8f, yb = mid + (bottom - mid) * i / 8f;
            foreach (float x in new[] { 26f, 94f })
            {
                float dx = x < 60 ? -1 : 1;
                c.Fill(Sdf.Line(V(x - dx * 2, ya), V(x + dx * (len - 2), ya) - V(dx * 10, 0), major ? 4 : 3), Text, major ? 0.95f : 0.6f);
                c.Fill(Sdf.Line(V(x - dx * 2, yb), V(x + dx * (len - 2), yb) - V(dx * 10, 0), major ? 4 : 3), TextSecondary, major ? 0.9f : 0.55f);
            }
        }
        // Slot.
        var slot = Sdf.RoundRect(48, top - 14, 24, bottom - top + 28, 12);
        c.Fill(slot, Paint.Hex("#050D13"));
        c.Fill(slot.Outline(2), Black, 0.5f);
        c.Fill(Sdf.RoundRect(50, top - 12, 20, 14, 7).Intersect(slot), Black, 0.6f);
        c.Fill(slot.Outline(1.5f).Translate(V(0, 1)).Subtract(slot.Offset(-1)), Text, 0.12f);
        // Ahead fill hint (top half) and astern (bottom half) coloured edges along the slot.
        c.Fill(Sdf.RoundRect(40, top, 4, mid - top - 18, 2), EngineGreen, 0.8f);
        c.Fill(Sdf.RoundRect(76, top, 4, mid - top - 18, 2), EngineGreen, 0.8f);
        c.Fill(Sdf.RoundRect(40, mid + 18, 4, bottom - mid - 18, 2), StopRed, 0.8f);
        c.Fill(Sdf.RoundRect(76, mid + 18, 4, bottom - mid - 18, 2), StopRed, 0.8f);
        // Neutral notch: an accent bar across the slot with a detent.
        c.Fill(Sdf.RoundRect(14, mid - 6, 92, 12, 6), Black, 0.35f, 2);
        c.Fill(Sdf.RoundRect(14, mid - 6, 92, 12, 6), Paint.Vertical(mid - 6, mid + 6, AccentLight, AccentPressed));
        c.Fill(Sdf.RoundRect(50, mid - 4, 20, 8, 4), Paint.Hex("#050D13"));
        // Direction chevrons at both ends.
        var up = Sdf.Polygon([V(60, 18), V(76, 34), V(44, 34)]).Offset(2);
        var down = Sdf.Polygon([V(60, h - 18), V(44, h - 34), V(76, h - 34)]).Offset(2);
        c.Fill(up, Text);
        c.Fill(down, TextSecondary);
        return c;
    }

    /// <summary>Where the knob's centre sits on <see cref="LeverTrack"/>, in track pixels from the top.</summary>
    public const float LeverAheadY = 60, LeverNeutralY = 260, LeverAsternY = 460;

    /// <summary>The throttle knob, 140 × 80: an accent handle with grip grooves.</summary>
    public static Canvas LeverKnob()
    {
        var c = new Canvas(140, 80, 4);
        var body = Sdf.RoundRect(8, 10, 124, 56, 20);
        Shadow(c, body, 5, 6, 0.45f);
        c.Fill(body, Paint.Vertical(10, 66, AccentLight, Accent, AccentPressed));
        c.Fill(body.Outline(2).Intersect(body), AccentDeep, 0.9f);
        c.Fill(Sdf.RoundRect(14, 13, 112, 18, 9), Text, 0.25f);
        foreach (float y in new[] { 30f, 38f, 46f })
        {
            c.Fill(Sdf.Line(V(34, y + 1.5f), V(106, y + 1.5f), 3), AccentLight, 0.7f);
            c.Fill(Sdf.Line(V(34, y), V(106, y), 3), AccentDeep, 0.85f);
        }
        c.Fill(Sdf.Circle(V(20, 38), 4), AccentDeep, 0.6f);
        c.Fill(Sdf.Circle(V(120, 38), 4), AccentDeep, 0.6f);
        return c;
    }

    /// <summary>Loading bar track (nine-slice, border 14 px) with an inner shadow.</summary>
    public static Canvas ProgressTrack()
    {
        var c = new Canvas(64, 32, 4);
        var body = Sdf.RoundRect(1, 1, 62, 30, 13);
        c.Fill(body, Panel, PanelOpacity);
        c.Fill(body.Outline(2).Intersect(body), Text, 0.25f);
        c.Fill(Sdf.RoundRect(3, 3, 58, 8, 4), Black, 0.3f, 2);
        return c;
    }

    /// <summary>Loading bar fill (nine-slice, border 14 px), the accent with a sheen.</summary>
    public static Canvas ProgressFill()
    {
        var c = new Canvas(64, 32, 4);
        var body = Sdf.RoundRect(3, 3, 58, 26, 11);
        c.Fill(body, Paint.Vertical(3, 29, AccentLight, Accent, AccentPressed));
        c.Fill(Sdf.RoundRect(7, 5, 50, 8, 4), Text, 0.35f);
        return c;
    }

    /// <summary>A boat card, 360 × 440: a sky-and-sea picture window over a panel for the name and rating.</summary>
    public static Canvas Card()
    {
        const int w = 360, h = 440;
        var c = new Canvas(w, h, 3);
        var card = Sdf.RoundRect(8, 6, w - 16, h - 16, 26);
        Shadow(c, card, 5, 8, 0.45f);
        c.Fill(card, Paint.Vertical(6, h - 10, PanelLight.WithAlpha(0.9f), Panel.WithAlpha(0.92f)));
        var window = Sdf.RoundRect(20, 18, w - 40, 250, 18);
        c.Fill(window, Paint.Vertical(18, 268, Paint.Hex("#5FA8E0"), Paint.Hex("#BFE2FA"), Paint.Hex("#DDF0FF"), Paint.Hex("#2A8FA8"), Paint.Hex("#0B3D5C")));
        // A soft sun and a few wave lines keep the window from looking empty behind the boat picture.
        c.Fill(Sdf.Circle(V(270, 62), 26).Intersect(window), Paint.Hex("#FFF4D6"), 0.9f, 10);
        for (int i = 0; i < 4; i++)
        {
            float y = 205 + i * 16;
            float x0 = 40 + (i % 2) * 40, x1 = x0 + 90 + i * 20;
            c.Fill(Sdf.Line(V(x0, y), V(x1, y), 3).Intersect(window), Paint.Hex("#F4FBFF"), 0.35f);
            c.Fill(Sdf.Line(V(x1 + 40, y + 6), V(x1 + 110, y + 6), 3).Intersect(window), Paint.Hex("#F4FBFF"), 0.25f);
        }
        c.Fill(window.Outline(3).Intersect(window), Black, 0.25f);
        c.Fill(card.Outline(3).Intersect(card), Text, 0.16f);
        // Name plate line and rating strip hints.
        c.Fill(Sdf.RoundRect(36, 352, w - 72, 3, 1.5f), Text, 0.14f);
        return c;
    }

    /// <summary>A speed-rating star: filled accent, or an empty outline.</summary>
    public static Canvas Star(bool filled)
    {
        var c = new Canvas(48, 48, 4);
        var o = V(24, 25);
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++) pts[i] = o + Sdf.Dir(i * 36) * (i % 2 == 0 ? 20 : 8.5f);
        var star = Sdf.Polygon(pts).Offset(1.5f);
        if (filled)
        {
            Shadow(c, star, 2, 2, 0.35f);
            c.Fill(star, Paint.Vertical(4, 44, AccentLight, Accent, AccentPressed));
            c.Fill(star.Outline(1.5f).Intersect(star), AccentDeep, 0.8f);
        }
        else
        {
            c.Fill(star, Panel, 0.5f);
            c.Fill(star.Outline(3).Intersect(star.Offset(1)), TextSecondary, 0.8f);
        }
        return c;
    }
}
