using GameEngine;

namespace BoatGame.Localization;

public enum stringFormatLang { Russian = 0, English = 1 }

/// <summary>
/// The scene's two-language phrase table, reached through <see cref="inst"/>: Russian on Russian and Ukrainian devices,
/// English elsewhere.
/// </summary>
public sealed class Localization : Component
{
    /// <summary>The instance created last in the running game; never cleared.</summary>
    public static Localization? inst
    {
        get => GameSession.Current?.Phrases;
        set => GameSession.Running.Phrases = value;
    }

    public Dictionary<string, StrFormat> LocalizationDict = new(StringComparer.Ordinal)
    {
        ["ShowAdDesc"] = new() { EngBody = "Open new element for viewing ads?", RuBody = "Открыть новый элемент после просмотра рекламы?" },
        ["do"] = new() { EngBody = "Yes", RuBody = "Да" },
        ["ErrAds"] = new() { EngBody = "Failed to load the video. Check internet connection", RuBody = "Ошибка при загрузке видео. Проверьте интернет соединение" },
    };

    protected override void OnCreated() => inst = this;

    /// <summary>Writes the system language's name to the debug log on every call.</summary>
    public stringFormatLang GetLanguage()
    {
        var system = Runtime.Platform.SystemLanguage;
        Runtime.Log.Info(system.ToString());
        return system is SystemLanguage.Russian or SystemLanguage.Ukrainian ? stringFormatLang.Russian : stringFormatLang.English;
    }

    /// <summary>The phrase for <paramref name="key"/>, or "parse error" (without asking the language) when the table lacks it.</summary>
    public string GetString(string key)
    {
        if (!LocalizationDict.TryGetValue(key, out var entry)) return "parse error";
        return GetLanguage() == stringFormatLang.English ? entry.EngBody : entry.RuBody;
    }

    public sealed class StrFormat
    {
        public string EngBody = "";
        public string RuBody = "";
    }
}
