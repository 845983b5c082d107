using BoatGame.Localization;
using GameEngine;

namespace BoatGame.Menus;

/// <summary>
/// The privacy-policy window: fills one layout with the header, the main text with its policy link and the OK
/// caption, styles and shows it, and fades the screen in. The OK press invokes <see cref="OnUserAcceptsPolicy"/>.
/// </summary>
public class PolicyView : Component, ILanguageFollower
{
    protected const string DEFAULT_LANGUAGE_CODE = "EN";

    /// <summary>The window's own table: it decides only the order of the main text's parts, not their language.</summary>
    protected readonly Dictionary<SystemLanguage, string> _SystemLanguagesToCodes = new()
    {
        [SystemLanguage.English] = "EN",
        [SystemLanguage.Russian] = "RU",
        [SystemLanguage.Japanese] = "JP",
        [SystemLanguage.German] = "DE",
        [SystemLanguage.Portuguese] = "PT",
        [SystemLanguage.Korean] = "KO",
    };

    // Float steps of frame time ÷ duration fall a hair short of 1 (2 s at 50 FPS would take 101 frames); closer than this counts as opaque.
    private const float OpaqueTolerance = 1e-4f;

    private string? language;
    /// <summary>This view's one listener on the OK button, and the button it is on.</summary>
    private readonly Action _accept;
    private Button? _okButton;

    public PolicyView() { _accept = () => OnUserAcceptsPolicy?.Invoke(); }

    public PolicyWindow? windowLandscape;
    public PolicyWindow? windowPortrait;
    /// <summary>Read when OK is pressed, so an action set after <see cref="Init"/> is the one invoked.</summary>
    public Action? OnUserAcceptsPolicy;
    private PolicyWindow? window;
    public CanvasGroup? transitionCanvas;
    /// <summary>Seconds from transparent to opaque; 0 or less shows the group at once.</summary>
    public float transitionsDuration;

    /// <summary>The layout in use since the last <see cref="Init"/>.</summary>
    public PolicyWindow? Window => window;

    public void Init(PolicyViewOrientation orientation, PolicyViewStyle? viewStyle, string urlLink, DTextSource? textSource)
    {
        if (orientation == PolicyViewOrientation.Landscape) window = windowLandscape;
        else if (orientation == PolicyViewOrientation.Portrait) window = windowPortrait;
        var w = window;
        if (w is null)
        {
            Runtime.Log.Error($"policy view '{Name}' has no {orientation} layout");
            return;
        }

        w.Style = viewStyle;
        _url = urlLink;
        _texts = textSource;
        FillTexts(w);

        // Only this view's own listener is replaced: the scene's (a click sound) stay on the button.
        if (_okButton is not null) _okButton.OnClick -= _accept;
        _okButton = w.okButton;
        if (_okButton is not null) _okButton.OnClick += _accept;

        w.GameObject.SetActive(true);
    }

    private string _url = "";
    private DTextSource? _texts;

    /// <summary>The header, the main text with its link and the OK caption, in the platform's language now.</summary>
    private void FillTexts(PolicyWindow w)
    {
        language = _SystemLanguagesToCodes.TryGetValue(Runtime.Platform.SystemLanguage, out var code) ? code : DEFAULT_LANGUAGE_CODE;
        if (string.IsNullOrEmpty(language)) language = DEFAULT_LANGUAGE_CODE;

        // A dictionary that does not load must not keep a first-time player at a gate without texts or an OK button.
        var textSource = _texts;
        string T(string key) => textSource is null ? "" : TextLookup.Get(Runtime, textSource, key, BuiltInEnglish.GetValueOrDefault(key));

        if (w.headerText is not null) w.headerText.Value = T("header_text");
        if (w.mainText is not null) w.mainText.Value = MainText(language, _url, T("main_text_policy"), T("main_text"));
        if (w.okText is not null) w.okText.Value = T("button_ok");
    }

    /// <summary>The texts again, in the language chosen now.</summary>
    public void LanguageChanged()
    {
        if (window is { } w) FillTexts(w);
    }

    /// <summary>The window's texts when the dictionary cannot be read.</summary>
    public static readonly IReadOnlyDictionary<string, string> BuiltInEnglish = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [TextKeys.HeaderText] = "Your privacy",
        [TextKeys.MainText] = "This game keeps only its settings on this device, such as whether you accepted this notice and which boats you have unlocked. It collects no personal data and sends nothing over the network; the ads it shows are simulated test ads. By pressing OK you accept the",
        [TextKeys.MainTextPolicy] = "Privacy Policy",
        [TextKeys.ButtonOk] = "OK",
    };

    /// <summary>The link (the policy's name, coloured #0099ff) comes first for Korean and Japanese, last otherwise.</summary>
    public static string MainText(string language, string url, string policyName, string body) => language switch
    {
        "KO" => string.Concat("<link=", url, "><#0099ff>", policyName, "</color></link> ", body),
        "JP" => string.Concat("<link=", url, "><#0099ff>", policyName, "</color></link>", body),
        _ => string.Concat(body, " <link=", url, "><#0099ff>", policyName, "</color></link>"),
    };

    protected override void OnFrame()
    {
        var group = transitionCanvas;
        if (group is null || !(group.Alpha < 1f)) return;
        float next = transitionsDuration > 0f ? group.Alpha + Runtime.Time.DeltaTime / transitionsDuration : 1f;
        if (next >= 1f - OpaqueTolerance) next = 1f;
        group.Alpha = Math.Clamp(next, 0f, 1f);
    }
}
