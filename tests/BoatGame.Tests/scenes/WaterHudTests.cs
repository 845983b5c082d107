/*
 * Checks the on-screen controls of the water scene in three ways: where they are drawn, whether
 * their labels can be read, and what they do to the boat. Most tests build a scene, act through
 * the fixture's pointer, keys or device tilt, step the simulation so that the input is taken up,
 * then read the boat's state or the drawn rectangles. Shared helpers turn UI elements into pixel
 * boxes and colours into contrast ratios. The last class projects the boat's box through the chase
 * camera to check that it stays in view above the banner.
 */
using System.Globalization;
using System.Numerics;
using BoatGame.Boat;
using BoatGame.Controls;
using BoatGame.Scenes;
using GameEngine;

namespace BoatGame.Tests.Scenes;

public sealed class WaterHudTests
{
    /// <summary>
    /// Gives the upright pixel box round an element, with y growing upward from the bottom of the
    /// screen. Taking the extremes of all four corners keeps it right for a turned element too. The
    /// element must sit on a RectTransform, or the cast throws.
    /// </summary>
    private static Rect ScreenRect(Component c)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        ((RectTransform)c.Transform).GetWorldCorners(corners);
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
        var drawn = f.Rt.UI.DrawList.Where(g => g.IsActiveAndEnabled && g.Transform.IsChildOf(f.Hud.Canvas.Transform) &&
            UISystem.GroupAlpha(g.Transform) > 0.001f).ToList();
        // Guards the loop below, which would pass without checking anything if the list came back
        // empty.
        Assert.True(drawn.Count > 15);
        foreach (var g in drawn)
        {
            var r = ScreenRect(g);
            // The banner takes the bottom 60 px of the 1280×720 screen; the half pixel here and
            // below absorbs rounding in the layout.
            Assert.True(r.Min.Y >= 60f - 0.5f, $"{g.GameObject.Name} reaches down to {r.Min.Y} px, into the banner");
            Assert.True(r.Min.X >= -0.5f && r.Max.X <= 1280.5f && r.Max.Y <= 720.5f, $"{g.GameObject.Name} leaves the screen: {r}");
        }
    }

    /// <summary>WCAG relative luminance of a colour (linear-light weighting of sRGB).</summary>
    internal static double Luminance(Color c)
    {
        // Undoes the sRGB curve: a straight line near black, a power of 2.4 above it. Without it,
        // mid greys would count as far too bright.
        static double Lin(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    }

    /// <summary>
    /// The lighter colour always goes on top of the fraction, so the order of the arguments does
    /// not matter. Equal colours give 1, and black on white gives 1.05 / 0.05 = 21.
    /// </summary>
    internal static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Theory]
    [InlineData(SystemLanguage.English, WheelStatus.wheel)]
    [InlineData(SystemLanguage.Japanese, WheelStatus.Gsens)]
    [InlineData(SystemLanguage.Russian, WheelStatus.btn)]
    [InlineData(SystemLanguage.German, WheelStatus.wheel)]
    public void EveryHudLabel_IsAtLeast16Px_OnADarkBackingThatHoldsIt_LegibleOverTheBrightestSky(SystemLanguage language, WheelStatus mode)
    {
        using var f = new WaterSceneFixture(mode: mode, language: language);
        f.Steps(2);
        // Blank labels are left out because they have no glyphs to read.
        var texts = f.Rt.UI.DrawList.OfType<Text>()
            .Where(t => t.IsActiveAndEnabled && t.Transform.IsChildOf(f.Hud.Canvas.Transform) && t.Value.Trim().Length > 0).ToList();
        Assert.True(texts.Count >= 8, $"expected the HUD's labels, saw {texts.Count}");
        foreach (var t in texts)
        {
            // Font sizes are in canvas units; the UI scale turns them into the pixels that the 16
            // px rule is about.
            float px = t.FontSize * f.Rt.UI.Scale;
            Assert.True(px >= 16f, $"'{t.Value}' ({t.GameObject.Name}) is drawn {px} px high");
            var backing = Backing(t);
            Assert.True(backing is not null, $"'{t.Value}' ({t.GameObject.Name}) has no backing under it");
            var r = ScreenRect(backing!);
            var glyphs = ScreenRect(t);
            float half = t.Layout.Width * f.Rt.UI.Scale / 2f;
            // "And" binds tighter than "or", so the width is tested for centred labels only. The
            // half width is measured from the middle of the text's box, which is where only
            // centred glyphs have their middle.
            Assert.True(r.Min.X <= glyphs.Centre.X - half && r.Max.X >= glyphs.Centre.X + half || t.Alignment != TextAnchor.MiddleCenter,
                $"'{t.Value}' ({half * 2:0} px wide) sticks out of its backing {r}");
            // The backing laid over the brightest sky there is (white), where the text's middle lies on it.
            var paint = Texel(backing!, glyphs.Centre, r) * backing.Color;
            // Mixes white toward the opaque paint by the paint's alpha. Black at alpha 0.6 leaves
            // a grey of 0.4, against which white text has a contrast of about 5.7.
            var over = Color.Lerp(Color.White, paint with { A = 1f }, paint.A);
            double contrast = Contrast(t.Color, over);
            Assert.True(contrast >= 4.5, $"'{t.Value}' ({t.GameObject.Name}) has a contrast of {contrast:0.0} over its backing at its palest");
        }
    }

    /// <summary>The backing's picture where a screen point lies on it (a picture read from a file counts as white: the panel).</summary>
    private static Color Texel(Image img, Vector2 at, Rect r)
    {
        // Without pixels in memory there is nothing to sample, so the image's own tint alone
        // decides the colour.
        if (img.Sprite is not { Texture.Pixels: { } px } sprite) return Color.White;
        var (sx, sy, sw, sh) = sprite.Rect;
        int x = sx + (int)Math.Clamp((at.X - r.Min.X) / (r.Max.X - r.Min.X) * sw, 0, sw - 1);
        // Picture rows run downward while screen y runs upward, so the row is measured from the
        // top edge. The clamp keeps a point on or past the border inside the sprite's part of the
        // texture.
        int y = sy + (int)Math.Clamp((r.Max.Y - at.Y) / (r.Max.Y - r.Min.Y) * sh, 0, sh - 1);
        // Four bytes to a pixel, in the order red, green, blue, alpha; the row length is that of
        // the whole texture, not of the sprite.
        int i = (y * sprite.Texture.Width + x) * 4;
        return new Color(px[i] / 255f, px[i + 1] / 255f, px[i + 2] / 255f, px[i + 3] / 255f);
    }

    /// <summary>The nearest image at or above the text's parent that is not a full-window layer.</summary>
    private static Image? Backing(Text t)
    {
        // Starts at the parent and passes over disabled images, which draw nothing. Running out of
        // parents gives null, which the caller reports as a label without backing.
        for (var x = t.Transform.Parent; x is not null; x = x.Parent)
            if (x.GameObject.GetComponent<Image>() is { Enabled: true } img) return img;
        return null;
    }

    [Fact]
    public void TiltMode_ShowsHowFarTheDeviceIsTilted_OnADialInThePlaceOfTheWheel()
    {
        using var f = new WaterSceneFixture(mode: WheelStatus.wheel);
        var dial = f.Hud.Tilt.Dial!;
        Assert.False(dial.ActiveInHierarchy);

        f.Tap(f.Hud.ModeButtons.First(b => b.value == WheelStatus.Gsens));
        // A sideways part of 0.5 in a reading about 1 long is a tilt of 30°, since the sine of 30°
        // is 0.5.
        f.Input.Acceleration = new Vector3(0.5f, 0f, -0.87f);
        f.Steps(2);

        Assert.True(dial.ActiveInHierarchy);
        Assert.Equal("30°", f.Hud.Tilt.Readout!.Value);
        var turned = Euler.ToEuler(f.Hud.Tilt.Needle!.LocalRotation).Z;
        // Z angles grow counter-clockwise and are read here from 0 to 360, so 30° clockwise comes
        // out as 330°.
        Assert.Equal(330f, turned, 0.5f);
        Assert.True(ScreenRect(dial.GetComponent<Image>()!).Centre.X < 400f, "on the left, where the wheel was");

        f.Tap(f.Hud.ModeButtons.First(b => b.value == WheelStatus.btn));
        Assert.False(dial.ActiveInHierarchy);
    }

    [Fact]
    public void TheControls_SitWhereTheArtDirectionPutsThem()
    {
        // The limits below are pixels on the 1280×720 screen: x under 400 is the left side, y over
        // 560 the top, and 640 the middle that the speed readout must keep to.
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
            Assert.True(r.Centre.X > 880f && r.Centre.Y > 560f, $"{b.GameObject.Name} top right: {r}");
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
        Assert.Same(f.Player, lever.GetComponent<ThrottleLever>()!.Boat);
        Assert.Equal(-1f, lever.MinValue);
        Assert.Equal(1f, lever.MaxValue);
        Assert.Equal(SliderDirection.BottomToTop, lever.Direction);
        Assert.Equal(0f, lever.Value);

        // Pressing the lever's top end sets full ahead and engages the ahead throttle; its knob follows.
        var r = ScreenRect(lever);
        // One pixel inside the end, so that the press still lands on the lever; that is also why
        // the value may fall a little short of 1.
        f.Input.PointerPosition = new Vector2(r.Centre.X, r.Max.Y - 1f);
        f.Input.PointerDown = true;
        f.Steps(2);
        Assert.InRange(lever.Value, 0.98f, 1f);
        Assert.True(f.Player.Gaz);
        var knob = lever.HandleRect!;
        // The knob's offset is proportional to the value and counted from the middle, so at 0 it
        // rests halfway up.
        Assert.Equal(WaterHud.LeverTravel * lever.Value, knob.AnchoredPosition.Y, 2);
        // The tint marks the knob as held; it has to be plain white again as soon as the pointer
        // is released.
        Assert.NotEqual(Color.White, knob.GetComponent<Image>()!.Color);
        f.Release();
        Assert.Equal(Color.White, knob.GetComponent<Image>()!.Color);

        f.Input.PointerPosition = new Vector2(r.Centre.X, r.Min.Y + 1f);
        f.Input.PointerDown = true;
        f.Steps(2);
        f.Release();
        // The value is read after the release, so this also shows that the lever stays where it
        // was put and does not spring back.
        Assert.InRange(lever.Value, -1f, -0.98f);
        Assert.True(f.Player.BackGaz);
    }

    [Fact]
    public void TheArrowButtons_SteerWhileHeldAndShowTheirPressedPictures()
    {
        using var f = new WaterSceneFixture(mode: WheelStatus.btn);
        var left = f.Hud.LeftButton;
        Assert.Equal("wheelbtn", f.Hud.SteeringButtons.Tag);
        Assert.True(f.Hud.SteeringButtons.ActiveInHierarchy);
        Assert.False(f.Hud.WheelObject.ActiveInHierarchy);
        var image = left.GetComponent<Image>()!;
        var normal = image.Sprite;

        f.Press(image);
        // Half a second of holding, enough for the steering input to reach at least 1; the release
        // further down has to bring it back to 0 at once.
        f.Steps(25);
        Assert.Equal(rotate.left, f.Player.WheelCollider_Status);
        Assert.True(f.Player.rotationAngular.Value >= 1f);
        Assert.NotSame(normal, image.Sprite);
        Assert.EndsWith("_pressed", image.Sprite!.Name, StringComparison.Ordinal);
        // The indicator shows the input: turned a half turn counter-clockwise.
        Assert.InRange(ZTurn(f.Hud.Indicator.Transform), 170f, 180f);

        f.Release();
        Assert.Equal(rotate.none, f.Player.WheelCollider_Status);
        Assert.Equal(0f, f.Player.rotationAngular.Value);
        Assert.Same(normal, image.Sprite);
    }

    /// <summary>
    /// Folds the angle into 0 to 180, so 350 becomes 10 and 190 becomes 170. Only the size of the
    /// turn is left, and a half turn reads close to 180 whichever side of it the angle falls.
    /// </summary>
    private static float ZTurn(Transform t)
    {
        float z = t.EulerAngles.Z;
        return MathF.Abs(z > 180f ? z - 360f : z);
    }

    [Fact]
    public void TheModeButtons_SwitchBetweenArrowsWheelAndTilt()
    {
        using var f = new WaterSceneFixture();
        var modes = f.Hud.ModeButtons;
        // The order matters to the rest of the test, which picks the buttons by index.
        Assert.Equal([WheelStatus.btn, WheelStatus.wheel, WheelStatus.Gsens], modes.Select(m => m.value));
        Assert.Equal("wheel", f.Hud.WheelObject.Tag);
        Assert.True(f.Hud.WheelObject.ActiveInHierarchy);
        Assert.False(f.Hud.SteeringButtons.ActiveInHierarchy);
        Assert.Same(modes[1].selected, modes[1].GetComponent<Image>()!.Sprite);
        Assert.Same(modes[0].normal, modes[0].GetComponent<Image>()!.Sprite);

        f.Tap(modes[0]);
        // The chosen mode is read from the shared input manager, while the lines after it check
        // that the HUD has followed.
        Assert.Equal(WheelStatus.btn, Inputmanager.Inst.wheelStatus.Value);
        Assert.True(f.Hud.SteeringButtons.ActiveInHierarchy);
        Assert.False(f.Hud.WheelObject.ActiveInHierarchy);
        Assert.Same(modes[0].selected, modes[0].GetComponent<Image>()!.Sprite);
        Assert.Same(modes[1].normal, modes[1].GetComponent<Image>()!.Sprite);

        f.Tap(modes[2]);
        Assert.False(f.Hud.SteeringButtons.ActiveInHierarchy);
        Assert.False(f.Hud.WheelObject.ActiveInHierarchy);
        // Tilt: the device's sideways reading steers.
        f.Input.Acceleration = new Vector3(0.4f, 0f, -0.9f);
        f.Step();
        Assert.Equal(rotate.right, f.Player.WheelCollider_Status);
        // The sideways reading comes through unscaled as the steering magnitude, with its sign
        // given separately as the direction.
        Assert.Equal(0.4f, f.Player.rotationAngular.Value, 4);
    }

    [Fact]
    public void TheWheel_TurnedByAFinger_Steers()
    {
        using var f = new WaterSceneFixture();
        var centre = ScreenRect(f.Hud.Wheel).Centre;
        var wheel = f.Hud.Wheel;
        // A quarter turn clockwise from the top: right, half the magnitude.
        f.Input.PointerPosition = centre + new Vector2(0f, 90f);
        f.Input.PointerDown = true;
        // The press gets a step of its own at the top of the wheel, so that the turn has a
        // starting point to be measured from.
        f.Step();
        // Moves the finger round in 15° stages with a step at each, as a real drag would. The
        // angle is counted from the right-hand side, so going from 90 down to 0 is clockwise.
        for (int a = 90; a >= 0; a -= 15)
        {
            float r = a * MathF.PI / 180f;
            f.Input.PointerPosition = centre + 90f * new Vector2(MathF.Cos(r), MathF.Sin(r));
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
        Assert.Same(f.Hud.Engine.on, image.Sprite);
        f.Press(f.Hud.EngineButton);
        Assert.True(f.Hud.EngineButton.IsPressed);
        // The tint has to be compared while the button is still held; the toggle itself is checked
        // after the release.
        Assert.NotEqual(f.Hud.EngineButton.NormalColor, f.Hud.EngineButton.CurrentTint);
        f.Release();
        Assert.False(f.Player.EngineOn.Value);
        Assert.Same(f.Hud.Engine.off, image.Sprite);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheCabinButton_SwitchesToTheCabinCameraAndTheBoatsCockpit(int boat)
    {
        using var f = new WaterSceneFixture(boat);
        Assert.True(f.Boat.Chase.IsActiveAndEnabled);
        Assert.False(f.Boat.Cabin.IsActiveAndEnabled);
        Assert.False(f.Hud.CabinLayer.ActiveInHierarchy);

        f.Tap(f.Hud.CabinButton);
        Assert.True(f.Player.isCabine);
        Assert.False(f.Boat.Chase.IsActiveAndEnabled);
        Assert.True(f.Boat.Cabin.IsActiveAndEnabled);
        Assert.True(f.Hud.CabinPicture.IsActiveAndEnabled);
        // The picture's name carries the boat's number, so a cockpit belonging to another boat
        // would fail here.
        Assert.Equal($"cabin_{boat}", f.Hud.CabinPicture.Sprite!.Name);
        // The boat's outside model is switched off in the cabin view and must come back when the
        // view is left, as checked at the end.
        Assert.False(f.Player.boat!.ActiveSelf);
        // The cabin camera rides inside the hull at the helm, above the waterline.
        var eye = f.Boat.Cabin.Transform.Position;
        // With y set to 0 the test is about the place in plan only, as the waterline runs through
        // the hull; the eye's height has its own range below.
        Assert.True(f.Boat.Hull.Bounds.Contains(eye with { Y = 0f }));
        Assert.InRange(eye.Y, 0.8f, 2.5f);
        // The cockpit lies under the controls.
        Assert.True(f.Hud.CabinPicture.GetComponentInParentCanvas().SortingOrder < f.Hud.Canvas.SortingOrder);

        f.Tap(f.Hud.CabinButton);
        Assert.False(f.Player.isCabine);
        Assert.True(f.Boat.Chase.IsActiveAndEnabled);
        Assert.False(f.Hud.CabinLayer.ActiveInHierarchy);
        Assert.True(f.Player.boat.ActiveSelf);
    }

    [Fact]
    public void TheChaseCamera_RidesBehindAndAboveTheBoat()
    {
        using var f = new WaterSceneFixture(1, at: WaterSceneFixture.OpenLane);
        f.Seconds(3f);
        var cam = f.Boat.Chase.Transform;
        var boat = f.BoatTransform;
        // In the boat's own space +z points over the bow, so a negative z is behind it whatever
        // its heading.
        var local = boat.InverseTransformPoint(cam.Position);
        Assert.True(local.Z < -5f, $"behind: {local}");
        Assert.True(local.Y > 2f, $"above: {local}");
        // Looking at the boat: it lies ahead of the camera, a little below its axis.
        var toBoat = Vector3.Normalize(boat.Position - cam.Position);
        // A cosine of 0.95 allows about 18° between the camera's axis and the boat.
        Assert.True(Vector3.Dot(toBoat, cam.Forward) > 0.95f);
        Assert.Same(boat, f.Boat.Rig.target);
        Assert.True(f.Boat.Rig.Transform.Interpolate && boat.Interpolate, "both move in physics steps and are drawn interpolated");
    }

    [Fact]
    public void TheBackButton_LeavesForTheStartMenu()
    {
        using var f = new WaterSceneFixture();
        f.Tap(f.Hud.BackButton);
        f.Step();
        Assert.Equal((int)SceneIndex.Menu, f.Rt.ActiveScene.BuildIndex);
    }

    [Fact]
    public void TheSpeedReadout_ShowsKnotsWithOneDecimal()
    {
        var previous = CultureInfo.CurrentCulture;
        // German writes decimals with a comma, so the pattern below passes only if the readout
        // ignores the current culture. The old culture is put back even when a check fails, to
        // keep it from leaking into other tests.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var f = new WaterSceneFixture(2, at: WaterSceneFixture.OpenLane);
            f.Hud.Lever.Value = 1f;
            f.Seconds(3f);
            float knots = f.Body.Velocity.Length() * 1.94384f;
            string shown = f.Hud.Speed.Label!.Value;
            Assert.Matches(@"^\d{1,2}\.\d$", shown);
            Assert.Equal(MathF.Round(knots, 1), float.Parse(shown, CultureInfo.InvariantCulture), 1);
            Assert.True(knots > 15f);
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    /// <summary>
    /// 1 m/s is 1.944 knots, so 19 tenths; 60 m/s would be 1166 tenths and stops at 999, the most
    /// that two digits and a decimal can show. Negative and NaN speeds give 0.
    /// </summary>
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
        Assert.True(help!.ActiveInHierarchy);
        Assert.True(help.Transform.IsChildOf(f.Hud.Canvas.Transform));
    }

    [Theory]
    [InlineData(1280, 720, WheelStatus.btn, SystemLanguage.English)]
    [InlineData(960, 540, WheelStatus.btn, SystemLanguage.Portuguese)]
    [InlineData(1024, 768, WheelStatus.wheel, SystemLanguage.German)]
    [InlineData(2560, 1080, WheelStatus.Gsens, SystemLanguage.Russian)]
    public void TheKeyHelpCoversNoControl_AndHoldsAllItsLines(int width, int height, WheelStatus mode, SystemLanguage language)
    {
        using var f = new WaterSceneFixture(mode: mode, language: language);
        // The window size changes after the scene is built, so a step has to pass for the layout
        // to follow before the help is opened.
        f.Input.ScreenSize = new Vector2(width, height);
        f.Step();
        f.Input.SetKey(Key.F1, true);
        f.Step();
        f.Input.SetKey(Key.F1, false);
        f.Steps(2);
        var help = ScreenRect(f.Hud.Keys.HelpPanel!.GetComponent<Image>()!);
        // Only elements that take touches count as controls; plain pictures and labels may lie
        // under the help.
        var controls = f.Rt.UI.DrawList.Where(g => g.IsActiveAndEnabled && g.RaycastTarget && g.Transform.IsChildOf(f.Hud.Canvas.Transform));
        foreach (var c in controls)
        {
            var r = ScreenRect(c);
            // Two boxes overlap when their spans cross on both axes; boxes that merely touch along
            // an edge do not count.
            bool overlaps = r.Min.X < help.Max.X && r.Max.X > help.Min.X && r.Min.Y < help.Max.Y && r.Max.Y > help.Min.Y;
            Assert.False(overlaps, $"the key help {help} covers {c.GameObject.Name} {r} at {width}×{height}");
        }
        var text = f.Hud.Keys.HelpPanel!.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        // Both sides are in canvas units, so the comparison holds at every window size without the
        // UI scale.
        Assert.True(text.Layout.LineCount * text.Layout.LineHeight <= text.RectTransform.Rect.Height,
            $"{text.Layout.LineCount} lines of the key help do not fit its {text.RectTransform.Rect.Height} units");
    }

    [Fact]
    public void TheDesktopKeys_DriveThroughTheOnScreenControls()
    {
        using var f = new WaterSceneFixture(mode: WheelStatus.btn);
        var k = f.Hud.Keys;
        // The keys must hold the very objects that touch uses; a second copy would let keyboard
        // and screen disagree.
        Assert.Same(f.Player, k.Boat);
        Assert.Same(f.Hud.LeftButton, k.LeftButton);
        Assert.Same(f.Hud.RightButton, k.RightButton);
        Assert.Same(f.Hud.Wheel, k.Wheel);
        Assert.Same(f.Hud.EngineButton, k.EngineButton);
        Assert.Same(f.Hud.CabinButton, k.CabinButton);
        Assert.Equal(3, k.ModeButtons.Count);

        f.Input.SetKey(Key.W, true);
        f.Seconds(0.5f);
        f.Input.SetKey(Key.W, false);
        // W moves the lever rather than the boat directly, so the on-screen control shows what the
        // keyboard does.
        Assert.True(f.Hud.Lever.Value > 0.3f);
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
        f.Hud.Lever.Value = 1f;
        // Reaching speed and starting the turn come before the measurement, so that one-time
        // allocations of first use are not counted.
        f.Seconds(3f);
        f.Press(f.Hud.RightButton.GetComponent<Image>()!);
        f.Seconds(2f);
        long allocated = Allocations.Least(() => f.Steps(150));
        Assert.Equal(0, allocated);
        Assert.True(f.Boat.Wake.Visible > 5, "the wake shows while under way");
    }

    [Fact]
    public void TheWake_ShowsOnlyWhileUnderWay()
    {
        using var f = new WaterSceneFixture(1, at: WaterSceneFixture.OpenLane);
        f.Seconds(3f);
        Assert.Equal(0, f.Boat.Wake.Visible);
        // The child count is the size of the wake's pool. It must be the same under way, which
        // shows that pieces are reused and not created.
        int pool = f.Boat.Wake.Transform.ChildCount;
        f.Hud.Lever.Value = 1f;
        f.Seconds(3f);
        Assert.True(f.Boat.Wake.Visible > 5);
        Assert.Equal(pool, f.Boat.Wake.Transform.ChildCount);
        f.Hud.Lever.Value = 0f;
        // Long enough for the boat to lose its way and for the last pieces of wake to go.
        f.Seconds(12f);
        Assert.Equal(0, f.Boat.Wake.Visible);
    }
}

internal static class HudTestExtensions
{
    /// <summary>
    /// A transform counts as a child of itself, so the canvas's own graphics pass the filters too.
    /// </summary>
    public static bool IsChildOf(this Transform t, Transform ancestor)
    {
        for (var x = t; x is not null; x = x.Parent) if (x == ancestor) return true;
        return false;
    }

    /// <summary>
    /// The search begins at the component's own object and goes upward. It throws when there is no
    /// canvas, so callers need no null check.
    /// </summary>
    public static Canvas GetComponentInParentCanvas(this Component c)
    {
        for (var x = c.Transform; x is not null; x = x.Parent)
            if (x.GameObject.GetComponent<Canvas>() is { } canvas) return canvas;
        throw new InvalidOperationException("no canvas");
    }
}

/// <summary>
/// Projects the boat's box by hand, with the camera's pose and field of view, to test the framing
/// at several window shapes. The check runs after every step, because the boat pitches and the
/// camera moves while the speed changes.
/// </summary>
public sealed class ChaseFramingTests
{
    /// <summary>Every corner of the boat's box in the chase camera's picture, as pixels from the bottom-left.</summary>
    private static IEnumerable<Vector2> Corners(WaterSceneFixture f)
    {
        var cam = f.Boat.Chase;
        var box = cam.GetComponent<ChaseFraming>()!.Box;
        var screen = f.Input.ScreenSize;
        // The field of view is vertical and in degrees, so dividing by 360 gives half of it in
        // radians. The horizontal tangent follows from the window's shape: 60° on a 16:9 window
        // gives 0.577 and 1.026.
        float tanV = MathF.Tan(cam.FieldOfView * MathF.PI / 360f), tanH = tanV * screen.X / screen.Y;
        for (int c = 0; c < 8; c++)
        {
            // The three bits of c choose the low or high side on x, y and z. For example, 5 is
            // binary 101: high x, low y, high z.
            var local = new Vector3((c & 1) == 0 ? box.Min.X : box.Max.X, (c & 2) == 0 ? box.Min.Y : box.Max.Y, (c & 4) == 0 ? box.Min.Z : box.Max.Z);
            var v = cam.Transform.InverseTransformPoint(f.BoatTransform.TransformPoint(local));
            // A corner at or behind the camera would divide by zero or come out mirrored, and
            // could then pass as inside the window.
            Assert.True(v.Z > cam.NearClipPlane, $"a corner of the boat is behind the camera: {v}");
            // Dividing by depth and tangent gives -1 to 1 across the picture, which is then moved
            // to 0 to 1 and scaled to pixels; a point on the axis lands in the middle.
            yield return new Vector2((v.X / (v.Z * tanH) + 1f) / 2f * screen.X, (v.Y / (v.Z * tanV) + 1f) / 2f * screen.Y);
        }
    }

    [Theory]
    [InlineData(960, 540, 1)]
    [InlineData(960, 540, 3)]
    [InlineData(1280, 720, 2)]
    [InlineData(1024, 768, 3)]
    [InlineData(1920, 1080, 1)]
    [InlineData(2560, 1080, 2)]
    [InlineData(2560, 1440, 3)]
    public void TheChaseCameraFramesTheWholeBoatAboveTheBanner_AheadAndAstern(int width, int height, int boat)
    {
        using var f = new WaterSceneFixture(boat, at: WaterSceneFixture.OpenLane, ads: AdsMode.Online);
        f.Input.ScreenSize = new Vector2(width, height);
        f.Seconds(1.5f);
        // The banner is 60 canvas units high, so its pixel height grows with the window.
        float banner = 60f * f.Rt.UI.Scale;
        float nearest = float.MaxValue;
        // The three legs follow on from each other in one scene, so the swing from full ahead to
        // full astern is covered as well as steady running.
        foreach (var (lever, seconds) in new[] { (1f, 8f), (-1f, 10f), (0f, 4f) })
        {
            f.Hud.Lever.Value = lever;
            for (int i = 0; i < (int)(seconds / WaterSceneFixture.StepSeconds); i++)
            {
                f.Step();
                foreach (var p in Corners(f))
                {
                    Assert.True(p.Y >= banner && p.Y <= height && p.X >= 0 && p.X <= width,
                        $"at {width}×{height}, lever {lever}, {i * WaterSceneFixture.StepSeconds:0.00} s in: a corner of boat {boat} at {p} lies outside the window above the {banner:0} px banner");
                    nearest = MathF.Min(nearest, p.Y - banner);
                }
            }
        }
        // Framed, not pushed far away: the boat comes down close to the banner at its nearest.
        Assert.True(nearest < 0.25f * height, $"the boat never came within a quarter of the window of the banner ({nearest:0} px)");
    }
}
