using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>The first run on the water: boat 2 driven with the lever, the wheel, the buttons and tilt, the cabin view, and back.</summary>
[Collection(PlayThroughCollection.Name)]
public sealed class DrivingTests(PlayThrough game, ITestOutputHelper output)
{
    private GameRun Run => game.First!;

    /// <summary>Where the chased boat sits: the middle of the screen below the horizon, clear of the HUD.</summary>
    private static int BoatPixels(Picture p) => p.Count(360, 250, 1000, 655, Looks.SportYellow);

    [GameFact]
    public void TheWaterSceneShowsBoat2_TheSportBoat()
    {
        var shot = new Picture(Run.Shot("water"));
        int yellow = BoatPixels(shot);
        // About 3,400 on a still sea; rolling and pitching at rest in the light sea it shows 2,850–3,050; none without it.
        Assert.True(yellow > 2000, $"expected boat 2 (the yellow sport boat) ahead of the chase camera in {shot}, saw {yellow} hull-yellow pixels");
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
        // In the wheel's place the tilt dial: no wheel (its accent hub and grip), no arrow buttons, the dial's dark face
        // with the needle turned right (the D key tilts the device right) and the angle under it.
        int hub = tilt.Count(150, 470, 190, 510, Looks.AccentOrange) + tilt.Count(120, 355, 220, 395, Looks.AccentOrange) / 4;
        Assert.True(hub < 150, $"expected no wheel in tilt mode in {tilt}, saw {hub} of its accent pixels");
        int needle = tilt.Count(210, 440, 290, 540, Looks.AccentOrange);
        Assert.True(needle > 200, $"expected the tilt dial's needle turned right in {tilt}, saw {needle} accent pixels there");
        var face = tilt.Mean(60, 470, 100, 510);
        Assert.True(face.Brightness < 90, $"expected the tilt dial's dark face in {tilt}, saw {face}");
        int angle = tilt.Count(120, 545, 220, 595, Looks.TextWhite);
        Assert.True(angle > 60, $"expected the tilt's angle in degrees on the dial in {tilt}, saw {angle} white pixels");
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
        // The menu's own parts, the title and the two buttons, as at the first visit (the backdrop behind them lives).
        double changed = menu.Changed(first, 72, 330, 490, 505);
        Assert.True(changed < 0.05, $"expected the start menu's buttons again in {menu}, as in {first}; {changed:P0} of them differs");
        int play = menu.Count(72, 325, 490, 410, Looks.AccentOrange);
        Assert.True(play > 15000, $"expected the accent Play button in {menu}, saw {play} accent pixels");
        int title = menu.Count(60, 50, 700, 140, Looks.TextWhite);
        Assert.True(title > 500, $"expected the game's title in {menu}, saw {title} white pixels");
    }
}
