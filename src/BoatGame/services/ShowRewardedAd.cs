using BoatGame.Localization;
using BoatGame.Menus;
using GameEngine;
using MobileServices;

namespace BoatGame.Services;

/// <summary>Shows a rewarded video for a boat and unlocks it for good when the video plays to the end.</summary>
public sealed class ShowRewardedAd : Component
{
    /// <summary>Placement to show; an empty text means the network's default one (null from the first show on).</summary>
    public string? ZoneID = "rewardedVideo";
    public string AdsKey = AdsConfig.GameIdPlaceholder;
    /// <summary>Object name of the boat button the last video was asked for.</summary>
    public string? tempUnlockObject;
    /// <summary>The one live controller of the running game.</summary>
    public static ShowRewardedAd? inst
    {
        get => GameSession.Current?.Rewarded;
        set => GameSession.Running.Rewarded = value;
    }

    private IRewardedVideo? Network => Runtime.Services.Get<IRewardedVideo>();

    protected override void OnCreated()
    {
        if (inst.Exists() && inst != this)
        {
            Runtime.Destroy(GameObject);
            return;
        }
        inst = this;
        Runtime.KeepAcrossLoads(GameObject);
        Network?.Initialize(AdsKey, testMode: false);
    }

    public void ShowAd(string tempObject)
    {
        tempUnlockObject = tempObject;
        if (ZoneID == "") ZoneID = null;
        var net = Network;
        if (net is not null && net.IsReady(ZoneID))
        {
            // The game's sound fades out under the video; the result brings it back.
            FullWindowAd.Covers(Runtime);
            net.Show(ZoneID, AdCallbackhandler);
            return;
        }
        Toast(FailedText());
    }

    public void AdCallbackhandler(ShowResult result)
    {
        FullWindowAd.Uncovers(Runtime);
        switch (result)
        {
            case ShowResult.Failed:
                Runtime.Log.Info("I swear this has never happened to me before");
                // No video played: the player hears why, as when none could load.
                Toast(FailedText());
                break;
            case ShowResult.Skipped:
                Runtime.Log.Info("Ad skipped. Son, I am dissapointed in you");
                Toast(Dictionary(TextKeys.UnlockSkipped) ?? "");
                break;
            case ShowResult.Finished: ADSSetParams(); break;
        }
    }

    private void Toast(string text)
    {
        if (text.Length > 0) GetComponent<AndroidExtras>()?.showToast(text);
    }

    /// <summary>
    /// Why no video plays: the built-in phrase for Russian and English players (the dictionary's language RU or EN),
    /// the dictionary's text in the other four languages.
    /// </summary>
    internal string FailedText()
    {
        var phrase = LanguageController.GetString("ads_failed");
        var source = GlobalTexts();
        if (source is null || source.language is "RU" or "EN") return phrase;
        return Dictionary(TextKeys.AdsFailed) is { Length: > 0 } text ? text : phrase;
    }

    private static DTextSource? GlobalTexts()
    {
        try
        {
            var source = DLocalizationManager.Instance;
            source.Init();
            return source;
        }
        catch (LocalizationResourceException) { return null; }
    }

    private static string? Dictionary(string key)
    {
        try { return GlobalTexts()?.GetLocalText(key); }
        catch (LocalizationResourceException) { return null; }
    }

    public void ADSSetParams()
    {
        if (tempUnlockObject is null) return;
        GameDate.inst?.SetIntValue(tempUnlockObject, 1);
        Runtime.Find(tempUnlockObject)?.GetComponent<shpBtnHandl>()?.Unlock();
    }
}
