namespace BoatGame;

/// <summary>
/// The drive the launcher's benchmark mode measures when it has no script of its own, and the drive whose every
/// physics step the determinism test pins: the water scene with the engine on by itself, the throttle pushed to full
/// ahead (W held moves it all the way in 1 s) and the wheel hard to port (A held). The keys stay held after the script
/// has run out, so the measured frames are of a boat at about 9 m/s turning an 18 m circle in open water west of the
/// start, touching nothing, while the chase camera sweeps every direction.
/// </summary>
public static class BenchDrive
{
    public const string Script = """
        at 0.5
        key down W
        at 1.0
        key down A
        # Repeated only so the script runs out here: measuring starts once the boat is up to speed on its circle.
        at 8.0
        key down A
        """;
}
