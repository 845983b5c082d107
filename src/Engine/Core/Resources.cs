namespace GameEngine;

/// <summary>
/// Text resources and asset files shipped beside the binary ("resources/" and "assets/"). Names are relative,
/// without "..", and always resolve inside their folder.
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

    /// <summary>
    /// The text of resource <paramref name="name"/> (no extension), or null when there is none — or when it is larger than
    /// <see cref="MaxTextBytes"/> or a link leading out of the resources folder (one error line each).
    /// </summary>
    public string? LoadText(string name)
    {
        foreach (var ext in TextExtensions)
        {
            var path = Resolve(ResourcesFolder, name + ext);
            if (path is null) continue;
            var info = new FileInfo(path);
            if (!info.Exists) continue;
            if (info.LinkTarget is not null && !StaysInside(ResourcesFolder, info))
            {
                _log.Error($"resource {name} links outside the resources folder; not read");
                return null;
            }
            if (info.Length > MaxTextBytes)
            {
                _log.Error($"resource {name} is {info.Length} bytes, over the {MaxTextBytes}-byte limit; not read");
                return null;
            }
            return File.ReadAllText(path);
        }
        return null;
    }

    private static bool StaysInside(string folder, FileInfo link)
    {
        var target = link.ResolveLinkTarget(returnFinalTarget: true);
        if (target is null) return false;
        var full = Path.GetFullPath(target.FullName);
        var root = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal);
    }

    /// <summary>Full path of a resource file (with its extension), or null when the name is unsafe or absent.</summary>
    public string? ResourcePath(string nameWithExtension)
    {
        var p = Resolve(ResourcesFolder, nameWithExtension);
        return p is not null && File.Exists(p) ? p : null;
    }

    /// <summary>Full path of an asset file such as "sounds/click.wav", or null (with a log line) when it is missing.</summary>
    public string? AssetPath(string relative)
    {
        var p = Resolve(AssetsFolder, relative);
        if (p is null || !File.Exists(p))
        {
            _log.Error($"asset missing: {relative}");
            return null;
        }
        return p;
    }

    /// <summary>Resolves a relative name inside a folder; null for rooted names, "..", or anything that escapes it.</summary>
    public static string? Resolve(string folder, string relative)
    {
        if (string.IsNullOrEmpty(relative) || Path.IsPathRooted(relative) || relative.Contains('\0')) return null;
        foreach (var part in relative.Split('/', '\\'))
            if (part == "..") return null;
        var full = Path.GetFullPath(Path.Combine(folder, relative));
        var root = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }
}
