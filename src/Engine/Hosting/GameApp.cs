namespace GameEngine;

/// <summary>A game as the hosts see it: it registers its scenes and services on a fresh runtime.</summary>
public interface IGameApp
{
    /// <summary>Folder name under the user's data folder.</summary>
    string DataFolderName { get; }

    /// <summary>Names the data folder had in earlier versions; a save found under one is carried over.</summary>
    IReadOnlyList<string> FormerDataFolderNames => [];

    void Configure(Runtime runtime);

    /// <summary>
    /// Work that needs neither a runtime nor the window (making pictures in code, say), which a host may run on another
    /// thread while its window opens; it must be safe to run beside the host's own start-up.
    /// </summary>
    void Prepare() { }

    /// <summary>The scene a run starts in.</summary>
    int FirstScene => 0;
}

/// <summary>Command-line options every host understands.</summary>
public sealed record HostOptions
{
    public string? DataDir { get; init; }
    public string? Language { get; init; }
    public string? LogFile { get; init; }
    public string? RecordAudio { get; init; }
    public string? Script { get; init; }
    /// <summary>A script given as text, played when <see cref="Script"/> names no file (a launcher's built-in one).</summary>
    public string? ScriptText { get; init; }
    /// <summary>Frame-rate cap for this run (0: none); null leaves it to the game's display settings.</summary>
    public int? Fps { get; init; }
    public string? Screenshot { get; init; }
    public double ScreenshotAt { get; init; } = 1.0;
    /// <summary>More screenshots: (run time in seconds, PNG path) each.</summary>
    public IReadOnlyList<(double At, string Path)> Screenshots { get; init; } = [];
    public double? QuitAfter { get; init; }
    public int? BenchFrames { get; init; }
    /// <summary>A quality level for this run (null leaves the game's own).</summary>
    public QualityLevel? Quality { get; init; }
    /// <summary>With <see cref="BenchFrames"/>: also replay each frame's draw calls without the meshes of this name, to see what drawing them costs.</summary>
    public string? BenchLeaveOut { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>Fixed seed for the platform's random numbers (0 = from the clock).</summary>
    public int Seed { get; init; }

    public string ResolveDataDir(IGameApp app) =>
        Path.GetFullPath(DataDir ?? DataFolder.ForThisUser(app.DataFolderName, app.FormerDataFolderNames));
}
