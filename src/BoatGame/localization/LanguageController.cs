using GameEngine;

namespace BoatGame.Localization;

/// <summary>A fixed two-language phrase table: Russian on Russian devices only, English everywhere else.</summary>
public sealed class LanguageController : Component
{
    public static readonly Trans[] translations =
    [
        new("ads_failed", ["Не удалось загрузить видео. Проверьте соединение с интернетом", "Failed to load the video. Check internet connection"]),
        // One space each, not empty: these keys have no caller and stay as they were.
        new("share", [" ", " "]),
        new("app_name", [" ", " "]),
        new("video", ["Открыть новый элемент за просмотр рекламы?", "Open new element for viewing ads?"]),
        new("yes", ["Да", "Yes"]),
    ];

    /// <summary>The phrase for <paramref name="s"/>, or <paramref name="s"/> itself when the table lacks it.</summary>
    public static string GetString(string s)
    {
        foreach (var t in translations)
        {
            if (!string.Equals(t.code, s, StringComparison.Ordinal)) continue;
            return Runtime.Current?.Platform.SystemLanguage == SystemLanguage.Russian ? t.val[0] : t.val[1];
        }
        return s;
    }

    /// <summary>A key and its texts: element 0 Russian, element 1 English.</summary>
    public sealed class Trans(string code, string[] val)
    {
        public string code = code;
        public string[] val = val;
    }
}
