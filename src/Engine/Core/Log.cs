namespace GameEngine;

public enum LogLevel { Info, Error }

public readonly record struct LogLine(LogLevel Level, string Text)
{
    public override string ToString() => Level == LogLevel.Error ? "ERROR " + Text : Text;
}

/// <summary>
/// The debug log: console, an optional file, and an in-memory capture for tests. Nothing it meets stops the game: a
/// closed or full console or file is dropped (the other goes on), the file is never opened through a link and is
/// rotated at <see cref="MaxFileBytes"/> (one older file kept as "NAME.1"), and a listener that throws is reported once.
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>A log file this large is renamed to "NAME.1" (replacing the one before) and started afresh.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    private readonly object _gate = new();
    private StreamWriter? _file;
    private string? _filePath;
    private long _fileBytes;
    private readonly List<LogLine> _captured = new();
    private readonly HashSet<string> _once = new(StringComparer.Ordinal);
    private bool _consoleBroken;
    private volatile int _listenerThread;
    private bool _rotateFailed;

    public bool ToConsole { get; set; } = true;
    /// <summary>When true every line is kept in <see cref="Lines"/> (tests).</summary>
    public bool Capture { get; set; }
    /// <summary>Bytes at which the file rotates (tests make it small).</summary>
    public long RotateAtBytes { get; init; } = MaxFileBytes;
    /// <summary>Stamps each line with its local time of day: the host's clock (simulated in a headless run).</summary>
    public IWallClock Clock { get; init; } = new SystemWallClock();
    public event Action<LogLine>? LineWritten;

    public IReadOnlyList<LogLine> Lines { get { lock (_gate) return _captured.ToArray(); } }

    public void ClearCaptured() { lock (_gate) _captured.Clear(); }

    /// <summary>Appends to a log file; a file that cannot be opened (or is a link) costs one console line and nothing else.</summary>
    public void OpenFile(string path)
    {
        lock (_gate)
        {
            _filePath = Path.GetFullPath(path);
            if (!TryOpen()) ConsoleLine(LogLevel.Error, $"log file unavailable ({path}): {_openError}");
        }
    }

    private string? _openError;

    private bool TryOpen()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_filePath!)!);
            var stream = SafeFiles.OpenAppend(_filePath!, out _fileBytes);
            _file = new StreamWriter(stream) { AutoFlush = true };
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _openError = e.Message;
            _file = null;
            return false;
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>An error line the first time <paramref name="key"/> is met in this log, nothing later (a missing file asked for every frame).</summary>
    public void ErrorOnce(string key, string text)
    {
        lock (_gate) if (!_once.Add(key)) return;
        Error(text);
    }

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        lock (_gate) Emit(line);
        var listeners = LineWritten;
        // A listener that logs does not hear its own lines (it would never end).
        if (listeners is null || _listenerThread == Environment.CurrentManagedThreadId) return;
        int outer = _listenerThread;
        _listenerThread = Environment.CurrentManagedThreadId;
        try
        {
            // Each listener on its own: one that throws neither reaches the code that logged nor keeps the line from the others.
            foreach (var d in listeners.GetInvocationList())
            {
                try { ((Action<LogLine>)d)(line); }
                catch (Exception e)
                {
                    var who = $"{d.Method.DeclaringType?.Name}.{d.Method.Name}";
                    lock (_gate)
                        if (_once.Add("listener:" + d.Method.DeclaringType?.FullName + "." + d.Method.Name))
                            Emit(new LogLine(LogLevel.Error, $"{e.GetType().Name} in the log listener {who}: {e.Message}; its later failures are not listed"));
                }
            }
        }
        finally { _listenerThread = outer; }
    }

    // Under the gate.
    private void Emit(LogLine line)
    {
        if (Capture) _captured.Add(line);
        var stamped = $"{Clock.Now:HH:mm:ss.fff} {line}";
        if (ToConsole) ConsoleLine(line.Level, stamped);
        WriteFile(stamped);
    }

    private void ConsoleLine(LogLevel level, string text)
    {
        if (_consoleBroken) return;
        try
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(text);
            else Console.WriteLine(text);
        }
        // Closed (the reader went away) or full: the file and the game go on without it.
        catch (IOException) { _consoleBroken = true; }
        catch (UnauthorizedAccessException) { _consoleBroken = true; }   // a closed descriptor
        catch (ObjectDisposedException) { _consoleBroken = true; }
    }

    private void WriteFile(string stamped)
    {
        if (_file is null) return;
        try
        {
            if (_fileBytes + stamped.Length + 1 > RotateAtBytes && _fileBytes > 0 && !_rotateFailed) Rotate();
            _file?.WriteLine(stamped);
            _fileBytes += System.Text.Encoding.UTF8.GetByteCount(stamped) + 1;
        }
        catch (IOException) { CloseFile(); }
        catch (UnauthorizedAccessException) { CloseFile(); }
    }

    /// <summary>NAME becomes NAME.1 (the one before goes) and a fresh NAME starts; renames never follow links.</summary>
    private void Rotate()
    {
        CloseFile();
        // One that cannot be renamed (a folder in the way) goes on growing rather than being tried at every line.
        try { File.Move(_filePath!, _filePath + ".1", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _rotateFailed = true; }
        TryOpen();
    }

    private void CloseFile()
    {
        try { _file?.Dispose(); }
        catch (IOException) { }
        _file = null;
    }

    public void Dispose()
    {
        lock (_gate) CloseFile();
    }
}
