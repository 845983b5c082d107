using GameEngine;

namespace BoatGame.Menus;

/// <summary>A look for the policy window: authored data, shared by the scenes that reference it.</summary>
public sealed class PolicyViewStyle
{
    public PolicyTypeStyleEnum typeStyle;
    public Sprite? windowImageSprite;
    public Color headerTextColor = Color.White;
    public Color mainTextColor = Color.White;
    /// <summary>Kept with the style only: the link colour is fixed by the main text's markup.</summary>
    public Color hypertextColor = Color.FromHex("#0099FF");
    public Sprite? okButtonSprite;
    public Color okTextColor = Color.White;
}
