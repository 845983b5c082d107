/*
 * Finds the repository's sounds folder once per process and serves the clips in it to the tests,
 * parsing each name on first request and sharing the result through a locked cache.
 */
namespace SoundGen.Tests;

/// <summary>The clips committed under src/BoatGame/assets/sounds.</summary>
internal static class Committed
{
    public static readonly string Directory = FindSounds();

    private static readonly Dictionary<string, Wav> Cache = [];

    public static string PathOf(string name) => Path.Combine(Directory, name + ".wav");

    public static Wav Load(string name)
    {
        // Test classes can run in parallel, and Dictionary does not allow concurrent writes.
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var w))
            {
                w = Wav.Load(PathOf(name));
                Cache[name] = w;
            }
            return w;
        }
    }

    private static string FindSounds()
    {
        // The Directory field hides the framework class here, hence the full name.
        string root = RepoPaths.FindRoot(AppContext.BaseDirectory, System.IO.Directory.GetCurrentDirectory())
            ?? throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
        return Path.Combine(root, RepoPaths.SoundsRelative);
    }

    public static TheoryData<string> AllClips() => [.. SoundLibrary.ClipNames];

    public static TheoryData<string> Loops() => [.. SoundLibrary.LoopNames];
}
