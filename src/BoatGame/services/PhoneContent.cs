using BoatGame.Localization;
using BoatGame.Scenes;
using GameEngine;

namespace BoatGame.Services;

/// <summary>
/// What the game gives a simulated phone to show on its own screens: their texts in the run's language (the dictionary
/// has them under the phone's keys), the interstitial's house ads (one per boat) and the boat a rewarded video is
/// asked for.
/// </summary>
public static class PhoneContent
{
    /// <summary>The phone screens' keys the dictionary answers.</summary>
    private static readonly HashSet<string> PhoneKeys = new(StringComparer.Ordinal)
    {
        TextKeys.AdBanner, TextKeys.AdLabel, TextKeys.AdTestTag, TextKeys.AdClose, TextKeys.AdRewardedLabel, TextKeys.AdRewardIn,
        TextKeys.AdSkip,
    };

    /// <summary>The house ad of each boat, in boat order: its picture and the key of its line.</summary>
    public static IReadOnlyList<(int Boat, string CaptionKey)> HouseAds { get; } =
        [(1, TextKeys.AdHouse1), (2, TextKeys.AdHouse2), (3, TextKeys.AdHouse3)];

    /// <summary>The dictionary's text for one of the phone's keys; null for other keys or when there is no dictionary.</summary>
    public static string? Text(string key) => PhoneKeys.Contains(key) ? Dictionary(key) : null;

    /// <summary>The dictionary's text of <paramref name="key"/>, null when there is none.</summary>
    public static string? Dictionary(string key)
    {
        try { return DLocalizationManager.Instance.GetLocalText(key) is { Length: > 0 } t ? t : null; }
        catch (LocalizationResourceException) { return null; }
    }

    /// <summary>The picture of boat <paramref name="number"/> (1…3), as the cards show it.</summary>
    public static Texture BoatPicture(Runtime rt, int number) => UiKit.BoatPicture(rt, number).Texture;

    /// <summary>The sunny water the game's menus are painted with.</summary>
    public static Texture Scenery(Runtime rt) => UiKit.Backdrop(rt).Texture;

    /// <summary>The boat whose unlock the last rewarded video was asked for (1…3), or null.</summary>
    public static int? UnlockingBoat()
    {
        var name = ShowRewardedAd.inst?.tempUnlockObject;
        for (int i = 0; i < SelectionScene.BoatButtonNames.Count; i++)
            if (SelectionScene.BoatButtonNames[i] == name) return i + 1;
        return null;
    }

    /// <summary>The keys of boat <paramref name="number"/>'s name and kind.</summary>
    public static (string Name, string Kind) BoatTexts(int number) => SelectionScene.BoatTexts(number);
}
