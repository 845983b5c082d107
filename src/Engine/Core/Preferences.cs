using System.Text.Json;
using System.Text.Json.Serialization;

namespace GameEngine;

/// <summary>The preferences file's reader and writer, made at build time: no reflection or code emitted at start-up.</summary>
[JsonSerializable(typeof(Dictionary<string, int>))]
[JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class PreferencesJson : JsonSerializerContext;

/// <summary>
/// Persistent integer preferences in one JSON file. Every set is written through at once (temp file, flush to disk,
/// rename over the old file), so a crash never loses a value whose set has returned and never leaves a torn file.
/// A file that cannot be read is set aside under a timestamped name, with one error line, and play goes on empty.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly Log _log;
    private bool _writeFailedLogged;

    public Preferences(string path, Log log)
    {
        _path = path;
        _log = log;
        Load();
    }

    public string FilePath => _path;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var bytes = File.ReadAllBytes(_path);
            var data = JsonSerializer.Deserialize(bytes, PreferencesJson.Default.DictionaryStringInt32)
                       ?? throw new JsonException("the file holds null");
            foreach (var (k, v) in data) _values[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = $"{_path}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss-fff}";
            try { File.Move(_path, aside); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be moved)"; }
            _log.Error($"preferences file {_path} is unreadable ({e.Message}); kept as {aside}, starting with empty preferences");
            _values.Clear();
        }
    }

    private void Save()
    {
        var tmp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(f, _values, PreferencesJson.Default.DictionaryStringInt32);
                f.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
            _writeFailedLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory for this run; say so once rather than on every set.
            if (!_writeFailedLogged) _log.Error($"cannot write preferences to {_path}: {e.Message}; changes last only for this run");
            _writeFailedLogged = true;
        }
    }
}
