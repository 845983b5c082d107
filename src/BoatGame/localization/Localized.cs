/*
 * Pairs a text key with a plain or rich widget; Localize looks the key up and overwrites the
 * widget's text, so calling it again re-texts after a language change.
 */
using GameEngine;

namespace BoatGame.Localization;

/// <summary>A widget and the key of its text in the global source.</summary>
[Serializable]
public abstract class Localized
{
    public string? key;

    public abstract void Localize();

    /// <summary>
    /// With a current runtime, a dictionary that fails to load yields the key itself; without one,
    /// the exception reaches the caller.
    /// </summary>
    protected string LocalText() =>
        Runtime.Current is { } rt ? TextLookup.Get(rt, null, key ?? "") : DLocalizationManager.Instance.GetLocalText(key ?? "");
}

[Serializable]
public sealed class LocalizedText : Localized
{
    public Text? text;

    public override void Localize()
    {
        var value = LocalText();
        if (text is not null) text.Value = value;
    }
}

[Serializable]
public sealed class LocalizedTextMP : Localized
{
    public RichText? text;

    public override void Localize()
    {
        var value = LocalText();
        // An unset widget is skipped, but only after the lookup has run.
        if (text is not null) text.Value = value;
    }
}
