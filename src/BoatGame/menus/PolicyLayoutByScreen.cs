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
    public PolicyManager? gate;
    public Canvas? canvas;
    public Vector2 landscapeReference = new(1280, 720);
    public Vector2 portraitReference = new(720, 1280);

    protected override void OnStart()
    {
        var screen = runtime.Input.screenSize;
        bool portrait = screen.Y > screen.X;
        if (gate is not null) gate.viewOrientation = portrait ? PolicyViewOrientation.Portrait : PolicyViewOrientation.Landscape;
        if (canvas is not null) canvas.referenceResolution = portrait ? portraitReference : landscapeReference;
    }
}
