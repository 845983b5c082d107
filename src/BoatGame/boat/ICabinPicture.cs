using GameEngine;

namespace BoatGame.Boat;

/// <summary>The picture laid over the screen in the cabin view; the HUD provides it, the boat only says which one.</summary>
public interface ICabinPicture
{
    void Show(Sprite picture);
}
