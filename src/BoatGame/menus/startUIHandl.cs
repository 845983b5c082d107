using BoatGame.Controls;
using BoatGame.Localization;
using BoatGame.Services;
using BoatGame.Sound;
using GameEngine;
using MobileServices;

namespace BoatGame.Menus;

/// <summary>
/// The start menu: keeps the screen in landscape, plays (boat selection, one counted scene loading), opens the
/// publisher's store page and the settings, and quits on the back key (the settings take it while they are open).
/// </summary>
public sealed class startUIHandl : Component
{
    public const string StoreLink = "market://search?q=pub:Tarnwik";
    /// <summary>Key of the message shown when no application can open the store link.</summary>
    private const string StoreUnavailableFallback = "The store page cannot be opened on this computer.";

    /// <summary>Play: leads to boat selection.</summary>
    public Button? start;
    /// <summary>More games: opens the store page.</summary>
    public Button? more;
    /// <summary>The gear: opens the settings over the menu.</summary>
    public Button? SettingsButton;
    /// <summary>Where the store-unavailable message is looked up; the global dictionary when absent.</summary>
    public DTextSource? texts;

    protected override void OnStart()
    {
        var p = Runtime.Platform;
        p.AutorotateToLandscapeLeft = true;
        p.AutorotateToLandscapeRight = true;
        p.AutorotateToPortrait = false;
        p.AutorotateToPortraitUpsideDown = false;

        if (start is not null) start.OnClick += OnPlay;
        if (more is not null) more.OnClick += OnMoreGames;
        if (SettingsButton is not null) SettingsButton.OnClick += OnSettings;
    }

    protected override void OnFrame()
    {
        if (BackKey.Released(this)) Runtime.Platform.Quit();
    }

    private void OnPlay()
    {
        SoundController.inst?.Play("click", false);
        Runtime.LoadScene(SceneIndex.Selection);
        AdsController.Instance?.SceneLoading();
    }

    private void OnSettings()
    {
        SoundController.inst?.Play("click", false);
        Settings.SettingsScreen.Open(Runtime);
    }

    private void OnMoreGames()
    {
        SoundController.inst?.Play("click", false);
        // Without a store app (a desktop) the link cannot open; say so instead of doing nothing.
        if (!Runtime.Platform.OpenUrl(StoreLink)) Runtime.Services.Get<INativeDialogs>()?.ShowToast(StoreUnavailableText(), AndroidExtras.LongDuration);
    }

    private string StoreUnavailableText()
    {
        var text = TextLookup.Get(Runtime, texts, TextKeys.StoreUnavailable, StoreUnavailableFallback);
        return string.IsNullOrEmpty(text) ? StoreUnavailableFallback : text;
    }
}
