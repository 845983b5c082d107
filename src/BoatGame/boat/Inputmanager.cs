using BoatGame.Core;

namespace BoatGame.Boat;

/// <summary>
/// State the menus hand to the water scene: the chosen boat, the boat catalogue and the steering mode.
/// One plain instance per run (the game session's), never saved; every run starts with boat 1 and the wheel.
/// </summary>
public sealed class Inputmanager
{
    /// <summary>The running game's instance, made with its session.</summary>
    /// <exception cref="InvalidOperationException">No game runtime runs on this thread.</exception>
    public static Inputmanager Inst => GameSession.Running.Input;

    /// <summary>Chosen boat, 1-based; the selection screen writes 1 to 3.</summary>
    public int ShipNumber = 1;

    /// <summary>The three boats in number order.</summary>
    public List<shipParam> ships = BuildCatalogue();

    public ObservableValue<WheelStatus> wheelStatus = new(WheelStatus.wheel);

    /// <summary>The catalogue's own entry for <see cref="ShipNumber"/> (not a copy), or null when none matches.</summary>
    public shipParam? getParametrship()
    {
        foreach (var p in ships)
            if (p.Number == ShipNumber) return p;
        return null;
    }

    private static List<shipParam> BuildCatalogue() =>
    [
        new shipParam { Number = 1, maxSpeed = 0.6f, sppedStep = 0.1f, maxBackSpeeed = -0.25f, backspeedStep = 0.05f },
        new shipParam { Number = 2, maxSpeed = 0.9f, sppedStep = 0.1f, maxBackSpeeed = -0.3f, backspeedStep = 0.05f },
        new shipParam { Number = 3, maxSpeed = 1.25f, sppedStep = 0.1f, maxBackSpeeed = -0.4f, backspeedStep = 0.05f },
    ];
}
