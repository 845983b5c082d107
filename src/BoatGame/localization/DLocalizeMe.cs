using GameEngine;

namespace BoatGame.Localization;

/// <summary>
/// Fills the text widget on its own object when it first becomes active: the text of <see cref="code"/>, or, with
/// substitutes, <see cref="code"/> as a template whose pieces the substitutes replace in list order.
/// </summary>
public sealed class DLocalizeMe : Component
{
    /// <summary>Where texts come from; the global source when absent.</summary>
    public DTextSource? textSource;
    /// <summary>The key, or the template when there are substitutes (the template itself is never looked up).</summary>
    public string? code;
    public List<Substitute>? substitutes;

    private bool testedForTextComponent;
    private bool hasTextComponent;
    private bool isTextPro;
    private Text? localizedText;
    private RichText? localizedTextPro;

    protected override void OnStart() => Init();

    /// <summary>Computes the text and puts it into the widget; call again to refresh after a language change.</summary>
    public void Init()
    {
        if (substitutes is { Count: > 0 })
        {
            var text = code ?? "";
            foreach (var s in substitutes) text = s.Apply(textSource, text);
            SetLocalizedText(text);
            return;
        }
        SetLocalizedText(TextLookup.Get(Runtime, textSource, code ?? ""));
    }

    private void SetLocalizedText(string text)
    {
        // Looked for once: widgets added later are not seen.
        if (!testedForTextComponent)
        {
            localizedText = TextWidgets.Plain(GameObject);
            localizedTextPro = GetComponent<RichText>();
            hasTextComponent = localizedText is not null || localizedTextPro is not null;
            isTextPro = localizedTextPro is not null;
            testedForTextComponent = true;
        }
        if (!hasTextComponent) return;
        if (isTextPro) localizedTextPro!.Value = text;
        else localizedText!.Value = text;
    }

    /// <summary>Template copies get their own substitutes; the source is remapped when it lies inside the template.</summary>
    protected override void CopyFrom(Component source, TemplateCopy copy)
    {
        base.CopyFrom(source, copy);
        substitutes = ((DLocalizeMe)source).substitutes?.ConvertAll(s => new Substitute { code = s.code, result = s.result });
    }

    /// <summary>Replaces every occurrence of <see cref="code"/> by a registered special's value or by the text of the key <see cref="result"/>.</summary>
    [Serializable]
    public sealed class Substitute
    {
        /// <summary>The piece of the template to replace, matched literally.</summary>
        public string? code;
        /// <summary>A special's name, or else the key whose text replaces <see cref="code"/>.</summary>
        public string? result;

        public string Apply(DTextSource? textSource, string input)
        {
            if (string.IsNullOrWhiteSpace(code)) return input;
            var rt = textSource.Exists() ? textSource!.Runtime : Runtime.Current;
            var specials = rt is null ? null : GameSession.Of(rt).TextSpecials;
            string? replacement = specials is not null && result is not null && specials.TryGetValue(result, out var special)
                ? special()
                : rt is null ? (textSource ?? DLocalizationManager.Instance).GetLocalText(result ?? "") : TextLookup.Get(rt, textSource, result ?? "");
            return input.Replace(code, replacement ?? "", StringComparison.Ordinal);
        }

        /// <summary>Adds or replaces the running game's special <paramref name="match"/>; with no function, removes it.</summary>
        public static void RegisterSpecial(string match, Func<string?>? funcReplace)
        {
            var specials = GameSession.Running.TextSpecials;
            if (funcReplace is null) specials.Remove(match);
            else specials[match] = funcReplace;
        }
    }
}
