using System.Globalization;
using BoatGame;
using BoatGame.Scenes;
using GameEngine;
using MobilePlatform;

namespace GoldenDrive;

/// <summary>What a drive left: the hash of every physics step's boat pose, the number of steps, and where it ended.</summary>
public readonly record struct DriveResult(ulong Hash, int Steps, float X, float Z)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Hash:x16} {Steps} {X:R} {Z:R}");

    public static DriveResult Parse(string line)
    {
        var p = line.Trim().Split(' ');
        return new DriveResult(ulong.Parse(p[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
            int.Parse(p[1], CultureInfo.InvariantCulture), float.Parse(p[2], CultureInfo.InvariantCulture),
            float.Parse(p[3], CultureInfo.InvariantCulture));
    }
}

/// <summary>
/// The launcher's benchmark drive on the water, headless at 60 frames a second of simulated time and wall clock, with
/// the boat's pose (position and rotation, bit for bit) folded into one hash after every physics step.
/// </summary>
public static class Drive
{
    public const double Seconds = 20.0;
    private const float FrameTime = 1f / 60f;

    public static DriveResult Run()
    {
        using var host = new HeadlessHost(
            new BoatGameApp(new GameSettings { Ads = AdsMode.Off, FirstScene = SceneIndex.Water }, rt => MobileSimulation.Install(rt, new AdSimulationOptions())),
            captureLog: false);
        var boat = (WaterScene.Last ?? throw new InvalidOperationException("the water scene did not build")).Boat.Object.Transform;
        var script = new InputScriptPlayer(InputScript.Parse(BenchDrive.Script));
        var rt = host.Runtime;
        ulong hash = 14695981039346656037UL;
        int steps = 0;
        long seen = rt.Time.PhysicsStepCount;
        while (rt.Time.UnscaledTime < Seconds)
        {
            script.Apply(rt, rt.Time.UnscaledTime + FrameTime);
            host.Frame(FrameTime);
            // A frame of 1/60 s holds at most one step of 0.02 s.
            if (rt.Time.PhysicsStepCount == seen) continue;
            seen = rt.Time.PhysicsStepCount;
            steps++;
            var p = boat.Position;
            var q = boat.Rotation;
            foreach (var f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W]) hash = Fold(hash, BitConverter.SingleToUInt32Bits(f));
        }
        return new DriveResult(hash, steps, boat.Position.X, boat.Position.Z);
    }

    // FNV-1a over the four bytes of each value.
    private static ulong Fold(ulong hash, uint value)
    {
        for (int i = 0; i < 4; i++)
        {
            hash ^= (value >> (8 * i)) & 0xFF;
            hash *= 1099511628211UL;
        }
        return hash;
    }
}

internal static class Program
{
    /// <summary>Prints the drive's result on one line: hash, steps, end x and z.</summary>
    public static int Main()
    {
        Console.WriteLine(Drive.Run());
        return 0;
    }
}
