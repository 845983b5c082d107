using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>
/// What the first run shows beyond its flow: the start menu on its live backdrop, the HUD's labels legible on the
/// water, the chase camera keeping the boat whole above the banner (also in a small window going astern), and the
/// interstitial's house ads in turn.
/// </summary>
[Collection(PlayThroughCollection.Name)]
public sealed class LiveLooksTests(PlayThrough game, ITestOutputHelper output)
{
    private GameRun Run => game.First!;

    [GameFact]
    public void TheStartMenuStandsOnALiveBackdrop_TwoFramesDiffer_TheMenuStaysPut()
    {
        var earlier = new Picture(Run.Shot("menu-earlier"));
        var shot = new Picture(Run.Shot("menu"));
        // Right of the buttons: the sea, the sky and the featured boat afloat.
        double backdrop = shot.Changed(earlier, 520, 150, 1280, 655, 8);
        output.WriteLine($"{backdrop:P1} of the backdrop changed in 0.6 s");
        Assert.True(backdrop > 0.05, $"expected the backdrop to move between {earlier} and {shot}, {backdrop:P1} of it changed");
        // The opaque Play button (the panel of More games below it lets the sea's waves show through).
        double buttons = shot.Changed(earlier, 72, 330, 490, 405);
        Assert.True(buttons < 0.02, $"expected the buttons to stay put between {earlier} and {shot}, {buttons:P1} of them changed");
        // The featured boat (the runabout, white and red) lies on the water to the right of the buttons.
        int hull = shot.Count(560, 250, 1280, 640, c => c.R > 150 && c.G < 70 && c.B < 70);
        Assert.True(hull > 800, $"expected the runabout's red afloat right of the buttons in {shot}, saw {hull} red pixels");
    }

    /// <summary>WCAG contrast of two colours (relative luminance of sRGB).</summary>
    private static double Contrast(Rgb a, Rgb b)
    {
        static double Lin(byte v) { double c = v / 255.0; return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4); }
        static double L(Rgb c) => 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
        double la = L(a), lb = L(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The labels under the HUD's icons at 1280×720: mode buttons left, engine, cabin and back right (centres).</summary>
    private static readonly (string Name, int X, int Y)[] Labels =
        [("Buttons", 68, 133), ("Wheel", 176, 133), ("Tilt", 284, 133), ("Engine", 988, 133), ("Cabin", 1100, 133), ("Back", 1212, 133)];

    [GameFact]
    public void TheHudsLabelsStandOutFromWhatIsBehindThem_ContrastAtLeast4_5()
    {
        foreach (var name in new[] { "water", "full-ahead", "tilt" })
        {
            var shot = new Picture(Run.Shot(name));
            foreach (var (label, x, y) in Labels)
            {
                // The text's own colour (its brightest pixels) against what surrounds it (the middle of the box).
                var px = new List<Rgb>();
                for (int yy = y - 11; yy <= y + 11; yy++)
                    for (int xx = x - 26; xx <= x + 26; xx++) px.Add(shot[xx, yy]);
                var sorted = px.OrderBy(c => c.R + c.G + c.B).ToList();
                var text = sorted[(int)(sorted.Count * 0.97)];
                var back = sorted[sorted.Count / 2];
                double contrast = Contrast(text, back);
                Assert.True(contrast >= 4.5, $"expected \"{label}\" legible in {shot}: text {text} on {back}, contrast {contrast:0.0}");
            }
        }
    }

    /// <summary>The bounding box of the sport boat's yellow in a picture: (count, top, bottom, left, right).</summary>
    private static (int Count, int Top, int Bottom, int Left, int Right) Boat(Picture p, int y1)
    {
        int n = 0, top = int.MaxValue, bottom = -1, left = int.MaxValue, right = -1;
        // Clear of the HUD's corners and the lever (accents): the middle band of the screen.
        int x0 = p.Width / 4, x1 = p.Width * 7 / 8;
        for (int y = p.Height / 4; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                if (!Looks.SportYellow(p[x, y])) continue;
                n++;
                top = Math.Min(top, y); bottom = Math.Max(bottom, y); left = Math.Min(left, x); right = Math.Max(right, x);
            }
        return (n, top, bottom, left, right);
    }

    [GameFact]
    public void TheChaseCameraKeepsTheWholeBoatAboveTheBanner_AtFullWindowAndInASmallOneGoingAstern()
    {
        foreach (var (run, name, banner) in new[]
        {
            (Run, "water", 60), (Run, "full-ahead", 60), (Run, "wheel-left", 60), (Run, "outside", 60),
            (game.SmallAstern!, "rest", 45), (game.SmallAstern!, "astern", 45), (game.SmallAstern!, "astern-fast", 45), (game.SmallAstern!, "stopping", 45),
        })
        {
            var shot = new Picture(run.Shot(name));
            int bannerTop = shot.Height - banner;
            // The whole window down to the banner's edge: a boat cut by the banner would show yellow in its last rows.
            var b = Boat(shot, bannerTop);
            output.WriteLine($"{name} ({shot.Width}×{shot.Height}): {b.Count} yellow pixels, rows {b.Top}…{b.Bottom}, banner from {bannerTop}");
            // Seen from astern with its bow up over a swell, the boat shows mostly its dark transom and deck.
            Assert.True(b.Count > 200, $"expected the yellow sport boat in {shot}, saw {b.Count} of its pixels");
            Assert.True(b.Bottom < bannerTop - 4, $"expected the boat whole above the banner (from row {bannerTop}) in {shot}, its yellow reaches row {b.Bottom}");
        }
        Assert.True(game.SmallAstern!.ExitCode == 0 && !game.SmallAstern.Errors().Any(), $"expected a clean run: {game.SmallAstern.Describe()}");
    }

    [GameFact]
    public void TheInterstitialsShowTheHouseAdsInTurn_OnePerBoat()
    {
        var first = new Picture(Run.Shot("interstitial"));
        var second = new Picture(Run.Shot("second-interstitial"));
        // The first house ad is the runabout's (white and red), the second the sport boat's (yellow).
        int red = first.Count(320, 150, 960, 520, c => c.R > 150 && c.G < 70 && c.B < 70);
        int yellow = second.Count(320, 150, 960, 520, Looks.SportYellow);
        Assert.True(red > 1500, $"expected the runabout's house ad in {first}, saw {red} red pixels");
        Assert.True(yellow > 1500, $"expected the sport boat's house ad in {second}, saw {yellow} yellow pixels");
        Assert.True(first.Count(320, 150, 960, 520, Looks.SportYellow) < 200, $"expected no sport boat in the first house ad {first}");
    }
}
