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

    // The F1 key-help overlay, one line each.
    public const string HelpTitle = "help_title";
    public const string HelpThrottle = "help_throttle";
    public const string HelpSteer = "help_steer";
    public const string HelpEngine = "help_engine";
    public const string HelpCabin = "help_cabin";
    public const string HelpMode = "help_mode";
    public const string HelpBack = "help_back";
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
}
