namespace SoundGen;

/// <summary>Finds the repository root (the folder holding Directory.Build.props and src/BoatGame).</summary>
public static class RepoPaths
{
    public const string SoundsRelative = "src/BoatGame/assets/sounds";

    public static string? FindRoot(params string[] startDirectories)
    {
        foreach (string start in startDirectories)
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))
                    && Directory.Exists(Path.Combine(dir.FullName, "src", "BoatGame")))
                {
                    return dir.FullName;
                }
            }
        }
        return null;
    }

    /// <summary>The sounds folder of the repository that holds the current directory or this tool.</summary>
    public static string? DefaultSoundsDirectory()
    {
        string? root = FindRoot(Directory.GetCurrentDirectory(), AppContext.BaseDirectory);
        return root is null ? null : Path.Combine(root, SoundsRelative);
    }
}
