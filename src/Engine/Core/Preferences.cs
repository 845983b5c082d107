using System.Text.Json;
using System.Text.Json.Serialization;

namespace GameEngine;

/// <summary>The preferences file's writer, made at build time: no reflection or code emitted at start-up.</summary>
[JsonSerializable(typeof(Dictionary<string, int>))]
[JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class PreferencesJson : JsonSerializerContext;

/// <summary>
/// Persistent integer preferences in one JSON file. Every set is written through at once (own temp file, flush to disk,
/// rename over the old file), so a crash never loses a value whose set has returned and never leaves a torn file. Each
/// write merges: it reads the file again under a short lock and keeps what another writer set since, except the keys this
/// store set itself. Failures cost a line and a <see cref="Problem"/> the window shows, never the player's progress:
/// <list type="bullet">
/// <item>a file that cannot be read (permissions, a link, a pipe, too large) is left as it is and nothing is saved this run;</item>
/// <item>a file that is not a JSON object is set aside under a timestamped name and play goes on empty;</item>
/// <item>a value that is not an integer is dropped alone (a UTF-8 byte-order mark is fine);</item>
/// <item>a write that fails (a full disk) keeps the values for the run and is tried again at the next change.</item>
/// </list>
/// </summary>
public sealed class Preferences
{
    /// <summary>The game's file holds a few small numbers; anything larger is not read.</summary>
    public const long MaxFileBytes = 1024 * 1024;
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    private Dictionary<string, int> _values = new(StringComparer.Ordinal);
    /// <summary>Keys this store set (their value) or deleted (null) since it was made: they win over the file's.</summary>
    private readonly Dictionary<string, int?> _own = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly Log _log;
    private readonly IWallClock _clock;
    private bool _savingOff;
    private bool _writeFailing;

    /// <param name="clock">Names a file set aside (the local time); the machine's when none is given.</param>
    public Preferences(string path, Log log, IWallClock? clock = null)
    {
        _path = path;
        _log = log;
        _clock = clock ?? new SystemWallClock();
        Load();
        RemoveDeadWritersTempFiles();
    }

    /// <summary>False when the file could not be read: this run saves nothing, so the file stays as it was.</summary>
    public bool SavingEnabled => !_savingOff;

    /// <summary>What the player should be told about saving (shown in the window), or null while all is well.</summary>
    public string? Problem { get; private set; }

    /// <summary>Raised when <see cref="Problem"/> changes.</summary>
    public event Action<string?>? ProblemChanged;

    /// <summary>The file the values are kept in (other saves go in the folder beside it).</summary>
    public string FilePath => _path;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        _own[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (!_values.Remove(key)) return;
        _own[key] = null;
        Save();
    }

    // ---------------------------------------------------------------- reading

    private void Load()
    {
        var read = SafeFiles.ReadAll(_path, MaxFileBytes);
        if (read.Refusal == FileRefusal.Missing) return;
        if (!read.Ok)
        {
            _savingOff = true;
            _log.Error($"preferences file {_path} cannot be read ({read.Reason}); it is left as it is and nothing is saved this run");
            SetProblem("Saving is off: the saved progress could not be read (see game.log)");
            return;
        }
        if (Parse(read.Bytes!, report: true) is { } values) { _values = values; return; }

        var aside = $"{_path}.corrupt-{_clock.Now:yyyyMMdd-HHmmss-fff}";
        try { File.Move(_path, aside); }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be moved)"; }
        _log.Error($"preferences file {_path} is not a JSON object of integers; kept as {aside}, starting with empty preferences");
    }

    /// <summary>The file's integer values, or null when it is not a JSON object. Other values are dropped (one line each when reporting).</summary>
    private Dictionary<string, int>? Parse(byte[] bytes, bool report)
    {
        ReadOnlySpan<byte> json = bytes;
        if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json.ToArray()); }
        catch (JsonException) { return null; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var values = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) values[p.Name] = v;
                else if (report) _log.Error($"preferences file {_path}: the value of '{Excerpt(p.Name)}' is not an integer ({Excerpt(p.Value.GetRawText())}); dropped");
            }
            return values;
        }
    }

    private static string Excerpt(string s) => s.Length <= 60 ? s : s[..57] + "...";

    // ---------------------------------------------------------------- writing

    private void Save()
    {
        if (_savingOff) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            using (SafeFiles.LockBeside(_path, LockWait))
            {
                var merged = MergeWithFile();
                if (merged is null) return;
                SafeFiles.WriteAllAtomic(_path, JsonSerializer.SerializeToUtf8Bytes(merged, PreferencesJson.Default.DictionaryStringInt32));
                _values = merged;
            }
            if (_writeFailing)
            {
                _writeFailing = false;
                _log.Info($"preferences saved again to {_path}");
                SetProblem(null);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory for this run and the next change tries again; say so once, not on every set.
            bool full = e is IOException io && SafeFiles.IsDiskFull(io);
            if (!_writeFailing)
                _log.Error($"cannot write preferences to {_path}: {e.Message}; changes last only for this run until a later write succeeds");
            _writeFailing = true;
            SetProblem(full
                ? "Progress is not being saved: the disk is full. The game tries again at the next change."
                : "Progress is not being saved (see game.log). The game tries again at the next change.");
        }
    }

    /// <summary>
    /// What the file holds now with this store's own sets on top; null (and saving off) when the file has turned into
    /// something that cannot be read. A file that is gone or not JSON any more counts as this store's last view.
    /// </summary>
    private Dictionary<string, int>? MergeWithFile()
    {
        var read = SafeFiles.ReadAll(_path, MaxFileBytes);
        Dictionary<string, int>? disk = null;
        if (read.Ok) disk = Parse(read.Bytes!, report: false);
        else if (read.Refusal != FileRefusal.Missing)
        {
            _savingOff = true;
            _log.Error($"preferences file {_path} cannot be read any more ({read.Reason}); it is left as it is and nothing more is saved this run");
            SetProblem("Saving is off: the saved progress could not be read (see game.log)");
            return null;
        }
        var merged = disk ?? new Dictionary<string, int>(_values, StringComparer.Ordinal);
        foreach (var (k, v) in _own)
            if (v is int value) merged[k] = value;
            else merged.Remove(k);
        return merged;
    }

    /// <summary>Temp files of writers killed mid-write (their process is gone): they would only pile up.</summary>
    private void RemoveDeadWritersTempFiles()
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(_path))!;
            if (!Directory.Exists(folder)) return;
            var prefix = Path.GetFileName(_path) + ".";
            foreach (var f in Directory.EnumerateFiles(folder, prefix + "*.tmp"))
            {
                var middle = Path.GetFileName(f)[prefix.Length..^4].Split('.');
                if (middle.Length == 2 && int.TryParse(middle[0], out int pid) && pid != Environment.ProcessId && !ProcessAlive(pid))
                    File.Delete(f);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool ProcessAlive(int pid)
    {
        if (OperatingSystem.IsLinux()) return Directory.Exists($"/proc/{pid}");
        try { using var p = System.Diagnostics.Process.GetProcessById(pid); return !p.HasExited; }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    private void SetProblem(string? problem)
    {
        if (problem == Problem) return;
        Problem = problem;
        ProblemChanged?.Invoke(problem);
    }

}
