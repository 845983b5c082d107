using BoatGame.Boat;
using BoatGame.Courses;
using BoatGame.Services;
using BoatGame.Sound;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// Scene 3, the water scene: open sea with islands, the pier, a buoy course and wind turbines; the chosen boat with
/// its chase and cabin cameras; the driving HUD. It holds the kept boat templates itself and places the sound (and,
/// when none is running, the ad) controller, so it also works when loaded directly; copies met on a later visit
/// destroy themselves. The order matters: the templates and the controllers must be created before the boat, whose
/// set-up reads them.
/// </summary>
public static class WaterScene
{
    /// <summary>What the scene was built with, for tests and tools (the scene's objects own it all).</summary>
    public sealed record Built(WaterWorld.Built World, WaterBoat.Built Boat, WaterHud.Built Hud, ObjectSaver Templates, SailingAreaEdge Edge,
        CourseScene.Built Courses);

    /// <summary>The parts of the water scene the running game built last; cleared when another water scene starts building.</summary>
    public static Built? Last => GameSession.Current?.Water;

    public static void Build(Runtime rt)
    {
        var session = GameSession.Of(rt);
        session.Water = null;
        PlaceServices(rt);
        var templates = WaterBoat.Templates(rt);
        var world = WaterWorld.Build(rt);
        int number = Inputmanager.Inst.ShipNumber;
        var boat = WaterBoat.Build(rt, number, world.Water);
        world.Sea.Target = boat.Object.Transform;
        foreach (var buoy in world.Buoys) buoy.Target = boat.Object.Transform;
        var hud = WaterHud.Build(rt, boat.Player, boat.Body, boat.Engine, number);
        var edge = rt.CreateObject("SailingAreaEdge").AddComponent<SailingAreaEdge>();
        edge.Boat = boat.Player;
        edge.Body = boat.Body;
        edge.Sky = world.Sky;
        edge.Sea = world.Waves;
        edge.Prompt = hud.TurnBack;
        edge.Fade = hud.Fade;
        edge.BuildMarkers(rt, 30, SceneContent.For(rt).EdgeMarker, world.Props);
        var courses = CourseScene.Build(rt, boat, hud, templates, number, world.Props);
        session.Water = new Built(world, boat, hud, templates, edge, courses);
    }

    /// <summary>Work done before the scene switches in, one step per frame, reporting progress 0…1: the scene's meshes.</summary>
    public static IEnumerable<float> Preload(Runtime rt) => SceneContent.For(rt).Warm();

    /// <summary>
    /// The sound controller (a copy destroys itself when the menu's is alive) and, when no ad controller runs yet,
    /// one for this scene. That one claims the instance at once: the boat's set-up counts this loading before any
    /// start hook runs.
    /// </summary>
    private static void PlaceServices(Runtime rt)
    {
        SoundController.CreateInScene(rt);
        if (AdsController.Instance.Exists()) return;
        AdsController.Instance = AdsController.CreateInScene(rt);
    }
}
