using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>The first run on the water: boat 2 driven with the lever, the wheel, the buttons and tilt, the cabin view, and back.</summary>
[Collection(PlayThroughCollection.Name)]
public sealed class DrivingTests(PlayThrough game, ITestOutputHelper output)
{
    private GameRun Run => game.First!;

    /// <summary>The sport boat's yellow hull (HUD accents sit outside the region it is counted in).</summary>
    private static bool SportYellow(Rgb c) => c.R > 190 && c.G is > 140 and < 215 && c.B < 80 && c.R - c.B > 150;

    /// <summary>Where the chased boat sits: the middle of the screen below the horizon, clear of the HUD.</summary>
    private static int BoatPixels(Picture p) => p.Count(360, 250, 1000, 655, SportYellow);

    [GameFact]
    public void TheWaterSceneShowsBoat2_TheSportBoat()
    {
        var shot = new Picture(Run.Shot("water"));
        int yellow = BoatPixels(shot);
        Assert.True(yellow > 3000, $"expected boat 2 (the yellow sport boat) ahead of the chase camera in {shot}, saw {yellow} hull-yellow pixels");
        var sky = shot.Mean(400, 150, 880, 200);
        Assert.True(sky.B > 180 && sky.B > sky.R, $"expected open sky above the sea in {shot}, saw {sky}");
        int engineOn = shot.Count(940, 20, 1036, 116, c => c.G > 160 && c.R < 120 && c.B < 140);
        Assert.True(engineOn > 1500, $"expected the engine button lit green (engine on) in {shot}, saw {engineOn} green pixels");
    }

    [GameFact]
    public void TheBoatControllerPlacesBoat2_AndTheDriveCarriesItAwayOffItsStartLine()
    {
        var placed = Pose(Run.Find("player: boat "), "player: boat 2 at ");
        var left = Pose(Run.Find("player: back to the menu from "), "player: back to the menu from ");
        double dx = left.X - placed.X, dz = left.Z - placed.Z;
        double distance = Math.Sqrt(dx * dx + dz * dz);
        output.WriteLine($"boat 2 placed at {placed}, left the water at {left}: {distance:0.0} m over the water");
        // Full ahead at over 20 knots for seconds: tens of metres, whatever rock stopped it later.
        Assert.True(distance > 25, $"expected the drive to carry the boat well away from {placed}, it ended at {left}, {distance:0.0} m away");
        Assert.InRange(left.Y, placed.Y - 1.5, placed.Y + 1.5);
        // The steering turned it: it ends off the line it started on, facing elsewhere.
        double h = placed.Heading * Math.PI / 180;
        double across = Math.Abs(dx * Math.Cos(h) - dz * Math.Sin(h));
        double turned = Math.Abs(((left.Heading - placed.Heading) % 360 + 540) % 360 - 180);
        Assert.True(across > 5 && turned > 10,
            $"expected the steering to take the boat off its start line (heading {placed.Heading}°), it ended {across:0.0} m off it, heading {left.Heading}°");
    }

    private (double X, double Y, double Z, double Heading) Pose(int line, string prefix)
    {
        var m = line < 0 ? null : System.Text.RegularExpressions.Regex.Match(Run.Log[line],
            "^" + System.Text.RegularExpressions.Regex.Escape(prefix) + @"\((-?[0-9.]+), (-?[0-9.]+), (-?[0-9.]+)\) heading (-?[0-9]+)°$");
        Assert.True(m is { Success: true }, $"expected a log line \"{prefix}(x, y, z) heading h°\", saw {(line < 0 ? "none" : Run.Log[line])}");
        double G(int i) => double.Parse(m!.Groups[i].Value, System.Globalization.CultureInfo.InvariantCulture);
        return (G(1), G(2), G(3), G(4));
    }

    [GameFact]
    public void TheLeverAheadMovesTheBoat()
    {
        var rest = new Picture(Run.Shot("water"));
        var ahead = new Picture(Run.Shot("full-ahead"));
        // The lever's knob: at the middle of its track at rest, at the top when full ahead.
        int knobTopRest = rest.Count(1140, 160, 1265, 260, Looks.AccentOrange);
        int knobTop = ahead.Count(1140, 160, 1265, 260, Looks.AccentOrange);
        Assert.True(knobTop > 2000 && knobTopRest < 500,
            $"expected the lever's knob at the top of its track in {ahead} (and not in {rest}), saw {knobTop} (and {knobTopRest}) accent pixels there");
        // The speed readout changed its digits.
        double changed = ahead.Changed(rest, 560, 30, 680, 90, 60);
        Assert.True(changed > 0.02, $"expected the speed readout to change between {rest} and {ahead}, saw {changed:P1} of its pixels change");
    }

    [GameFact]
    public void TheWheelTurnsWhileSteered_ThenTheButtonsAndTiltModesTakeOver()
    {
        var rest = new Picture(Run.Shot("water"));
        var right = new Picture(Run.Shot("wheel-right"));
        // The wheel's accent grip sits on top at rest and turns away with the wheel.
        int gripRest = rest.Count(120, 355, 220, 395, Looks.AccentOrange);
        int gripRight = right.Count(120, 355, 220, 395, Looks.AccentOrange);
        Assert.True(gripRest > 800 && gripRight < gripRest / 3,
            $"expected the wheel's grip to leave the top while steering right ({rest}: {gripRest}, {right}: {gripRight} accent pixels at the top)");
        var left = new Picture(Run.Shot("wheel-left"));
        Assert.True(left.Changed(right, 40, 360, 300, 620) > 0.05, $"expected the wheel to turn the other way between {right} and {left}");

        var buttons = new Picture(Run.Shot("buttons-left"));
        int rightPressed = buttons.Count(196, 446, 324, 572, Looks.AccentOrange);
        int leftPressed = buttons.Count(30, 446, 158, 572, Looks.AccentOrange);
        Assert.True(leftPressed > 5000 && rightPressed < 500,
            $"expected the two steering buttons in place of the wheel, the left one held down (accent), in {buttons}; saw {leftPressed} and {rightPressed} accent pixels on left and right");
        Assert.True(ModeLit(buttons, 0) && !ModeLit(buttons, 1), $"expected the buttons mode selected (accent) in {buttons}");

        var tilt = new Picture(Run.Shot("tilt"));
        Assert.True(ModeLit(tilt, 2) && !ModeLit(tilt, 0), $"expected the tilt mode selected (accent) in {tilt}");
        int controls = tilt.Count(30, 360, 330, 620, Looks.AccentOrange);
        Assert.True(controls < 300, $"expected neither wheel nor steering buttons in tilt mode in {tilt}, saw {controls} accent pixels there");
    }

    /// <summary>The mode buttons top left (buttons, wheel, tilt): the selected one is drawn in the accent.</summary>
    private static bool ModeLit(Picture p, int slot) => p.Count(28 + slot * 108, 28, 108 + slot * 108, 106, Looks.AccentOrange) > 2500;

    [GameFact]
    public void TheCabinViewShowsTheCockpitPictureOfBoat2_AndTogglesBack()
    {
        var cockpit = new Picture(Path.Combine(GameBuild.Images, "cabin_2.png"));
        var cabin = new Picture(Run.Shot("cabin"));
        var outside = new Picture(Run.Shot("outside"));
        double inCabin = Match(cockpit, cabin), after = Match(cockpit, outside);
        output.WriteLine($"cockpit picture matched on {inCabin:P0} of its opaque pixels in the cabin view, {after:P0} after toggling back");
        Assert.True(inCabin > 0.8, $"expected {cockpit}'s cockpit over the cabin view in {cabin}, saw it on {inCabin:P0} of its opaque pixels");
        Assert.True(after < 0.3, $"expected the outside view back in {outside}, but the cockpit picture still matched {after:P0} of its pixels");
        Assert.True(BoatPixels(outside) > 600, $"expected the boat back in sight in {outside}, saw {BoatPixels(outside)} hull-yellow pixels");
    }

    /// <summary>Share of the picture's opaque pixels (away from the HUD and the banner) that the screenshot shows as they are.</summary>
    private static double Match(Picture picture, Picture shot)
    {
        int n = 0, same = 0;
        for (int y = 160; y < 655; y += 2)
            for (int x = 340; x < 1140; x += 2)
            {
                if (picture.Alpha(x, y) < 250) continue;
                n++;
                if (shot[x, y].Near(picture[x, y], 40)) same++;
            }
        return n == 0 ? 0 : same / (double)n;
    }

    [GameFact]
    public void TheBackKeyReturnsToTheStartMenu()
    {
        var menu = new Picture(Run.Shot("menu-again"));
        var first = new Picture(Run.Shot("menu"));
        double changed = menu.Changed(first, 0, 0, 1280, 660);
        Assert.True(changed < 0.1, $"expected the start menu again in {menu}, as in {first}; {changed:P0} of the screen differs");
    }
}
