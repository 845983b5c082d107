using GameEngine;

namespace BoatGame.Menus;

/// <summary>One layout of the policy window; the view fills it and applies a style to it.</summary>
public sealed class PolicyWindow : Component
{
    public Image? windowImage;
    public RichText? headerText;
    public RichText? mainText;
    public Button? okButton;
    public RichText? okText;

    /// <summary>Applies a style; parts the layout lacks are skipped.</summary>
    public PolicyViewStyle? Style
    {
        set
        {
            if (value is null) return;
            if (windowImage is not null) windowImage.sprite = value.windowImageSprite;
            if (headerText is not null) headerText.color = value.headerTextColor;
            if (mainText is not null) mainText.color = value.mainTextColor;
            if (okText is not null) okText.color = value.okTextColor;
            if (okButton is not null && okButton.gameObject.GetComponentInChildren<Image>(includeInactive: true) is { } image)
                image.sprite = value.okButtonSprite;
        }
    }
}
