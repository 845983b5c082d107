using System.Numerics;
using GameEngine;

namespace BoatGame.Menus;

/// <summary>
/// Chooses the gate's window layout from the window's shape when the scene starts (the portrait one for a window
/// taller than wide) and lays the canvas out on the matching reference, so type keeps its size. Place it before the
/// gate so it starts first.
/// </summary>
public sealed class PolicyLayoutByScreen : Component
{
    public PolicyManager? Gate;
    public Canvas? Canvas;
    public Vector2 LandscapeReference = new(1280, 720);
    public Vector2 PortraitReference = new(720, 1280);

    protected override void OnStart()
    {
        var screen = Runtime.Input.ScreenSize;
        bool portrait = screen.Y > screen.X;
        if (Gate is not null) Gate.viewOrientation = portrait ? PolicyViewOrientation.Portrait : PolicyViewOrientation.Landscape;
        if (Canvas is not null) Canvas.ReferenceResolution = portrait ? PortraitReference : LandscapeReference;
    }
}
