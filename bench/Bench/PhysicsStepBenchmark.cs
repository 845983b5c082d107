using System.Numerics;
using BenchmarkDotNet.Attributes;
using BoatGame.Boat;
using GameEngine;

namespace Bench;

/// <summary>
/// One physics step of a floating, boat-like body (16 buoyancy voxels) among 20 static colliders, run as one headless
/// frame of 0.02 s (which holds exactly one physics step). Targets: at most 50 µs and 0 bytes allocated per step.
/// Run: dotnet run -c Release --project bench/Bench -- --filter '*PhysicsStep*' --job short
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(captureLog: false);
        var rt = _host.Runtime;
        rt.Build(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                // Buoys and rocks in a ring 30 m out, clear of the boat.
                float a = i * MathF.Tau / 20f;
                var o = rt.CreateObject($"prop {i}");
                o.Transform.Position = new Vector3(30f * MathF.Sin(a), 0f, 30f * MathF.Cos(a));
                if (i % 2 == 0) o.AddComponent<BoxCollider>().Size = new Vector3(2f, 3f, 2f);
                else o.AddComponent<SphereCollider>().Radius = 1f;
            }

            var boat = rt.CreateObject("boat");
            boat.Transform.Position = new Vector3(0f, 0.1f, 0f);
            boat.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 0.5f, 3.5f);
            var body = boat.AddComponent<Rigidbody>();
            body.Mass = 500f;
            // 27 samples welded down to the default limit of 16.
            boat.AddComponent<Swimer>().slicesPerAxis = 3;
        });
        // Let it settle afloat and let the JIT see the loop.
        for (int i = 0; i < 2000; i++) _host.Frame(GameTime.FixedStep);
    }

    [Benchmark]
    public void OnePhysicsStep() => _host.Frame(GameTime.FixedStep);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
