namespace GameEngine;

/// <summary>
/// Glyph metrics for the text layout, in canvas units. The window host measures with its font atlas; headless runs
/// use <see cref="ApproximateTextMeasurer"/>, so line breaks and link boxes exist in both.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one code point at <paramref name="fontSize"/> (canvas units).</summary>
    float Advance(int codepoint, float fontSize);

    /// <summary>Distance from one line's top to the next one's.</summary>
    float LineHeight(float fontSize);

    /// <summary>Bumped whenever measurements change (new glyph atlas, new UI scale); texts lay out again.</summary>
    int Version { get; }
}

/// <summary>A deterministic stand-in for a real font: widths by character class, CJK full width.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public int Version => 0;

    public float LineHeight(float fontSize) => fontSize * 1.25f;

    public float Advance(int cp, float fontSize)
    {
        float em = cp switch
        {
            ' ' => 0.32f,
            '\t' => 1.28f,
            'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.3f,
            'm' or 'w' or 'M' or 'W' => 0.85f,
            >= 'A' and <= 'Z' => 0.68f,
            _ when TextLayout.IsWide(cp) => 1f,
            _ => 0.56f,
        };
        return em * fontSize;
    }
}

/// <summary>One placed glyph: top-left of its line box in the text's local space (canvas units, y up).</summary>
public struct LaidGlyph
{
    public int Codepoint;
    public float X;
    /// <summary>Top of the line, local y (y up).</summary>
    public float Top;
    /// <summary>The run's colour from a tag; unset glyphs use the widget's colour.</summary>
    public Color Color;
    public bool HasColor;
    /// <summary>Link index in text order, −1 outside links.</summary>
    public int Link;
}

/// <summary>
/// Line breaking and alignment of a text widget inside its rectangle. Recomputed only when the text, size, rectangle,
/// alignment or measurer changes; drawing reads <see cref="Glyphs"/>. Breaks at spaces, between CJK characters (not before
/// closing punctuation) and at '\n'; a word wider than the line breaks where it must.
/// </summary>
public sealed class TextLayout
{
    private LaidGlyph[] _glyphs = new LaidGlyph[64];
    private string? _text;
    private float _size;
    private UIRect _rect;
    private TextAnchor _anchor;
    private bool _wrap;
    private ITextMeasurer? _measurer;
    private int _measurerVersion = -1;
    private readonly List<int> _lineStarts = new();
    private readonly List<float> _lineWidths = new();

    public int GlyphCount { get; private set; }
    public ReadOnlySpan<LaidGlyph> Glyphs => _glyphs.AsSpan(0, GlyphCount);
    public int LineCount { get; private set; }
    public float LineHeight { get; private set; }
    /// <summary>Widest line, canvas units.</summary>
    public float Width { get; private set; }

    /// <summary>Lays the widget's text out again if anything it depends on changed; true when it did.</summary>
    public bool Update(Text t, ITextMeasurer measurer)
    {
        var rect = t.RectTransform.Rect;
        if (ReferenceEquals(_text, t.Value) && _size == t.FontSize && _rect == rect && _anchor == t.Alignment && _wrap == t.Wrap &&
            ReferenceEquals(_measurer, measurer) && _measurerVersion == measurer.Version)
            return false;
        _text = t.Value; _size = t.FontSize; _rect = rect; _anchor = t.Alignment; _wrap = t.Wrap;
        _measurer = measurer; _measurerVersion = measurer.Version;
        if (t is RichText rich)
        {
            var markup = RichTextMarkup.Parse(t.Value ?? "");
            Run(markup.Runs, measurer);
            rich.LinkBoxes.Clear();
            CollectLinkBoxes(rich.LinkBoxes, markup);
        }
        else
        {
            // Reused, so a plain text that changes often (a speed readout) lays out without allocating.
            _plainRun[0] = new TextRun(t.Value ?? "", null, -1, null);
            Run(_plainRun, measurer);
        }
        return true;
    }

    private readonly TextRun[] _plainRun = new TextRun[1];

    private void Run(IReadOnlyList<TextRun> runs, ITextMeasurer m)
    {
        // Flatten into glyphs with their run attributes; the line pass below only moves them.
        GlyphCount = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            foreach (var rune in run.Text.EnumerateRunes())
            {
                if (GlyphCount == _glyphs.Length) Array.Resize(ref _glyphs, _glyphs.Length * 2);
                _glyphs[GlyphCount++] = new LaidGlyph
                {
                    Codepoint = rune.Value, Color = run.Color ?? default, HasColor = run.Color is not null, Link = run.LinkIndex,
                };
            }
        }

        float lineHeight = m.LineHeight(_size);
        LineHeight = lineHeight;
        float maxWidth = _wrap ? _rect.Width : float.PositiveInfinity;
        var starts = _lineStarts; var widths = _lineWidths;
        starts.Clear(); widths.Clear();
        int lineStart = 0, breakAt = -1, i = 0;
        float x = 0;
        while (i < GlyphCount)
        {
            int cp = _glyphs[i].Codepoint;
            if (cp == '\n')
            {
                AddLine(lineStart, i);
                _glyphs[i].Codepoint = 0;  // takes no room and draws nothing
                lineStart = ++i; x = 0; breakAt = -1;
                continue;
            }
            if (i > lineStart && cp != ' ' && !IsClosing(cp) && (IsWide(cp) || IsWide(_glyphs[i - 1].Codepoint))) breakAt = i;
            float adv = m.Advance(cp, _size);
            if (cp != ' ' && x + adv > maxWidth && i > lineStart)
            {
                int at = breakAt > lineStart ? breakAt : i;
                AddLine(lineStart, at);
                lineStart = at;
                while (lineStart < GlyphCount && _glyphs[lineStart].Codepoint == ' ') lineStart++;
                i = lineStart; x = 0; breakAt = -1;
                continue;
            }
            x += adv;
            if (cp == ' ') breakAt = i + 1;
            i++;
        }
        AddLine(lineStart, GlyphCount);

        void AddLine(int from, int to) { starts.Add(from); widths.Add(Measure(from, TrimEnd(from, to), m)); }

        LineCount = starts.Count;
        float total = LineCount * lineHeight;
        float top = _anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => _rect.YMax,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => _rect.Y + total,
            _ => _rect.Y + (_rect.Height + total) / 2,
        };
        Width = 0;
        for (int line = 0; line < LineCount; line++)
        {
            int from = starts[line], to = line + 1 < LineCount ? starts[line + 1] : GlyphCount;
            float w = widths[line];
            Width = MathF.Max(Width, w);
            float left = _anchor switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => _rect.X,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => _rect.XMax - w,
                _ => _rect.X + (_rect.Width - w) / 2,
            };
            float lineTop = top - line * lineHeight;
            float gx = left;
            for (int k = from; k < to; k++)
            {
                ref var g = ref _glyphs[k];
                g.X = gx; g.Top = lineTop;
                if (g.Codepoint != 0) gx += m.Advance(g.Codepoint, _size);
            }
        }
    }

    private int TrimEnd(int from, int to)
    {
        while (to > from && (_glyphs[to - 1].Codepoint == ' ' || _glyphs[to - 1].Codepoint == '\n' || _glyphs[to - 1].Codepoint == 0)) to--;
        return to;
    }

    private float Measure(int from, int to, ITextMeasurer m)
    {
        float w = 0;
        for (int i = from; i < to; i++) if (_glyphs[i].Codepoint > 0) w += m.Advance(_glyphs[i].Codepoint, _size);
        return w;
    }

    private void CollectLinkBoxes(List<(int Index, string Id, UIRect Box)> into, RichTextMarkup markup)
    {
        // One box per line stretch of a link: from its first glyph's left to its last glyph's right edge.
        int i = 0;
        while (i < GlyphCount)
        {
            ref var g = ref _glyphs[i];
            if (g.Link < 0 || g.Codepoint == 0) { i++; continue; }
            int link = g.Link; float top = g.Top, x0 = g.X, x1 = g.X + _measurer!.Advance(g.Codepoint, _size);
            int j = i + 1;
            while (j < GlyphCount && _glyphs[j].Link == link && _glyphs[j].Top == top && _glyphs[j].Codepoint != 0)
            {
                x1 = _glyphs[j].X + _measurer.Advance(_glyphs[j].Codepoint, _size);
                j++;
            }
            into.Add((link, markup.LinkId(link) ?? "", new UIRect(x0, top - LineHeight, x1 - x0, LineHeight)));
            i = j;
        }
    }

    /// <summary>CJK ideographs, kana, Hangul and full-width forms: one em wide, and lines may break around them.</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFF60
            or >= 0x20000 and <= 0x2FFFF;

    // Punctuation that must not begin a line (Japanese kinsoku, Chinese closing marks).
    private static bool IsClosing(int cp) =>
        cp is '、' or '。' or '，' or '．' or '！' or '？' or '：' or '；' or '）' or '」' or '』' or '】' or '〉' or '》' or 'ー' or 'ゃ' or 'ゅ'
            or 'ょ' or 'っ' or 'ャ' or 'ュ' or 'ョ' or 'ッ' or ')' or ',' or '.' or '!' or '?';

    /// <summary>The text's code points without tags (what a font must cover).</summary>
    public static string Plain(Text t) => t is RichText ? RichTextMarkup.Parse(t.Value ?? "").PlainText : t.Value ?? "";

}
