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
            if (windowImage is not null) windowImage.Sprite = value.windowImageSprite;
            if (headerText is not null) headerText.Color = value.headerTextColor;
            if (mainText is not null) mainText.Color = value.mainTextColor;
            if (okText is not null) okText.Color = value.okTextColor;
            if (okButton is not null && okButton.GameObject.GetComponentInChildren<Image>(includeInactive: true) is { } image)
                image.Sprite = value.okButtonSprite;
        }
    }
}
