using BoatGame.Content;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// The water scene's meshes, made once per process and shared by every visit (meshes are plain data; each window
/// host uploads them itself). The asynchronous load warms them up one by one before the scene switches in.
/// </summary>
public static class SceneContent
{
    private static readonly Dictionary<string, Mesh> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    public static Mesh Sea => Get("sea", WaterWorld.SeaMesh);
    public static Mesh Pier => Get("pier", PropMeshes.Pier);
    public static Mesh RedBuoy => Get("buoy-red", () => PropMeshes.Buoy(Palette.BuoyRed));
    public static Mesh GreenBuoy => Get("buoy-green", () => PropMeshes.Buoy(Palette.BuoyGreen));
    public static Mesh TurbineTower => Get("tower", PropMeshes.TurbineTower);
    public static Mesh TurbineRotor => Get("rotor", PropMeshes.TurbineRotor);
    public static Mesh WakeQuad => Get("wake", () => Primitives.Plane(1f, 1f));
    public static Mesh EdgeMarker => Get("edge-marker", PropMeshes.EdgeMarker);

    public static Mesh Island(int seed, float radius) => Get($"island-{seed}-{radius}", () => PropMeshes.Island(seed, radius));
    public static Mesh Rock(int seed) => Get($"rock-{seed}", () => PropMeshes.Rock(seed));
    public static Mesh BoatBody(int number) => Get($"boat-{number}", () => Boat(number).Body);
    public static Mesh BoatGlass(int number) => Get($"glass-{number}", () => Boat(number).Glass);

    /// <summary>Meshes made per step of <see cref="Warm"/>.</summary>
    public const int MeshesPerStep = 5;

    /// <summary>Makes every mesh of the scene, <see cref="MeshesPerStep"/> per step; each step yields the share done so far.</summary>
    public static IEnumerable<float> Warm()
    {
        var steps = new List<Func<Mesh>>
        {
            () => Sea, () => Pier, () => RedBuoy, () => GreenBuoy, () => TurbineTower, () => TurbineRotor, () => WakeQuad, () => EdgeMarker,
        };
        foreach (var spot in WaterWorld.Islands) steps.Add(() => Island(spot.Seed, spot.Radius));
        foreach (var spot in WaterWorld.Rocks) steps.Add(() => Rock(spot.Seed));
        for (int n = 1; n <= 3; n++)
        {
            int number = n;
            steps.Add(() => BoatBody(number));
            steps.Add(() => BoatGlass(number));
        }
        // Each step costs a frame (17 ms at 60 frames a second) however little it does: a few meshes a step keep the load short.
        for (int i = 0; i < steps.Count; i++)
        {
            steps[i]();
            if ((i + 1) % MeshesPerStep == 0 || i == steps.Count - 1) yield return (i + 1) / (float)steps.Count;
        }
    }

    // A boat's body and glass come out of one build of the whole boat: keep both (called under the gate).
    private static (Mesh Body, Mesh Glass) Boat(int number)
    {
        var pair = BoatMeshes.BodyAndGlass(number);
        Cache[$"boat-{number}"] = pair.Body;
        Cache[$"glass-{number}"] = pair.Glass;
        return pair;
    }

    private static Mesh Get(string key, Func<Mesh> make)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var mesh)) return mesh;
            mesh = make();
            Cache[key] = mesh;
            return mesh;
        }
    }
}
