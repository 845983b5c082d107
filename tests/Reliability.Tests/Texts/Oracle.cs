using System.Xml;
using System.Xml.Linq;

namespace Reliability.Tests.Texts;

/// <summary>
/// What the rules make of arbitrary bytes: not well-formed (in the encoding they declare) or without an entry (a load
/// must fail), or the table a load must build. Parses with DTDs refused and nothing resolved, so it never reads beyond
/// the bytes it is given.
/// </summary>
internal static class Oracle
{
    /// <returns>Null when a load must fail; otherwise the table (itself null when the rules leave the result open).</returns>
    public static (bool Loads, ExpectedTable? Table) Judge(byte[] bytes, string? language)
    {
        XDocument doc;
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(new MemoryStream(bytes), settings);
            doc = XDocument.Load(reader);
        }
        catch (XmlException) { return (false, null); }
        var root = doc.Root;
        if (root is null || !root.Elements().Any()) return (false, null);
        var entries = root.Elements().Select(e => new RuleEntry(e.Name.LocalName,
            e.Attributes().Where(a => !a.IsNamespaceDeclaration)
                .Select(a => (a.Name.Namespace == XNamespace.None ? a.Name.LocalName : a.Name.ToString(), a.Value)).ToList())).ToList();
        return (true, Rules.Apply(entries, language));
    }
}
