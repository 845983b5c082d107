/*
 * Fixed colours, each parsed from its own hex string once when the type initialises, so no entry
 * depends on another. Mesh builders read them as vertex colours and often blend or scale them, so
 * editing one entry also shifts the tones derived from it.
 */
using GameEngine;

namespace BoatGame.Content;

/// <summary>The art palette shared by the meshes and the generated pictures.</summary>
public static class Palette
{
    public static readonly Color DeepWater = Color.FromHex("#0B3D5C");
    public static readonly Color ShallowWater = Color.FromHex("#2A8FA8");
    public static readonly Color Foam = Color.FromHex("#F4FBFF");
    public static readonly Color SkyZenith = Color.FromHex("#5FA8E0");
    public static readonly Color SkyHorizon = Color.FromHex("#DDF0FF");
    public static readonly Color SunGlint = Color.FromHex("#FFF4D6");
    /// <summary>
    /// Island blends this 35% toward ShallowWater on faces averaging below y = −0.4, and Grass 35%
    /// toward this just above the beach.
    /// </summary>
    public static readonly Color Sand = Color.FromHex("#E8D3A0");
    /// <summary>
    /// Boulders scale these channels by up to 1.08 without clamping: red 125/255 ≈ 0.49 peaks near
    /// 0.53, but a channel above about 0.92 could pass 1.
    /// </summary>
    public static readonly Color Rock = Color.FromHex("#7D7468");
    public static readonly Color Grass = Color.FromHex("#6FA35A");
    public static readonly Color UiPanel = Color.FromHex("#0E2433");
    public static readonly Color UiAccent = Color.FromHex("#FFB330");
    public static readonly Color UiText = Color.FromHex("#FFFFFF");
    public static readonly Color UiTextSecondary = Color.FromHex("#B8D4E3");
    public static readonly Color LockBadge = Color.FromHex("#2B2B2B");

    // Boat and prop colours, picked to sit with the palette above.
    public static readonly Color HullWhite = Color.FromHex("#F2F5F7");
    public static readonly Color StripeRed = Color.FromHex("#D63A2F");
    public static readonly Color SportYellow = Color.FromHex("#FFC21A");
    public static readonly Color SportBlack = Color.FromHex("#1E2226");
    public static readonly Color Navy = Color.FromHex("#16305A");
    public static readonly Color Teak = Color.FromHex("#A87646");
    public static readonly Color DeckGrey = Color.FromHex("#C9CFD4");
    public static readonly Color Upholstery = Color.FromHex("#E9E2D0");
    public static readonly Color Chrome = Color.FromHex("#B9C3CC");
    public static readonly Color Engine = Color.FromHex("#2C3136");
    public static readonly Color AntiFoul = Color.FromHex("#8C2A26");
    /// <summary>Windscreen tint; alpha below 1, drawn in the transparent queue.</summary>
    public static readonly Color Glass = Color.FromHex("#2A8FA8").WithAlpha(0.38f);
    public static readonly Color DarkGlass = Color.FromHex("#10242E").WithAlpha(0.55f);
    public static readonly Color CabinWindow = Color.FromHex("#1B3440");
    public static readonly Color Wood = Color.FromHex("#8A6440");
    public static readonly Color WoodDark = Color.FromHex("#5E4330");
    /// <summary>
    /// Must keep red above green, since Buoy picks the can topmark by that comparison (here 216
    /// &gt; 54).
    /// </summary>
    public static readonly Color BuoyRed = Color.FromHex("#D8362B");
    /// <summary>
    /// Green exceeds red (158 &gt; 46), which gives Buoy's cone topmark.
    /// </summary>
    public static readonly Color BuoyGreen = Color.FromHex("#2E9E4F");
    /// <summary>The yellow of the special marks along the edge of the sailing area.</summary>
    public static readonly Color BuoyYellow = Color.FromHex("#F5C518");
    public static readonly Color TurbineWhite = Color.FromHex("#F1F4F6");
    public static readonly Color TransitionYellow = Color.FromHex("#F2C230");
    public static readonly Color PalmTrunk = Color.FromHex("#8B6B47");
    /// <summary>
    /// Each frond blends this up to 40% toward Grass, so a change to Grass also tints palms.
    /// </summary>
    public static readonly Color PalmLeaf = Color.FromHex("#3F8F3A");
}
