using BoatGame.Localization;
using BoatGame.Services;
using BoatGame.Sound;
using BoatGame.Controls;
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
    public Button? settings;
    /// <summary>Where the store-unavailable message is looked up; the global dictionary when absent.</summary>
    public DTextSource? texts;

    protected override void OnStart()
    {
        var p = runtime.Platform;
        p.AutorotateToLandscapeLeft = true;
        p.AutorotateToLandscapeRight = true;
        p.AutorotateToPortrait = false;
        p.AutorotateToPortraitUpsideDown = false;

        if (start is not null) start.onClick += OnPlay;
        if (more is not null) more.onClick += OnMoreGames;
        if (settings is not null) settings.onClick += OnSettings;
    }

    protected override void OnFrame()
    {
        if (BackKey.Released(this)) runtime.Platform.Quit();
    }

    private void OnPlay()
    {
        SoundController.inst?.Play("click", false);
        runtime.LoadScene(SceneIndex.Selection);
        AdsController.Instance?.SceneLoading();
    }

    private void OnSettings()
    {
        SoundController.inst?.Play("click", false);
        Settings.SettingsScreen.Open(runtime);
    }

    private void OnMoreGames()
    {
        SoundController.inst?.Play("click", false);
        // Without a store app (a desktop) the link cannot open; say so instead of doing nothing.
        if (!runtime.Platform.OpenUrl(StoreLink)) runtime.Services.Get<INativeDialogs>()?.ShowToast(StoreUnavailableText(), AndroidExtras.LongDuration);
    }

    private string StoreUnavailableText()
    {
        var text = TextLookup.Get(runtime, texts, TextKeys.StoreUnavailable, StoreUnavailableFallback);
        return string.IsNullOrEmpty(text) ? StoreUnavailableFallback : text;
    }
}
