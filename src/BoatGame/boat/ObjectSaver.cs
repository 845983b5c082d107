using GameEngine;

namespace BoatGame.Boat;

/// <summary>
/// Holds the boat model templates across scene loads and keeps the screen awake. The first one created stays for the
/// rest of the run; a copy met when its scene is loaded again removes its own object.
/// </summary>
public sealed class ObjectSaver : Component
{
    /// <summary>The one kept instance of the running game.</summary>
    public static ObjectSaver? Instance
    {
        get => GameSession.Current?.Templates;
        set => GameSession.Running.Templates = value;
    }

    /// <summary>Boat model templates, one per boat in catalogue order.</summary>
    public List<GameObject> listBoatVisualize = new();

    protected override void OnCreated()
    {
        if (Instance.Exists() && Instance != this)
        {
            Runtime.Destroy(GameObject);
            return;
        }
        Runtime.Platform.SleepTimeout = IPlatform.NeverSleep;
        Instance = this;
        Runtime.KeepAcrossLoads(GameObject);
    }
}
