namespace BoatGame.Localization;

/// <summary>The keys of the "Localization" resource, for scene authors (each has a text in EN, RU, CN, JP, DE and PT).</summary>
public static class TextKeys
{
    // Privacy notice: the window shows main_text and the link main_text_policy side by side.
    public const string HeaderText = "header_text";
    public const string MainText = "main_text";
    public const string MainTextPolicy = "main_text_policy";
    public const string ButtonOk = "button_ok";
    /// <summary>Under the window when no application opened the policy link; "{url}" stands for its address.</summary>
    public const string LinkFailed = "link_failed";
    /// <summary>The same, when the address is on the clipboard.</summary>
    public const string LinkFailedCopied = "link_failed_copied";

    // Start menu.
    public const string GameTitle = "game_title";
    public const string MenuPlay = "menu_play";
    public const string MenuMoreGames = "menu_more_games";
    /// <summary>Shown when More games cannot open the store link (a desktop).</summary>
    public const string StoreUnavailable = "store_unavailable";

    // Boat selection.
    public const string SelectTitle = "select_title";
    public const string BoatRunabout = "boat_runabout";
    public const string BoatRunaboutType = "boat_runabout_type";
    public const string BoatSport = "boat_sport";
    public const string BoatSportType = "boat_sport_type";
    public const string BoatCruiser = "boat_cruiser";
    public const string BoatCruiserType = "boat_cruiser_type";
    public const string SpeedLabel = "speed_label";
    /// <summary>The locked boat's question; "{boat}" stands for the boat's name.</summary>
    public const string UnlockQuestion = "unlock_question";
    public const string UnlockWatch = "unlock_watch";
    public const string UnlockNotNow = "unlock_not_now";
    /// <summary>On the card when its video has played to the end.</summary>
    public const string UnlockDone = "unlock_done";
    /// <summary>Toast after a skipped video.</summary>
    public const string UnlockSkipped = "unlock_skipped";
    /// <summary>Toast when no video could load, for the languages the built-in phrase tables lack.</summary>
    public const string AdsFailed = "ads_failed";
    public const string MenuBack = "menu_back";
    public const string Loading = "loading";

    // The simulated phone's ad screens (banner, interstitial, rewarded video) and the house ads, one per boat.
    public const string AdBanner = "ad_banner";
    public const string AdLabel = "ad_label";
    public const string AdTestTag = "ad_test_tag";
    public const string AdClose = "ad_close";
    public const string AdRewardedLabel = "ad_rewarded_label";
    /// <summary>"{seconds}" stands for the whole seconds left.</summary>
    public const string AdRewardIn = "ad_reward_in";
    public const string AdSkip = "ad_skip";
    public const string AdHouse1 = "ad_house_1";
    public const string AdHouse2 = "ad_house_2";
    public const string AdHouse3 = "ad_house_3";

    // Water scene controls.
    public const string HudEngine = "hud_engine";
    public const string HudCabin = "hud_cabin";
    public const string HudBack = "hud_back";
    public const string HudModeButtons = "hud_mode_buttons";
    public const string HudModeWheel = "hud_mode_wheel";
    public const string HudModeTilt = "hud_mode_tilt";
    /// <summary>Knots, after the speed readout.</summary>
    public const string HudSpeedUnit = "hud_speed_unit";
    /// <summary>The prompt near the edge of the sailing area.</summary>
    public const string HudTurnBack = "hud_turn_back";

    /// <summary>Under the pause button.</summary>
    public const string HudPause = "hud_pause";

    // The F1 key-help overlay, one line each; the bound keys stand in place of each line's markers ("{engine}", …).
    public const string HelpTitle = "help_title";
    public const string HelpThrottle = "help_throttle";
    public const string HelpSteer = "help_steer";
    public const string HelpEngine = "help_engine";
    public const string HelpCabin = "help_cabin";
    public const string HelpMode = "help_mode";
    public const string HelpBack = "help_back";
    public const string HelpPause = "help_pause";
    public const string HelpHelp = "help_help";
    public const string HelpDebug = "help_debug";
    public const string HelpFullscreen = "help_fullscreen";

    // Time trials: the course names, the run panel, notices, the result and the start-gate boards.
    public const string CoursePier = "course_pier";
    public const string CourseSlalom = "course_slalom";
    public const string CourseWindFarm = "course_windfarm";
    /// <summary>"Gate {gate}/{gates}": the gate to drive through next of all.</summary>
    public const string CourseGate = "course_gate";
    /// <summary>"Gate {gate} missed: +{seconds} s".</summary>
    public const string CourseMissed = "course_missed";
    public const string CourseLeftArea = "course_left_area";
    public const string CourseTimeUp = "course_time_up";
    public const string CourseBoatMoved = "course_boat_moved";
    /// <summary>"{metres} m", the distance under the arrow.</summary>
    public const string CourseDistance = "course_distance";
    public const string CourseFinished = "course_finished";
    /// <summary>"Penalty: +{seconds} s".</summary>
    public const string CoursePenalty = "course_penalty";
    public const string CourseNewBest = "course_new_best";
    /// <summary>"Best: {time}".</summary>
    public const string CourseBest = "course_best";
    public const string CourseNoTime = "course_no_time";
    public const string CourseStartHint = "course_start_hint";
    public const string CourseNoMedal = "course_no_medal";
    public const string MedalGold = "medal_gold";
    public const string MedalSilver = "medal_silver";
    public const string MedalBronze = "medal_bronze";

    // The pause screen.
    public const string PauseTitle = "pause_title";
    public const string PauseResume = "pause_resume";
    public const string PauseSettings = "pause_settings";
    public const string PauseMenu = "pause_menu";

    // The settings screen: its title, tabs, rows and choices.
    public const string SettingsTitle = "settings_title";
    public const string TabSound = "settings_tab_sound";
    public const string TabDisplay = "settings_tab_display";
    public const string TabLanguage = "settings_tab_language";
    public const string TabSea = "settings_tab_sea";
    public const string TabControls = "settings_tab_controls";
    public const string TabKeys = "settings_tab_keys";
    public const string VolumeMaster = "settings_volume_master";
    public const string VolumeEngine = "settings_volume_engine";
    public const string VolumeEffects = "settings_volume_effects";
    public const string Mute = "settings_mute";
    public const string On = "settings_on";
    public const string Off = "settings_off";
    public const string Screen = "settings_screen";
    public const string Windowed = "settings_windowed";
    public const string FullScreen = "settings_fullscreen";
    public const string Quality = "settings_quality";
    public const string QualityAuto = "settings_quality_auto";
    public const string QualityLow = "settings_quality_low";
    public const string QualityMedium = "settings_quality_medium";
    public const string QualityHigh = "settings_quality_high";
    public const string FpsCap = "settings_fps_cap";
    public const string FpsUnlimited = "settings_fps_unlimited";
    public const string FpsCounter = "settings_fps_counter";
    /// <summary>Under the cap when --fps holds it for the run.</summary>
    public const string FpsFixed = "settings_fps_fixed";
    /// <summary>"{language}" stands for the device's language by its own name.</summary>
    public const string LanguageSystem = "settings_language_system";
    /// <summary>Under the languages when --language holds the run's.</summary>
    public const string LanguageFixed = "settings_language_fixed";
    /// <summary>Each language by its own name, the same in every column.</summary>
    public const string LanguageEnglish = "lang_en";
    public const string LanguageRussian = "lang_ru";
    public const string LanguageChinese = "lang_cn";
    public const string LanguageJapanese = "lang_jp";
    public const string LanguageGerman = "lang_de";
    public const string LanguagePortuguese = "lang_pt";
    public const string SeaCalm = "settings_sea_calm";
    public const string SeaLight = "settings_sea_light";
    public const string SeaChoppy = "settings_sea_choppy";
    public const string SeaCalmText = "settings_sea_calm_text";
    public const string SeaLightText = "settings_sea_light_text";
    public const string SeaChoppyText = "settings_sea_choppy_text";
    public const string Sensitivity = "settings_sensitivity";
    public const string InvertTilt = "settings_invert_tilt";
    public const string ResetControls = "settings_reset_controls";
    public const string ResetDone = "settings_reset_done";
    public const string KeysAction = "settings_keys_action";
    public const string KeysKey = "settings_keys_key";
    public const string KeysOther = "settings_keys_other";
    public const string KeysPad = "settings_keys_pad";
    /// <summary>While a key is awaited; "{action}" stands for the action's name.</summary>
    public const string PressKey = "settings_press_key";
    public const string PressButton = "settings_press_button";
    /// <summary>After a swap: "{key}" the new binding, "{other}" the action that had it, "{old}" what that action has now.</summary>
    public const string Swapped = "settings_swapped";
    /// <summary>After a plain rebinding: "{action}", "{key}".</summary>
    public const string Bound = "settings_bound";
    /// <summary>A window key pressed for a binding: "{key}".</summary>
    public const string Reserved = "settings_reserved";

    // The water scene's actions by name (the Keys page).
    public const string ActionThrottleAhead = "action_throttle_ahead";
    public const string ActionThrottleAstern = "action_throttle_astern";
    public const string ActionSteerLeft = "action_steer_left";
    public const string ActionSteerRight = "action_steer_right";
    public const string ActionEngine = "action_engine";
    public const string ActionCabin = "action_cabin";
    public const string ActionModeButtons = "action_mode_buttons";
    public const string ActionModeWheel = "action_mode_wheel";
    public const string ActionModeTilt = "action_mode_tilt";
    public const string ActionHelp = "action_help";
    public const string ActionBack = "action_back";
    public const string ActionPause = "action_pause";
}
