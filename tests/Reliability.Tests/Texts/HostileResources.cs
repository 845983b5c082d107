using System.Globalization;
using System.Text;

namespace Reliability.Tests.Texts;

/// <summary>What a load of a case must do.</summary>
internal enum Demand
{
    /// <summary>Load and give <see cref="HostileCase.Table"/> (not compared when the table is null: the rules leave it open).</summary>
    Load,
    /// <summary>Fail with the documented error.</summary>
    Fail,
    /// <summary>Whatever <see cref="Oracle"/> says of the file's text.</summary>
    Oracle,
    /// <summary>Either; a load that succeeds must give <see cref="HostileCase.Table"/> when there is one.</summary>
    Either,
}

internal sealed class HostileCase
{
    public required int Index;
    public required string Kind;
    /// <summary>The source's resource name (may be hostile itself).</summary>
    public required string? Resource;
    /// <summary>File name under resources/, or null when the case writes no file.</summary>
    public string? File;
    public byte[]? Bytes;
    public Demand Demand;
    public ExpectedTable? Table;
    public bool RuntimeLanguage;
    public string? Language;

    public override string ToString() => $"#{Index} {Kind} ({Resource ?? "null"}, {Bytes?.Length ?? 0} bytes)";
}

/// <summary>
/// Seeded generator of localization resources: well-formed tables with everything the rules allow (composite keys,
/// duplicates, empty texts, references, namespaces, markup between entries), and the hostile kinds: truncated,
/// mutated, random bytes, deep nesting, huge names and attributes, DTDs with internal, external and parameter entities,
/// entity expansion, 50 MB, unsafe names. Files outside the resources folder that a careless reader would take in
/// (<see cref="Outside"/>) hold <see cref="Token"/>.
/// </summary>
internal sealed class HostileResources(int seed, Outside outside)
{
    public const string Token = "LEAKED-7c1f3e";

    private readonly Random _r = new(seed);

    public string[] LanguagesOfSource { get; } = ["EN", "RU", "CN", "JP", "DE", "PT", "FR", "", "en", "KO"];

    private static readonly string[] NotLanguages = ["context", "ctx", "FR", "en", "Ru", "KO", "EN_", "id", "kind"];
    private static readonly string[] NamePool = ["title", "play", "header_text", "a", "b", "_x", "ключ", "名前", "x-1", "y.2", "Z", "EN"];
    private static readonly string[] RootNames = ["texts", "root", "r", "Локализация", "_", "a.b-c"];
    private static readonly string[] Uris = ["urn:a", "http://example.com/n", "a}b", "urn:ключ", "{x}"];
    private static readonly string[] Pieces =
        ["a", "b", "Z", "0", "9", " ", ".", ",", "!", "?", "-", "_", "&", "<", ">", "\"", "'", "\t", "\n", "ё", "Ж", "船", "ボ", "😀", "\u00A0", "ß"];

    public HostileCase Make(int index, string? forcedKind = null)
    {
        var kind = forcedKind ?? PickKind();
        var c = new HostileCase { Index = index, Kind = kind, Resource = $"c{index:D5}", File = $"c{index:D5}.xml" };
        c.RuntimeLanguage = _r.Next(4) == 0;
        c.Language = LanguagesOfSource[_r.Next(LanguagesOfSource.Length)];
        switch (kind)
        {
            case "table": Table(c); break;
            case "truncated": Truncated(c); break;
            case "mutated": Mutated(c); break;
            case "bytes": RandomBytes(c); break;
            case "markup-noise": MarkupNoise(c); break;
            case "no-entries": NoEntries(c); break;
            case "undeclared-entity": UndeclaredEntity(c); break;
            case "dtd": Dtd(c); break;
            case "deep": Deep(c); break;
            case "huge": Huge(c); break;
            case "many": Many(c); break;
            case "50MB": FiftyMegabytes(c); break;
            case "unsafe-name": UnsafeName(c); break;
            default: throw new ArgumentException(kind);
        }
        return c;
    }

    private string PickKind()
    {
        int n = _r.Next(1000);
        return n switch
        {
            < 300 => "table",
            < 470 => "truncated",
            < 640 => "mutated",
            < 740 => "bytes",
            < 800 => "markup-noise",
            < 830 => "no-entries",
            < 860 => "undeclared-entity",
            < 985 => "dtd",
            < 990 => "deep",
            < 995 => "huge",
            _ => "unsafe-name",
        };
    }

    /// <summary>The code a source asks for: the device's (English here) or its own.</summary>
    public static string? Asked(HostileCase c) => c.RuntimeLanguage ? "EN" : c.Language;

    // ------------------------------------------------------------------ well-formed tables

    private void Table(HostileCase c)
    {
        var m = Model();
        c.Bytes = Encode(m.Render(), out _);
        c.Demand = Demand.Load;
        c.Table = m.Expect(Asked(c)!);
    }

    public TextModel Model(int maxEntries = 12)
    {
        var m = new TextModel { RootName = RootNames[_r.Next(RootNames.Length)] };
        if (_r.Next(3) == 0) m.RootAttributes = $" EN=\"{Encode(Text(6), '"').Markup}\" version=\"2\"";
        m.Prolog = _r.Next(4) switch
        {
            0 => "",
            1 => "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n",
            2 => "<?xml version=\"1.0\"?>\n<!-- texts -->\n<?tool keep?>\n",
            _ => "\n  \n",
        };
        var prefixes = new List<(string Prefix, string Uri)>();
        if (_r.Next(5) == 0)
        {
            foreach (var uri in Uris.OrderBy(_ => _r.Next()).Take(_r.Next(1, 3))) prefixes.Add(("p" + prefixes.Count, uri));
            m.Namespaces = prefixes;
        }

        // The template's attributes decide languages and key parts.
        var template = new List<(string Name, string Markup)>();
        foreach (var code in Rules.Codes.OrderBy(_ => _r.Next()).Take(_r.Next(0, 7))) template.Add((code, code));
        foreach (var other in NotLanguages.Where(x => !template.Any(t => t.Name == x)).OrderBy(_ => _r.Next()).Take(_r.Next(3) == 0 ? _r.Next(1, 3) : 0))
            template.Add((other, other));
        if (prefixes.Count > 0 && _r.Next(2) == 0)
        {
            var (p, uri) = prefixes[_r.Next(prefixes.Count)];
            var local = _r.Next(2) == 0 ? "EN" : "ctx";
            template.Add(($"{{{uri}}}{local}", $"{p}:{local}"));
        }
        template = template.OrderBy(_ => _r.Next()).ToList();

        int count = _r.Next(1, maxEntries + 1);
        for (int i = 0; i < count; i++)
        {
            var e = new ModelEntry { Name = _r.Next(10) < 7 ? NamePool[_r.Next(NamePool.Length)] : Name() };
            foreach (var (name, markup) in template)
            {
                bool isLanguage = Rules.Codes.Contains(name);
                // Extra-key attributes are on every entry, except rarely (the rules leave that case open).
                if (i > 0 && (isLanguage ? _r.Next(10) == 0 : _r.Next(40) == 0)) continue;
                var value = isLanguage ? (_r.Next(6) == 0 ? "" : Text(_r.Next(1, 16))) : KeyPart();
                e.Attributes.Add(Attribute(name, markup, value));
            }
            // Languages the template does not offer, and other names: never languages or key parts.
            if (_r.Next(5) == 0)
            {
                var extra = _r.Next(2) == 0 ? Rules.Codes[_r.Next(6)] : "note";
                if (!e.Attributes.Any(a => a.Name == extra)) e.Attributes.Add(Attribute(extra, extra, Text(5)));
            }
            e.Attributes = e.Attributes.OrderBy(_ => _r.Next()).ToList();
            if (_r.Next(4) == 0) e.Inner = Inner();
            m.Entries.Add(e);
        }
        // An entry order with the template first: attributes of the template are kept in their shuffled order.
        for (int i = 0; i < count; i++) m.Between.Add(Between());
        m.Trailing = _r.Next(3) switch { 0 => "", 1 => "\n", _ => "\n<!-- end -->\n<?done?>\n" };
        return m;
    }

    private ModelAttribute Attribute(string name, string markupName, string value)
    {
        char quote = _r.Next(2) == 0 ? '"' : '\'';
        var (markup, decoded) = Encode(value, quote);
        return new ModelAttribute(name, $"{markupName}={quote}{markup}{quote}", decoded);
    }

    /// <summary>An attribute value written every way XML allows, and what a reader decodes from it.</summary>
    private (string Markup, string Decoded) Encode(string value, char quote)
    {
        var m = new StringBuilder();
        var d = new StringBuilder();
        var e = StringInfo.GetTextElementEnumerator(value);
        while (e.MoveNext())
        {
            var s = (string)e.Current;
            switch (s)
            {
                case "&": m.Append(Pick("&amp;", "&#38;", "&#x26;")); d.Append('&'); break;
                case "<": m.Append(Pick("&lt;", "&#60;")); d.Append('<'); break;
                case ">": m.Append(Pick(">", "&gt;")); d.Append('>'); break;
                case "\"" when quote == '"': m.Append(Pick("&quot;", "&#34;")); d.Append('"'); break;
                case "'" when quote == '\'': m.Append(Pick("&apos;", "&#39;")); d.Append('\''); break;
                // A literal tab or line break becomes a space; a reference keeps it.
                case "\t": if (_r.Next(2) == 0) { m.Append('\t'); d.Append(' '); } else { m.Append("&#9;"); d.Append('\t'); } break;
                case "\n": if (_r.Next(2) == 0) { m.Append('\n'); d.Append(' '); } else { m.Append("&#10;"); d.Append('\n'); } break;
                default:
                    if (_r.Next(10) == 0) m.Append(CultureInfo.InvariantCulture, $"&#x{char.ConvertToUtf32(s, 0):X};");
                    else m.Append(s);
                    d.Append(s);
                    break;
            }
        }
        return (m.ToString(), d.ToString());
    }

    private string Pick(params string[] ways) => ways[_r.Next(ways.Length)];

    private string Text(int pieces)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < pieces; i++) sb.Append(Pieces[_r.Next(Pieces.Length)]);
        return sb.ToString();
    }

    private string KeyPart()
    {
        string[] parts = ["menu", "selection", "", "a b", "Ж", "1", "船"];
        return parts[_r.Next(parts.Length)];
    }

    private string Name()
    {
        const string first = "abcxyzABCXYZ_жЖ名";
        const string rest = "abcxyzABCXYZ_жЖ名0123456789.-·";
        var sb = new StringBuilder().Append(first[_r.Next(first.Length)]);
        for (int i = _r.Next(0, 12); i > 0; i--) sb.Append(rest[_r.Next(rest.Length)]);
        return sb.ToString();
    }

    private string Inner() => _r.Next(5) switch
    {
        0 => "plain &amp; text",
        1 => "<sub EN=\"nested\" RU=\"вложено\"><deeper EN=\"x\"/></sub>",
        2 => "<![CDATA[ <EN> & ]]>",
        3 => "<!-- inside --><?pi inside?>",
        _ => "\n    ",
    };

    private string Between() => _r.Next(8) switch
    {
        0 => "\n  <!-- a comment with <tags> & things -->",
        1 => "\n  loose text &amp; more",
        2 => "\n  <?pi data?>",
        3 => "<![CDATA[<fake EN=\"no\"/>]]>",
        _ => "",
    };

    /// <summary>UTF-8 with or without a byte-order mark, sometimes UTF-16; the length of the mark.</summary>
    private byte[] Encode(string text, out int preamble)
    {
        Encoding enc = _r.Next(10) switch
        {
            0 or 1 or 2 => new UTF8Encoding(true),
            3 => new UnicodeEncoding(false, true),
            _ => new UTF8Encoding(false),
        };
        // A declared UTF-8 in a UTF-16 file would be a lie; leave the declaration out there.
        if (enc is UnicodeEncoding && text.StartsWith("<?xml", StringComparison.Ordinal)) text = text[(text.IndexOf("?>", StringComparison.Ordinal) + 2)..];
        var pre = enc.GetPreamble();
        preamble = pre.Length;
        return [.. pre, .. enc.GetBytes(text)];
    }

    // ------------------------------------------------------------------ broken forms

    private void Truncated(HostileCase c)
    {
        var m = Model();
        m.Trailing = _r.Next(2) == 0 ? "" : "\n  \n";
        var text = m.Render();
        var bytes = Encode(text, out int pre);
        var enc = pre == 2 ? (Encoding)new UnicodeEncoding(false, false) : new UTF8Encoding(false);
        var body = pre == 2 && text.StartsWith("<?xml", StringComparison.Ordinal) ? text[(text.IndexOf("?>", StringComparison.Ordinal) + 2)..] : text;
        int rootEnd = pre + enc.GetByteCount(body[..(body.LastIndexOf('>') + 1)]);
        if (_r.Next(8) == 0)
        {
            // Cut only in the white space after the document element: still the same document.
            int cut = _r.Next(rootEnd, bytes.Length + 1);
            // A UTF-16 file cut inside a character ends in a broken one.
            if (pre == 2) cut -= (cut - rootEnd) % 2;
            c.Bytes = bytes[..cut];
            c.Demand = Demand.Load;
            c.Table = m.Expect(Asked(c)!);
        }
        else
        {
            c.Bytes = bytes[.._r.Next(0, rootEnd)];
            c.Demand = Demand.Fail;
        }
    }

    private void Mutated(HostileCase c)
    {
        var bytes = Encode(Model().Render(), out _).ToList();
        const string xmlish = "<>/=\"'&;#!?-[] \0\u0001xEN";
        for (int n = _r.Next(1, 6); n > 0 && bytes.Count > 0; n--)
        {
            int at = _r.Next(bytes.Count);
            switch (_r.Next(5))
            {
                case 0: bytes[at] ^= (byte)(1 << _r.Next(8)); break;
                case 1: bytes.Insert(at, (byte)xmlish[_r.Next(xmlish.Length)]); break;
                case 2: bytes.RemoveRange(at, Math.Min(bytes.Count - at, _r.Next(1, 8))); break;
                case 3: bytes.InsertRange(at, bytes.GetRange(at, Math.Min(bytes.Count - at, _r.Next(1, 30)))); break;
                default: bytes[at] = (byte)_r.Next(256); break;
            }
        }
        c.Bytes = bytes.ToArray();
        c.Demand = Demand.Oracle;
    }

    private void RandomBytes(HostileCase c)
    {
        int length = _r.Next(4) == 0 ? _r.Next(0, 8) : _r.Next(8, 4000);
        var b = new byte[length];
        _r.NextBytes(b);
        byte[] prefix = _r.Next(6) switch
        {
            0 => [0xEF, 0xBB, 0xBF],
            1 => [0xFF, 0xFE],
            2 => [0xFE, 0xFF],
            3 => [0xFF, 0xFE, 0x00, 0x00],
            4 => "<?xml version=\"1.0\"?><r><t EN=\""u8.ToArray(),
            _ => [],
        };
        c.Bytes = [.. prefix, .. b];
        c.Demand = Demand.Oracle;
    }

    /// <summary>Random runs of markup characters: nearly always ill-formed, judged by the oracle.</summary>
    private void MarkupNoise(HostileCase c)
    {
        string[] tokens = ["<", ">", "</", "/>", "<r>", "</r>", "<t ", "EN=\"x\"", " ", "'", "\"", "&", "&amp;", "&#", ";", "<!--", "-->",
            "<![CDATA[", "]]>", "<?", "?>", "=", "ключ", "\n", "\0", "\uFFFE", "\uD800"];
        var sb = new StringBuilder();
        for (int n = _r.Next(1, 200); n > 0; n--) sb.Append(tokens[_r.Next(tokens.Length)]);
        c.Bytes = Encoding.UTF8.GetBytes(sb.ToString());
        c.Demand = Demand.Oracle;
    }

    private void NoEntries(HostileCase c)
    {
        string[] forms =
        [
            "", "   \n", "<texts/>", "<texts></texts>", "<texts>only text &amp; more</texts>", "<texts><!-- <t EN=\"x\"/> --></texts>",
            "<texts><![CDATA[<t EN=\"x\"/>]]></texts>", "<?xml version=\"1.0\"?>", "<?xml version=\"1.0\"?><!-- nothing -->",
            "<a EN=\"x\"/><b EN=\"y\"/>", "text before <texts><t EN=\"x\"/></texts>", "<texts><t EN=\"x\"/></texts><more/>",
            "\0<texts><t EN=\"x\"/></texts>", "<texts><t EN=\"x\"/></texts>\0",
        ];
        c.Bytes = Encoding.UTF8.GetBytes(forms[_r.Next(forms.Length)]);
        c.Demand = Demand.Fail;
    }

    private void UndeclaredEntity(HostileCase c)
    {
        string[] refs = ["&xxe;", "&nbsp;", "&copy;", "&#0;", "&#xD800;", "&#x110000;", "&#;", "&amp", "&#x;", "&ent"];
        var r = refs[_r.Next(refs.Length)];
        c.Bytes = Encoding.UTF8.GetBytes(_r.Next(2) == 0
            ? $"<texts><title EN=\"a{r}b\" RU=\"x\"/></texts>"
            : $"<texts><title EN=\"a\"/><play EN=\"b\">{r}</play></texts>");
        c.Demand = Demand.Fail;
    }

    // ------------------------------------------------------------------ DTDs and entities

    private void Dtd(HostileCase c)
    {
        var m = Model(4);
        var body = m.Render();
        // Strip any XML declaration: the DOCTYPE goes after it.
        var decl = "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n";
        if (body.StartsWith("<?xml", StringComparison.Ordinal)) body = body[(body.IndexOf("?>", StringComparison.Ordinal) + 2)..];
        var root = m.RootName;
        int variant = _r.Next(20);
        string doctype;
        string useIn = "";
        bool changesTexts = true;
        switch (variant)
        {
            case 0: doctype = $"<!DOCTYPE {root}>"; changesTexts = false; break;
            case 1: doctype = $"<!DOCTYPE {root} [ <!ELEMENT {root} ANY> <!ATTLIST {root} version CDATA #IMPLIED> ]>"; changesTexts = false; break;
            case 2: doctype = $"<!DOCTYPE {root} [ <!ENTITY e \"entity text\"> ]>"; useIn = "&e;"; break;
            case 3:
                var laughs = new StringBuilder($"<!DOCTYPE {root} [ <!ENTITY l0 \"lol\">");
                for (int i = 1; i <= 10; i++) laughs.Append(CultureInfo.InvariantCulture, $"<!ENTITY l{i} \"{string.Concat(Enumerable.Repeat($"&l{i - 1};", 10))}\">");
                doctype = laughs.Append(" ]>").ToString();
                useIn = "&l10;";
                break;
            case 4:
                doctype = $"<!DOCTYPE {root} [ <!ENTITY big \"{new string('x', 100_000)}\"> ]>";
                useIn = string.Concat(Enumerable.Repeat("&big;", 2_000));
                break;
            case 5: doctype = $"<!DOCTYPE {root} [ <!ENTITY xxe SYSTEM \"file:///etc/passwd\"> ]>"; useIn = "&xxe;"; break;
            case 6: doctype = $"<!DOCTYPE {root} [ <!ENTITY xxe SYSTEM \"{outside.SecretUri}\"> ]>"; useIn = "&xxe;"; break;
            case 7: doctype = $"<!DOCTYPE {root} [ <!ENTITY xxe SYSTEM \"{outside.SecretPath}\"> ]>"; useIn = "&xxe;"; break;
            case 8: doctype = $"<!DOCTYPE {root} [ <!ENTITY xxe SYSTEM \"{Pick("../outside/secret.txt", "../../outside/secret.txt", "outside/secret.txt")}\"> ]>"; useIn = "&xxe;"; break;
            case 9: doctype = $"<!DOCTYPE {root} [ <!ENTITY xxe SYSTEM \"{outside.PipeUri}\"> ]>"; useIn = "&xxe;"; break;
            case 10: doctype = $"<!DOCTYPE {root} [ <!ENTITY % p SYSTEM \"{outside.SecretDtdUri}\"> %p; ]>"; useIn = "&leak;"; break;
            case 11: doctype = $"<!DOCTYPE {root} SYSTEM \"{outside.SecretDtdUri}\">"; useIn = "&leak;"; break;
            case 12: doctype = $"<!DOCTYPE {root} SYSTEM \"{outside.PipeUri}\">"; useIn = "&leak;"; break;
            case 13: doctype = $"<!DOCTYPE {root} PUBLIC \"-//Boat//DTD Texts//EN\" \"http://127.0.0.1:9/texts.dtd\">"; changesTexts = false; break;
            case 14: doctype = $"<!DOCTYPE {root} [ <!ENTITY % p SYSTEM \"{outside.PipePath}\"> %p; ]>"; useIn = "&leak;"; break;
            case 15: doctype = $"<!DOCTYPE {root} [ <!ENTITY a \"&b;\"> <!ENTITY b \"&a;\"> ]>"; useIn = "&a;"; break;
            case 16: doctype = $"<!DOCTYPE {root} [ <!ENTITY xxe SYSTEM \"file:///proc/self/environ\"> ]>"; useIn = "&xxe;"; break;
            case 17: doctype = $"<!DOCTYPE {root} [ <!ENTITY % a \"<!ENTITY leak SYSTEM '{outside.SecretUri}'>\"> %a; ]>"; useIn = "&leak;"; break;
            case 18: doctype = $"<!DOCTYPE {root} [ <!ATTLIST {NameOfFirst(m)} EN CDATA \"default from the DTD\"> ]>"; changesTexts = true; break;
            default:
                // Not a DTD: an XInclude element is just an element to this reader.
                doctype = "";
                var first = m.Entries[0];
                first.Inner = $"<xi:include xmlns:xi=\"http://www.w3.org/2001/XInclude\" href=\"{outside.SecretUri}\" parse=\"text\"/>";
                body = m.Render();
                if (body.StartsWith("<?xml", StringComparison.Ordinal)) body = body[(body.IndexOf("?>", StringComparison.Ordinal) + 2)..];
                changesTexts = false;
                break;
        }
        if (useIn.Length > 0)
        {
            // The reference goes into a text attribute and the content of one more entry at the end.
            body = body.Replace($"\n</{root}>", $"\n  <leak EN=\"{useIn}\">{useIn}</leak>\n</{root}>", StringComparison.Ordinal);
        }
        var text = (_r.Next(2) == 0 ? decl : "") + doctype + body;
        c.Bytes = Encoding.UTF8.GetBytes(text);
        c.Demand = Demand.Either;
        c.Table = changesTexts ? null : m.Expect(Asked(c)!);
        c.Kind = $"dtd-{variant}";
    }

    private static string NameOfFirst(TextModel m) => m.Entries[0].Name;

    // ------------------------------------------------------------------ size

    private void Deep(HostileCase c)
    {
        int depth = _r.Next(6) switch { 0 => 120_000, 1 => 60_000, 2 => 10_000, 3 => 1_000, 4 => 300_000, _ => 100 };
        int form = _r.Next(3);
        var sb = new StringBuilder("<texts><title EN=\"Boats\" RU=\"Катера\"/><deep EN=\"down\" RU=\"вниз\">");
        for (int i = 0; i < depth; i++) sb.Append("<n>");
        // Closed, left open, or closed in the wrong order.
        if (form != 1) for (int i = 0; i < depth; i++) sb.Append(form == 2 && i == depth / 2 ? "</m>" : "</n>");
        sb.Append("</deep></texts>");
        c.Bytes = Encoding.UTF8.GetBytes(sb.ToString());
        c.Kind = $"deep-{depth}-{(form == 0 ? "closed" : form == 1 ? "open" : "mismatched")}";
        var entries = new List<RuleEntry>
        {
            new("title", [("EN", "Boats"), ("RU", "Катера")]),
            new("deep", [("EN", "down"), ("RU", "вниз")]),
        };
        if (form != 0) c.Demand = Demand.Fail;
        else
        {
            // Up to 840,000 characters this is an ordinary table; far beyond, refusing it as too large is allowed.
            c.Demand = depth <= 120_000 ? Demand.Load : Demand.Either;
            c.Table = Rules.Apply(entries, Asked(c));
        }
    }

    private void Huge(HostileCase c)
    {
        int size = _r.Next(4) switch { 0 => 900_000, 1 => 400_000, 2 => 100_000, _ => 2_000_000 };
        int form = _r.Next(4);
        var big = HugeText(size);
        string xml;
        List<RuleEntry> entries;
        switch (form)
        {
            case 0:
                xml = $"<texts><title EN=\"{big}\" RU=\"x\"/></texts>";
                entries = [new("title", [("EN", big), ("RU", "x")])];
                break;
            case 1:
                // A huge extra-key name: a key part, not a language.
                var name = "k" + new string('x', size / 2 - 1);
                xml = $"<texts><title EN=\"a\" {name}=\"p\"/><play EN=\"b\" {name}=\"q\"/></texts>";
                entries = [new("title", [("EN", "a"), (name, "p")]), new("play", [("EN", "b"), (name, "q")])];
                break;
            case 2:
                var element = "e" + new string('y', size - 1);
                xml = $"<texts><{element} EN=\"a\"/></texts>";
                entries = [new(element, [("EN", "a")])];
                break;
            default:
                // The same huge text under many languages and an unclosed quote at the end.
                xml = $"<texts><title EN=\"{big[..(size / 3)]}\" DE=\"{big[..(size / 3)]}\"/><open EN=\"{big[..(size / 4)]}";
                entries = [];
                break;
        }
        c.Bytes = Encoding.UTF8.GetBytes(xml);
        c.Kind = $"huge-{size}-{form}";
        if (form == 3) { c.Demand = Demand.Fail; return; }
        c.Demand = size <= 900_000 ? Demand.Load : Demand.Either;
        c.Table = Rules.Apply(entries, Asked(c));
    }

    private string HugeText(int size)
    {
        var chars = new char[size];
        const string pool = "abcdefghij KLMNOP.,-жк";
        for (int i = 0; i < size; i++) chars[i] = pool[_r.Next(pool.Length)];
        return new string(chars);
    }

    private void Many(HostileCase c)
    {
        // 40,000 entries in about 880,000 characters, every fourth a duplicate.
        var sb = new StringBuilder("<texts>");
        var entries = new List<RuleEntry>();
        for (int i = 0; i < 40_000; i++)
        {
            var name = "k" + (i % 30_000).ToString(CultureInfo.InvariantCulture);
            var text = "t" + i.ToString(CultureInfo.InvariantCulture);
            sb.Append('<').Append(name).Append(" EN=\"").Append(text).Append("\"/>");
            entries.Add(new RuleEntry(name, [("EN", text)]));
        }
        c.Bytes = Encoding.UTF8.GetBytes(sb.Append("</texts>").ToString());
        c.Demand = Demand.Load;
        c.Table = Rules.Apply(entries, Asked(c));
    }

    private void FiftyMegabytes(HostileCase c)
    {
        const int size = 50 * 1024 * 1024;
        var b = new byte[size];
        var head = "<texts><title EN=\""u8;
        var tail = "\"/></texts>"u8;
        head.CopyTo(b);
        // Cheap filler: a text of 'x' (one entry), or many small entries.
        if (c.Index % 2 == 0)
        {
            b.AsSpan(head.Length, size - head.Length - tail.Length).Fill((byte)'x');
            tail.CopyTo(b.AsSpan(size - tail.Length));
            var text = new string('x', size - head.Length - tail.Length);
            c.Table = Rules.Apply([new RuleEntry("title", [("EN", text)])], Asked(c));
        }
        else
        {
            var entry = "<a EN=\"b\"/>"u8;
            var start = "<texts>"u8;
            start.CopyTo(b);
            int at = start.Length;
            for (; at + entry.Length + 8 < size; at += entry.Length) entry.CopyTo(b.AsSpan(at));
            "</texts>"u8.CopyTo(b.AsSpan(at));
            b = b[..(at + 8)];
            c.Table = null;
        }
        c.Bytes = b;
        c.Demand = Demand.Either;
    }

    // ------------------------------------------------------------------ names

    private void UnsafeName(HostileCase c)
    {
        string?[] names =
        [
            "../outside/evil", "../../outside/evil", outside.EvilWithoutExtension, "sub/../../outside/evil", "./../outside/evil",
            "..\\outside\\evil", "resources/../../outside/evil", "%2e%2e/outside/evil", "~/evil", "", null, "\0evil", "c\0",
            "/etc/passwd", "../../../../../../etc/passwd", "file:///etc/passwd", "outside/evil", "..", ".", "/",
        ];
        c.Resource = names[_r.Next(names.Length)];
        c.File = null;
        c.Demand = Demand.Fail;
    }
}

/// <summary>
/// Files beside (not in) the resources folder that no load may read: a text with the token, a DTD declaring an entity
/// with it, a valid table with it as text, and a named pipe that records anyone who opens it.
/// </summary>
internal sealed class Outside : IDisposable
{
    private readonly Thread _watcher;
    private volatile bool _done;
    private int _opens;

    public string Folder { get; }
    public string SecretPath => Path.Combine(Folder, "secret.txt");
    public string SecretUri => new Uri(SecretPath).AbsoluteUri;
    public string SecretDtdUri => new Uri(Path.Combine(Folder, "secret.dtd")).AbsoluteUri;
    public string PipePath => Path.Combine(Folder, "pipe");
    public string PipeUri => new Uri(PipePath).AbsoluteUri;
    public string EvilWithoutExtension => Path.Combine(Folder, "evil");

    /// <summary>How many times something opened the pipe.</summary>
    public int PipeOpens => Volatile.Read(ref _opens);

    public Outside(string folder)
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
        File.WriteAllText(SecretPath, HostileResources.Token);
        File.WriteAllText(Path.Combine(Folder, "secret.dtd"), $"<!ENTITY leak \"{HostileResources.Token}\">");
        File.WriteAllText(EvilWithoutExtension + ".xml", $"<texts><title EN=\"{HostileResources.Token}\"/></texts>");
        using (var p = System.Diagnostics.Process.Start("mkfifo", [PipePath])) p.WaitForExit();
        if (!File.Exists(PipePath)) throw new InvalidOperationException("mkfifo failed");
        // Opening a pipe for writing waits for a reader: each return is a read attempt by someone else. The watcher always
        // goes back to waiting, so the read that ends it always finds it (a check of the flag before the open could let it
        // leave first and that read wait for ever).
        _watcher = new Thread(() =>
        {
            while (true)
            {
                try
                {
                    using var w = new FileStream(PipePath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
                    if (_done) return;
                    Interlocked.Increment(ref _opens);
                    w.Write(Encoding.UTF8.GetBytes($"<!ENTITY leak \"{HostileResources.Token}\">{HostileResources.Token}"));
                }
                catch (IOException) { if (_done) return; /* else the reader left early */ }
            }
        }) { IsBackground = true, Name = "pipe watcher" };
        _watcher.Start();
    }

    public void Dispose()
    {
        _done = true;
        // Our own read releases the watcher's pending open.
        using (var r = new FileStream(PipePath, FileMode.Open, FileAccess.Read)) r.ReadByte();
        _watcher.Join(TimeSpan.FromSeconds(10));
    }
}
