using BoatGame.Boat;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>The cabin overlay's picture widget, showing the cabin picture the boat's cabin view asks for.</summary>
public sealed class CabinPicture : Component, ICabinPicture
{
    public Image? image;

    public void Show(Sprite picture)
    {
        if (image is not null) image.sprite = picture;
    }
}
