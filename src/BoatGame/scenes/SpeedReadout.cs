using System.Globalization;
using System.Numerics;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// A speed in knots with one decimal, from the boat's rigid-body speed over the water (its horizontal speed), with a
/// minus sign while the boat goes astern. The text changes only when the shown value does, and comes from tables made
/// once, so driving formats nothing. The HUD and the cabin's digital readout each have one.
/// </summary>
public sealed class SpeedReadout : Component
{
    /// <summary>Knots per metre per second.</summary>
    public const float KnotsPerMetrePerSecond = 1.94384f;
    /// <summary>Largest value shown, in tenths of a knot (99.9 kn).</summary>
    public const int MaxTenths = 999;

    public Rigidbody? Body;
    public Text? Label;

    private int _shown = int.MinValue;

    /// <summary>"0.0" … "99.9", the invariant decimal point whatever the device's culture; made once, never written.</summary>
    private static readonly string[] Table = BuildTable("");

    /// <summary>"-0.1" … "-99.9" ("-0.0" is never shown).</summary>
    private static readonly string[] AsternTable = BuildTable("-");

    /// <summary>Tenths of a knot shown for a speed in m/s, rounded and clamped to 0…<see cref="MaxTenths"/>.</summary>
    public static int TenthsOf(float metresPerSecond)
    {
        float t = metresPerSecond * KnotsPerMetrePerSecond * 10f;
        if (!(t > 0f)) return 0;
        return t >= MaxTenths ? MaxTenths : (int)MathF.Round(t);
    }

    /// <summary>Going backwards along the bow at least this fast (m/s, about half a knot) counts as going astern.</summary>
    public const float AsternSpeed = 0.25f;

    /// <summary>
    /// Signed tenths of a knot for a body's velocity: its horizontal speed, negative while it goes backwards along
    /// <paramref name="forward"/> (a boat rocking at rest shows no sign that flickers).
    /// </summary>
    public static int SignedTenthsOf(Vector3 velocity, Vector3 forward)
    {
        int tenths = TenthsOf(new Vector2(velocity.X, velocity.Z).Length());
        return velocity.X * forward.X + velocity.Z * forward.Z < -AsternSpeed ? -tenths : tenths;
    }

    /// <summary>The text for signed tenths of a knot.</summary>
    public static string TextOf(int signedTenths) => signedTenths < 0 ? AsternTable[-signedTenths] : Table[signedTenths];

    protected override void OnStart() => Show();

    protected override void OnFrame() => Show();

    private void Show()
    {
        if (Label is null) return;
        int tenths = Body.Exists() ? SignedTenthsOf(Body!.Velocity, Body.Transform.Forward) : 0;
        if (tenths == _shown) return;
        _shown = tenths;
        Label.Value = TextOf(tenths);
    }

    private static string[] BuildTable(string sign)
    {
        var t = new string[MaxTenths + 1];
        for (int i = 0; i <= MaxTenths; i++) t[i] = sign + (i / 10f).ToString("0.0", CultureInfo.InvariantCulture);
        // No minus on a speed that shows as nought.
        t[0] = "0.0";
        return t;
    }
}
