namespace BoatGame.Desktop;

/// <summary>
/// The drive the benchmark mode measures when it has no script of its own: the water scene, the engine on by itself,
/// the lever pushed to full ahead (W for 1 s moves it all the way), a touch of starboard wheel, then the wheel hard to
/// port. The keys stay held when the script runs out, so the measured frames are of a boat under way turning circles
/// in the open water to port of the start, clear of the pier and the home island.
/// </summary>
internal static class BenchDrive
{
    public const int Scene = 3;

    public const string Script = """
        at 0.5
        key down W
        at 2.0
        key down D
        at 3.0
        key up D
        key down A
        """;
}
