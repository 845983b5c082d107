namespace GameEngine;

/// <summary>
/// One running game per data folder: a second instance would save its stale copy of every value over the first one's.
/// A host claims the folder before it reads or writes anything there and holds it for the run (the lock goes with the
/// process, however it ends).
/// </summary>
public static class DataFolderLock
{
    /// <summary>The exit code of a run that found its data folder taken.</summary>
    public const int AlreadyRunningExitCode = 4;

    /// <summary>The one line for a second instance.</summary>
    public static string AlreadyRunningMessage(string folder) =>
        $"the game is already running with the data folder {folder}; this one exits without changing anything";

    /// <summary>
    /// The lock on <paramref name="folder"/>, or null: with <paramref name="taken"/> true when another run holds it, else
    /// when it cannot be locked at all (a folder that cannot be made or locked costs its own lines later, not the run).
    /// </summary>
    public static IDisposable? Claim(string folder, out bool taken)
    {
        taken = false;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return SafeFiles.TryLockFolder(folder, out taken, out _);
    }
}
