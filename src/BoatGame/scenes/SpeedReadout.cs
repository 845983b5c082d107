using System.Globalization;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// The HUD's speed in knots with one decimal, from the boat's rigid-body speed. The text changes only when the shown
/// value does, and comes from a table made once, so driving formats nothing.
/// </summary>
public sealed class SpeedReadout : Component
{
    /// <summary>Knots per metre per second.</summary>
    public const float KnotsPerMetrePerSecond = 1.94384f;
    /// <summary>Largest value shown, in tenths of a knot (99.9 kn).</summary>
    public const int MaxTenths = 999;

    public Rigidbody? Body;
    public Text? Label;

    private int _shownTenths = -1;

    /// <summary>"0.0" … "99.9", the invariant decimal point whatever the device's culture; made once, never written.</summary>
    private static readonly string[] Table = BuildTable();

    /// <summary>Tenths of a knot shown for a speed in m/s, rounded and clamped to 0…<see cref="MaxTenths"/>.</summary>
    public static int TenthsOf(float metresPerSecond)
    {
        float t = metresPerSecond * KnotsPerMetrePerSecond * 10f;
        if (!(t > 0f)) return 0;
        return t >= MaxTenths ? MaxTenths : (int)MathF.Round(t);
    }

    protected override void OnStart() => Show();

    protected override void OnFrame() => Show();

    private void Show()
    {
        if (Label is null) return;
        int tenths = Body.Exists() ? TenthsOf(Body!.Velocity.Length()) : 0;
        if (tenths == _shownTenths) return;
        _shownTenths = tenths;
        Label.Value = Table[tenths];
    }

    private static string[] BuildTable()
    {
        var t = new string[MaxTenths + 1];
        for (int i = 0; i <= MaxTenths; i++) t[i] = (i / 10f).ToString("0.0", CultureInfo.InvariantCulture);
        return t;
    }
}
