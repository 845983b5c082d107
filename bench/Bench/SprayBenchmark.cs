using BenchmarkDotNet.Attributes;
using BoatGame;
using BoatGame.Boat;
using BoatGame.Scenes;
using GameEngine;
using MobilePlatform;

namespace Bench;

/// <summary>
/// The spray's own work in one frame: every droplet of a busy pool flown on and its quad rewritten to face the camera
/// (boat 3 at full speed in a choppy sea, the pool nearly full). Drawing it is measured in the window:
/// <c>--bench-frames 1200 --bench-leave-out spray</c>. Target for both together: at most 1 ms of a frame, 0 bytes.
/// Run: dotnet run -c Release --project bench/Bench -- --filter '*Spray*' --job short
/// </summary>
[MemoryDiagnoser]
public class SprayBenchmark
{
    private HeadlessHost _host = null!;
    private Spray _spray = null!;

    [GlobalSetup]
    public void Setup()
    {
        var settings = new GameSettings { FirstScene = SceneIndex.Water, Sea = SeaState.Choppy, Boat = 3 };
        _host = new HeadlessHost(new BoatGameApp(settings, rt => MobileSimulation.Install(rt, new AdSimulationOptions())), captureLog: false);
        _host.Runtime.Input.SetKey(Key.W, true);
        _host.Advance(12.0);
        _spray = WaterScene.Last!.Boat.Spray;
        if (_spray.Alive < 50) throw new InvalidOperationException($"only {_spray.Alive} droplets fly");
    }

    // Little enough time that the droplets stay in the air over the benchmark's many calls.
    [Benchmark]
    public void OneFrameOfSpray() => _spray.Fly(1e-6f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
