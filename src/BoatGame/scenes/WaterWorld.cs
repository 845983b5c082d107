using System.Numerics;
using BoatGame.Boat;
using BoatGame.Content;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// The world of the water scene: sun, sky and fog, the endless animated sea, the water volume that bounds the drivable
/// area, islands with beaches and rocks, the pier at the start, the buoys of a loose course and the wind turbines.
/// Metres, y up, the sea surface at y = 0; the boat starts at the origin heading +z.
/// </summary>
public static class WaterWorld
{
    /// <summary>Where the boat starts and where the out-of-water reset puts it.</summary>
    public static readonly Vector3 StartPosition = new(0f, 0.43f, 0f);

    /// <summary>Half the side of the sailing area (m): its edge, marked by a line of yellow buoys, is this far along x or z.</summary>
    public const float EdgeHalfSize = 1100f;

    /// <summary>
    /// The water volume's trigger box: 60 m past the edge all round (a boat crossing the edge is faded back to the pier
    /// before it gets there), from 6 m deep to 4 m above the mean surface (above the highest crests a hull flies to).
    /// </summary>
    public static readonly Bounds DrivableArea = new(new Vector3(0f, -1f, 0f), new Vector3(EdgeHalfSize + 60f, 5f, EdgeHalfSize + 60f));

    /// <summary>Edge of one sea grid cell (m) and the cells across the waved part of the grid (2 triangles each).</summary>
    public const float SeaCell = 2.5f;
    public const int SeaCells = 96;
    /// <summary>Half-width of the flat skirt around the waved grid (m), past the fog and the far clip.</summary>
    public const float SeaReach = 1500f;

    /// <summary>The pier runs along x from the home island toward the start; its tip stands off the boat's starboard side.</summary>
    public static readonly Vector3 PierPosition = new(9.2f, 0f, 0.5f);
    public static readonly Quaternion PierRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    /// <summary>An island: mesh seed, shore radius (m), centre on the water.</summary>
    public readonly record struct IslandSpot(int Seed, float Radius, Vector3 Position);

    /// <summary>
    /// Islands inside the sailing area (they take collisions), from the home island by the pier out to the far corners,
    /// and two beyond the edge that show through the haze there. The two west of the start leave a channel between
    /// them, the Narrows, about 38 m wide.
    /// </summary>
    public static IReadOnlyList<IslandSpot> Islands { get; } =
    [
        new(3, 26f, new Vector3(41f, 0f, 2f)),        // home island, the pier leads to it
        new(4, 32f, new Vector3(-70f, 0f, 262f)),     // turbine island, far ahead to port
        new(2, 20f, new Vector3(78f, 0f, 175f)),
        new(1, 14f, new Vector3(-38f, 0f, 62f)),
        new(7, 46f, new Vector3(-440f, 0f, 120f)),    // the Narrows, west shore
        new(8, 38f, new Vector3(-330f, 0f, 170f)),    // the Narrows, east shore
        new(9, 62f, new Vector3(-240f, 0f, 720f)),
        new(10, 40f, new Vector3(180f, 0f, 860f)),
        new(11, 36f, new Vector3(860f, 0f, -180f)),
        new(12, 55f, new Vector3(560f, 0f, -720f)),
        new(13, 48f, new Vector3(-780f, 0f, -560f)),
        new(14, 42f, new Vector3(-900f, 0f, 480f)),
        new(5, 30f, new Vector3(1450f, 0f, 380f)),    // beyond the edge
        new(6, 34f, new Vector3(-1460f, 0f, -240f)),
    ];

    /// <summary>A rock: mesh seed, centre on the water, scale (the mesh is about 1 m across).</summary>
    public readonly record struct RockSpot(int Seed, Vector3 Position, float Scale);

    /// <summary>
    /// Rocks near the start and a rock garden south-east of it to weave through. Each stands either on a shore (so that
    /// it is part of it) or at least 8 m clear of everything else, so no boat can be wedged between two.
    /// </summary>
    public static IReadOnlyList<RockSpot> Rocks { get; } =
    [
        new(0, new Vector3(-18f, 0f, 48f), 3.2f),
        new(1, new Vector3(-24f, 0f, 80f), 2.3f),
        new(2, new Vector3(-50f, 0f, 54f), 2.8f),     // on the small island's shore
        new(3, new Vector3(17f, 0f, 30f), 2.4f),
        new(4, new Vector3(32f, 0f, 98f), 3.6f),
        new(5, new Vector3(-18f, 0f, 196f), 3f),
        // The rock garden.
        new(6, new Vector3(250f, 0f, -300f), 3.4f),
        new(7, new Vector3(272f, 0f, -318f), 2.6f),
        new(8, new Vector3(238f, 0f, -330f), 3f),
        new(9, new Vector3(262f, 0f, -345f), 3.8f),
        new(10, new Vector3(285f, 0f, -296f), 2.5f),
        new(11, new Vector3(228f, 0f, -305f), 2.8f),
        new(12, new Vector3(296f, 0f, -340f), 3.2f),
        new(13, new Vector3(248f, 0f, -365f), 2.7f),
    ];

    /// <summary>
    /// Red buoys to port, green to starboard: the course of gates that winds north from the start, the marks at both
    /// mouths of the Narrows, and a fairway of green buoys out to the wind farm.
    /// </summary>
    public static IReadOnlyList<(Vector3 Position, bool Red)> Buoys { get; } =
    [
        (new Vector3(-6f, 0f, 45f), true), (new Vector3(6f, 0f, 45f), false),
        (new Vector3(3f, 0f, 100f), true), (new Vector3(17f, 0f, 100f), false),
        (new Vector3(-19f, 0f, 158f), true), (new Vector3(-5f, 0f, 158f), false),
        (new Vector3(8f, 0f, 222f), true), (new Vector3(22f, 0f, 222f), false),
        // The Narrows, entered from the south.
        (new Vector3(-375.5f, 0f, 104.7f), true), (new Vector3(-353.7f, 0f, 114.5f), false),
        (new Vector3(-408.3f, 0f, 177.5f), true), (new Vector3(-386.5f, 0f, 187.3f), false),
        // The fairway.
        (new Vector3(130f, 0f, 290f), false), (new Vector3(200f, 0f, 345f), false), (new Vector3(270f, 0f, 400f), false),
        (new Vector3(340f, 0f, 455f), false),
    ];

    /// <summary>Turbine towers on the turbine island, in its frame (m), all facing the same wind.</summary>
    public static IReadOnlyList<Vector3> TurbineSpots { get; } = [new(12f, 0f, -26f), new(26f, 0f, -8f), new(29f, 0f, 13f)];
    public const float TurbineYawDegrees = 205f;

    /// <summary>The offshore wind farm: three rows of three towers standing in the sea, 160 m apart, north-east of the start.</summary>
    public static IReadOnlyList<Vector3> WindFarm { get; } =
    [
        new(400f, 0f, 540f), new(560f, 0f, 540f), new(720f, 0f, 540f),
        new(400f, 0f, 700f), new(560f, 0f, 700f), new(720f, 0f, 700f),
        new(400f, 0f, 860f), new(560f, 0f, 860f), new(720f, 0f, 860f),
    ];

    /// <summary>What the scene's other builders need from the world.</summary>
    public sealed record Built(
        GameObject Water, Material SeaMaterial, SeaFollower Sea, Light Sun, Sea Waves, IReadOnlyList<FloatsNearBoat> Buoys, Sky Sky, Material Props);

    public static Built Build(Runtime rt)
    {
        var props = PropsMaterial();
        var sun = Sun(rt);
        var sky = Sky(rt);
        var waves = SeaOf(rt);
        var (seaFollower, seaMaterial) = Sea(rt, waves);
        var water = WaterVolume(rt);
        foreach (var spot in Islands) Island(rt, spot, props);
        foreach (var spot in Rocks) Rock(rt, spot, props);
        Pier(rt, props);
        var buoys = new List<FloatsNearBoat>();
        for (int i = 0; i < Buoys.Count; i++) buoys.Add(Buoy(rt, i, Buoys[i].Position, Buoys[i].Red, props));
        var island = Islands[1];
        for (int i = 0; i < TurbineSpots.Count; i++) Turbine(rt, $"Turbine{i + 1}", island.Position + TurbineSpots[i], i, props, solid: false);
        for (int i = 0; i < WindFarm.Count; i++) Turbine(rt, $"FarmTurbine{i + 1}", WindFarm[i], i, props, solid: true);
        return new Built(water, seaMaterial, seaFollower, sun, waves, buoys, sky, props);
    }

    /// <summary>The run's sea; a runtime the game did not configure gets the calm one.</summary>
    public static Sea SeaOf(Runtime rt)
    {
        if (rt.Services.Get<Sea>() is { } sea) return sea;
        sea = new Sea(SeaState.Calm, rt.Time);
        rt.Services.Register(sea);
        return sea;
    }

    /// <summary>White and lit: every prop carries its colours in its vertices.</summary>
    public static Material PropsMaterial() => new("props") { Color = Color.White };

    // ---------------------------------------------------------------- light and sky

    /// <summary>Sun elevation and bearing (degrees from +z toward +x): ahead and to starboard of the start heading.</summary>
    public const float SunElevation = 21f, SunBearing = 52f;

    internal static Light Sun(Runtime rt)
    {
        var o = rt.CreateObject("Sun");
        // The light shines along its forward axis, from the sun toward the scene.
        o.Transform.Rotation = Euler.FromEuler(SunElevation, SunBearing + 180f, 0f);
        var light = o.AddComponent<Light>();
        light.Color = Color.FromHex("#FFF6E6");
        light.Intensity = 0.92f;
        light.Ambient = new Color(0.46f, 0.5f, 0.58f);
        return light;
    }

    internal static Sky Sky(Runtime rt)
    {
        var sky = rt.CreateObject("Sky").AddComponent<Sky>();
        sky.ZenithColor = Palette.SkyZenith;
        sky.HorizonColor = Palette.SkyHorizon;
        sky.SunColor = Palette.SunGlint;
        sky.SunSize = 3.2f;
        sky.FogStart = 140f;
        sky.FogEnd = 950f;
        return sky;
    }

    // ---------------------------------------------------------------- sea

    internal static (SeaFollower, Material) Sea(Runtime rt, Sea sea)
    {
        var o = rt.CreateObject("Sea");
        var material = WaterShader.CreateMaterial(sea);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = SceneContent.For(rt).Sea;
        r.SharedMaterials.Add(material);
        r.CastShadows = false;
        var follow = o.AddComponent<SeaFollower>();
        follow.CellSize = SeaCell;
        follow.Material = material;
        follow.Sea = sea;
        o.AddComponent<SeaLooks>().Material = material;
        return (follow, material);
    }

    /// <summary>
    /// The sea surface: the waved grid (<see cref="SeaCells"/>² cells of <see cref="SeaCell"/> m) and a flat skirt out to
    /// <see cref="SeaReach"/> m whose inner edge uses the grid's own border vertices, so no crack can open between them.
    /// </summary>
    public static Mesh SeaMesh()
    {
        var grid = WaterMesh.Grid(SeaCell * SeaCells, SeaCells);
        int n = SeaCells + 1;
        var v = new List<Vector3>(grid.Vertices);
        var uv = new List<Vector2>(grid.Uvs);
        var idx = new List<int>(grid.Indices);
        float r = SeaReach;
        // Outer corners counter-clockwise seen from above: (−,−), (+,−), (+,+), (−,+).
        int o0 = v.Count;
        foreach (var c in (ReadOnlySpan<Vector2>)[new(-r, -r), new(r, -r), new(r, r), new(-r, r)])
        {
            v.Add(new Vector3(c.X, 0f, c.Y));
            uv.Add(Vector2.Zero);
        }
        // Border vertices of the grid along each side, in the same turning order as the corners.
        Span<int> side = stackalloc int[n];
        for (int s = 0; s < 4; s++)
        {
            for (int k = 0; k < n; k++)
                side[k] = s switch
                {
                    0 => k,                              // z = −half, x rising
                    1 => k * n + (n - 1),                // x = +half, z rising
                    2 => (n - 1) * n + (n - 1 - k),      // z = +half, x falling
                    _ => (n - 1 - k) * n,                // x = −half, z falling
                };
            int a = o0 + s, b = o0 + (s + 1) % 4;
            int mid = n / 2;
            for (int k = 0; k < n - 1; k++) Up(idx, v, side[k], side[k + 1], k < mid ? a : b);
            Up(idx, v, side[mid], b, a);
        }
        var normals = new Vector3[v.Count];
        Array.Fill(normals, Vector3.UnitY);
        return new Mesh(v.ToArray(), normals, uv.ToArray(), idx.ToArray()) { Name = "sea" };

        // Wound to face up, whichever way the corners came.
        static void Up(List<int> idx, List<Vector3> v, int a, int b, int c)
        {
            if (Vector3.Cross(v[b] - v[a], v[c] - v[a]).Y >= 0f) idx.AddRange([a, b, c]);
            else idx.AddRange([a, c, b]);
        }
    }

    /// <summary>The water object: its trigger covers the drivable area; the boat's detector leaving it resets the boat.</summary>
    private static GameObject WaterVolume(Runtime rt)
    {
        var o = rt.CreateObject("Water");
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = DrivableArea.Center;
        box.Size = DrivableArea.Size;
        return o;
    }

    // ---------------------------------------------------------------- land

    private static void Island(Runtime rt, IslandSpot spot, Material props)
    {
        var o = rt.CreateObject($"Island{spot.Seed}");
        o.Transform.Position = spot.Position;
        Render(o, SceneContent.For(rt).Island(spot.Seed, spot.Radius), props);
        // A sphere round at the waterline: upright where the hull meets it, so the boat slides along the shore
        // instead of climbing a slope at full thrust. Its dome over the hill is never reached.
        var s = o.AddComponent<SphereCollider>();
        s.Radius = spot.Radius * 0.98f;
        s.Center = Vector3.Zero;
    }

    private static void Rock(Runtime rt, RockSpot spot, Material props)
    {
        var o = rt.CreateObject($"Rock{spot.Seed}");
        o.Transform.Position = spot.Position;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, spot.Seed * 1.7f);
        o.Transform.LocalScale = new Vector3(spot.Scale, spot.Scale * 0.85f, spot.Scale);
        Render(o, SceneContent.For(rt).Rock(spot.Seed), props);
        var s = o.AddComponent<SphereCollider>();
        s.Radius = 0.5f;
        s.Center = new Vector3(0f, 0.05f, 0f);
    }

    private static void Pier(Runtime rt, Material props)
    {
        var o = rt.CreateObject("Pier");
        o.Transform.SetPositionAndRotation(PierPosition, PierRotation);
        Render(o, SceneContent.For(rt).Pier, props);
        // Deck and posts: 2.8 m wide, from the post feet to the deck top, 12 m long.
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, (PropMeshes.PierDeckHeight - 2.5f) / 2f, 0f);
        box.Size = new Vector3(2.8f, PropMeshes.PierDeckHeight + 2.5f, 12f);
    }

    /// <summary>Buoy float settings: they ride with their float half under, the topmark well clear.</summary>
    public const float BuoyMass = 45f, BuoyDensity = 330f;

    private static FloatsNearBoat Buoy(Runtime rt, int index, Vector3 position, bool red, Material props)
    {
        var o = rt.CreateObject($"Buoy{index + 1}");
        o.Transform.Position = position + new Vector3(0f, 0.05f, 0f);
        o.Transform.Interpolate = true;
        Render(o, red ? SceneContent.For(rt).RedBuoy : SceneContent.For(rt).GreenBuoy, props);
        var body = o.AddComponent<Rigidbody>();
        body.Mass = BuoyMass;
        body.Drag = 1.2f;
        body.AngularDrag = 2.5f;
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.25f, 0f);
        box.Size = new Vector3(0.6f, 1.2f, 0.6f);
        var swim = o.AddComponent<Swimer>();
        swim.density = BuoyDensity;
        swim.slicesPerAxis = 2;
        swim.voxelsLimit = 8;
        // Ballast low in the float keeps the tall topmark upright.
        o.AddComponent<CentreOfMass>().LocalCentre = new Vector3(0f, -0.2f, 0f);
        return o.AddComponent<FloatsNearBoat>();
    }

    /// <summary>A turbine tower with its turning rotor; one standing in the sea gets a collider round its foundation.</summary>
    private static void Turbine(Runtime rt, string name, Vector3 position, int index, Material props, bool solid)
    {
        var o = rt.CreateObject(name);
        o.Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, TurbineYawDegrees * MathF.PI / 180f));
        Render(o, SceneContent.For(rt).TurbineTower, props);
        if (solid)
        {
            var foot = o.AddComponent<BoxCollider>();
            foot.Center = new Vector3(0f, 0.5f, 0f);
            foot.Size = new Vector3(3.2f, 9f, 3.2f);
        }
        var rotor = rt.CreateObject("Rotor", o.Transform);
        rotor.Transform.LocalPosition = PropMeshes.TurbineRotorMount;
        Render(rotor, SceneContent.For(rt).TurbineRotor, props);
        var spin = rotor.AddComponent<Windturbine>();
        // Neighbours turn at slightly different rates, as real ones do.
        spin.speed = 42f + 7f * (index % 4);
    }

    internal static MeshRenderer Render(GameObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterials.Add(material);
        return r;
    }
}
