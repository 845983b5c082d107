using BoatGame.Boat;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>The cabin overlay's picture widget, showing the cabin picture the boat's cabin view asks for.</summary>
public sealed class CabinPicture : Component, ICabinPicture
{
    public Image? Image;

    public void Show(Sprite picture)
    {
        if (Image is not null) Image.Sprite = picture;
    }
}
