using System.Text;

namespace Reliability.Tests.Texts;

/// <summary>
/// One generated localization resource as data: the document element, its entries with their attributes (the raw
/// markup and the value an XML reader decodes from it), and what surrounds them. Rendered to XML text by <see cref="Render"/>.
/// </summary>
internal sealed class TextModel
{
    public string RootName = "texts";
    public List<(string Prefix, string Uri)> Namespaces = new();
    public string RootAttributes = "";
    public string Prolog = "";
    public List<ModelEntry> Entries = new();
    /// <summary>Markup between the entries (comments, text, processing instructions); index i goes before entry i.</summary>
    public List<string> Between = new();
    public string Trailing = "\n";

    public string Render()
    {
        var sb = new StringBuilder();
        sb.Append(Prolog);
        sb.Append('<').Append(RootName);
        foreach (var (p, uri) in Namespaces) sb.Append(" xmlns:").Append(p).Append("=\"").Append(uri).Append('"');
        sb.Append(RootAttributes).Append('>');
        for (int i = 0; i < Entries.Count; i++)
        {
            if (i < Between.Count) sb.Append(Between[i]);
            Entries[i].Render(sb);
        }
        sb.Append("\n</").Append(RootName).Append('>');
        sb.Append(Trailing);
        return sb.ToString();
    }

    /// <summary>
    /// What a load must give, by the dictionary's rules applied to the model (not to the XML): null when the model
    /// holds something the rules leave open (an entry without an extra-key attribute, or an empty text without "EN").
    /// </summary>
    public ExpectedTable? Expect(string language) => Rules.Apply(
        Entries.Select(e => new RuleEntry(e.Name, e.Attributes.Select(a => (a.Name, a.Decoded)).ToList())).ToList(), language);
}

internal sealed class ModelEntry
{
    public required string Name;
    public List<ModelAttribute> Attributes = new();
    /// <summary>Content between the start and end tag; null for an empty-element tag.</summary>
    public string? Inner;

    public void Render(StringBuilder sb)
    {
        sb.Append("\n  <").Append(Name);
        foreach (var a in Attributes) sb.Append(' ').Append(a.Markup);
        if (Inner is null) sb.Append("/>");
        else sb.Append('>').Append(Inner).Append("</").Append(Name).Append('>');
    }
}

/// <param name="Name">The attribute's name as the dictionary sees it: the local name, or "{uri}local" with a namespace.</param>
/// <param name="Markup">The whole attribute as written, e.g. <c>EN="a &amp;amp; b"</c>.</param>
/// <param name="Decoded">The value an XML reader reports for it.</param>
internal sealed record ModelAttribute(string Name, string Markup, string Decoded);

internal sealed record RuleEntry(string Name, List<(string Attribute, string Value)> Attributes);

/// <summary>The table a load must build, in load order, with the number of skipped duplicates.</summary>
internal sealed record ExpectedTable(
    List<string> LanguageCodes, List<string> ExtraKeys, string Language, List<(List<string> Key, string Text)> Entries,
    int Duplicates, bool KeysComparable);

/// <summary>The dictionary's load rules, written out once more for the test, over plain entries.</summary>
internal static class Rules
{
    public static readonly string[] Codes = ["EN", "RU", "CN", "JP", "DE", "PT"];

    /// <param name="language">The code the source asks for (the device's, or the scene-set one); may be empty or unknown.</param>
    public static ExpectedTable? Apply(List<RuleEntry> entries, string? language)
    {
        if (entries.Count == 0) return null;
        var template = entries[0].Attributes.Select(a => a.Attribute).ToList();
        var codes = template.Where(Codes.Contains).ToList();
        var extras = template.Where(a => !Codes.Contains(a)).ToList();
        var lang = string.IsNullOrEmpty(language) || !codes.Contains(language) ? "EN" : language;

        var table = new List<(List<string>, string)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int duplicates = 0;
        bool comparable = true;
        foreach (var e in entries)
        {
            string? Value(string name)
            {
                foreach (var (a, v) in e.Attributes) if (a == name) return v;
                return null;
            }
            var text = Value(lang);
            if (text is null) continue;
            var key = new List<string> { e.Name };
            foreach (var x in extras)
            {
                var part = Value(x);
                if (part is null) return null;
                // How a key part carries these characters is not fixed; lookups by part are then not compared.
                if (part.AsSpan().IndexOfAny('&', '<', '>') >= 0) comparable = false;
                key.Add(part);
            }
            if (text.Length == 0)
            {
                text = Value("EN");
                if (text is null) return null;
            }
            // Parts joined with a separator no XML name or decoded value can hold.
            if (!seen.Add(string.Join('\uFFFF', key))) { duplicates++; continue; }
            table.Add((key, Escape(text)));
        }
        return new ExpectedTable(codes, extras, lang, table, duplicates, comparable);
    }

    /// <summary>A decoded value written back as character data.</summary>
    public static string Escape(string value) =>
        value.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal).Replace(">", "&gt;", StringComparison.Ordinal);
}
