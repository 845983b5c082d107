using GameEngine;

namespace BoatGame.Localization;

/// <summary>
/// Lookups for widgets, which must show something even when the dictionary does not load (missing, damaged, too large):
/// then the given fallback or the key itself, and one error line per kind of failure for the run instead of an
/// exception per label. The next lookup still tries to load, so a repaired resource is read again.
/// </summary>
public static class TextLookup
{
    /// <summary>The text of <paramref name="key"/> in <paramref name="source"/> (the global source when it is absent).</summary>
    public static string Get(Runtime runtime, DTextSource? source, string key, string? fallback = null)
    {
        try { return (source.Exists() ? source! : DLocalizationManager.Instance).GetLocalText(key); }
        catch (LocalizationResourceException e)
        {
            runtime.Log.ErrorOnce("localization:" + e.Message, $"texts unavailable: {e.Message}; showing built-in texts or keys");
            return fallback ?? key;
        }
    }
}
