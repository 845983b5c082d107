using BoatGame.Services;
using GameEngine;

namespace BoatGame.Menus;

/// <summary>The unlock question window: confirm asks for a rewarded video for the boat that opened it.</summary>
public sealed class popup : Component
{
    public Button? do_;
    public Button? close_;
    /// <summary>Object name of the boat button that opened the window; read when a button is clicked.</summary>
    public string? tempName;

    protected override void OnStart()
    {
        if (do_ is not null) do_.OnClick += OnConfirm;
        if (close_ is not null) close_.OnClick += () => GameObject.SetActive(false);
    }

    public void Init(string name) => tempName = name;

    private void OnConfirm()
    {
        if (tempName is not null) ShowRewardedAd.inst?.ShowAd(tempName);
        Runtime.Log.Info($"rewarded video controller: {ShowRewardedAd.inst?.GameObject.Name ?? "none"}");
        GameObject.SetActive(false);
    }
}
