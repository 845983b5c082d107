/*
 * Creates the settings canvas and its controls in one pass, then hands over to components that
 * keep them working. SettingsScreen.Open calls Build when the scene has no screen yet; Build runs
 * Make inside the runtime's build call and records the result in the session. Make lays out the
 * frame and calls one fill method per tab, and these share the row helpers below. State stays in
 * PlayerSettings: the controls get delegates or a Setting to read and write through, so nothing
 * here holds a value. Make has to fill Pages and BackButton before the screen's OnStart, which
 * subscribes to their clicks once.
 */
using System.Numerics;
using BoatGame.Boat;
using BoatGame.Localization;
using BoatGame.Scenes;
using BoatGame.Sound;
using GameEngine;

namespace BoatGame.Settings;

/// <summary>
/// Builds the settings screen on the 1280×720 reference: a strong dim, a panel of 1140 × 620 above the banner band, the
/// title and Back along its top, the tabs down its left and the page beside them, a message line at its foot. Rows are
/// a label on the left and the control on the right; choices are rows of segments, the chosen one in the accent.
/// </summary>
internal static class SettingsScreenBuilder
{
    private static readonly Vector2 PanelSize = new(1140, 620);
    /// <summary>
    /// A page starts 290 from the panel's left edge and is 820 wide, so it ends at 1110 of the
    /// panel's 1140. A row takes 82, of which a control fills 64, leaving 18 between rows.
    /// </summary>
    private const float PageLeft = 290f, PageTop = -104f, PageWidth = 820f, RowHeight = 82f, LabelWidth = 300f;
    /// <summary>
    /// With a label of 300 and a gap of 20, controls begin at 320 and have 500 to share, up to the
    /// page's right edge.
    /// </summary>
    private const float ControlLeft = LabelWidth + 20f, ControlWidth = PageWidth - ControlLeft;
    private const float SegmentHeight = 64f;

    /// <summary>
    /// The order here is the order of the rows on the Keys page, and ActionKey searches the same
    /// table for the names used in messages. An action without an entry has no row to rebind it
    /// from.
    /// </summary>
    private static readonly (GameAction Action, string Key)[] ActionKeys =
    [
        (GameAction.ThrottleAhead, TextKeys.ActionThrottleAhead), (GameAction.ThrottleAstern, TextKeys.ActionThrottleAstern),
        (GameAction.SteerLeft, TextKeys.ActionSteerLeft), (GameAction.SteerRight, TextKeys.ActionSteerRight),
        (GameAction.Engine, TextKeys.ActionEngine), (GameAction.Cabin, TextKeys.ActionCabin),
        (GameAction.ModeButtons, TextKeys.ActionModeButtons), (GameAction.ModeWheel, TextKeys.ActionModeWheel),
        (GameAction.ModeTilt, TextKeys.ActionModeTilt), (GameAction.Help, TextKeys.ActionHelp),
        (GameAction.Back, TextKeys.ActionBack), (GameAction.Pause, TextKeys.ActionPause),
    ];

    /// <summary>The dictionary key of an action's name.</summary>
    public static string ActionKey(GameAction a)
    {
        // A linear search is enough for a table this short; the first match wins.
        foreach (var (action, key) in ActionKeys)
            if (action == a) return key;
        // An action missing from the table gets Back's name instead of an exception, so a new
        // action needs its entry above to be named properly in the messages.
        return TextKeys.ActionBack;
    }

    /// <summary>The dictionary key of each language's own name, by choice.</summary>
    private static readonly (LanguageChoice Choice, string Key)[] LanguageNames =
    [
        (LanguageChoice.English, TextKeys.LanguageEnglish), (LanguageChoice.Russian, TextKeys.LanguageRussian),
        (LanguageChoice.ChineseSimplified, TextKeys.LanguageChinese), (LanguageChoice.Japanese, TextKeys.LanguageJapanese),
        (LanguageChoice.German, TextKeys.LanguageGerman), (LanguageChoice.Portuguese, TextKeys.LanguagePortuguese),
    ];

    public static SettingsScreen Build(Runtime rt)
    {
        // Filled by the callback below. The null-forgiving return relies on rt.Build having run
        // that callback by the time it returns.
        SettingsScreen? screen = null;
        rt.Build(() => screen = Make(rt));
        // Current looks here, so the next Open in this scene finds this screen and shows it again
        // instead of building a second one.
        GameSession.Of(rt).SettingsScreen = screen;
        return screen!;
    }

    private static SettingsScreen Make(Runtime rt)
    {
        // The page methods' click and read delegates capture this object, so they work on the
        // settings of the session that is current at build time.
        var settings = PlayerSettings.Of(rt);
        var canvas = UiKit.Canvas(rt, "SettingsCanvas", SettingsScreen.SortingOrder);
        var screen = canvas.GameObject.AddComponent<SettingsScreen>();
        // Root is the object the component itself sits on, so Close deactivates the component
        // together with the canvas.
        screen.Root = canvas.GameObject;
        var dim = UiKit.DimLayer(canvas.Transform, "SettingsDim");
        dim.Color = UiKit.StrongDim;
        var panel = UiKit.Panel(canvas.Transform, "SettingsPanel", UiKit.PanelSolid);
        // Raised by 30 from the centre: on a height of 720 the panel runs from 80 above the bottom
        // edge to 20 below the top, which keeps the lower band free.
        UiKit.Rect(panel).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 30), PanelSize);
        var p = panel.Transform;

        var title = UiKit.LocalizedLabel(p, "SettingsTitle", TextKeys.SettingsTitle, UiKit.HeadingSize, UiKit.Text, TextAnchor.MiddleLeft);
        UiKit.Rect(title).Place(new Vector2(0f, 1f), new Vector2(36, -22), new Vector2(600, 56));

        var back = UiKit.SecondaryButton(p, "SettingsBackButton", Caption.Localized(TextKeys.MenuBack), new Vector2(210, 64));
        UiKit.Rect(back).Place(new Vector2(1f, 1f), new Vector2(-24, -20), new Vector2(210, 64));
        // The left margin of 64 clears the icon, which covers 8 to 60 of the button's width.
        UiKit.Rect(UiKit.CaptionOf(back)!).Stretch(64, 4, 14, 4);
        var icon = UiKit.Image(back.Transform, "BackIcon", UiKit.Picture(rt, "back"));
        UiKit.Rect(icon).Place(new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(52, 52), new Vector2(0f, 0.5f));
        screen.BackButton = back;

        (string Key, Action<RectTransform, SettingsScreen> Fill)[] tabs =
        [
            (TextKeys.TabSound, (page, _) => SoundPage(page, settings)),
            (TextKeys.TabDisplay, (page, s) => DisplayPage(page, settings, s)),
            (TextKeys.TabLanguage, (page, s) => LanguagePage(page, settings, s)),
            (TextKeys.TabSea, (page, _) => SeaPage(page, settings)),
            (TextKeys.TabControls, (page, s) => ControlsPage(page, settings, s)),
            (TextKeys.TabKeys, (page, s) => KeysPage(page, s)),
        ];
        // The index is the page number that SettingsScreen uses in ShowPage and Page, so
        // reordering the tabs changes which page a number means.
        for (int i = 0; i < tabs.Length; i++)
        {
            var tab = UiKit.SecondaryButton(p, $"Tab{i + 1}", Caption.Localized(tabs[i].Key), new Vector2(232, 60));
            // Tabs are 60 high at a pitch of 72: the sixth starts 464 below the panel's top and
            // ends at 524. They end at 264 across, short of the page's left edge at 290.
            UiKit.Rect(tab).Place(new Vector2(0f, 1f), new Vector2(32, -104 - i * 72), new Vector2(232, 60));
            if (i == 0) tab.MainAction = true;
            var page = UiKit.Group(p, $"Page{i + 1}");
            page.Place(new Vector2(0f, 1f), new Vector2(PageLeft, PageTop), new Vector2(PageWidth, 450));
            // Pages are filled at once, not on first view. They stay active until Show calls
            // ShowPage, which leaves one of them active.
            tabs[i].Fill(page, screen);
            screen.Pages.Add((tab, page.GameObject));
        }

        // Starts empty; SettingsScreen writes it through RefreshMessage, which does nothing while
        // Message is null.
        var message = UiKit.Label(p, "SettingsMessage", "", UiKit.BodySize - 2, UiKit.Accent, TextAnchor.MiddleLeft);
        UiKit.Rect(message).Place(new Vector2(0f, 0f), new Vector2(PageLeft, 18), new Vector2(PageWidth, 52));
        screen.Message = message;
        return screen;
    }

    // ---------------------------------------------------------------- pages

    private static void SoundPage(RectTransform page, PlayerSettings s)
    {
        // The last argument is the slider's key step in the setting's own unit, here 5 percent.
        SliderRow(page, 0, "MasterVolume", TextKeys.VolumeMaster, s.MasterVolume, 5);
        SliderRow(page, 1, "EngineVolume", TextKeys.VolumeEngine, s.EngineVolume, 5);
        SliderRow(page, 2, "EffectsVolume", TextKeys.VolumeEffects, s.EffectsVolume, 5);
        Toggle(page, 3, "Mute", TextKeys.Mute, s, s.Muted);
    }

    /// <summary>
    /// The numbers paired with the captions are the values stored in the preferences. They must be
    /// ones the setting accepts, since Set refuses others and the segment would then do nothing.
    /// </summary>
    private static void DisplayPage(RectTransform page, PlayerSettings s, SettingsScreen screen)
    {
        Choices(page, 0, "Screen", TextKeys.Screen, s, s.FullScreen, [(0, TextKeys.Windowed), (1, TextKeys.FullScreen)]);
        Choices(page, 1, "Quality", TextKeys.Quality, s, s.Quality,
            [(0, TextKeys.QualityAuto), (1, TextKeys.QualityLow), (2, TextKeys.QualityMedium), (3, TextKeys.QualityHigh)]);
        // Built from the same list that the FrameRateCap setting uses as its Choices, so a segment
        // cannot offer a cap that Set refuses. Zero gets a worded caption; the others pass null
        // and show their number.
        var caps = new List<(int, string?)>();
        foreach (var cap in Display.FrameRateCaps) caps.Add((cap, cap == 0 ? TextKeys.FpsUnlimited : null));
        Choices(page, 2, "FrameRateCap", TextKeys.FpsCap, s, s.FrameRateCap, caps);
        Toggle(page, 3, "FpsCounter", TextKeys.FpsCounter, s, s.FpsCounter);
        // Row 4 is the first free one under the four rows. SettingsScreen.OnFrame shows the note
        // while the display reports a frame-rate cap override.
        screen.FpsNote = Note(page, "FpsNote", TextKeys.FpsFixed, 4);
    }

    private static void LanguagePage(RectTransform page, PlayerSettings s, SettingsScreen screen)
    {
        var rt = page.GameObject.Runtime;
        var group = page.GameObject.AddComponent<ChoiceGroup>();
        // Reads the player's choice, not the language in effect, so the chosen segment stays the
        // saved one while the command line holds another language.
        group.Read = () => s.Language.Value;
        group.Choose = v => s.Set(s.Language, v);
        var size = new Vector2(396, 62);
        // The device's own language first, named in it: what the game shows when "system" is chosen.
        var system = Segment(page, "LanguageSystem", Caption.Of(""), size);
        UiKit.Rect(system).Place(new Vector2(0f, 1f), new Vector2(0, -8), size);
        var label = UiKit.CaptionOf(system)!;
        var localize = label.GameObject.AddComponent<DLocalizeMe>();
        // The text starts as {system} alone, so {language} can only enter through the text that
        // replaces it; that is why {system} comes first in the list. The device language's name is
        // looked up once, when the page is built.
        localize.code = "{system}";
        localize.substitutes =
        [
            new DLocalizeMe.Substitute { code = "{system}", result = TextKeys.LanguageSystem },
            new DLocalizeMe.Substitute { code = "{language}", result = DeviceLanguageName(rt) },
        ];
        group.Options.Add((system, (int)LanguageChoice.System));
        for (int i = 0; i < LanguageNames.Length; i++)
        {
            var (choice, key) = LanguageNames[i];
            // Slot 0 belongs to the system choice placed above, so the named languages start at 1.
            int slot = i + 1;
            var b = Segment(page, $"Language{choice}", Caption.Localized(key), size);
            // Slots 0 to 3 fill the left column and the rest go to the right one, at 420. Japanese
            // is slot 4 and lands at the top right, at -8; Portuguese is slot 6, at -8 - 2 * 76 =
            // -160.
            UiKit.Rect(b).Place(new Vector2(0f, 1f), new Vector2(slot < 4 ? 0 : 420, -8 - (slot < 4 ? slot : slot - 4) * 76), size);
            group.Options.Add((b, (int)choice));
        }
        // Row 4.1 puts the note 348 below the page's top, clear of the left column, whose last
        // button ends at 298.
        screen.LanguageNote = Note(page, "LanguageNote", TextKeys.LanguageFixed, 4.1f);
    }

    /// <summary>The dictionary key of the name of the language the device's language gives (English when it gives none of the six).</summary>
    private static string DeviceLanguageName(Runtime rt) => rt.Platform.DeviceLanguage switch
    {
        SystemLanguage.Russian => TextKeys.LanguageRussian,
        SystemLanguage.ChineseSimplified => TextKeys.LanguageChinese,
        SystemLanguage.Japanese => TextKeys.LanguageJapanese,
        SystemLanguage.German => TextKeys.LanguageGerman,
        SystemLanguage.Portuguese => TextKeys.LanguagePortuguese,
        _ => TextKeys.LanguageEnglish,
    };

    private static void SeaPage(RectTransform page, PlayerSettings s)
    {
        var group = page.GameObject.AddComponent<ChoiceGroup>();
        // The value comes from the run's sea when there is one, so a state set by other means is
        // shown as chosen too.
        group.Read = () => s.Sea.Value;
        group.Choose = v => s.Set(s.Sea, v);
        (SeaState Sea, string Name, string Text)[] seas =
        [
            (SeaState.Calm, TextKeys.SeaCalm, TextKeys.SeaCalmText),
            (SeaState.Light, TextKeys.SeaLight, TextKeys.SeaLightText),
            (SeaState.Choppy, TextKeys.SeaChoppy, TextKeys.SeaChoppyText),
        ];
        var size = new Vector2(256, 180);
        for (int i = 0; i < seas.Length; i++)
        {
            var b = Segment(page, $"Sea{seas[i].Sea}", Caption.Localized(seas[i].Name), size);
            // Three cards of 256 at a pitch of 282 end at 2 * 282 + 256 = 820, exactly the page's
            // width; a fourth would need narrower cards.
            UiKit.Rect(b).Place(new Vector2(0f, 1f), new Vector2(i * 282, -8), size);
            var caption = UiKit.CaptionOf(b)!;
            // Segment stretched the caption over the whole button; it is moved to the top here to
            // make room for the description. It covers 26 to 70 from the top, and the description
            // 72 to 158 of the card's 180.
            UiKit.Rect(caption).Place(new Vector2(0.5f, 1f), new Vector2(0, -26), new Vector2(236, 44), new Vector2(0.5f, 1f));
            var detail = UiKit.LocalizedLabel(b.Transform, "Detail", seas[i].Text, UiKit.BodySize - 2, UiKit.TextSecondary);
            UiKit.Rect(detail).Place(new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(228, 86), new Vector2(0.5f, 0f));
            group.Options.Add((b, (int)seas[i].Sea));
        }
    }

    private static void ControlsPage(RectTransform page, PlayerSettings s, SettingsScreen screen)
    {
        SliderRow(page, 0, "SteeringSensitivity", TextKeys.Sensitivity, s.SteeringSensitivity, 10);
        Toggle(page, 1, "InvertTilt", TextKeys.InvertTilt, s, s.InvertTilt);
        var reset = UiKit.SecondaryButton(page, "ResetControlsButton", Caption.Localized(TextKeys.ResetControls), new Vector2(420, 68));
        // Stands in row 2, under the two rows above, in line with their controls.
        UiKit.Rect(reset).Place(new Vector2(0f, 1f), new Vector2(ControlLeft, -2 * RowHeight - 14), new Vector2(420, 68));
        reset.OnClick += () =>
        {
            SoundController.inst?.Play("click", false);
            // Goes through the screen and not straight to the settings, so that the message line
            // and the log report the reset. It covers the steering settings and the key bindings.
            screen.ResetControls();
        };
    }

    private static void KeysPage(RectTransform page, SettingsScreen screen)
    {
        // Twelve rows of 35 under a header of 30 just fit the page's height of 450, so another
        // action needs a smaller rowHeight.
        const float rowHeight = 35f, headerHeight = 30f, cell = 166f, gap = 6f, first = 312f;
        (string Key, float X, float Width, TextAnchor Align)[] headers =
        [
            (TextKeys.KeysAction, 0, first - 12, TextAnchor.MiddleLeft),
            (TextKeys.KeysKey, first, cell, TextAnchor.MiddleCenter),
            (TextKeys.KeysOther, first + cell + gap, cell, TextAnchor.MiddleCenter),
            (TextKeys.KeysPad, first + 2 * (cell + gap), cell, TextAnchor.MiddleCenter),
        ];
        foreach (var (key, x, width, align) in headers)
        {
            var h = UiKit.LocalizedLabel(page, "Header_" + key, key, UiKit.CaptionSize + 1, UiKit.TextSecondary, align);
            UiKit.Rect(h).Place(new Vector2(0f, 1f), new Vector2(x, 0), new Vector2(width, headerHeight));
        }
        for (int i = 0; i < ActionKeys.Length; i++)
        {
            var (action, key) = ActionKeys[i];
            // The last of the twelve rows, i = 11, starts at -30 - 2 - 385 = -417, and its cells,
            // 31 high, end at -448.
            float y = -headerHeight - 2 - i * rowHeight;
            var label = UiKit.LocalizedLabel(page, "Action_" + action, key, UiKit.BodySize - 3, UiKit.Text, TextAnchor.MiddleLeft);
            UiKit.Rect(label).Place(new Vector2(0f, 1f), new Vector2(0, y), new Vector2(first - 12, rowHeight - 3));
            // The row has room for one line; a wrapped name would run into the row below.
            label.Wrap = false;
            BindingSlot[] slots = [BindingSlot.Key, BindingSlot.OtherKey, BindingSlot.Pad];
            for (int c = 0; c < slots.Length; c++)
            {
                var b = Segment(page, $"Bind_{action}_{slots[c]}", Caption.Of(""), new Vector2(cell, rowHeight - 4));
                // The three columns start at 312, 484 and 656, the same positions as the headers,
                // so the order of slots has to match the order of headers.
                UiKit.Rect(b).Place(new Vector2(0f, 1f), new Vector2(first + c * (cell + gap), y), new Vector2(cell, rowHeight - 4));
                var caption = UiKit.CaptionOf(b)!;
                // Overrides the size and margins that Segment gave, which are meant for taller
                // buttons.
                caption.FontSize = UiKit.BodySize - 3;
                caption.Wrap = false;
                UiKit.Rect(caption).Stretch(6, 2, 6, 2);
                // These cells belong to no ChoiceGroup, so they get their unchosen look here.
                SettingsLook.Segment(b, false);
                // Has to sit on the button's own object: while waiting for a key,
                // SettingsScreen.Listen compares the pressed object with the cell's, and a press
                // on anything else cancels the wait.
                var k = b.GameObject.AddComponent<KeyCell>();
                k.Action = action;
                k.Slot = slots[c];
                k.Button = b;
                k.Caption = caption;
                k.Screen = screen;
            }
        }
    }

    // ---------------------------------------------------------------- rows

    private static Text RowLabel(RectTransform page, int row, string name, string key)
    {
        var label = UiKit.LocalizedLabel(page, name + "Label", key, UiKit.BodySize, UiKit.Text, TextAnchor.MiddleLeft);
        // Same top and height as the control of the row, so the vertically centred text lines up
        // with it; row 2 starts at -2 * 82 - 8 = -172.
        UiKit.Rect(label).Place(new Vector2(0f, 1f), new Vector2(0, -row * RowHeight - 8), new Vector2(LabelWidth, SegmentHeight));
        return label;
    }

    /// <summary>
    /// Builds the parts of a slider and joins them to the setting through a SettingSlider. The step
    /// is in the setting's unit: 5 for volumes, 10 for steering sensitivity.
    /// </summary>
    private static void SliderRow(RectTransform page, int row, string name, string key, Setting setting, int step)
    {
        var rt = page.GameObject.Runtime;
        RowLabel(page, row, name, key);
        const float trackWidth = 360f, knobSize = 40f;
        // The slider spans the knob's travel, so a press lands the knob under the pointer.
        var area = UiKit.Image(page, name, null, Color.Clear, catchesPointer: true);
        // Shifted right by half a knob: the track starts at 340, so a knob centred on its left end
        // reaches back to 320, where the controls of other rows begin.
        UiKit.Rect(area).Place(new Vector2(0f, 1f), new Vector2(ControlLeft + knobSize / 2, -row * RowHeight - 8), new Vector2(trackWidth, SegmentHeight));
        var track = UiKit.Image(area.Transform, "Track", UiKit.Picture(rt, "progress_bar", 14));
        UiKit.Rect(track).Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(trackWidth, 28), new Vector2(0f, 0.5f));
        var fill = UiKit.Image(track.Transform, "Fill", UiKit.Picture(rt, "progress_fill", 14));
        var knob = UiKit.Image(track.Transform, "Knob", UiKit.Disc(rt), UiKit.Accent);
        // Pinned to the track's left end by the knob's own centre, so its horizontal position is
        // the distance of its centre along the track.
        UiKit.Rect(knob).Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(knobSize, knobSize), new Vector2(0.5f, 0.5f));
        var rim = UiKit.Image(knob.Transform, "KnobRim", UiKit.Disc(rt), UiKit.PanelSolid);
        UiKit.Rect(rim).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(14, 14), new Vector2(0.5f, 0.5f));

        var slider = area.GameObject.AddComponent<Slider>();
        // The range comes from the setting, so the slider's ends are the limits that Accepts
        // checks, and whole numbers suit its integer value.
        slider.MinValue = setting.Min;
        slider.MaxValue = setting.Max;
        slider.WholeNumbers = true;
        slider.KeyStep = step;
        slider.HighlightedColor = Color.White;
        slider.PressedColor = Color.White;
        // Hovered and pressed, the knob shows it.
        slider.TargetGraphic = knob;
        // The knob stands half out at the ends of its travel: the focus ring goes round it.
        slider.FocusRingMargin = new Vector2(knobSize / 2 + 6f, 0f);
        var value = UiKit.Label(page, name + "Value", "", UiKit.BodySize, UiKit.Text, TextAnchor.MiddleRight);
        // Starts at 320 + 360 + 40 + 10 = 730, which is 10 past the knob's edge when it stands at
        // the right end.
        UiKit.Rect(value).Place(new Vector2(0f, 1f), new Vector2(ControlLeft + trackWidth + knobSize + 10, -row * RowHeight - 8), new Vector2(96, SegmentHeight));

        var binding = area.GameObject.AddComponent<SettingSlider>();
        binding.Slider = slider;
        binding.Setting = setting;
        binding.Fill = UiKit.Rect(fill);
        binding.Knob = UiKit.Rect(knob);
        binding.Value = value;
        // Must equal the width of the track and of the pointer area; otherwise the knob and the
        // pointer would disagree about a value's place.
        binding.Travel = trackWidth;
    }

    private static void Toggle(RectTransform page, int row, string name, string key, PlayerSettings s, Setting setting) =>
        Choices(page, row, name, key, s, setting, [(0, TextKeys.Off), (1, TextKeys.On)]);

    /// <summary>A row of segments, one per value; a null key writes the value itself (frame rates).</summary>
    private static void Choices(RectTransform page, int row, string name, string key, PlayerSettings s, Setting setting,
        IReadOnlyList<(int Value, string? Key)> choices)
    {
        RowLabel(page, row, name, key);
        var holder = UiKit.Group(page, name);
        holder.Place(new Vector2(0f, 1f), new Vector2(ControlLeft, -row * RowHeight - 8), new Vector2(ControlWidth, SegmentHeight));
        var group = holder.GameObject.AddComponent<ChoiceGroup>();
        // Asks the setting each time instead of keeping a copy, so a change made elsewhere, such
        // as full screen by F11, can show here.
        group.Read = () => setting.Value;
        group.Choose = v => s.Set(setting, v);
        const float gap = 8f;
        // The segments share the 500 evenly after the gaps: two get (500 - 8) / 2 = 246 each, four
        // get (500 - 24) / 4 = 119. The limit of 250 takes effect for a single choice. An empty
        // list would divide by zero, but the loop then places nothing.
        float width = MathF.Min(250f, (ControlWidth - gap * (choices.Count - 1)) / choices.Count);
        for (int i = 0; i < choices.Count; i++)
        {
            var (value, textKey) = choices[i];
            var caption = textKey is null ? Caption.Of(value.ToString(System.Globalization.CultureInfo.InvariantCulture)) : Caption.Localized(textKey);
            var b = Segment(holder, $"{name}{value}", caption, new Vector2(width, SegmentHeight));
            UiKit.Rect(b).Place(new Vector2(0f, 0.5f), new Vector2(i * (width + gap), 0), new Vector2(width, SegmentHeight), new Vector2(0f, 0.5f));
            group.Options.Add((b, value));
        }
    }

    /// <summary>A segment: a button whose look the choice group sets (chosen or not).</summary>
    private static Button Segment(Transform parent, string name, Caption caption, Vector2 size)
    {
        // Sets the common font size and margins. Callers that need others, such as the sea cards
        // and key cells, change the caption after this returns.
        var b = UiKit.SecondaryButton(parent, name, caption, size);
        var label = UiKit.CaptionOf(b)!;
        label.FontSize = UiKit.BodySize;
        UiKit.Rect(label).Stretch(10, 4, 10, 4);
        return b;
    }

    /// <summary>
    /// The row may be fractional, to set a note slightly lower than a full row would.
    /// </summary>
    private static Text Note(RectTransform page, string name, string key, float row)
    {
        var note = UiKit.LocalizedLabel(page, name, key, UiKit.CaptionSize + 2, UiKit.TextSecondary, TextAnchor.UpperLeft);
        UiKit.Rect(note).Place(new Vector2(0f, 1f), new Vector2(0, -row * RowHeight - 12), new Vector2(PageWidth, 56));
        // Hidden from the start; SettingsScreen.OnFrame turns it on or off through the field the
        // caller stores it in.
        note.GameObject.SetActive(false);
        return note;
    }
}
