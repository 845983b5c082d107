using System.Globalization;
using System.Numerics;
using BoatGame.Boat;
using BoatGame.Controls;
using BoatGame.Scenes;
using GameEngine;

namespace BoatGame.Tests.Scenes;

public sealed class WaterHudTests
{
    private static Rect ScreenRect(Component c)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        ((RectTransform)c.transform).GetWorldCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return new Rect(min, max);
    }

    private readonly record struct Rect(Vector2 Min, Vector2 Max)
    {
        public Vector2 Centre => (Min + Max) / 2;
    }

    [Theory]
    [InlineData(WheelStatus.btn)]
    [InlineData(WheelStatus.wheel)]
    public void EveryControl_StaysClearOfTheBannerAndOnScreen(WheelStatus mode)
    {
        using var f = new WaterSceneFixture(mode: mode);
        // What is hidden by its group's opacity is not drawn (a start-gate board out of sight, the run panel between runs).
        var drawn = f.Rt.UI.DrawList.Where(g => g.isActiveAndEnabled && g.transform.IsChildOf(f.Hud.Canvas.transform) &&
            UISystem.GroupAlpha(g.transform) > 0.001f).ToList();
        Assert.True(drawn.Count > 15);
        foreach (var g in drawn)
        {
            var r = ScreenRect(g);
            Assert.True(r.Min.Y >= 60f - 0.5f, $"{g.gameObject.name} reaches down to {r.Min.Y} px, into the banner");
            Assert.True(r.Min.X >= -0.5f && r.Max.X <= 1280.5f && r.Max.Y <= 720.5f, $"{g.gameObject.name} leaves the screen: {r}");
        }
    }

    [Fact]
    public void TheControls_SitWhereTheArtDirectionPutsThem()
    {
        using var f = new WaterSceneFixture(mode: WheelStatus.btn);
        var h = f.Hud;
        Assert.True(ScreenRect(h.Lever).Centre.X > 1100f, "lever on the right edge");
        Assert.True(ScreenRect(h.Lever).Max.Y - ScreenRect(h.Lever).Min.Y > 300f, "a tall lever");
        Assert.True(ScreenRect(h.LeftButton.GetComponent<Image>()!).Centre.X < 400f, "arrows on the left");
        Assert.True(ScreenRect(h.RightButton.GetComponent<Image>()!).Centre.X < 400f);
        foreach (var m in h.ModeButtons)
        {
            var r = ScreenRect(m);
            Assert.True(r.Centre.X < 400f && r.Centre.Y > 560f, $"mode button {m.value} top left: {r}");
        }
        foreach (var b in new Component[] { h.EngineButton, h.CabinButton, h.BackButton })
        {
            var r = ScreenRect(b);
            Assert.True(r.Centre.X > 880f && r.Centre.Y > 560f, $"{b.gameObject.name} top right: {r}");
        }
        var speed = ScreenRect(h.Speed);
        Assert.InRange(speed.Centre.X, 600f, 680f);
        Assert.True(speed.Centre.Y > 600f);
    }

    [Fact]
    public void TheLever_IsATallSliderFromAsternToAhead()
    {
        using var f = new WaterSceneFixture();
        var lever = f.Hud.Lever;
        Assert.Same(lever, f.Player.slidervalue);
        Assert.Equal(-1f, lever.minValue);
        Assert.Equal(1f, lever.maxValue);
        Assert.Equal(SliderDirection.BottomToTop, lever.direction);
        Assert.Equal(0f, lever.value);

        // Pressing the lever's top end sets full ahead and engages the ahead throttle; its knob follows.
        var r = ScreenRect(lever);
        f.Input.pointerPosition = new Vector2(r.Centre.X, r.Max.Y - 1f);
        f.Input.pointerDown = true;
        f.Steps(2);
        Assert.InRange(lever.value, 0.98f, 1f);
        Assert.True(f.Player.Gaz);
        var knob = lever.handleRect!;
        Assert.Equal(WaterHud.LeverTravel * lever.value, knob.anchoredPosition.Y, 2);
        Assert.NotEqual(Color.White, knob.GetComponent<Image>()!.color);
        f.Release();
        Assert.Equal(Color.White, knob.GetComponent<Image>()!.color);

        f.Input.pointerPosition = new Vector2(r.Centre.X, r.Min.Y + 1f);
        f.Input.pointerDown = true;
        f.Steps(2);
        f.Release();
        Assert.InRange(lever.value, -1f, -0.98f);
        Assert.True(f.Player.BackGaz);
    }

    [Fact]
    public void TheArrowButtons_SteerWhileHeldAndShowTheirPressedPictures()
    {
        using var f = new WaterSceneFixture(mode: WheelStatus.btn);
        var left = f.Hud.LeftButton;
        Assert.Equal("wheelbtn", f.Hud.SteeringButtons.tag);
        Assert.True(f.Hud.SteeringButtons.activeInHierarchy);
        Assert.False(f.Hud.WheelObject.activeInHierarchy);
        var image = left.GetComponent<Image>()!;
        var normal = image.sprite;

        f.Press(image);
        f.Steps(25);
        Assert.Equal(rotate.left, f.Player.WheelCollider_Status);
        Assert.True(f.Player.rotationAngular.Value >= 1f);
        Assert.NotSame(normal, image.sprite);
        Assert.EndsWith("_pressed", image.sprite!.Name, StringComparison.Ordinal);
        // The indicator shows the input: turned a half turn counter-clockwise.
        Assert.InRange(ZTurn(f.Hud.Indicator.transform), 170f, 180f);

        f.Release();
        Assert.Equal(rotate.none, f.Player.WheelCollider_Status);
        Assert.Equal(0f, f.Player.rotationAngular.Value);
        Assert.Same(normal, image.sprite);
    }

    private static float ZTurn(Transform t)
    {
        float z = t.eulerAngles.Z;
        return MathF.Abs(z > 180f ? z - 360f : z);
    }

    [Fact]
    public void TheModeButtons_SwitchBetweenArrowsWheelAndTilt()
    {
        using var f = new WaterSceneFixture();
        var modes = f.Hud.ModeButtons;
        Assert.Equal([WheelStatus.btn, WheelStatus.wheel, WheelStatus.Gsens], modes.Select(m => m.value));
        Assert.Equal("wheel", f.Hud.WheelObject.tag);
        Assert.True(f.Hud.WheelObject.activeInHierarchy);
        Assert.False(f.Hud.SteeringButtons.activeInHierarchy);
        Assert.Same(modes[1].selected, modes[1].GetComponent<Image>()!.sprite);
        Assert.Same(modes[0].normal, modes[0].GetComponent<Image>()!.sprite);

        f.Tap(modes[0]);
        Assert.Equal(WheelStatus.btn, Inputmanager.Inst.wheelStatus.Value);
        Assert.True(f.Hud.SteeringButtons.activeInHierarchy);
        Assert.False(f.Hud.WheelObject.activeInHierarchy);
        Assert.Same(modes[0].selected, modes[0].GetComponent<Image>()!.sprite);
        Assert.Same(modes[1].normal, modes[1].GetComponent<Image>()!.sprite);

        f.Tap(modes[2]);
        Assert.False(f.Hud.SteeringButtons.activeInHierarchy);
        Assert.False(f.Hud.WheelObject.activeInHierarchy);
        // Tilt: the device's sideways reading steers.
        f.Input.acceleration = new Vector3(0.4f, 0f, -0.9f);
        f.Step();
        Assert.Equal(rotate.right, f.Player.WheelCollider_Status);
        Assert.Equal(0.4f, f.Player.rotationAngular.Value, 4);
    }

    [Fact]
    public void TheWheel_TurnedByAFinger_Steers()
    {
        using var f = new WaterSceneFixture();
        var centre = ScreenRect(f.Hud.Wheel).Centre;
        var wheel = f.Hud.Wheel;
        // A quarter turn clockwise from the top: right, half the magnitude.
        f.Input.pointerPosition = centre + new Vector2(0f, 90f);
        f.Input.pointerDown = true;
        f.Step();
        for (int a = 90; a >= 0; a -= 15)
        {
            float r = a * MathF.PI / 180f;
            f.Input.pointerPosition = centre + 90f * new Vector2(MathF.Cos(r), MathF.Sin(r));
            f.Step();
        }
        Assert.Equal(rotate.right, f.Player.WheelCollider_Status);
        Assert.Equal(0.5f, f.Player.rotationAngular.Value, 2);
        Assert.Equal(0.5f, wheel.GetRotationNorm(), 2);
        f.Release();
        Assert.Equal(rotate.none, f.Player.WheelCollider_Status);
    }

    [Fact]
    public void TheEngineButton_StartsOnAndToggles()
    {
        using var f = new WaterSceneFixture();
        var image = f.Hud.EngineButton.GetComponent<Image>()!;
        Assert.True(f.Player.EngineOn.Value);
        Assert.Same(f.Hud.Engine.on, image.sprite);
        f.Press(f.Hud.EngineButton);
        Assert.True(f.Hud.EngineButton.IsPressed);
        Assert.NotEqual(f.Hud.EngineButton.normalColor, f.Hud.EngineButton.CurrentTint);
        f.Release();
        Assert.False(f.Player.EngineOn.Value);
        Assert.Same(f.Hud.Engine.off, image.sprite);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheCabinButton_SwitchesToTheCabinCameraAndTheBoatsCockpit(int boat)
    {
        using var f = new WaterSceneFixture(boat);
        Assert.True(f.Boat.Chase.isActiveAndEnabled);
        Assert.False(f.Boat.Cabin.isActiveAndEnabled);
        Assert.False(f.Hud.CabinLayer.activeInHierarchy);

        f.Tap(f.Hud.CabinButton);
        Assert.True(f.Player.isCabine);
        Assert.False(f.Boat.Chase.isActiveAndEnabled);
        Assert.True(f.Boat.Cabin.isActiveAndEnabled);
        Assert.True(f.Hud.CabinPicture.isActiveAndEnabled);
        Assert.Equal($"cabin_{boat}", f.Hud.CabinPicture.sprite!.Name);
        Assert.False(f.Player.boat!.activeSelf);
        // The cabin camera rides inside the hull at the helm, above the waterline.
        var eye = f.Boat.Cabin.transform.position;
        Assert.True(f.Boat.Hull.bounds.Contains(eye with { Y = 0f }));
        Assert.InRange(eye.Y, 0.8f, 2.5f);
        // The cockpit lies under the controls.
        Assert.True(f.Hud.CabinPicture.GetComponentInParentCanvas().sortingOrder < f.Hud.Canvas.sortingOrder);

        f.Tap(f.Hud.CabinButton);
        Assert.False(f.Player.isCabine);
        Assert.True(f.Boat.Chase.isActiveAndEnabled);
        Assert.False(f.Hud.CabinLayer.activeInHierarchy);
        Assert.True(f.Player.boat.activeSelf);
    }

    [Fact]
    public void TheChaseCamera_RidesBehindAndAboveTheBoat()
    {
        using var f = new WaterSceneFixture(1, at: WaterSceneFixture.OpenLane);
        f.Seconds(3f);
        var cam = f.Boat.Chase.transform;
        var boat = f.BoatTransform;
        var local = boat.InverseTransformPoint(cam.position);
        Assert.True(local.Z < -5f, $"behind: {local}");
        Assert.True(local.Y > 2f, $"above: {local}");
        // Looking at the boat: it lies ahead of the camera, a little below its axis.
        var toBoat = Vector3.Normalize(boat.position - cam.position);
        Assert.True(Vector3.Dot(toBoat, cam.forward) > 0.95f);
        Assert.Same(boat, f.Boat.Rig.target);
        Assert.True(f.Boat.Rig.transform.interpolate && boat.interpolate, "both move in physics steps and are drawn interpolated");
    }

    [Fact]
    public void TheBackButton_LeavesForTheStartMenu()
    {
        using var f = new WaterSceneFixture();
        f.Tap(f.Hud.BackButton);
        f.Step();
        Assert.Equal((int)SceneIndex.Menu, f.Rt.activeScene.buildIndex);
    }

    [Fact]
    public void TheSpeedReadout_ShowsKnotsWithOneDecimal()
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var f = new WaterSceneFixture(2, at: WaterSceneFixture.OpenLane);
            f.Hud.Lever.value = 1f;
            f.Seconds(3f);
            float knots = f.Body.velocity.Length() * 1.94384f;
            string shown = f.Hud.Speed.label!.text;
            Assert.Matches(@"^\d{1,2}\.\d$", shown);
            Assert.Equal(MathF.Round(knots, 1), float.Parse(shown, CultureInfo.InvariantCulture), 1);
            Assert.True(knots > 15f);
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(1f, 19)]
    [InlineData(10f, 194)]
    [InlineData(60f, 999)]
    [InlineData(float.NaN, 0)]
    public void SpeedInTenthsOfAKnot_RoundsAndClamps(float metresPerSecond, int tenths) =>
        Assert.Equal(tenths, SpeedReadout.TenthsOf(metresPerSecond));

    [Fact]
    public void F1_ShowsTheKeyHelpOverTheHud()
    {
        using var f = new WaterSceneFixture();
        f.Input.SetKey(Key.F1, true);
        f.Step();
        f.Input.SetKey(Key.F1, false);
        f.Step();
        var help = f.Hud.Keys.HelpPanel;
        Assert.NotNull(help);
        Assert.True(help!.activeInHierarchy);
        Assert.True(help.transform.IsChildOf(f.Hud.Canvas.transform));
    }

    [Fact]
    public void TheDesktopKeys_DriveThroughTheOnScreenControls()
    {
        using var f = new WaterSceneFixture(mode: WheelStatus.btn);
        var k = f.Hud.Keys;
        Assert.Same(f.Hud.Lever, k.lever);
        Assert.Same(f.Hud.LeftButton, k.leftButton);
        Assert.Same(f.Hud.RightButton, k.rightButton);
        Assert.Same(f.Hud.Wheel, k.wheel);
        Assert.Same(f.Hud.EngineButton, k.engineButton);
        Assert.Same(f.Hud.CabinButton, k.cabinButton);
        Assert.Equal(3, k.modeButtons.Count);

        f.Input.SetKey(Key.W, true);
        f.Seconds(0.5f);
        f.Input.SetKey(Key.W, false);
        Assert.True(f.Hud.Lever.value > 0.3f);
        f.Input.SetKey(Key.D, true);
        f.Steps(3);
        Assert.Equal(rotate.right, f.Player.WheelCollider_Status);
        f.Input.SetKey(Key.D, false);
        f.Input.SetKey(Key.C, true);
        f.Step();
        f.Input.SetKey(Key.C, false);
        f.Step();
        Assert.True(f.Player.isCabine);
    }

    [Fact]
    public void DrivingAndTurning_AllocatesNothingOnceWarm()
    {
        using var f = new WaterSceneFixture(3, WheelStatus.btn, at: WaterSceneFixture.OpenLane);
        f.Hud.Lever.value = 1f;
        f.Seconds(3f);
        f.Press(f.Hud.RightButton.GetComponent<Image>()!);
        f.Seconds(2f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Steps(150);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(f.Boat.Wake.Visible > 5, "the wake shows while under way");
    }

    [Fact]
    public void TheWake_ShowsOnlyWhileUnderWay()
    {
        using var f = new WaterSceneFixture(1, at: WaterSceneFixture.OpenLane);
        f.Seconds(3f);
        Assert.Equal(0, f.Boat.Wake.Visible);
        int pool = f.Boat.Wake.transform.childCount;
        f.Hud.Lever.value = 1f;
        f.Seconds(3f);
        Assert.True(f.Boat.Wake.Visible > 5);
        Assert.Equal(pool, f.Boat.Wake.transform.childCount);
        f.Hud.Lever.value = 0f;
        f.Seconds(12f);
        Assert.Equal(0, f.Boat.Wake.Visible);
    }
}

internal static class HudTestExtensions
{
    public static bool IsChildOf(this Transform t, Transform ancestor)
    {
        for (var x = t; x is not null; x = x.parent) if (x == ancestor) return true;
        return false;
    }

    public static Canvas GetComponentInParentCanvas(this Component c)
    {
        for (var x = c.transform; x is not null; x = x.parent)
            if (x.gameObject.GetComponent<Canvas>() is { } canvas) return canvas;
        throw new InvalidOperationException("no canvas");
    }
}
