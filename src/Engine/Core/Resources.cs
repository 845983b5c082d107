using System.Text;
using System.Xml;

namespace GameEngine;

/// <summary>
/// Text resources and asset files shipped beside the binary ("resources/" and "assets/"). Names are relative, without
/// "..", and always resolve inside their folder: a link is followed only when where it leads (every link along the way
/// resolved) is inside the same folder. Only regular files are read, each kind with a size limit checked before reading;
/// a refused or missing file costs one line (once per name), never the run.
/// </summary>
public sealed class Resources
{
    private static readonly string[] TextExtensions = [".xml", ".txt", ".json", ""];
    private readonly Log _log;

    public string ResourcesFolder { get; }
    public string AssetsFolder { get; }

    public Resources(string contentRoot, Log log)
    {
        _log = log;
        ResourcesFolder = Path.GetFullPath(Path.Combine(contentRoot, "resources"));
        AssetsFolder = Path.GetFullPath(Path.Combine(contentRoot, "assets"));
    }

    /// <summary>Text resources larger than this are refused before they are read (a game's texts are usually a few KiB).</summary>
    public const long MaxTextBytes = 8 * 1024 * 1024;
    /// <summary>Limits for asset files, checked before reading (the game's own are well under a tenth of each).</summary>
    public const long MaxPictureBytes = 32 * 1024 * 1024, MaxSoundBytes = 64 * 1024 * 1024, MaxFontBytes = 64 * 1024 * 1024;

    // ---------------------------------------------------------------- text resources

    /// <summary>
    /// The bytes of resource <paramref name="name"/> (no extension; the first of .xml, .txt, .json and no extension that
    /// exists), or null when there is none — or when it is larger than <see cref="MaxTextBytes"/>, not a regular file, or a
    /// link leading out of the resources folder (one error line each).
    /// </summary>
    public byte[]? LoadBytes(string name)
    {
        var bytes = TryLoadBytes(name, out var problem);
        if (problem is not null) _log.ErrorOnce("resource:" + name + problem, $"resource {name} {problem}");
        return bytes;
    }

    /// <summary>
    /// As <see cref="LoadBytes"/>, without a line: <paramref name="problem"/> says why a resource that is there was not
    /// read ("not read: …", "links outside its folder …"), for the caller's own line; null when it is simply absent.
    /// </summary>
    public byte[]? TryLoadBytes(string name, out string? problem)
    {
        problem = null;
        foreach (var ext in TextExtensions)
        {
            var path = Resolve(ResourcesFolder, name + ext);
            if (path is null || !Exists(path)) continue;
            var real = Inside(ResourcesFolder, path);
            if (real is null) { problem = "links outside its folder; not read"; return null; }
            var read = SafeFiles.ReadAll(real, MaxTextBytes, followLinks: false);
            if (read.Ok) return read.Bytes;
            problem = "not read: " + read.Reason;
            return null;
        }
        return null;
    }

    /// <summary>The text of resource <paramref name="name"/> as <see cref="LoadBytes"/> finds it, decoded by its byte-order mark (UTF-8 without one).</summary>
    public string? LoadText(string name) => LoadBytes(name) is { } bytes ? Decode(bytes) : null;

    /// <summary>UTF-8, UTF-16 or UTF-32 by the byte-order mark; UTF-8 without one.</summary>
    public static string Decode(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Reader settings for resources: no DTDs, no external anything, at most <paramref name="maxCharacters"/> characters,
    /// so entity tricks fail like any ill-formed document. The reader decodes the bytes as the document declares
    /// itself (byte-order mark, encoding declaration).
    /// </summary>
    public static XmlReaderSettings SafeXml(long maxCharacters = MaxTextBytes) => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = maxCharacters,
        MaxCharactersFromEntities = 0,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    /// <summary>The names (without extension, '/' between folders) of the XML resources, links to folders not followed.</summary>
    public IEnumerable<string> XmlResourceNames()
    {
        if (!Directory.Exists(ResourcesFolder)) yield break;
        var options = new EnumerationOptions { RecurseSubdirectories = false, AttributesToSkip = 0, IgnoreInaccessible = true };
        var folders = new Stack<string>();
        folders.Push(ResourcesFolder);
        while (folders.Count > 0)
        {
            var folder = folders.Pop();
            foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos("*", options).OrderBy(e => e.Name, StringComparer.Ordinal))
            {
                if (entry is DirectoryInfo d) { if (d.LinkTarget is null) folders.Push(d.FullName); continue; }
                if (!entry.Name.EndsWith(".xml", StringComparison.Ordinal)) continue;
                var rel = Path.GetRelativePath(ResourcesFolder, entry.FullName).Replace('\\', '/');
                yield return rel[..^4];
            }
        }
    }

    /// <summary>
    /// Every text and attribute value of an XML resource read through <see cref="LoadBytes"/> and <see cref="SafeXml"/>
    /// (for the glyphs the window must be able to draw); the empty text when it does not load or parse.
    /// </summary>
    public string XmlText(string name)
    {
        var bytes = LoadBytes(name);
        if (bytes is null) return "";
        var sb = new StringBuilder();
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(bytes), SafeXml());
            while (reader.Read())
            {
                if (reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA) sb.Append(reader.Value);
                else if (reader.NodeType == XmlNodeType.Element)
                    while (reader.MoveToNextAttribute()) sb.Append(reader.Value);
            }
        }
        catch (XmlException) { }
        return sb.ToString();
    }

    // ---------------------------------------------------------------- assets

    /// <summary>
    /// Full path (every link resolved) of an asset file such as "sounds/click.wav", or null with one line the first time
    /// when it is missing or leads out of the assets folder.
    /// </summary>
    public string? AssetPath(string relative)
    {
        var p = Resolve(AssetsFolder, relative);
        if (p is null || !Exists(p))
        {
            _log.ErrorOnce("missing:" + relative, $"asset missing: {relative}");
            return null;
        }
        var inside = Inside(AssetsFolder, p);
        if (inside is null) _log.ErrorOnce("outside:" + relative, $"asset {relative} links outside the assets folder; not read");
        return inside;
    }

    /// <summary>The bytes of an asset of at most <paramref name="maxBytes"/>, or null with one line the first time (missing, refused).</summary>
    public byte[]? LoadAsset(string relative, long maxBytes)
    {
        var path = AssetPath(relative);
        return path is null ? null : Read(AssetsFolder, path, "asset " + relative, maxBytes);
    }

    /// <summary>
    /// A PNG picture among the assets such as "images/wheel.png" (its header read now, its pixels when drawn), or null
    /// with one line the first time when it is missing, refused or not a PNG file.
    /// </summary>
    public Texture? LoadPicture(string relative)
    {
        var path = AssetPath(relative);
        if (path is null) return null;
        var bytes = Read(AssetsFolder, path, "picture " + relative, MaxPictureBytes);
        if (bytes is null) return null;
        try { return Texture.FromPngBytes(path, bytes); }
        catch (InvalidDataException e)
        {
            _log.ErrorOnce("picture:" + path, $"picture {relative} cannot be used ({e.Message}): drawn as a plain placeholder");
            return null;
        }
    }

    /// <summary>The names of the assets in one folder of the assets ("fonts") matching a pattern ("*.ttf"), in ordinal order.</summary>
    public IReadOnlyList<string> AssetNames(string folder, string pattern)
    {
        var dir = Resolve(AssetsFolder, folder);
        if (dir is null || !Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir, pattern).Select(f => folder + "/" + Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
    }

    // ---------------------------------------------------------------- helpers

    private byte[]? Read(string folder, string path, string what, long maxBytes)
    {
        var real = Inside(folder, path);
        if (real is null)
        {
            _log.ErrorOnce("outside:" + path, $"{what} links outside its folder; not read");
            return null;
        }
        var read = SafeFiles.ReadAll(real, maxBytes, followLinks: false);
        if (read.Ok) return read.Bytes;
        _log.ErrorOnce("refused:" + path, $"{what} not read: {read.Reason}");
        return null;
    }

    // Links count too, even a dangling one: reading it is then refused with its line rather than taken for absent.
    private static bool Exists(string path) => File.Exists(path) || new FileInfo(path).LinkTarget is not null || Directory.Exists(path);

    /// <summary>The path with every link resolved when that lies inside the folder (itself resolved); else null.</summary>
    private static string? Inside(string folder, string path)
    {
        var real = SafeFiles.RealPath(path);
        var root = SafeFiles.RealPath(folder) ?? folder;
        return real is not null && SafeFiles.IsInside(root, real) ? real : null;
    }

    /// <summary>Resolves a relative name inside a folder; null for rooted names, "..", or anything that escapes it.</summary>
    public static string? Resolve(string folder, string relative)
    {
        if (string.IsNullOrEmpty(relative) || Path.IsPathRooted(relative) || relative.Contains('\0')) return null;
        foreach (var part in relative.Split('/', '\\'))
            if (part == "..") return null;
        var full = Path.GetFullPath(Path.Combine(folder, relative));
        return SafeFiles.IsInside(folder, full) ? full : null;
    }
}
