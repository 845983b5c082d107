namespace GameEngine;

public enum LogLevel { Info, Error }

public readonly record struct LogLine(LogLevel Level, string Text)
{
    public override string ToString() => Level == LogLevel.Error ? "ERROR " + Text : Text;
}

/// <summary>The debug log: console, an optional file, and an in-memory capture for tests.</summary>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _file;
    private readonly List<LogLine> _captured = new();

    public bool ToConsole { get; set; } = true;
    /// <summary>When true every line is kept in <see cref="Lines"/> (tests).</summary>
    public bool Capture { get; set; }
    public event Action<LogLine>? LineWritten;

    public IReadOnlyList<LogLine> Lines { get { lock (_gate) return _captured.ToArray(); } }

    public void ClearCaptured() { lock (_gate) _captured.Clear(); }

    /// <summary>Appends to a log file; a file that cannot be opened costs one console line and nothing else.</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log file unavailable ({path}): {e.Message}");
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        lock (_gate)
        {
            if (Capture) _captured.Add(line);
            var stamped = $"{DateTime.Now:HH:mm:ss.fff} {line}";
            if (ToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(stamped);
                else Console.WriteLine(stamped);
            }
            try { _file?.WriteLine(stamped); }
            catch (IOException) { _file = null; }
        }
        LineWritten?.Invoke(line);
    }

    public void Dispose()
    {
        lock (_gate) { _file?.Dispose(); _file = null; }
    }
}
