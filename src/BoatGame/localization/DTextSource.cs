using System.Xml;
using System.Xml.Linq;
using GameEngine;

namespace BoatGame.Localization;

/// <summary>
/// A table of localized texts read from an XML text resource. The document element's children are the entries: the
/// element name is the primary key, attributes named by a language code hold the texts, any other attribute is a further
/// key part. The first entry (the template) decides which languages and key parts the resource has. Loads lazily, once,
/// on the first lookup or <see cref="Init"/>; a missing or ill-formed resource throws at that caller and is tried again
/// on the next lookup.
/// </summary>
public class DTextSource : Component
{
    protected const string DEFAULT_LANGUAGE_CODE = "EN";

    /// <summary>Generous for a text table; a larger resource is refused rather than parsed.</summary>
    internal const int MaxResourceCharacters = 1_000_000;

    protected readonly Dictionary<SystemLanguage, string> _SystemLanguagesToCodes = new()
    {
        [SystemLanguage.English] = "EN",
        [SystemLanguage.Russian] = "RU",
        [SystemLanguage.ChineseSimplified] = "CN",
        [SystemLanguage.Japanese] = "JP",
        [SystemLanguage.German] = "DE",
        [SystemLanguage.Portuguese] = "PT",
    };

    protected OrderedDictionary<Key, string>? dictionary;

    /// <summary>Resource name without extension, read through the engine's resources folder.</summary>
    public string? resource;
    /// <summary>Extra key attributes of the last load, in template order.</summary>
    public List<string> extraKeys = new();
    /// <summary>Language attributes of the last load, in template order.</summary>
    public List<string> languageCodes = new();
    public string? language;
    /// <summary>When true every load takes the language from the device.</summary>
    public bool runtimeLanguageDefinition = true;

    private bool inited;
    /// <summary>The platform's language at the last load: when it reports another, a source that takes the device's loads again.</summary>
    private SystemLanguage _loadedFor;

    /// <summary>Entries loaded; 0 before the first load. Never loads.</summary>
    public int KeysTotal => dictionary?.Count ?? 0;

    /// <summary>Loads the resource unless already loaded; always when <paramref name="forced"/>.</summary>
    /// <exception cref="LocalizationResourceException">The resource is missing, not well-formed, or has no entry.</exception>
    public void Init(bool forced = false)
    {
        var system = Runtime.Platform.SystemLanguage;
        if (inited && !forced && (!runtimeLanguageDefinition || system == _loadedFor)) return;
        if (runtimeLanguageDefinition)
            language = _SystemLanguagesToCodes.TryGetValue(system, out var code) ? code : DEFAULT_LANGUAGE_CODE;

        var root = LoadDocument(Runtime.Resources, resource);
        var template = root.Elements().FirstOrDefault()
            ?? throw new LocalizationResourceException($"localization resource '{resource}' has no entries");

        var codes = new List<string>();
        var extras = new List<string>();
        foreach (var a in template.Attributes())
        {
            if (a.IsNamespaceDeclaration) continue;
            var attributeName = AttributeName(a);
            (_SystemLanguagesToCodes.ContainsValue(attributeName) ? codes : extras).Add(attributeName);
        }
        languageCodes = codes;
        extraKeys = extras;

        if (string.IsNullOrEmpty(language) || !languageCodes.Contains(language)) language = DEFAULT_LANGUAGE_CODE;
        // The code is now one of the fixed language names, so it is a valid attribute name.
        var languageName = XName.Get(language);

        var selected = root.Elements().Where(e => e.Attribute(languageName) is not null).ToList();
        var table = new OrderedDictionary<Key, string>(selected.Count, new Key.EqualityComparer());
        foreach (var e in selected)
        {
            var parts = new List<string>(1 + extraKeys.Count) { e.Name.LocalName };
            foreach (var extra in extraKeys) parts.Add(e.Attribute(XName.Get(extra))?.Value ?? "");

            var text = e.Attribute(languageName)!.Value;
            if (text.Length == 0) text = e.Attribute(DEFAULT_LANGUAGE_CODE)?.Value ?? "";

            if (!table.TryAdd(parts, AsCharacterData(text)))
                Runtime.Log.Info("В словаре локализации есть дубликаты! Они будут пропущены.");
        }
        dictionary = table;
        inited = true;
        _loadedFor = system;
    }

    /// <summary>Sets <see cref="language"/> and loads again; lasts only when <see cref="runtimeLanguageDefinition"/> is false.</summary>
    public void ChangeLanguage(string other)
    {
        if (!languageCodes.Contains(other))
            Runtime.Log.Info("Язык сменён на неизвестый, будет использован язык по умолчанию.");
        inited = false;
        language = other;
        Init();
    }

    /// <summary>The text of the key made of <paramref name="key"/> and <paramref name="moreKeys"/>; the empty text (and an error line) when absent.</summary>
    public string GetLocalText(string key, params string[] moreKeys)
    {
        Init();
        Key k = moreKeys is null || moreKeys.Length == 0 ? key : new List<string>([key, .. moreKeys]);
        return GetLocalText(k);
    }

    /// <summary>The text of the entry at <paramref name="index"/> in load order, or the empty text.</summary>
    public string GetLocalText(int index)
    {
        Init();
        if (index < 0 || index >= KeysTotal) return "";
        return dictionary!.GetAt(index).Value;
    }

    private string GetLocalText(Key key)
    {
        if (dictionary is not null && dictionary.TryGetValue(key, out var text)) return text;
        Runtime.Log.Error("Не найден ключ локализации: " + key);
        return "";
    }

    /// <summary>
    /// Parses without DTDs or external resolution and with a size cap, so entity tricks fail like any ill-formed
    /// resource; the bytes are decoded as the document declares itself (byte-order mark, encoding declaration). Only
    /// the resources folder is read.
    /// </summary>
    private static XElement LoadDocument(Resources resources, string? name)
    {
        string? problem = null;
        var bytes = string.IsNullOrEmpty(name) ? null : resources.TryLoadBytes(name, out problem);
        if (bytes is null) throw new LocalizationResourceException($"localization resource '{name}' {problem ?? "not found"}");

        try
        {
            using var reader = XmlReader.Create(new MemoryStream(bytes), Resources.SafeXml(MaxResourceCharacters));
            // Only the entries' start tags are kept: a whole tree costs time in the square of its depth (minutes for
            // a deeply nested resource under the cap), while skipping a subtree still checks that it is well-formed.
            if (reader.MoveToContent() != XmlNodeType.Element)
                throw new LocalizationResourceException($"localization resource '{name}' has no document element");
            var root = StartTag(reader);
            if (!reader.IsEmptyElement)
            {
                reader.Read();
                while (reader.NodeType != XmlNodeType.EndElement && !reader.EOF)
                {
                    if (reader.NodeType == XmlNodeType.Element) { root.Add(StartTag(reader)); reader.Skip(); }
                    else reader.Read();
                }
            }
            while (reader.Read()) { }
            return root;
        }
        catch (XmlException e)
        {
            throw new LocalizationResourceException($"localization resource '{name}' is not well-formed XML: {e.Message}", e);
        }
    }

    /// <summary>The element the reader is on, with its attributes and no content; the reader stays on the element.</summary>
    private static XElement StartTag(XmlReader reader)
    {
        var e = new XElement(XName.Get(reader.LocalName, reader.NamespaceURI));
        while (reader.MoveToNextAttribute())
        {
            // As XDocument names them: an unprefixed attribute (the default namespace declaration too) has no namespace.
            var ns = reader.Prefix.Length == 0 ? "" : reader.NamespaceURI;
            e.Add(new XAttribute(XName.Get(reader.LocalName, ns), reader.Value));
        }
        reader.MoveToElement();
        return e;
    }

    private static string AttributeName(XAttribute a) =>
        a.Name.Namespace == XNamespace.None ? a.Name.LocalName : a.Name.ToString();

    /// <summary>The decoded value written back as XML character data: only &amp;, &lt; and &gt; become references.</summary>
    internal static string AsCharacterData(string value)
    {
        if (value.AsSpan().IndexOfAny('&', '<', '>') < 0) return value;
        return value.Replace("&", "&amp;", StringComparison.Ordinal)
            .Replace("<", "&lt;", StringComparison.Ordinal)
            .Replace(">", "&gt;", StringComparison.Ordinal);
    }

    /// <summary>A composite key: the primary key first, then one part per extra key. Made only by conversion.</summary>
    public sealed class Key
    {
        public List<string>? _allKeys;

        private Key(string key) { _allKeys = [key]; }
        private Key(List<string>? keys) { _allKeys = keys is null ? null : new List<string>(keys); }

        public static implicit operator Key(string key) => new(key);
        public static implicit operator Key(List<string>? keys) => new(keys);
        /// <summary>The key's own list, not a copy.</summary>
        public static implicit operator List<string>?(Key key) => key._allKeys;

        /// <summary>"[first], second, third"; the empty text for a key without parts.</summary>
        public override string ToString()
        {
            if (_allKeys is null || _allKeys.Count == 0) return "";
            var sb = new System.Text.StringBuilder();
            sb.Append('[').Append(_allKeys[0]).Append(']');
            for (int i = 1; i < _allKeys.Count; i++) sb.Append(", ").Append(_allKeys[i]);
            return sb.ToString();
        }

        /// <summary>Part by part, ordinal and case-sensitive; order matters.</summary>
        public sealed class EqualityComparer : IEqualityComparer<Key>
        {
            public bool Equals(Key? x, Key? y)
            {
                var a = x?._allKeys;
                var b = y?._allKeys;
                if (a is null || b is null || a.Count != b.Count) return false;
                for (int i = 0; i < a.Count; i++)
                    if (!string.Equals(a[i], b[i], StringComparison.Ordinal)) return false;
                return true;
            }

            public int GetHashCode(Key k)
            {
                unchecked
                {
                    int h = 19;
                    if (k._allKeys is null) return h;
                    foreach (var part in k._allKeys) h = h * 31 + (part is null ? 0 : StringComparer.Ordinal.GetHashCode(part));
                    return h;
                }
            }
        }
    }
}

/// <summary>A localization resource that is missing, not well-formed XML, or without entries.</summary>
public sealed class LocalizationResourceException : Exception
{
    public LocalizationResourceException() { }
    public LocalizationResourceException(string message) : base(message) { }
    public LocalizationResourceException(string message, Exception inner) : base(message, inner) { }
}
