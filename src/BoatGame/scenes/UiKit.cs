using System.Numerics;
using BoatGame.Content;
using BoatGame.Localization;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>What a label shows: a fixed text, a key of a dictionary text source, or a key of the scene's phrase table.</summary>
public readonly record struct Caption(string? Text, string? Key, bool Phrase = false, DTextSource? Source = null)
{
    public static Caption Of(string text) => new(text, null);

    /// <summary>Looked up in <paramref name="source"/>, or in the global dictionary when none is given.</summary>
    public static Caption Localized(string key, DTextSource? source = null) => new(null, key, false, source);

}

/// <summary>
/// The game's UI look in one place: the art-direction palette and type scale, the artist's sprites, a few generated
/// pictures, and builders for panels, labels, buttons, cards and progress bars. Sizes are canvas units of the 1280×720
/// reference; every canvas fills the window, so layouts anchor to its edges and centre.
/// </summary>
public static class UiKit
{
    // ---------------------------------------------------------------- palette

    public static readonly Color PanelTint = Palette.UiPanel.WithAlpha(0.8f);
    public static readonly Color PanelSolid = Palette.UiPanel;
    /// <summary>A lighter panel blue for quiet buttons, so they stand out on a panel.</summary>
    public static readonly Color PanelLight = Color.FromHex("#1D4560");
    public static readonly Color Accent = Palette.UiAccent;
    public static readonly Color Text = Palette.UiText;
    public static readonly Color TextSecondary = Palette.UiTextSecondary;
    /// <summary>Dark text on the accent and on light panels.</summary>
    public static readonly Color TextOnAccent = Palette.UiPanel;
    public static readonly Color Link = Color.FromHex("#0099FF");
    /// <summary>Laid over a backdrop behind a modal panel.</summary>
    public static readonly Color Dim = Color.Black.WithAlpha(0.45f);
    /// <summary>Behind a question that wants the whole attention: the screen beneath is barely seen.</summary>
    public static readonly Color StrongDim = Color.FromHex("#04121B").WithAlpha(0.78f);

    // ---------------------------------------------------------------- type scale and metrics

    public const float TitleSize = 56f;
    public const float HeadingSize = 36f;
    public const float ButtonSize = 28f;
    public const float BodySize = 22f;
    public const float CaptionSize = 16f;
    /// <summary>The bottom band the banner ad covers; layouts keep it free.</summary>
    public const float BannerHeight = 60f;

    // ---------------------------------------------------------------- sprites

    /// <summary>
    /// A picture from assets/images by file name (no extension) with its nine-slice border, made once per game session.
    /// A missing or damaged file costs one error line and yields a plain white square, so a screen still builds.
    /// </summary>
    public static Sprite Picture(Runtime rt, string name, int border = 0)
    {
        var path = rt.Resources.AssetPath($"images/{name}.png");
        string cacheKey = (path ?? "missing:" + name) + "#" + border;
        var cache = GameSession.Of(rt).Sprites;
        if (cache.TryGetValue(cacheKey, out var cached)) return cached;
        var texture = (path is not null ? rt.Resources.LoadPicture($"images/{name}.png") : null) ?? Texture.Solid(name, Color.White);
        var sprite = new Sprite(texture, name) { Border = (border, border, border, border) };
        cache[cacheKey] = sprite;
        return sprite;
    }

    /// <summary>The white rounded rectangle, tinted by the image colour.</summary>
    public static Sprite PanelSprite(Runtime rt) => Picture(rt, "panel", 20);
    public static Sprite ButtonSprite(Runtime rt) => Picture(rt, "button", 24);
    public static Sprite ButtonPressedSprite(Runtime rt) => Picture(rt, "button_pressed", 24);
    public static Sprite CardSprite(Runtime rt) => Picture(rt, "card");
    public static Sprite LockSprite(Runtime rt) => Picture(rt, "lock");
    public static Sprite StarSprite(Runtime rt, bool filled) => Picture(rt, filled ? "star" : "star_empty");
    public static Sprite BoatPicture(Runtime rt, int number) => Picture(rt, $"boat_{number}");

    /// <summary>A rounded panel already in its colours (styles whose sprite must carry the look), nine-slice border 20.</summary>
    public static Sprite RoundedPanel(Runtime rt, string name, Color fill, Color rim) =>
        Generated(rt, name, () => RoundedTexture(name, 64, 16f, fill, rim), 20);

    /// <summary>
    /// The keyboard and gamepad focus ring: a white frame 5 px wide with rounded corners, edged in the panel colour on
    /// both sides so it reads on the sky, on panels and on the accent buttons alike; nine-sliced, drawn untinted.
    /// </summary>
    public static Sprite FocusRing(Runtime rt) => Generated(rt, "focus_ring", FocusRingTexture, 16);

    /// <summary>A white disc with a soft edge, tinted by the image colour, 128 × 128.</summary>
    public static Sprite Disc(Runtime rt) => Generated(rt, "disc", DiscTexture);

    /// <summary>The tilt dial: a dark disc with a light half-ring of ticks over the top, a mark at level and every 15°.</summary>
    public static Sprite DialSprite(Runtime rt) => Generated(rt, "tilt_dial", DialTexture);

    /// <summary>The tilt dial's needle: an accent bar from the centre up to the ring, on a square as large as the dial.</summary>
    public static Sprite NeedleSprite(Runtime rt) => Generated(rt, "tilt_needle", NeedleTexture);

    /// <summary>Sunny open water: sky from zenith to horizon, a hazy island line, water from shallow to deep with glints.</summary>
    public static Sprite Backdrop(Runtime rt) => Generated(rt, "backdrop", BackdropTexture);

    /// <summary>
    /// The generated pictures of the policy window and the start menu, made without a runtime (on any thread, while a
    /// window opens); <see cref="Adopt"/> hands them to a session.
    /// </summary>
    public static IReadOnlyDictionary<string, Sprite> MakeGenerated() => new Dictionary<string, Sprite>(StringComparer.Ordinal)
    {
        [GeneratedKey("backdrop")] = MakeGenerated("backdrop", BackdropTexture, 0),
        [GeneratedKey("shade")] = MakeGenerated("shade", ShadeTexture, 0),
    };

    /// <summary>Takes pictures made by <see cref="MakeGenerated()"/> into <paramref name="rt"/>'s session, as if it had made them.</summary>
    public static void Adopt(Runtime rt, IReadOnlyDictionary<string, Sprite> pictures)
    {
        var cache = GameSession.Of(rt).Sprites;
        foreach (var (key, sprite) in pictures) cache.TryAdd(key, sprite);
    }

    /// <summary>A picture made in code, once per game session.</summary>
    private static Sprite Generated(Runtime rt, string name, Func<Texture> make, int border = 0)
    {
        string key = GeneratedKey(name);
        var cache = GameSession.Of(rt).Sprites;
        if (cache.TryGetValue(key, out var cached)) return cached;
        var sprite = MakeGenerated(name, make, border);
        cache[key] = sprite;
        return sprite;
    }

    private static string GeneratedKey(string name) => "generated:" + name;

    private static Sprite MakeGenerated(string name, Func<Texture> make, int border)
    {
        var texture = make();
        // Generated pictures carry a one-pixel rim copied from their edge: smooth sampling at the sprite's edge then
        // reads the picture's own colour, never the opposite edge of a repeating texture.
        return new Sprite(texture, (1, 1, texture.Width - 2, texture.Height - 2), name) { Border = (border, border, border, border) };
    }

    // ---------------------------------------------------------------- builders

    /// <summary>A canvas over the whole window.</summary>
    public static Canvas Canvas(Runtime rt, string name, int sortingOrder = 0, Vector2? reference = null)
    {
        var o = rt.CreateObject(name, ui: true);
        var c = o.AddComponent<Canvas>();
        c.FillScreen = true;
        c.SortingOrder = sortingOrder;
        if (reference is { } r) c.ReferenceResolution = r;
        return c;
    }

    /// <summary>An empty rectangle, stretched over its parent unless placed afterwards.</summary>
    public static RectTransform Group(Transform parent, string name)
    {
        var o = parent.GameObject.Runtime.CreateObject(name, parent, ui: true);
        return Rect(o.Transform).Stretch();
    }

    public static RectTransform Rect(Transform t) => (RectTransform)t;
    public static RectTransform Rect(Component c) => (RectTransform)c.Transform;

    public static Image Image(Transform parent, string name, Sprite? sprite, Color? color = null, bool catchesPointer = false)
    {
        var o = parent.GameObject.Runtime.CreateObject(name, parent, ui: true);
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        img.RaycastTarget = catchesPointer;
        if (sprite is { Border: var b } && (b.Left | b.Top | b.Right | b.Bottom) != 0) img.Type = ImageType.Sliced;
        return img;
    }

    /// <summary>The generated water backdrop, covering the whole window at any shape, never distorted.</summary>
    public static Image Backdrop(Transform parent)
    {
        var img = Image(parent, "Backdrop", Backdrop(parent.GameObject.Runtime));
        Rect(img).Stretch();
        var cover = img.GameObject.AddComponent<CoverCanvas>();
        var r = img.Sprite!.Rect;
        cover.Ratio = r.Width / (float)r.Height;
        return img;
    }

    /// <summary>A panel-coloured shade fading out to the right, behind text laid over the backdrop.</summary>
    public static Image Shade(Transform parent, string name) =>
        Image(parent, name, Generated(parent.GameObject.Runtime, "shade", ShadeTexture));

    /// <summary>A panel-coloured shade fading out downwards, behind a heading laid over the sky.</summary>
    public static Image TopShade(Transform parent, string name) =>
        Image(parent, name, Generated(parent.GameObject.Runtime, "top_shade", TopShadeTexture));

    /// <summary>A full-parent dimming layer; it takes the pointer so nothing beneath reacts.</summary>
    public static Image DimLayer(Transform parent, string name = "Dim", bool catchesPointer = true)
    {
        var img = Image(parent, name, null, Dim, catchesPointer);
        Rect(img).Stretch();
        return img;
    }

    /// <summary>The UI panel: #0E2433 at 80 % on the rounded, nine-sliced sprite.</summary>
    public static Image Panel(Transform parent, string name, Color? tint = null, bool catchesPointer = true) =>
        Image(parent, name, PanelSprite(parent.GameObject.Runtime), tint ?? PanelTint, catchesPointer);

    /// <summary>A text stretched over its parent; place it afterwards for other layouts.</summary>
    public static Text Label(Transform parent, string name, Caption caption, float size, Color color,
        TextAnchor align = TextAnchor.MiddleCenter, bool rich = false, bool shadow = false)
    {
        var o = parent.GameObject.Runtime.CreateObject(name, parent, ui: true);
        Rect(o.Transform).Stretch();
        Text t = rich ? o.AddComponent<RichText>() : o.AddComponent<Text>();
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Shadow = shadow;
        t.Value = caption.Text ?? "";
        if (caption.Key is { } key)
        {
            if (caption.Phrase)
            {
                o.AddComponent<L18n>().key = key;
            }
            else
            {
                var localize = o.AddComponent<DLocalizeMe>();
                localize.code = key;
                localize.textSource = caption.Source;
            }
        }
        return t;
    }

    public static Text Label(Transform parent, string name, string text, float size, Color color,
        TextAnchor align = TextAnchor.MiddleCenter, bool shadow = false) =>
        Label(parent, name, Caption.Of(text), size, color, align, false, shadow);

    /// <summary>A label whose text comes from the dictionary by key (the global one unless a source is given).</summary>
    public static Text LocalizedLabel(Transform parent, string name, string key, float size, Color color,
        TextAnchor align = TextAnchor.MiddleCenter, DTextSource? source = null, bool shadow = false) =>
        Label(parent, name, Caption.Localized(key, source), size, color, align, false, shadow);

    /// <summary>The accent button (dark caption) with its pressed picture; the caption is the child named "Caption".</summary>
    public static Button PrimaryButton(Transform parent, string name, Caption caption, Vector2 size, bool richCaption = false)
    {
        var rt = parent.GameObject.Runtime;
        var b = MakeButton(parent, name, ButtonSprite(rt), Color.White, size);
        var label = Label(b.Transform, "Caption", caption, ButtonSize, TextOnAccent, TextAnchor.MiddleCenter, richCaption);
        Rect(label).Stretch(16, 6, 16, 4);
        Press(b, ButtonPressedSprite(rt), Rect(label));
        return b;
    }

    /// <summary>The caption label that <see cref="PrimaryButton"/> and <see cref="SecondaryButton"/> put on a button.</summary>
    public static Text? CaptionOf(Button b)
    {
        for (int i = 0; i < b.Transform.ChildCount; i++)
            if (b.Transform.GetChild(i).GameObject is { Name: "Caption" } o) return o.GetComponent<Text>();
        return null;
    }

    /// <summary>A quieter button: the panel colour with a light caption; pressing darkens it.</summary>
    public static Button SecondaryButton(Transform parent, string name, Caption caption, Vector2 size)
    {
        var rt = parent.GameObject.Runtime;
        var b = MakeButton(parent, name, PanelSprite(rt), PanelLight.WithAlpha(0.92f), size);
        b.PressedColor = new Color(0.7f, 0.7f, 0.7f);
        var label = Label(b.Transform, "Caption", caption, ButtonSize, Text);
        Rect(label).Stretch(16, 4, 16, 4);
        Press(b, null, Rect(label));
        return b;
    }

    /// <summary>A square picture button (HUD icons); pressing darkens it and nudges it down.</summary>
    public static Button IconButton(Transform parent, string name, Sprite icon, float size = 96f)
    {
        var b = MakeButton(parent, name, icon, Color.White, new Vector2(size, size));
        b.PressedColor = new Color(0.78f, 0.78f, 0.78f);
        return b;
    }

    /// <summary>The boat card picture; a card is pressable when it carries a button.</summary>
    public static Image Card(Transform parent, string name, Vector2 size)
    {
        var img = Image(parent, name, CardSprite(parent.GameObject.Runtime), Color.White, catchesPointer: true);
        Rect(img).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return img;
    }

    /// <summary>A loading bar: the track, an accent fill growing from the left, and a whole percentage over it.</summary>
    public static ProgressBar Progress(Transform parent, string name, Vector2 size)
    {
        var rt = parent.GameObject.Runtime;
        var track = Image(parent, name, Picture(rt, "progress_bar", 14));
        Rect(track).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var fill = Image(track.Transform, "Fill", Picture(rt, "progress_fill", 14));
        var percent = Label(track.Transform, "Percent", "0%", BodySize, Text, TextAnchor.MiddleCenter, shadow: true);
        var bar = track.GameObject.AddComponent<ProgressBar>();
        bar.Track = Rect(track);
        bar.Fill = fill;
        bar.Percent = percent;
        bar.Value = 0;
        return bar;
    }

    /// <summary>Shows a share from 0 to 1 as the fill's width and as a whole percentage.</summary>
    public sealed class ProgressBar : Component
    {
        public RectTransform? Track;
        public Image? Fill;
        public Text? Percent;
        private float _value = float.NaN;

        /// <summary>0…1, clamped; anything not finite shows as 0.</summary>
        public float Value
        {
            get => float.IsNaN(_value) ? 0 : _value;
            set
            {
                float p = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
                if (p == _value) return;
                _value = p;
                if (Fill is not null)
                {
                    var r = Rect(Fill);
                    r.AnchorMin = Vector2.Zero;
                    r.AnchorMax = new Vector2(p, 1f);
                    r.Pivot = new Vector2(0f, 0.5f);
                    r.AnchoredPosition = Vector2.Zero;
                    r.SizeDelta = Vector2.Zero;
                    // Narrower than its two rounded ends the fill would fold over; it appears once it has room.
                    Fill.Enabled = Track is null || p * Track.SizeDelta.X >= 28f;
                }
                if (Percent is not null) Percent.Value = $"{(int)MathF.Floor(p * 100f + 1e-3f)}%";
            }
        }
    }

    private static Button MakeButton(Transform parent, string name, Sprite sprite, Color color, Vector2 size)
    {
        var img = Image(parent, name, sprite, color, catchesPointer: true);
        Rect(img).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var b = img.GameObject.AddComponent<Button>();
        b.HighlightedColor = new Color(0.97f, 0.97f, 0.97f);
        b.PressedColor = Color.White;
        return b;
    }

    private static void Press(Button b, Sprite? pressed, RectTransform? content)
    {
        var p = b.GameObject.AddComponent<PressedLook>();
        p.Button = b;
        p.Image = b.GetComponent<Image>();
        p.PressedSprite = pressed;
        p.Content = content;
    }

    /// <summary>
    /// Sizes its rectangle to cover its window-filling canvas at a fixed width-to-height ratio, centred, cropping what sticks out
    /// (a picture stretched to a tall window would squash the sun and the waves).
    /// </summary>
    public sealed class CoverCanvas : Component
    {
        /// <summary>Width ÷ height to keep.</summary>
        public float Ratio = 16f / 9f;

        protected override void OnFrame()
        {
            Canvas? canvas = null;
            for (var t = Transform; t is not null && canvas is null; t = t.Parent) canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas is null || !(Ratio > 0)) return;
            // The canvas's own size this frame, as the layout will compute it after the frame hooks.
            var screen = Runtime.Input.ScreenSize;
            var reference = canvas.ReferenceResolution;
            float scale = MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
            if (!(scale > 0) || !float.IsFinite(scale)) return;
            var size = canvas.FillScreen ? screen / scale : reference;
            var cover = size.X / size.Y > Ratio ? new Vector2(size.X, size.X / Ratio) : new Vector2(size.Y * Ratio, size.Y);
            var rt = Rect(this);
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = Vector2.Zero;
            rt.SizeDelta = cover;
        }
    }

    /// <summary>
    /// A pressed look on top of the tint: swaps in the pressed picture and nudges the caption down while the button is
    /// held, then restores whatever picture it replaced (so a style set meanwhile stays).
    /// </summary>
    public sealed class PressedLook : Component
    {
        public Selectable? Button;
        public Image? Image;
        public Sprite? PressedSprite;
        public RectTransform? Content;
        /// <summary>Caption offset while held, canvas units (the pressed picture's face sits lower).</summary>
        public Vector2 ContentOffset = new(0, -3);

        private bool _shown;
        private Sprite? _saved;

        protected override void OnFrame()
        {
            bool held = Button is not null && Button.IsPressed && Button.IsInteractable();
            if (held == _shown) return;
            if (held) Show(); else Restore();
        }

        protected override void OnDisabled() { if (_shown) Restore(); }

        private void Show()
        {
            _shown = true;
            if (Image is not null && PressedSprite is not null) { _saved = Image.Sprite; Image.Sprite = PressedSprite; }
            if (Content is not null) Content.AnchoredPosition += ContentOffset;
        }

        private void Restore()
        {
            _shown = false;
            if (Image is not null && PressedSprite is not null && Image.Sprite == PressedSprite) Image.Sprite = _saved;
            if (Content is not null) Content.AnchoredPosition -= ContentOffset;
        }
    }

    // ---------------------------------------------------------------- generated pictures

    private static Texture RoundedTexture(string name, int size, float radius, Color fill, Color rim)
    {
        var px = new byte[size * size * 4];
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Signed distance to a rounded square filling the picture; 1 px of smoothing at the edge.
                var q = new Vector2(MathF.Abs(x + 0.5f - half), MathF.Abs(y + 0.5f - half)) - new Vector2(half - radius);
                float d = new Vector2(MathF.Max(q.X, 0), MathF.Max(q.Y, 0)).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
                float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                float rimMix = Math.Clamp(d + 2.5f, 0f, 1f) * rim.A;
                var c = Color.Lerp(fill, rim with { A = fill.A }, rimMix);
                Put(px, size, x, y, c.WithAlpha(c.A * coverage));
            }
        return Padded(name, size, size, px);
    }

    private static Texture BackdropTexture()
    {
        const int w = 640, h = 360;
        const float horizon = 0.5f;
        var px = new byte[w * h * 4];
        var sun = new Vector2(0.74f, 0.2f);
        var rng = new Rng(1203);
        for (int y = 0; y < h; y++)
        {
            float v = (y + 0.5f) / h;
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w;
                Color c;
                if (v < horizon)
                {
                    float t = v / horizon;
                    c = Color.Lerp(Palette.SkyZenith, Palette.SkyHorizon, MathF.Pow(t, 1.6f));
                    // Sun glow, rounder on screen than in the stretched picture.
                    float d = new Vector2((u - sun.X) * 16f / 9f, v - sun.Y).Length();
                    c = Color.Lerp(c, Palette.SunGlint, MathF.Exp(-d * d * 60f) * 0.9f + MathF.Exp(-d * 9f) * 0.25f);
                    c = Island(c, u, v, horizon);
                }
                else
                {
                    float t = (v - horizon) / (1f - horizon);
                    c = Color.Lerp(Palette.ShallowWater, Palette.DeepWater, MathF.Pow(t, 0.7f));
                    // Haze where the sea meets the sky, so the horizon is soft.
                    c = Color.Lerp(c, Palette.SkyHorizon, MathF.Exp(-t * 22f) * 0.7f);
                    // Glint path below the sun, widening toward the viewer.
                    float spread = 0.03f + t * 0.16f;
                    float g = MathF.Exp(-MathF.Pow((u - sun.X) / spread, 2f)) * (1f - t * 0.6f);
                    c = Color.Lerp(c, Palette.SunGlint, g * 0.35f);
                }
                Put(px, w, x, y, c);
            }
        }
        // Wave crests: short light strokes, denser and longer toward the viewer.
        for (int i = 0; i < 240; i++)
        {
            float t = MathF.Pow(rng.Next(), 0.8f);
            int y = (int)((horizon + (1f - horizon) * t) * h);
            if (y >= h) continue;
            int len = (int)(6 + t * 46 * rng.Range(0.4f, 1f));
            int x0 = (int)(rng.Next() * w);
            float nearSun = MathF.Exp(-MathF.Pow((x0 / (float)w - sun.X) / (0.05f + t * 0.2f), 2f));
            float strength = (0.06f + 0.12f * t) + nearSun * 0.3f;
            for (int k = 0; k < len; k++)
            {
                int x = x0 + k;
                if (x >= w) break;
                float edge = MathF.Sin(MathF.PI * (k + 0.5f) / len);
                Blend(px, w, x, y, Palette.Foam, strength * edge);
                if (t > 0.45f && y + 1 < h) Blend(px, w, x, y + 1, Palette.Foam, strength * edge * 0.4f);
            }
        }
        return Padded("backdrop", w, h, px);
    }

    private static Texture FocusRingTexture()
    {
        const int size = 48;
        const float radius = 14f, ring = 5f, edge = 1.8f;
        var px = new byte[size * size * 4];
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Signed distance to the rounded square whose edge is the ring's middle, 2 px inside the picture's rim.
                var q = new Vector2(MathF.Abs(x + 0.5f - half), MathF.Abs(y + 0.5f - half)) - new Vector2(half - 2f - ring / 2f - edge - radius);
                float d = new Vector2(MathF.Max(q.X, 0), MathF.Max(q.Y, 0)).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
                float a = MathF.Abs(d);
                float white = Math.Clamp(ring / 2f + 0.5f - a, 0f, 1f);
                float outline = Math.Clamp(ring / 2f + edge + 0.5f - a, 0f, 1f);
                var c = Color.Lerp(PanelSolid, Text, white);
                Put(px, size, x, y, c.WithAlpha(MathF.Max(white, outline * 0.9f)));
            }
        return Padded("focus_ring", size, size, px);
    }

    private static Texture ShadeTexture() => FadeTexture("shade", 128, 4, 0.62f, alongX: true);

    private static Texture TopShadeTexture() => FadeTexture("top_shade", 4, 64, 0.5f, alongX: false);

    /// <summary>The panel colour fading from <paramref name="alpha"/> to clear along x or y, eased at both ends.</summary>
    private static Texture FadeTexture(string name, int w, int h, float alpha, bool alongX)
    {
        var px = new byte[w * h * 4];
        int n = alongX ? w : h;
        for (int i = 0; i < n; i++)
        {
            float t = (i + 0.5f) / n;
            var c = Palette.UiPanel.WithAlpha(alpha * (1f - t * t * (3f - 2f * t)));
            for (int j = 0; j < (alongX ? h : w); j++)
            {
                if (alongX) Put(px, w, i, j, c);
                else Put(px, w, j, i, c);
            }
        }
        return Padded(name, w, h, px);
    }

    private static Texture DiscTexture()
    {
        const int size = 128;
        var px = new byte[size * size * 4];
        float r = size / 2f - 1.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = new Vector2(x + 0.5f - size / 2f, y + 0.5f - size / 2f).Length();
                Put(px, size, x, y, Color.White.WithAlpha(Math.Clamp(r - d + 0.5f, 0f, 1f)));
            }
        return Padded("disc", size, size, px);
    }

    private static Texture DialTexture()
    {
        const int size = 240;
        var px = new byte[size * size * 4];
        var c = new Vector2(size / 2f);
        float outer = size / 2f - 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - c;
                float d = p.Length();
                var col = PanelSolid.WithAlpha(0.8f * Math.Clamp(outer - d + 0.5f, 0f, 1f));
                // Angle from straight up, degrees, positive clockwise (y grows downward in the picture).
                float a = MathF.Atan2(p.X, -p.Y) * 180f / MathF.PI;
                if (MathF.Abs(a) <= 92f)
                {
                    float ring = Math.Clamp(1.5f - MathF.Abs(d - (outer - 14f)), 0f, 1f);
                    float nearest = MathF.Round(a / 15f) * 15f;
                    float tickLength = nearest == 0f ? 26f : nearest % 45f == 0f ? 20f : 12f;
                    float across = MathF.Abs(a - nearest) * MathF.PI / 180f * d;
                    float tick = d > outer - 8f - tickLength && d < outer - 8f && MathF.Abs(nearest) <= 90f
                        ? Math.Clamp((nearest == 0f ? 3f : 2f) - across, 0f, 1f) : 0f;
                    col = Color.Lerp(col, (nearest == 0f && tick > 0f ? Accent : Text).WithAlpha(1f), MathF.Max(ring * 0.7f, tick));
                }
                Put(px, size, x, y, col);
            }
        return Padded("tilt_dial", size, size, px);
    }

    private static Texture NeedleTexture()
    {
        const int size = 240;
        var px = new byte[size * size * 4];
        float cx = size / 2f, cy = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float up = cy - (y + 0.5f);
                float half = up < 0 ? 0f : 6f * (1f - up / 100f) + 2f;
                float alpha = up is >= 36f and <= 104f ? Math.Clamp(half - MathF.Abs(x + 0.5f - cx) + 0.5f, 0f, 1f) : 0f;
                Put(px, size, x, y, Accent.WithAlpha(alpha));
            }
        return Padded("tilt_needle", size, size, px);
    }

    // Two low hazy islands on the horizon: grass green under sky haze.
    private static Color Island(Color sky, float u, float v, float horizon)
    {
        float height = 0;
        height = MathF.Max(height, Bump(u, 0.18f, 0.09f, 0.045f));
        height = MathF.Max(height, Bump(u, 0.28f, 0.05f, 0.025f));
        height = MathF.Max(height, Bump(u, 0.9f, 0.07f, 0.03f));
        if (horizon - v > height) return sky;
        var land = Color.Lerp(Palette.Grass, Palette.SkyHorizon, 0.55f);
        float edge = Math.Clamp((height - (horizon - v)) * 400f, 0f, 1f);
        return Color.Lerp(sky, land, edge);

        static float Bump(float u, float centre, float halfWidth, float top)
        {
            float k = (u - centre) / halfWidth;
            return MathF.Abs(k) >= 1 ? 0 : top * (1 - k * k) * (0.85f + 0.15f * MathF.Cos(k * 9f));
        }
    }

    /// <summary>The picture with a one-pixel border repeating its edge pixels.</summary>
    private static Texture Padded(string name, int w, int h, byte[] px)
    {
        int pw = w + 2, ph = h + 2;
        var outPx = new byte[pw * ph * 4];
        for (int y = 0; y < ph; y++)
        {
            int sy = Math.Clamp(y - 1, 0, h - 1);
            for (int x = 0; x < pw; x++)
            {
                int sx = Math.Clamp(x - 1, 0, w - 1);
                Array.Copy(px, (sy * w + sx) * 4, outPx, (y * pw + x) * 4, 4);
            }
        }
        return new Texture(name, pw, ph, outPx);
    }

    private static void Put(byte[] px, int w, int x, int y, Color c)
    {
        int i = (y * w + x) * 4;
        px[i] = ToByte(c.R); px[i + 1] = ToByte(c.G); px[i + 2] = ToByte(c.B); px[i + 3] = ToByte(c.A);
    }

    private static void Blend(byte[] px, int w, int x, int y, Color c, float a)
    {
        int i = (y * w + x) * 4;
        a = Math.Clamp(a, 0f, 1f);
        px[i] = ToByte(px[i] / 255f * (1 - a) + c.R * a);
        px[i + 1] = ToByte(px[i + 1] / 255f * (1 - a) + c.G * a);
        px[i + 2] = ToByte(px[i + 2] / 255f * (1 - a) + c.B * a);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
