using BenchmarkDotNet.Attributes;
using BoatGame;
using BoatGame.Boat;
using GameEngine;
using MobilePlatform;

namespace Bench;

/// <summary>
/// One physics step of the real water scene, built headless as <c>--scene 3 --sea …</c> builds it: every physics-step
/// hook (the boat's controller, buoyancy, hull forces and engine, the buoyancy of the buoys near it, the water detector,
/// the sea grid and the edge) and the Jitter2 step with the islands, rocks, pier, turbines, buoys and the water volume,
/// in each sea state. The boat drives the launcher's benchmark circle (lever full ahead, wheel hard to port, engine on).
/// Targets: at most 50 µs and 0 bytes per step.
/// Run: dotnet run -c Release --project bench/Bench -- --filter '*WaterScenePhysics*' --job short
/// </summary>
[MemoryDiagnoser]
public class WaterScenePhysicsBenchmark
{
    private HeadlessHost _host = null!;

    [Params(SeaState.Calm, SeaState.Light, SeaState.Choppy)]
    public SeaState Sea { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var settings = new GameSettings { FirstScene = SceneIndex.Water, Sea = Sea };
        _host = new HeadlessHost(new BoatGameApp(settings, rt => MobileSimulation.Install(rt, new AdSimulationOptions())), captureLog: false);
        var input = _host.Runtime.Input;
        input.SetKey(Key.W, true);
        input.SetKey(Key.A, true);
        // 10 s of whole frames: the lever and the wheel reach their stops, the boat gets up to speed on its circle.
        _host.Advance(10.0);
        if (!(_host.Runtime.FindObjectOfType<BoatGame.Boat.player>() is { } boat && boat.EngineOn.Value))
            throw new InvalidOperationException("the water scene has no running boat");
        // Then the steps alone, until the JIT has tiered them up.
        for (int i = 0; i < 5000; i++) _host.Runtime.StepPhysicsOnce();
    }

    [Benchmark]
    public void OneWaterScenePhysicsStep() => _host.Runtime.StepPhysicsOnce();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
