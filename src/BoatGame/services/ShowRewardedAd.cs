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
    public static ShowRewardedAd? inst;

    private IRewardedVideo? Network => runtime.Services.Get<IRewardedVideo>();

    protected override void OnCreated()
    {
        if (inst.Exists() && inst != this)
        {
            runtime.Destroy(gameObject);
            return;
        }
        inst = this;
        runtime.KeepAcrossLoads(gameObject);
        Network?.Initialize(AdsKey, testMode: false);
    }

    public void ShowAd(string tempObject)
    {
        tempUnlockObject = tempObject;
        if (ZoneID == "") ZoneID = null;
        var net = Network;
        if (net is not null && net.IsReady(ZoneID))
        {
            net.Show(ZoneID, AdCallbackhandler);
            return;
        }
        GetComponent<AndroidExtras>()?.showToast(LanguageController.GetString("ads_failed"));
    }

    public void AdCallbackhandler(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed: runtime.Log.Info("I swear this has never happened to me before"); break;
            case ShowResult.Skipped: runtime.Log.Info("Ad skipped. Son, I am dissapointed in you"); break;
            case ShowResult.Finished: ADSSetParams(); break;
        }
    }

    public void ADSSetParams()
    {
        if (tempUnlockObject is null) return;
        GameDate.inst?.SetIntValue(tempUnlockObject, 1);
        runtime.Find(tempUnlockObject)?.GetComponent<shpBtnHandl>()?.Unlock();
    }
}
