using GameEngine;

namespace BoatGame.Boat;

/// <summary>
/// How fast the boat's engine turns: idle with the lever in neutral (whatever way the boat still has on), rising with
/// the throttle and with the speed it has built up, falling back when the lever comes home; nothing with the engine off. The engine has inertia (it spins up
/// and down over a fraction of a second) and each boat its own range. The engine sound pitches its loops by it and the
/// cabin's rev counter shows it.
/// </summary>
public sealed class EngineRevs : Component
{
    /// <summary>The engine this describes.</summary>
    public EngineTuning Tuning = EngineTuning.Default;

    // Lever travel inside ±0.15 engages neither throttle (the motion controller's dead band).
    private const float LeverDeadBand = 0.15f;
    // Of the load: the throttle's share; the rest is the speed command's share of its limit.
    private const float ThrottleShare = 0.65f;
    // Revs this close to their target (a tenth of a per cent of the pitch's rise) count as there.
    private const float SettledRevs = 2e-3f;

    private player? _boat;

    /// <summary>Load of the engine, 0 (idle or off) … 1 (full throttle at full speed).</summary>
    public float Revs { get; private set; }

    /// <summary>Crankshaft speed (rpm): 0 with the engine off, idle and up with the load.</summary>
    public float Rpm => _boat.Exists() && _boat!.EngineOn.Value ? Tuning.IdleRpm + (Tuning.MaxRpm - Tuning.IdleRpm) * Revs : 0f;

    /// <summary>Whether the lever is astern (the engine drives the propeller backwards).</summary>
    public bool Astern { get; private set; }

    protected override void OnStart() => _boat = GetComponent<player>();

    protected override void OnPhysicsStep()
    {
        if (!_boat.Exists()) return;
        var b = _boat!;
        float lever = b.slidervalue.Value;
        Astern = lever < -LeverDeadBand;
        float target = 0f;
        float throttle = MathF.Abs(lever) <= LeverDeadBand ? 0f : Math.Clamp((MathF.Abs(lever) - LeverDeadBand) / (1f - LeverDeadBand), 0f, 1f);
        // In neutral the engine idles, whatever way the boat still has on.
        if (b.EngineOn.Value && throttle > 0f)
        {
            float limit = b.speed >= 0f ? b.maxSpeed : -b.maxBackSpeed;
            float way = limit > 0f ? Math.Clamp(MathF.Abs(b.speed) / limit, 0f, 1f) : 0f;
            target = ThrottleShare * throttle + (1f - ThrottleShare) * way;
        }
        float rate = target > Revs ? Tuning.SpinUp : Tuning.SpinDown;
        Revs += (target - Revs) * (1f - MathF.Exp(-rate * GameTime.FixedStep));
        // Settled: exactly at the target, so a steady engine plays its loops at one steady pitch.
        if (MathF.Abs(target - Revs) < SettledRevs) Revs = target;
    }
}

/// <summary>An engine for <see cref="EngineRevs"/> and the engine sound.</summary>
/// <param name="IdleRpm">Crankshaft speed at idle.</param>
/// <param name="MaxRpm">At full load.</param>
/// <param name="SpinUp">How fast the revs close on a higher target, per second.</param>
/// <param name="SpinDown">How fast they fall to a lower one, per second.</param>
/// <param name="Pitch">The engine loops' pitch at idle: above 1 a smaller, busier engine, below 1 a bigger, deeper one.</param>
public readonly record struct EngineTuning(float IdleRpm, float MaxRpm, float SpinUp, float SpinDown, float Pitch)
{
    public static readonly EngineTuning Default = new(IdleRpm: 800f, MaxRpm: 5600f, SpinUp: 3f, SpinDown: 1.6f, Pitch: 1f);
}
