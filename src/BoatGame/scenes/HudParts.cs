using System.Numerics;
using BoatGame.Boat;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>Sizes a label's dark backing plate to the label's laid-out text, so the plate fits every language.</summary>
public sealed class LabelPlate : Component
{
    public Text? Label;
    public Image? Plate;
    /// <summary>Room on each side of the text, canvas units.</summary>
    public float Padding = 8f;
    /// <summary>The plate is never narrower than this, canvas units.</summary>
    public float MinWidth = 40f;

    private float _width = -1f;

    protected override void OnFrame()
    {
        if (Label is null || Plate is null) return;
        float w = MathF.Max(MinWidth, Label.Layout.Width + 2f * Padding);
        if (w == _width) return;
        _width = w;
        var r = (RectTransform)Plate.Transform;
        r.SizeDelta = new Vector2(w, r.SizeDelta.Y);
    }
}

/// <summary>
/// In tilt steering, shows how far the device is tilted: a needle on a dial over the place of the wheel, turned by the
/// tilt's angle (the sideways acceleration as a fraction of gravity), and the angle in degrees. Hidden in the other modes.
/// </summary>
public sealed class TiltGauge : Component
{
    /// <summary>The dial and everything on it, shown in tilt mode only.</summary>
    public GameObject? Dial;
    public RectTransform? Needle;
    public Text? Readout;
    /// <summary>The needle's travel each way, degrees on the dial, for a tilt of 90°.</summary>
    public float Sweep = 90f;

    private int _shownDegrees = int.MinValue;

    protected override void OnFrame()
    {
        bool tilt = Inputmanager.Inst.wheelStatus.Value == WheelStatus.Gsens;
        if (Dial is not null && Dial.ActiveSelf != tilt) Dial.SetActive(tilt);
        if (!tilt) return;
        float x = Math.Clamp(Runtime.Input.Acceleration.X, -1f, 1f);
        float angle = float.IsFinite(x) ? MathF.Asin(x) * 180f / MathF.PI : 0f;
        // Tilted right (x > 0) turns the needle clockwise, as the wheel turns.
        if (Needle is not null) Needle.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle / 90f * Sweep * MathF.PI / 180f);
        int degrees = (int)MathF.Round(angle);
        if (degrees == _shownDegrees || Readout is null) return;
        _shownDegrees = degrees;
        Readout.Value = Degrees(degrees);
    }

    // Made once per whole degree shown; −90 … 90.
    private static readonly string[] DegreeTexts = MakeDegrees();

    private static string[] MakeDegrees()
    {
        var t = new string[181];
        for (int i = 0; i < t.Length; i++) t[i] = $"{Math.Abs(i - 90)}°";
        return t;
    }

    internal static string Degrees(int degrees) => DegreeTexts[Math.Clamp(degrees, -90, 90) + 90];
}

/// <summary>
/// Shows <see cref="Target"/> exactly while <see cref="Other"/> is shown: a backing under a control that others switch.
/// It sits on an object of its own that stays active.
/// </summary>
public sealed class ShownWith : Component
{
    public GameObject? Target;
    public GameObject? Other;

    protected override void OnFrame()
    {
        if (!Target.Exists()) return;
        bool shown = Other.Exists() && Other!.ActiveInHierarchy;
        if (Target!.ActiveSelf != shown) Target.SetActive(shown);
    }
}
