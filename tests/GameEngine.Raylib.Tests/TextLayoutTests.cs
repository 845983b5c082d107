/*
 * Checks how text is broken into lines, aligned, searched for links and re-measured, all in a
 * headless host without a window. Build puts one text on a canvas, swaps in a measurer with fixed
 * sizes and runs a frame, so expected positions can be worked out by hand. Lines turns the
 * resulting glyphs back into strings for comparison. Tests that call Build own the host it returns
 * and dispose it after their assertions.
 */
using System.Numerics;

namespace GameEngine.Raylib.Tests;

public class TextLayoutTests
{
    /// <summary>Every code point 10 units wide, lines 20 apart: easy numbers to reason about.</summary>
    private sealed class Fixed : ITextMeasurer
    {
        public int Version { get; set; }
        /// <summary>
        /// Counts Advance calls only, so an unchanged count across frames means that no character
        /// was measured again.
        /// </summary>
        public int Calls;
        public float Advance(int codepoint, float fontSize) { Calls++; return 10; }
        public float LineHeight(float fontSize) => 20;
    }

    /// <summary>
    /// The rectangle is always 100 high and centred on its parent, so only the width decides where
    /// lines break.
    /// </summary>
    private static (HeadlessHost Host, T Text, Fixed Measurer) Build<T>(string content, float width, TextAnchor anchor = TextAnchor.UpperLeft,
        bool wrap = true) where T : Text, new()
    {
        var host = new HeadlessHost();
        var measurer = new Fixed();
        // Set before the scene loads, so the text's first layout already uses the fixed sizes.
        host.Runtime.UI.TextMeasurer = measurer;
        T? text = null;
        host.Runtime.RegisterScene(new SceneDefinition(0, "text", rt =>
        {
            var canvas = rt.CreateObject("canvas", ui: true);
            canvas.AddComponent<Canvas>();
            var o = rt.CreateObject("text", canvas.Transform, ui: true);
            ((RectTransform)o.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 100));
            text = o.AddComponent<T>();
            text.Value = content;
            text.Alignment = anchor;
            text.Wrap = wrap;
        }));
        // Loading runs the scene callback, which assigns text; the null-forgiving return below
        // relies on that.
        host.Runtime.LoadSceneNow(0);
        host.Frame();
        return (host, text!, measurer);
    }

    private static string Lines(TextLayout l)
    {
        var lines = new List<string>();
        // NaN differs from every number, so the first glyph always opens a line and lines[^1]
        // exists before anything is appended.
        float top = float.NaN;
        foreach (var g in l.Glyphs)
        {
            if (g.Top != top) { lines.Add(""); top = g.Top; }
            // Glyphs without a positive code point add no character, though they can still open a
            // line.
            if (g.Codepoint > 0) lines[^1] += char.ConvertFromUtf32(g.Codepoint);
        }
        return string.Join("|", lines.Select(s => s.TrimEnd()));
    }

    /// <summary>
    /// At 10 units a character, "one two" takes 70 of 75 while the whole text needs 130, hence the
    /// break before "three". A width of 45 holds four letters. At 25 two CJK characters fit, but
    /// "。" may not open a line, so "好" moves down with it.
    /// </summary>
    [Theory]
    [InlineData("one two three", 75, true, "one two|three")]
    [InlineData("one two three", 20, false, "one two three")]
    [InlineData("abcdefghij", 45, true, "abcd|efgh|ij")]               // a word wider than the line breaks where it must
    [InlineData("你好世界", 25, true, "你好|世界")]                       // CJK breaks between characters
    [InlineData("你好。世界", 25, true, "你|好。|世界")]                   // but not before closing punctuation
    [InlineData("line one\nline two", 1000, true, "line one|line two")]
    [InlineData("a  b", 15, true, "a|b")]                             // spaces at a break take no line
    public void LinesBreakAtSpacesBetweenCjkCharactersAndAtNewlines(string content, float width, bool wrap, string expected)
    {
        var (host, text, _) = Build<Text>(content, width, wrap: wrap);
        using (host) Assert.Equal(expected, Lines(text.Layout));
    }

    /// <summary>
    /// The line is 130 wide and 20 high. Centred, it starts at −130/2 = −65 with its top at 20/2 =
    /// 10; at the lower right it starts at 100 − 130 = −30 with its top at −50 + 20 = −30.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -100f, 50f)]
    [InlineData(TextAnchor.MiddleCenter, -65f, 10f)]     // a 130-wide line centred in the 200 × 100 rectangle
    [InlineData(TextAnchor.LowerRight, -30f, -30f)]
    public void AlignmentPlacesTheLineInsideTheRectangle(TextAnchor anchor, float x, float top)
    {
        // Rect is 200 × 100 centred on the pivot: x −100…100, y −50…50; the line is 13 × 10 wide.
        var (host, text, _) = Build<Text>("one two three", 200, anchor);
        using (host)
        {
            var g = text.Layout.Glyphs[0];
            Assert.Equal((x, top), (g.X, g.Top));
            Assert.Equal(130f, text.Layout.Width);
        }
    }

    [Fact]
    public void ALinkWrappedOverTwoLinesIsFoundUnderEitherPart_AndNowhereElse()
    {
        // A width of 150 holds 15 characters: "Read the privacy" needs 160, so the link starts a
        // new line, where "privacy policy" takes 140 and leaves no room for " now".
        var (host, text, _) = Build<RichText>("Read the <link=policy><#0099FF>privacy policy</color></link> now", 150);
        using (host)
        {
            Assert.Equal("Read the|privacy policy|now", Lines(text.Layout));
            var glyphs = text.Layout.Glyphs.ToArray();
            var m = text.RectTransform.LocalToWorldMatrix;
            Vector2 On(int cp, int nth = 0)
            {
                var g = glyphs.Where(x => x.Codepoint == cp).ElementAt(nth);
                // Half an advance right and half a line down from the top left is the glyph's
                // middle; the matrix takes it from the text's local space to the world space
                // FindLinkAt is given.
                return Vector2.Transform(new Vector2(g.X + 5, g.Top - 10), m);
            }
            Assert.Equal(0, text.FindLinkAt(On('v')));          // "privacy"
            Assert.Equal(0, text.FindLinkAt(On('l', 0)));       // "policy"
            Assert.Equal(-1, text.FindLinkAt(On('R')));
            Assert.Equal(-1, text.FindLinkAt(On('w')));         // "now"
            Assert.Equal(-1, text.FindLinkAt(On(' ', 0) + new Vector2(200, 0)));
            Assert.Equal("policy", text.GetLinkId(0));
            Assert.True(glyphs.Single(g => g.Codepoint == 'v').HasColor);
            Assert.False(glyphs.Single(g => g.Codepoint == 'R').HasColor);
        }
    }

    [Fact]
    public void TheLayoutIsRecomputedOnlyWhenTheTextOrTheMeasurerChanges()
    {
        var (host, text, measurer) = Build<Text>("steady text", 500);
        using (host)
        {
            int calls = measurer.Calls;
            host.Frames(3);
            Assert.Equal(calls, measurer.Calls);
            text.Value = "changed";
            host.Frame();
            Assert.Equal("changed", Lines(text.Layout));
            // Read again after the new text was laid out, so a later rise can only come from the
            // version change.
            calls = measurer.Calls;
            measurer.Version++;
            host.Frame();
            Assert.True(measurer.Calls > calls, "a new atlas must re-measure the text");
        }
    }

    [Fact]
    public void HeadlessRunsMeasureWithTheApproximateMeasurer_SoLinksWorkWithoutAWindow()
    {
        using var host = new HeadlessHost();
        Assert.Same(ApproximateTextMeasurer.Instance, host.Runtime.UI.TextMeasurer);
        // A CJK character is as wide as the font size, while Latin letters differ in width among
        // themselves.
        Assert.Equal(20f, ApproximateTextMeasurer.Instance.Advance('你', 20));
        Assert.True(ApproximateTextMeasurer.Instance.Advance('i', 20) < ApproximateTextMeasurer.Instance.Advance('W', 20));
    }
}
