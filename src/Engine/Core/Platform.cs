using System.Diagnostics;

namespace GameEngine;

public enum SystemLanguage
{
    Unknown, English, Russian, ChineseSimplified, ChineseTraditional, Japanese, German, Portuguese, Korean, Ukrainian,
    French, Spanish, Italian,
}

/// <summary>What the game may ask of the device it runs on.</summary>
public interface IPlatform
{
    void Quit();
    event Action? QuitRequested;

    /// <summary>Hands the address to the system's opener. Only http, https and market addresses are allowed.</summary>
    bool OpenUrl(string url);

    /// <summary>As <see cref="OpenUrl"/>, with a handle that tells, later, whether the opener managed (an opener may fail after it started).</summary>
    UrlOpening OpenUrlWatched(string url);

    /// <summary>Puts a text on the system's clipboard; false where there is none.</summary>
    bool CopyToClipboard(string text);

    /// <summary>Seconds before the screen dims; <see cref="NeverSleep"/> keeps it on.</summary>
    int SleepTimeout { get; set; }
    bool AutorotateToPortrait { get; set; }
    bool AutorotateToPortraitUpsideDown { get; set; }
    bool AutorotateToLandscapeLeft { get; set; }
    bool AutorotateToLandscapeRight { get; set; }

    /// <summary>
    /// The language the game is told the system has: the command line's for this run when one was given, else the one
    /// the player chose in the game, else the device's.
    /// </summary>
    SystemLanguage SystemLanguage { get; }

    /// <summary>The device's own language (or the command line's, when <see cref="LanguageFromCommandLine"/>).</summary>
    SystemLanguage DeviceLanguage { get; }

    /// <summary>True when the command line named the language: it wins over <see cref="ChosenLanguage"/> for this run.</summary>
    bool LanguageFromCommandLine { get; }

    /// <summary>The player's choice; null follows the device. Raises <see cref="LanguageChanged"/> when the reported language changes.</summary>
    SystemLanguage? ChosenLanguage { get; set; }

    /// <summary>Raised when <see cref="SystemLanguage"/> changed.</summary>
    event Action? LanguageChanged;

    /// <summary>The title the game wants on its window; a host with a window shows it (null leaves the host's own).</summary>
    string? WindowTitle { get; set; }

    /// <summary>A uniformly distributed float in [min, max], both ends included.</summary>
    float RandomRange(float min, float max);

    public const int NeverSleep = -1;
}

/// <summary>Shared parts: the rotation flags, the random source and URL checking.</summary>
public abstract class PlatformBase : IPlatform
{
    private readonly Random _random;
    protected Log Log { get; }

    protected PlatformBase(Log log, SystemLanguage language, int seed, bool languageFromCommandLine = false)
    {
        Log = log; DeviceLanguage = language; LanguageFromCommandLine = languageFromCommandLine;
        _random = seed == 0 ? new Random() : new Random(seed);
    }

    public event Action? QuitRequested;
    public virtual void Quit() => QuitRequested?.Invoke();

    public int SleepTimeout { get; set; } = 30;
    public bool AutorotateToPortrait { get; set; } = true;
    public bool AutorotateToPortraitUpsideDown { get; set; } = true;
    public bool AutorotateToLandscapeLeft { get; set; } = true;
    public bool AutorotateToLandscapeRight { get; set; } = true;
    public SystemLanguage SystemLanguage => LanguageFromCommandLine ? DeviceLanguage : _chosen ?? DeviceLanguage;
    public SystemLanguage DeviceLanguage { get; }
    public bool LanguageFromCommandLine { get; }
    public event Action? LanguageChanged;
    private SystemLanguage? _chosen;

    public SystemLanguage? ChosenLanguage
    {
        get => _chosen;
        set
        {
            var before = SystemLanguage;
            _chosen = value;
            if (SystemLanguage != before) LanguageChanged?.Invoke();
        }
    }

    public string? WindowTitle { get; set; }

    public float RandomRange(float min, float max)
    {
        // NextDouble is [0, 1); scaling by the next float above 1 and clamping makes max reachable.
        double t = Math.Min(_random.NextDouble() * (1.0 + 1e-7), 1.0);
        return (float)(min + (max - min) * t);
    }

    public bool OpenUrl(string url) => OpenUrlWatched(url).State != UrlOpenState.Failed;

    public UrlOpening OpenUrlWatched(string url)
    {
        if (!UrlPolicy.IsAllowed(url, out var reason))
        {
            Log.Error($"refused to open '{url}': {reason}");
            return UrlOpening.Done(url, UrlOpenState.Failed);
        }
        return Open(url);
    }

    /// <summary>Opens an address that has passed the scheme check.</summary>
    protected abstract UrlOpening Open(string url);

    /// <summary>Writes the system clipboard; set by a host that has one (a window's), on the main thread.</summary>
    public Action<string>? ClipboardWriter { get; set; }

    public virtual bool CopyToClipboard(string text)
    {
        if (ClipboardWriter is not { } write) return false;
        write(text);
        return true;
    }
}

public enum UrlOpenState { Pending, Opened, Failed }

/// <summary>One address handed to the opener, and what became of it; the opener may report from another thread.</summary>
public sealed class UrlOpening
{
    private volatile int _state;
    private readonly object _gate = new();

    public UrlOpening(string url) { Url = url; }

    public string Url { get; }
    public UrlOpenState State => (UrlOpenState)_state;
    /// <summary>Why it failed, when the opener said; read once <see cref="State"/> is <see cref="UrlOpenState.Failed"/>.</summary>
    public string? Reason { get; private set; }

    /// <summary>Settles a pending opening; later reports change nothing.</summary>
    public void Settle(UrlOpenState state, string? reason = null)
    {
        lock (_gate)
        {
            if (_state != (int)UrlOpenState.Pending) return;
            Reason = reason;
            _state = (int)state;
        }
    }

    public static UrlOpening Done(string url, UrlOpenState state)
    {
        var o = new UrlOpening(url);
        o.Settle(state);
        return o;
    }
}

public static class UrlPolicy
{
    private static readonly string[] Allowed = ["http", "https", "market"];

    public static bool IsAllowed(string url, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(url)) { reason = "empty address"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "not an absolute address"; return false; }
        if (Array.IndexOf(Allowed, uri.Scheme.ToLowerInvariant()) < 0) { reason = $"scheme '{uri.Scheme}' is not allowed"; return false; }
        if (url.Any(char.IsControl)) { reason = "control characters in the address"; return false; }
        return true;
    }
}

/// <summary>Records what the game asked for; nothing leaves the process (tests, headless runs).</summary>
public sealed class HeadlessPlatform : PlatformBase
{
    public HeadlessPlatform(Log log, SystemLanguage language = SystemLanguage.English, int seed = 1, bool languageFromCommandLine = false)
        : base(log, language, seed, languageFromCommandLine) { }

    public List<string> OpenedUrls { get; } = new();
    public int QuitCount { get; private set; }
    /// <summary>Pretend no app can open market links, as on a desktop without a store.</summary>
    public bool MarketOpenerAvailable { get; set; }
    /// <summary>Pretend the system has no web opener: every http(s) address fails.</summary>
    public bool WebOpenerMissing { get; set; }
    /// <summary>What the clipboard holds (null until something is copied).</summary>
    public string? Clipboard { get; private set; }

    public override void Quit() { QuitCount++; base.Quit(); }

    protected override UrlOpening Open(string url)
    {
        bool market = url.StartsWith("market:", StringComparison.OrdinalIgnoreCase);
        if (market ? !MarketOpenerAvailable : WebOpenerMissing)
        {
            Log.Info($"no application opens '{url}'");
            return UrlOpening.Done(url, UrlOpenState.Failed);
        }
        OpenedUrls.Add(url);
        return UrlOpening.Done(url, UrlOpenState.Opened);
    }

    public override bool CopyToClipboard(string text)
    {
        Clipboard = text;
        return true;
    }
}

/// <summary>The desktop: xdg-open (or open / the shell on other systems), started with an argument list, never through a shell.</summary>
public sealed class DesktopPlatform : PlatformBase
{
    public DesktopPlatform(Log log, SystemLanguage language, int seed = 0, bool languageFromCommandLine = false)
        : base(log, language, seed, languageFromCommandLine) { }

    protected override UrlOpening Open(string url)
    {
        if (url.StartsWith("market:", StringComparison.OrdinalIgnoreCase))
        {
            // Desktops have no store app registered for market links.
            Log.Info($"no application opens '{url}'");
            return UrlOpening.Done(url, UrlOpenState.Failed);
        }
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var opening = new UrlOpening(url);
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            var p = new Process { StartInfo = psi, EnableRaisingEvents = true };
            // xdg-open finds no browser only after it started: its exit code says (0 opened; 3 no tool, 4 failed).
            // explorer's code means nothing, so there the start is the answer.
            bool trustExit = opener != "explorer";
            p.Exited += (_, _) =>
            {
                int code;
                try { code = p.ExitCode; } catch (InvalidOperationException) { code = 0; }
                // On the process's thread: no log line here (the log's listeners are the main thread's); the reason goes with it.
                if (trustExit && code != 0) opening.Settle(UrlOpenState.Failed, $"{opener} exited with code {code}");
                else opening.Settle(UrlOpenState.Opened);
                p.Dispose();
            };
            if (!p.Start()) { p.Dispose(); opening.Settle(UrlOpenState.Failed); }
            else if (!trustExit) opening.Settle(UrlOpenState.Opened);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Log.Error($"cannot open '{url}': {opener} is not available ({e.Message})");
            opening.Settle(UrlOpenState.Failed);
        }
        return opening;
    }

    /// <summary>The system language from --language, else LC_ALL / LC_MESSAGES / LANG, else the current culture.</summary>
    public static SystemLanguage DetectLanguage(string? option)
    {
        if (!string.IsNullOrWhiteSpace(option)) return LanguageNames.Parse(option);
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var s = Environment.GetEnvironmentVariable(v);
            if (!string.IsNullOrWhiteSpace(s) && s != "C" && s != "POSIX") return LanguageNames.Parse(s);
        }
        return LanguageNames.Parse(System.Globalization.CultureInfo.CurrentUICulture.Name);
    }
}

public static class LanguageNames
{
    /// <summary>Maps "ru", "ru_RU.UTF-8", "zh-TW", "japanese" and the like to a language.</summary>
    public static SystemLanguage Parse(string s)
    {
        var t = s.Trim().ToLowerInvariant().Replace('-', '_');
        int dot = t.IndexOf('.'); if (dot >= 0) t = t[..dot];
        int at = t.IndexOf('@'); if (at >= 0) t = t[..at];
        if (Enum.TryParse<SystemLanguage>(t, true, out var named) && !int.TryParse(t, out _)) return named;
        var lang = t.Split('_')[0];
        var region = t.Contains('_') ? t[(t.IndexOf('_') + 1)..] : "";
        return lang switch
        {
            "en" => SystemLanguage.English,
            "ru" => SystemLanguage.Russian,
            "zh" => region is "tw" or "hk" or "mo" or "hant" ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified,
            "ja" or "jp" => SystemLanguage.Japanese,
            "de" => SystemLanguage.German,
            "pt" => SystemLanguage.Portuguese,
            "ko" => SystemLanguage.Korean,
            "uk" or "ua" => SystemLanguage.Ukrainian,
            "fr" => SystemLanguage.French,
            "es" => SystemLanguage.Spanish,
            "it" => SystemLanguage.Italian,
            _ => SystemLanguage.Unknown,
        };
    }
}
