using GameEngine;

namespace BoatGame.Courses;

/// <summary>
/// Where the time trials keep what outlives a run: the best time per course and boat in the preferences (milliseconds,
/// under "best_time_COURSE_boatN"), and the best run's ghost in a file of its own beside them
/// ("ghosts/COURSE-boatN.ghost" in the data folder), written the way the preferences are (own temp file, flushed to
/// disk, renamed over) and read only as a regular file of at most <see cref="GhostFile.MaxBytes"/>. A ghost counts only
/// while it is the run of the saved best time.
/// </summary>
public sealed class CourseSaves(Preferences preferences, Log log)
{
    public static string BestKey(Course course, int boat) => $"best_time_{course.Id}_boat{boat}";

    /// <summary>The folder beside the preferences file.</summary>
    public string GhostFolder { get; } = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(preferences.FilePath))!, "ghosts");

    public string GhostPath(Course course, int boat) => Path.Combine(GhostFolder, $"{course.Id}-boat{boat}.ghost");

    /// <summary>The saved best time, or null when there is none (or it is not a time).</summary>
    public int? Best(Course course, int boat)
    {
        int ms = preferences.GetInt(BestKey(course, boat), -1);
        return ms > 0 ? ms : null;
    }

    /// <summary>
    /// The ghost of the saved best run, or null: none saved, or the file is missing. A file that cannot be read, is
    /// damaged, is another course's or boat's, or is not of the saved best time costs one line and is left as it is.
    /// </summary>
    public GhostRun? LoadGhost(Course course, int boat)
    {
        if (Best(course, boat) is not int best) return null;
        var path = GhostPath(course, boat);
        var read = SafeFiles.ReadAll(path, GhostFile.MaxBytes);
        if (read.Refusal == FileRefusal.Missing) return null;
        string? why;
        GhostRun? ghost = null;
        if (!read.Ok) why = read.Reason;
        else
        {
            ghost = GhostFile.Read(read.Bytes, course.Id, boat, course.Gates.Count, out why);
            if (ghost is not null && ghost.ResultMs != best)
            {
                why = $"it is a run of {TimeTexts.Result(ghost.ResultMs)}, not of the saved best {TimeTexts.Result(best)}";
                ghost = null;
            }
        }
        if (ghost is null) log.Error($"ghost file {path} ignored: {why}");
        return ghost;
    }

    /// <summary>
    /// Saves a new best: the ghost file first, then the time (so a time is never saved with an older run's ghost beside
    /// it). Nothing is written while the preferences cannot be saved. False when the ghost could not be written (the
    /// time is saved all the same, with one line).
    /// </summary>
    public bool SaveBest(Course course, int boat, int ms, ReadOnlySpan<int> splitsMs, ReadOnlySpan<int> quantizedPoses)
    {
        if (!preferences.SavingEnabled) return false;
        bool ghostSaved = false;
        var path = GhostPath(course, boat);
        if (quantizedPoses.Length > 0)
        {
            try
            {
                var bytes = GhostFile.Write(course.Id, boat, ms, splitsMs, quantizedPoses);
                Directory.CreateDirectory(GhostFolder);
                SafeFiles.WriteAllAtomic(path, bytes);
                ghostSaved = true;
                log.Info($"ghost saved: {path}, {quantizedPoses.Length / GhostPoses.Channels} poses in {bytes.Length} bytes");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                log.Error($"ghost file {path} not saved: {e.Message}");
            }
        }
        // An older run's ghost would only be refused beside the new time.
        if (!ghostSaved)
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        preferences.SetInt(BestKey(course, boat), ms);
        return ghostSaved;
    }
}
