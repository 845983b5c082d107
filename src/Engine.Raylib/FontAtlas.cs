using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GameEngine.Raylib;

/// <summary>
/// The shipped fonts merged into one glyph atlas per pixel size (first file that has a glyph wins), built lazily for the
/// sizes in use, and the text measurer that matches what is drawn. Code points the texts need that are not in the atlas
/// yet are collected while measuring; <see cref="Refresh"/> rebuilds the atlases once at the start of the next frame.
/// </summary>
internal sealed unsafe class FontAtlas : ITextMeasurer, IDisposable
{
    // Pixel sizes with an atlas; a text uses the smallest one at least as large as it is drawn (downscaled, bilinear).
    private static readonly int[] Sizes = [16, 22, 28, 36, 48, 64, 96];
    private const int Padding = 4;

    private sealed class Entry
    {
        public int Size;
        public Font Font;
        public bool Built;
        public readonly Dictionary<int, int> Index = new();
    }

    private readonly Log _log;
    private readonly List<byte[]> _files = new();
    private readonly FontCoverage _coverage = new();
    private readonly HashSet<int> _wanted = new();
    private readonly HashSet<int> _reported = new();
    private readonly Entry[] _entries = new Entry[Sizes.Length];
    private bool _dirty;
    private float _uiScale = 1f;

    public int Version { get; private set; }
    public bool UsingDefaultFont => _files.Count == 0;

    /// <param name="fonts">The font files' names (for log lines) and bytes, in order of preference.</param>
    /// <param name="resourceTexts">The texts of the text resources, whose glyphs every run may need.</param>
    /// <param name="language">The system language: Chinese, Japanese and Korean glyphs of the resources are made up front
    /// only for a run in one of those (any other text that needs them still gets them, one frame late).</param>
    public FontAtlas(Log log, IEnumerable<(string Name, byte[] Bytes)> fonts, IEnumerable<string> resourceTexts,
        SystemLanguage language = SystemLanguage.Unknown)
    {
        _log = log;
        foreach (var (name, bytes) in fonts)
        {
            try
            {
                _coverage.Add(bytes);
                _files.Add(bytes);
            }
            catch (Exception e) when (e is InvalidDataException or ArgumentOutOfRangeException)
            {
                _log.Error($"font unavailable ({name}): {e.Message}");
            }
        }
        if (_files.Count == 0) _log.Error("no usable font file among the assets' fonts: drawing text with raylib's built-in font (Latin only)");
        for (int i = 0; i < Sizes.Length; i++) _entries[i] = new Entry { Size = Sizes[i] };
        for (int c = 32; c < 127; c++) _wanted.Add(c);
        for (int c = 160; c < 256; c++) _wanted.Add(c);
        for (int c = 0x400; c < 0x460; c++) _wanted.Add(c);
        // U+2715 (✕) is a usual close mark on overlays: wanting it late rebuilt every atlas (about 20 MB more held).
        foreach (int c in (ReadOnlySpan<int>)[0x490, 0x491, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2116, 0x2715])
            _wanted.Add(c);
        // The resources hold every language's texts; the East Asian glyphs are about half of them and the largest, and
        // every atlas size holds them all: about 13 MB resident that a run in another language never draws.
        var later = new HashSet<int>();
        foreach (var text in resourceTexts) AddText(text, EastAsian(language) ? null : later);
        if (!UsingDefaultFont) _wanted.RemoveWhere(c => !_coverage.Covers(c));
        // Without the Latin font the fallback font has nothing of the rest but the space, and raylib's atlas build
        // corrupts its heap on a set that small: then make the East Asian ones up front after all.
        if (!UsingDefaultFont && _wanted.Count < MinGlyphs) foreach (int c in later) if (_coverage.Covers(c)) _wanted.Add(c);
    }

    /// <summary>Whether the atlases are to hold <paramref name="codepoint"/> (tests).</summary>
    internal bool Wants(int codepoint) => _wanted.Contains(codepoint);

    // Far below the ~300 of the Latin and Cyrillic set that a run normally starts from.
    private const int MinGlyphs = 64;

    /// <summary>The fonts among the assets ("fonts/*.ttf" in name order) and the texts of every XML resource, all read through the resources' safe loader.</summary>
    public static FontAtlas FromResources(Log log, Resources resources, SystemLanguage language)
    {
        var fonts = new List<(string, byte[])>();
        foreach (var name in resources.AssetNames("fonts", "*.ttf"))
            if (resources.LoadAsset(name, Resources.MaxFontBytes) is { } bytes) fonts.Add((name, bytes));
        return new FontAtlas(log, fonts, resources.XmlResourceNames().Select(resources.XmlText), language);
    }

    /// <param name="eastAsianLater">Where East Asian code points go instead of the atlas (null: into the atlas).</param>
    private void AddText(string s, HashSet<int>? eastAsianLater = null)
    {
        foreach (var r in s.EnumerateRunes())
            if (r.Value >= 32) (eastAsianLater is not null && IsEastAsian(r.Value) ? eastAsianLater : _wanted).Add(r.Value);
    }

    private static bool EastAsian(SystemLanguage l) =>
        l is SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional or SystemLanguage.Japanese or SystemLanguage.Korean;

    // CJK radicals to ideographs (kana, punctuation and Hangul letters included), Hangul syllables, compatibility
    // ideographs and forms, half- and full-width forms.
    private static bool IsEastAsian(int cp) =>
        cp is (>= 0x2E80 and <= 0x9FFF) or (>= 0xAC00 and <= 0xD7AF) or (>= 0xF900 and <= 0xFAFF) or (>= 0xFE30 and <= 0xFE4F)
            or (>= 0xFF00 and <= 0xFFEF);

    /// <summary>Screen pixels per canvas unit; a change re-measures every text.</summary>
    public float UiScale
    {
        get => _uiScale;
        set { if (value > 0 && MathF.Abs(value - _uiScale) > 1e-4f) { _uiScale = value; Version++; } }
    }

    /// <summary>Start of a frame: rebuilds the atlases when texts asked for new code points.</summary>
    public void Refresh()
    {
        if (!_dirty) return;
        _dirty = false;
        foreach (var e in _entries) if (e.Built) Build(e);
        Version++;
    }

    // ---------------------------------------------------------------- measuring

    public float LineHeight(float fontSize) => fontSize * 1.25f;

    public float Advance(int codepoint, float fontSize)
    {
        var e = Pick(fontSize * _uiScale);
        if (e.Index.TryGetValue(codepoint, out int i))
        {
            var g = e.Font.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : e.Font.Recs[i].Width;
            return adv * fontSize / e.Font.BaseSize;
        }
        Want(codepoint);
        return ApproximateTextMeasurer.Instance.Advance(codepoint, fontSize);
    }

    private void Want(int cp)
    {
        if (cp < 32 || _wanted.Contains(cp)) return;
        if (!UsingDefaultFont && !_coverage.Covers(cp))
        {
            // The first miss only: without one of the font files every character would cost a line.
            if (_reported.Add(cp) && _reported.Count == 1)
                _log.Error($"font: no glyph for U+{cp:X4} '{char.ConvertFromUtf32(cp)}' in the assets' fonts (is a font file missing?); later misses are not listed");
            return;
        }
        if (UsingDefaultFont) return;
        _wanted.Add(cp);
        _dirty = true;
    }

    /// <summary>The atlas quad of one glyph whose line box starts at <paramref name="topLeft"/> (screen pixels, y down).</summary>
    public bool Glyph(int codepoint, Vector2 topLeft, float pixelSize, out Texture2D texture, out Rectangle src, out Rectangle dst)
    {
        var e = Pick(pixelSize);
        texture = e.Font.Texture;
        if (!e.Index.TryGetValue(codepoint, out int i) || codepoint == ' ') { src = dst = default; return false; }
        float s = pixelSize / e.Font.BaseSize;
        var g = e.Font.Glyphs[i];
        var r = e.Font.Recs[i];
        int pad = e.Font.GlyphPadding;
        src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        dst = new Rectangle(topLeft.X + (g.OffsetX - pad) * s, topLeft.Y + (g.OffsetY - pad) * s, (r.Width + 2 * pad) * s, (r.Height + 2 * pad) * s);
        return true;
    }

    private Entry Pick(float pixelSize)
    {
        var pick = _entries[^1];
        foreach (var e in _entries) if (e.Size >= pixelSize * 0.95f) { pick = e; break; }
        if (!pick.Built) Build(pick);
        return pick;
    }

    // ---------------------------------------------------------------- building

    private void Build(Entry e)
    {
        if (e.Built && !UsingDefaultFont) UnloadFont(e.Font);
        e.Index.Clear();
        e.Built = true;
        if (UsingDefaultFont)
        {
            e.Font = GetFontDefault();
            for (int i = 0; i < e.Font.GlyphCount; i++) e.Index[e.Font.Glyphs[i].Value] = i;
            return;
        }
        int[] cps = _wanted.Order().ToArray();
        e.Font = LoadMerged(e.Size, cps);
        SetTextureFilter(e.Font.Texture, TextureFilter.Bilinear);
        for (int i = 0; i < e.Font.GlyphCount; i++) e.Index[e.Font.Glyphs[i].Value] = i;
    }

    private Font LoadMerged(int size, int[] cps)
    {
        var sets = new GlyphInfo*[_files.Count];
        for (int f = 0; f < _files.Count; f++)
            fixed (byte* p = _files[f])
            fixed (int* c = cps)
                sets[f] = LoadFontData(p, _files[f].Length, size, c, cps.Length, FontType.Default);
        var glyphs = Raylib_cs.Raylib.New<GlyphInfo>((uint)cps.Length);   // raylib's heap: UnloadFont frees it
        for (int i = 0; i < cps.Length; i++)
        {
            int pick = 0;
            for (int f = 0; f < sets.Length; f++) if (sets[f] != null && sets[f][i].AdvanceX != 0) { pick = f; break; }
            glyphs[i] = sets[pick][i];
            for (int f = 0; f < sets.Length; f++) if (f != pick && sets[f] != null) UnloadImage(sets[f][i].Image);
        }
        foreach (var s in sets) if (s != null) MemFree(s);
        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(glyphs, &recs, cps.Length, size, Padding, 1);
        // Packed by skyline (1), not in rows of the font's full height: about 30 % fewer rows. raylib makes the atlas a
        // power of two high and fills it from the top; the rows below the last glyph are cut off before it goes to the GPU.
        int used = 1;
        for (int i = 0; i < cps.Length; i++) used = Math.Max(used, (int)MathF.Ceiling(recs[i].Y + recs[i].Height) + Padding);
        if (used < atlas.Height) ImageCrop(ref atlas, new Rectangle(0, 0, atlas.Width, used));
        var font = new Font
        {
            BaseSize = size, GlyphCount = cps.Length, GlyphPadding = Padding, Glyphs = glyphs, Recs = recs,
            Texture = AlphaOnly(ref atlas) ? AlphaTexture(atlas) : LoadTextureFromImage(atlas),
        };
        UnloadImage(atlas);
        // The glyphs' own bitmaps are in the atlas now; a rebuild reads the font files again.
        for (int i = 0; i < cps.Length; i++) { UnloadImage(glyphs[i].Image); glyphs[i].Image = default; }
        return font;
    }

    // raylib's atlas is grey and alpha with the grey all white: its alpha alone, one byte a texel, is the same picture
    // once the texture reads it as white with that alpha (half the memory: 2.2 MB over the six Latin and Cyrillic sizes).
    private static bool AlphaOnly(ref Raylib_cs.Image atlas)
    {
        if (!GlSwizzle.Available || atlas.Format != PixelFormat.UncompressedGrayAlpha) return false;
        int n = atlas.Width * atlas.Height;
        var src = (byte*)atlas.Data;
        var dst = (byte*)MemAlloc((uint)n);
        for (int i = 0; i < n; i++) dst[i] = src[2 * i + 1];
        MemFree(atlas.Data);
        atlas.Data = dst;
        atlas.Format = PixelFormat.UncompressedGrayscale;
        return true;
    }

    private static Texture2D AlphaTexture(Raylib_cs.Image atlas)
    {
        var texture = LoadTextureFromImage(atlas);
        GlSwizzle.AlphaFromRed(texture);
        return texture;
    }

    public void Dispose()
    {
        if (UsingDefaultFont) return;
        foreach (var e in _entries) if (e.Built) UnloadFont(e.Font);
    }
}
