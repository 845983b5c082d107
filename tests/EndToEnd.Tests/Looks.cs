namespace EndToEnd.Tests;

/// <summary>What the game's screens look like to a player, as pixel tests on 1280×720 screenshots.</summary>
public static class Looks
{
    public static readonly Rgb Link = Rgb.Hex("#0099FF");
    public static readonly Rgb InterstitialCover = Rgb.Hex("#0B3D5C");
    public static readonly Rgb ToastBack = Rgb.Hex("#2B2B2B");
    /// <summary>The UI's opaque panel colour (the unlock question's window).</summary>
    public static readonly Rgb Panel = Rgb.Hex("#0E2433");

    /// <summary>The sport boat's yellow hull.</summary>
    public static bool SportYellow(Rgb c) => c.R > 190 && c.G is > 140 and < 215 && c.B < 80 && c.R - c.B > 150;

    /// <summary>White type (the UI's text colour), as drawn with anti-aliasing at its core.</summary>
    public static bool TextWhite(Rgb c) => c.R > 225 && c.G > 225 && c.B > 225;

    public static bool LinkBlue(Rgb c) => c.Near(Link, 45);

    /// <summary>The accent of the primary buttons and the progress bars (with their light and shaded bands).</summary>
    public static bool AccentOrange(Rgb c) => c.R > 220 && c.G is > 140 and < 215 && c.B < 110;

    /// <summary>Card centres of the three boats on the selection screen, left to right.</summary>
    public static readonly int[] CardCentres = [240, 640, 1040];

    /// <summary>
    /// The sky in a boat card's picture (its upper left corner, away from the sun): open sky is bright blue; under the
    /// lock badge's dark veil it turns grey.
    /// </summary>
    public static Rgb CardSky(Picture p, int boat) => p.Mean(CardCentres[boat - 1] - 140, 185, CardCentres[boat - 1] - 40, 235);

    public static bool OpenSky(Rgb c) => c.B > 200 && c.B > c.R + 50;

    /// <summary>The upper edge of the screen beside the heading: dimmed while a window is open over the screen.</summary>
    public static Rgb Corner(Picture p) => p.Mean(0, 0, 60, 60);
}
