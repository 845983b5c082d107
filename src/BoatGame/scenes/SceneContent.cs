using BoatGame.Content;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// The water scene's meshes and the wake's foam picture, made once per game session and shared by every visit of its
/// water scene (each window host uploads them itself). The asynchronous load warms the meshes up a few at a time before
/// the scene switches in. Meshes and pixels can be edited, so a session never hands its own to another.
/// </summary>
public sealed class SceneContent
{
    private readonly Dictionary<string, Mesh> _cache = new(StringComparer.Ordinal);
    private Texture? _foam, _droplet;

    /// <summary>The meshes of <paramref name="rt"/>'s game session.</summary>
    public static SceneContent For(Runtime rt) => GameSession.Of(rt).Meshes;

    public Mesh Sea => Get("sea", WaterWorld.SeaMesh);
    public Mesh Pier => Get("pier", PropMeshes.Pier);
    public Mesh RedBuoy => Get("buoy-red", () => PropMeshes.Buoy(Palette.BuoyRed));
    public Mesh GreenBuoy => Get("buoy-green", () => PropMeshes.Buoy(Palette.BuoyGreen));
    public Mesh TurbineTower => Get("tower", PropMeshes.TurbineTower);
    public Mesh TurbineRotor => Get("rotor", PropMeshes.TurbineRotor);
    public Mesh WakeQuad => Get("wake", () => Primitives.Plane(1f, 1f));
    public Mesh EdgeMarker => Get("edge-marker", PropMeshes.EdgeMarker);
    public Texture WakeFoam => _foam ??= BoatWake.FoamTexture();
    public Texture SprayDroplet => _droplet ??= Spray.DropletTexture();

    public Mesh Island(int seed, float radius) => Get($"island-{seed}-{radius}", () => PropMeshes.Island(seed, radius));
    public Mesh Rock(int seed) => Get($"rock-{seed}", () => PropMeshes.Rock(seed));
    public Mesh BoatBody(int number) => Get($"boat-{number}", () => Boat(number).Body);
    public Mesh BoatGlass(int number) => Get($"glass-{number}", () => Boat(number).Glass);

    /// <summary>Takes the meshes another one made (on another thread, before this session's run began) that this one lacks.</summary>
    public void Adopt(SceneContent made)
    {
        foreach (var (key, mesh) in made._cache) _cache.TryAdd(key, mesh);
    }

    /// <summary>Meshes made per step of <see cref="Warm"/>.</summary>
    public const int MeshesPerStep = 5;

    /// <summary>Makes every mesh of the scene, <see cref="MeshesPerStep"/> per step; each step yields the share done so far.</summary>
    public IEnumerable<float> Warm()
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
        // Each step costs a frame (17 ms at 60 frames a second) however little it does: a few meshes a step keep the
        // load short, and the meshes the menus made already (most of them) cost no step at all.
        int made = 0;
        for (int i = 0; i < steps.Count; i++)
        {
            int before = _cache.Count;
            steps[i]();
            if (_cache.Count > before) made++;
            if (made == MeshesPerStep || (i == steps.Count - 1 && made > 0))
            {
                made = 0;
                yield return (i + 1) / (float)steps.Count;
            }
        }
    }

    // A boat's body and glass come out of one build of the whole boat: keep both.
    private (Mesh Body, Mesh Glass) Boat(int number)
    {
        var pair = BoatMeshes.BodyAndGlass(number);
        _cache[$"boat-{number}"] = pair.Body;
        _cache[$"glass-{number}"] = pair.Glass;
        return pair;
    }

    private Mesh Get(string key, Func<Mesh> make)
    {
        if (_cache.TryGetValue(key, out var mesh)) return mesh;
        mesh = make();
        _cache[key] = mesh;
        return mesh;
    }
}
