namespace GameEngine;

/// <summary>
/// Where a game keeps its preferences, log and screenshots by default: the XDG data folder on Linux
/// ($XDG_DATA_HOME, else ~/.local/share), %APPDATA% on Windows, ~/Library/Application Support on macOS, each with the
/// game's own subfolder. Builds before 1.0.0 used the XDG-style folder on every platform, and the game may have had
/// another folder name: a save found only there is copied over on first use (the old folder is left as it was), and
/// read where it is when it cannot be copied.
/// </summary>
public static class DataFolder
{
    /// <summary>The file whose presence marks a folder as holding a save.</summary>
    public const string PreferencesFile = "preferences.json";

    public enum Platform { Linux, Windows, MacOS }

    /// <summary>The data folder for this user on this machine, carrying a former save over first.</summary>
    public static string ForThisUser(string name, IReadOnlyList<string> formerNames)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var os = OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Linux;
        var appData = os == Platform.Windows ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData) : null;
        return Resolve(Root(os, home, xdg, appData), FormerRoot(home, xdg), name, formerNames);
    }

    /// <summary>The folder that holds the games' data folders on <paramref name="os"/>.</summary>
    public static string Root(Platform os, string home, string? xdgDataHome, string? appData) => os switch
    {
        Platform.Windows => string.IsNullOrEmpty(appData) ? Path.Combine(home, "AppData", "Roaming") : appData,
        Platform.MacOS => Path.Combine(home, "Library", "Application Support"),
        _ => XdgRoot(home, xdgDataHome),
    };

    /// <summary>Where every platform kept the data folders before.</summary>
    public static string FormerRoot(string home, string? xdgDataHome) => XdgRoot(home, xdgDataHome);

    // The XDG rule: a relative XDG_DATA_HOME is invalid and ignored.
    private static string XdgRoot(string home, string? xdg) =>
        !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");

    /// <summary>
    /// <paramref name="root"/>/<paramref name="name"/>; when that holds no save but a former folder does (under
    /// <paramref name="formerRoot"/> by the current or a former name, or under <paramref name="root"/> by a former name),
    /// the save is copied in first. A copy that fails leaves the former folder in use, so the save is still read.
    /// </summary>
    public static string Resolve(string root, string formerRoot, string name, IReadOnlyList<string> formerNames)
    {
        var target = Path.Combine(root, name);
        if (File.Exists(Path.Combine(target, PreferencesFile))) return target;
        var candidates = new List<string>();
        foreach (var r in new[] { formerRoot, root })
            foreach (var n in formerNames.Prepend(name))
            {
                var c = Path.Combine(r, n);
                if (!string.Equals(Path.GetFullPath(c), Path.GetFullPath(target), StringComparison.Ordinal) && !candidates.Contains(c))
                    candidates.Add(c);
            }
        foreach (var former in candidates)
        {
            var save = Path.Combine(former, PreferencesFile);
            if (!File.Exists(save)) continue;
            try
            {
                Directory.CreateDirectory(target);
                // Copied under a temporary name and renamed, so a run cut short never leaves half a save behind.
                var tmp = Path.Combine(target, PreferencesFile + ".carried");
                File.Copy(save, tmp, overwrite: true);
                File.Move(tmp, Path.Combine(target, PreferencesFile), overwrite: false);
                return target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return File.Exists(Path.Combine(target, PreferencesFile)) ? target : former;
            }
        }
        return target;
    }
}
