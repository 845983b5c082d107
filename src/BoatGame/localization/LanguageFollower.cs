using GameEngine;

namespace BoatGame.Localization;

/// <summary>A component that shows texts of its own making and makes them again when the language changes.</summary>
public interface ILanguageFollower
{
    void LanguageChanged();
}

/// <summary>
/// Re-texts everything on screen when the language the platform reports changes (the player chose another in the
/// settings): the text sources load the new language at their next lookup by themselves, then every localized label,
/// phrase-table label and listed widget is filled again, every <see cref="ILanguageFollower"/> remakes its texts, and
/// the window takes the title in the new language. Hidden screens are re-texted too, so they show right when they open.
/// </summary>
public static class LanguageFollower
{
    /// <summary>Follows the language of <paramref name="runtime"/>'s platform for the rest of the run.</summary>
    public static void Attach(Runtime runtime) => runtime.Platform.LanguageChanged += () => Retext(runtime);

    public static void Retext(Runtime runtime)
    {
        runtime.MakeCurrent();
        runtime.Log.Info($"language: {runtime.Platform.SystemLanguage}; the screens are re-texted");
        foreach (var c in runtime.AllComponents.ToArray())
        {
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case DLocalizeMe label: runtime.Call(label, static x => ((DLocalizeMe)x).Init(), "re-text"); break;
                case L18n phrase: runtime.Call(phrase, static x => ((L18n)x).Refresh(), "re-text"); break;
                case GUILocalizationTool tool: runtime.Call(tool, static x => ((GUILocalizationTool)x).Refresh(), "re-text"); break;
            }
            if (c is ILanguageFollower) runtime.Call(c, static x => ((ILanguageFollower)x).LanguageChanged(), "re-text");
        }
        runtime.Platform.WindowTitle = BoatGameApp.Title();
    }
}
