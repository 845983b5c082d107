using BoatGame.Boat;
using GameEngine;

namespace BoatGame.Controls;

/// <summary>
/// One of the two on-screen steering buttons: pressing calls <c>player.Left(true)</c> or <c>Right(true)</c>,
/// releasing calls it with false, so the boat controller's steering ramp runs while the button is held.
/// </summary>
public sealed class SteeringButton : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary><see cref="rotate.left"/> or <see cref="rotate.right"/>; scene-set.</summary>
    public rotate Side = rotate.left;

    private bool _held;

    public void OnPointerDown(PointerEventData e)
    {
        _held = true;
        Send(true);
    }

    public void OnPointerUp(PointerEventData e) => Release();

    // A button hidden while held (a mode change) gets no release from the UI; let go here so the ramp stops.
    protected override void OnDisabled() => Release();

    private void Release()
    {
        if (!_held) return;
        _held = false;
        Send(false);
    }

    private void Send(bool isDown)
    {
        if (player.inst is not { } p) return;
        if (Side == rotate.left) p.Left(isDown);
        else if (Side == rotate.right) p.Right(isDown);
    }
}
