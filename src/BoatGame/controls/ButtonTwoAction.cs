using GameEngine;

namespace BoatGame.Controls;

/// <summary>Shows <see cref="pressed"/> while a pointer holds the widget down and <see cref="staticS"/> after, when <see cref="isNeed"/>.</summary>
public sealed class ButtonTwoAction : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool isNeed;
    public Sprite? staticS;
    public Sprite? pressed;

    public void OnPointerDown(PointerEventData e)
    {
        if (isNeed && GetComponent<Image>() is { } image) image.Sprite = pressed;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (isNeed && GetComponent<Image>() is { } image) image.Sprite = staticS;
    }
}
