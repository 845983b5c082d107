using GameEngine;

namespace BoatGame.Localization;

/// <summary>Fills listed widgets from the global source when it first becomes active: plain ones first, then rich ones.</summary>
public sealed class GUILocalizationTool : Component
{
    // Scene-set but not public: internal so the scene builders (same assembly) can author them.
    internal LocalizedText[] localizedTexts = [];
    internal LocalizedTextMP[] localizedTextMPs = [];

    protected override void OnStart() => Localize();

    /// <summary>Fills the widgets again (the language changed).</summary>
    internal void Refresh() => Localize();

    private void Localize()
    {
        foreach (var t in localizedTexts) t.Localize();
        foreach (var t in localizedTextMPs) t.Localize();
    }

    /// <summary>Template copies get their own pairs, with widgets inside the template pointing into the copy.</summary>
    protected override void CopyFrom(Component source, TemplateCopy copy)
    {
        base.CopyFrom(source, copy);
        var from = (GUILocalizationTool)source;
        localizedTexts = Array.ConvertAll(from.localizedTexts, t => new LocalizedText { key = t.key, text = Remap(copy, t.text) });
        localizedTextMPs = Array.ConvertAll(from.localizedTextMPs, t => new LocalizedTextMP { key = t.key, text = Remap(copy, t.text) });
    }

    private static T? Remap<T>(TemplateCopy copy, T? widget) where T : class => widget is null ? null : copy.Remap(widget);
}
