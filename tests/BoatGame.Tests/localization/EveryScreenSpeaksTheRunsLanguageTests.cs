using System.Numerics;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using BoatGame.Localization;
using BoatGame.Menus;
using BoatGame.Tests.Menus;
using GameEngine;
using Xunit.Abstractions;
using PhraseTable = BoatGame.Localization.Localization;

namespace BoatGame.Tests.Texts;

/// <summary>
/// Walks every screen of a first run, in each of the six languages, and reads every text on screen: each must be
/// made of the dictionary's texts in the run's language (or of the built-in phrase tables' texts, for Russian and
/// English), apart from numbers, signs, addresses and the version number.
/// </summary>
public sealed partial class EveryScreenSpeaksTheRunsLanguageTests(ITestOutputHelper output)
{
    public static TheoryData<SystemLanguage, string> Languages() => new()
    {
        { SystemLanguage.English, "EN" }, { SystemLanguage.Russian, "RU" }, { SystemLanguage.ChineseSimplified, "CN" },
        { SystemLanguage.Japanese, "JP" }, { SystemLanguage.German, "DE" }, { SystemLanguage.Portuguese, "PT" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryTextOnEveryScreen_IsInTheRunsLanguage(SystemLanguage language, string code)
    {
        var known = KnownTexts(language, code);
        using var f = new GameFixture(language);
        f.Platform.WebOpenerMissing = true;
        var screens = new List<string>();
        var wrong = new List<string>();
        void Check(string screen)
        {
            screens.Add(screen);
            foreach (var text in Visible(f))
                if (Leftover(text, known) is { Length: > 0 } rest) wrong.Add($"{screen}: \"{text}\" (not in {code}: \"{rest}\")");
        }

        f.Host.Frames(2);
        Check("policy window");
        var main = f.Component<PolicyView>().Window!.mainText!;
        f.TapAt(LinkCentre(main));
        f.Host.Frame();
        Check("policy window, the link's address");
        f.Tap("OkButton");
        f.RunUntilScene(SceneIndex.Menu);
        f.Host.Advance(0.7);
        Check("start menu with the banner");
        f.Tap("MoreGamesButton");
        Check("start menu, no store");
        f.Tap("PlayButton");
        f.RunUntilScene(SceneIndex.Selection);
        f.Host.Advance(1.2);
        Check("boat selection");
        f.Tap("Boat2");
        Check("unlock question");
        f.Tap("YesButton");
        f.Host.Advance(1.2);
        Check("rewarded video");
        f.Host.Advance(1.2);
        Check("rewarded video, the boat's name");
        f.Host.Advance(0.8);
        Check("unlocked moment");
        f.Tap("Boat3");
        f.Tap("YesButton");
        Check("no video ready");
        f.Host.Advance(1.2);
        f.Tap("Boat3");
        f.Tap("YesButton");
        f.Host.Advance(0.3);
        f.Tap("RewardSkipButton");
        Check("video skipped");
        f.Tap("BackButton");
        f.RunUntilScene(SceneIndex.Menu);
        f.Host.Frame();
        Check("interstitial over the start menu");
        f.Tap("AdCloseButton");
        // The next interstitial loads after the close.
        f.Host.Advance(1.2);
        f.Tap("PlayButton");
        f.RunUntilScene(SceneIndex.Selection);
        f.Host.Frame();
        f.Tap("Boat1");
        Check("loading");
        f.RunUntilScene(SceneIndex.Water, maxFrames: 200);
        f.Host.Frames(2);
        Check("interstitial over the water");
        f.Tap("AdCloseButton");
        f.Host.Advance(0.5);
        Check("water HUD");
        f.PressKey(GameEngine.Key.F1);
        Check("key help");
        f.PressKey(GameEngine.Key.Digit3);
        Check("tilt steering");
        f.PressKey(GameEngine.Key.P);
        Check("pause screen");
        f.Tap("PauseSettingsButton");
        for (int page = 1; page <= 6; page++)
        {
            f.Tap($"Tab{page}");
            Check($"settings page {page}");
        }
        f.Tap("Bind_Engine_Key");
        Check("settings, waiting for a key");
        f.PressKey(GameEngine.Key.C);
        Check("settings, a key swapped");

        output.WriteLine($"{code}: {screens.Count} screens");
        Assert.True(wrong.Count == 0, $"texts in another language than {code}:\n" + string.Join("\n", wrong));
        Assert.Equal(SceneIndex.Water, f.Scene);
    }

    /// <summary>Every text drawn now (active, not faded out), tags taken out.</summary>
    private static List<string> Visible(GameFixture f) =>
        f.Rt.UI.DrawList.OfType<Text>()
            .Where(t => t.IsActiveAndEnabled && t.Color.A > 0.01f && UISystem.GroupAlpha(t.Transform) > 0.01f)
            .Select(TextLayout.Plain).Where(s => s.Trim().Length > 0).ToList();

    /// <summary>
    /// What is left of <paramref name="text"/> once the known texts, addresses, numbers, signs and key labels (as printed on
    /// the keys and the pad, the same in every language) are taken out: letters only.
    /// </summary>
    internal static string Leftover(string text, IReadOnlyList<string> known)
    {
        var plain = Version().Replace(Address().Replace(text, " "), " ");
        // Line by line, key labels first or known texts first, whichever leaves less: a one-letter word of a known text
        // ("O" in Portuguese) must go with its text, and a short known piece ("s") must not eat into a label ("Esc").
        var rest = new System.Text.StringBuilder();
        foreach (var line in plain.Split('\n'))
        {
            string first = Letters(Known(KeyLabels.Replace(line, " "))), last = Letters(KeyLabels.Replace(Known(line), " "));
            rest.Append(first.Length <= last.Length ? first : last);
        }
        return rest.ToString();

        string Known(string s)
        {
            // A piece of a letter or two ("s" after the seconds, "m" under the arrow) only as a word of its own, not
            // inside a label ("Esc") or another word.
            foreach (var piece in known)
                s = piece.Length <= 2 && piece.All(char.IsLetter)
                    ? Regex.Replace(s, $@"(?<!\p{{L}}){Regex.Escape(piece)}(?!\p{{L}})", " ")
                    : s.Replace(piece, " ", StringComparison.Ordinal);
            return s;
        }

        static string Letters(string s) => new(s.Where(char.IsLetter).ToArray());
    }

    /// <summary>
    /// The dictionary's texts in <paramref name="code"/>, cut at their markers ("{boat}"), longest first; for Russian and
    /// English also the built-in phrase tables' texts of that language.
    /// </summary>
    private static List<string> KnownTexts(SystemLanguage language, string code)
    {
        var doc = XDocument.Load(Path.Combine(AppContext.BaseDirectory, "resources", "Localization.xml"));
        var texts = doc.Root!.Elements().Select(e => e.Attribute(code)!.Value).ToList();
        if (language is SystemLanguage.Russian or SystemLanguage.English)
        {
            int slot = language == SystemLanguage.Russian ? 0 : 1;
            texts.AddRange(LanguageController.translations.Select(t => t.val[slot]));
            texts.AddRange(new PhraseTable().LocalizationDict.Values.Select(v => slot == 0 ? v.RuBody : v.EngBody));
        }
        return texts.SelectMany(t => Marker().Split(t)).Select(p => p.Trim()).Where(p => p.Length > 0)
            .Distinct().OrderByDescending(p => p.Length).ToList();
    }

    private static Vector2 LinkCentre(RichText text)
    {
        var box = text.Links[0].Box;
        var p = Vector3.Transform(new Vector3(box.Center, 0), text.RectTransform.LocalToWorldMatrix);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Every key's and pad button's label standing on its own (not inside a word), longest first.</summary>
    private static readonly Regex KeyLabels = new(
        @"(?<!\p{L})(" + string.Join("|", Enum.GetValues<GameEngine.Key>().Where(k => k is not (GameEngine.Key.None or GameEngine.Key.Count)).Select(BoatGame.Settings.KeyBindings.KeyName)
            .Concat(Enum.GetValues<PadButton>().Where(b => b is not (PadButton.None or PadButton.Count)).Select(BoatGame.Settings.KeyBindings.PadName))
            .Concat(BoatGame.Settings.KeyBindings.Actions.Select(BoatGame.Settings.KeyBindings.FixedPadName).SelectMany(n => n.Split(' ')))
            .Where(n => n.Any(char.IsLetter)).Distinct().OrderByDescending(n => n.Length).Select(Regex.Escape)) + @")(?!\p{L})");

    [GeneratedRegex(@"\{[a-z]+\}")]
    private static partial Regex Marker();

    [GeneratedRegex(@"(https?|market)://\S+")]
    private static partial Regex Address();

    /// <summary>A version number such as v1.0.0: digits, whatever the language.</summary>
    [GeneratedRegex(@"\bv\d+(\.\d+)+\b")]
    private static partial Regex Version();

    [Theory]
    [InlineData("Watch a short video to unlock Stingray?", "")]
    [InlineData("Unlocked! 3 kn", "")]
    [InlineData("Watch a short video to unlock Rochen?", "Rochen")]
    [InlineData("Advertisement · rewarded video", "")]
    [InlineData("Advertisement  ·  rewarded video", "rewardedvideo")]
    [InlineData("Reklame", "Reklame")]
    [InlineData("v1.0.0", "")]
    public void TheCheckTakesOutKnownTextsOnly(string text, string left) =>
        Assert.Equal(left, Leftover(text, KnownTexts(SystemLanguage.English, "EN")));
}
