/*
 * Turns tagged text into a flat list of runs, each carrying the colour and link in force where its
 * characters stood. Parse scans the source once, gathering plain characters in a buffer; TryTag
 * decides whether the text between '<' and the next '>' is a tag. A recognised tag first closes
 * the current run, then changes the colour stack or the current link.
 */
namespace GameEngine;

/// <summary>A stretch of rich text with one colour and link.</summary>
public readonly record struct TextRun(string Text, Color? Color, int LinkIndex, string? LinkId);

/// <summary>
/// Parses the rich-text tags: &lt;#rrggbb[aa]&gt;, &lt;color=#rrggbb[aa]&gt; or &lt;color="name"&gt;, &lt;/color&gt;, &lt;link=ID&gt; or
/// &lt;link="ID"&gt;, &lt;/link&gt;. Colours nest; anything that is not one of these tags stays as text.
/// </summary>
public sealed class RichTextMarkup
{
    public IReadOnlyList<TextRun> Runs { get; }
    public IReadOnlyList<string> Links { get; }

    private RichTextMarkup(List<TextRun> runs, List<string> links) { Runs = runs; Links = links; }

    /// <summary>
    /// Runs outside a link carry index -1, which gives null here like an index past the end.
    /// </summary>
    public string? LinkId(int index) => index >= 0 && index < Links.Count ? Links[index] : null;

    /// <summary>The text without its tags.</summary>
    public string PlainText => string.Concat(Runs.Select(r => r.Text));

    public static RichTextMarkup Parse(string source)
    {
        var runs = new List<TextRun>();
        var links = new List<string>();
        var colours = new Stack<Color>();
        int link = -1; string? linkId = null;
        var sb = new System.Text.StringBuilder();

        // Must run before a tag changes the colours or link, because the run takes whatever is in
        // force at this moment. An empty buffer adds no run, so adjacent tags leave no blank ones.
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), colours.Count > 0 ? colours.Peek() : null, link, linkId));
            sb.Clear();
        }

        int i = 0;
        while (i < source.Length)
        {
            if (source[i] == '<')
            {
                // On failure only the '<' is kept as text and the scan moves one character, so in
                // "a < b <#ff0000>c" the later tag is still found.
                int end = source.IndexOf('>', i + 1);
                if (end > i)
                {
                    var tag = source.AsSpan(i + 1, end - i - 1);
                    if (TryTag(tag, out var kind, out var value))
                    {
                        Flush();
                        switch (kind)
                        {
                            case Tag.Colour: colours.Push(value.Colour); break;
                            case Tag.EndColour: if (colours.Count > 0) colours.Pop(); break;
                            // Each opening tag gets its own index, even for a repeated ID. Links
                            // do not nest: a second one replaces the first, and one closing tag
                            // ends both.
                            case Tag.Link: links.Add(value.Id); link = links.Count - 1; linkId = value.Id; break;
                            case Tag.EndLink: link = -1; linkId = null; break;
                        }
                        i = end + 1;
                        continue;
                    }
                }
            }
            sb.Append(source[i]);
            i++;
        }
        Flush();
        return new RichTextMarkup(runs, links);
    }

    private enum Tag { Colour, EndColour, Link, EndLink }

    /// <summary>
    /// Matching is case-sensitive and allows no extra spaces; any link ID is accepted, even an
    /// empty one.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, out Tag kind, out (Color Colour, string Id) value)
    {
        value = default; kind = default;
        if (tag.SequenceEqual("/color")) { kind = Tag.EndColour; return true; }
        if (tag.SequenceEqual("/link")) { kind = Tag.EndLink; return true; }
        if (tag.Length > 0 && tag[0] == '#' && Color.TryParseHex(tag, out var c)) { kind = Tag.Colour; value = (c, ""); return true; }
        if (tag.StartsWith("color="))
        {
            var v = Unquote(tag[6..]);
            if (Color.TryParseHex(v, out c) || Named(v, out c)) { kind = Tag.Colour; value = (c, ""); return true; }
            return false;
        }
        if (tag.StartsWith("link="))
        {
            kind = Tag.Link; value = (default, Unquote(tag[5..]).ToString()); return true;
        }
        return false;
    }

    /// <summary>
    /// Strips one matching pair; the length check keeps a lone quote from counting as both ends.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>
    /// Clear doubles as the "unknown name" result.
    /// </summary>
    private static bool Named(ReadOnlySpan<char> v, out Color c)
    {
        c = v switch
        {
            "white" => Color.White, "black" => Color.Black, "red" => Color.Red, "green" => Color.Green,
            "blue" => Color.Blue, "yellow" => Color.Yellow, _ => Color.Clear,
        };
        return c != Color.Clear;
    }
}
