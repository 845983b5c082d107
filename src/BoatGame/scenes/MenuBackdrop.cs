using System.Numerics;
using BoatGame.Boat;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// The live backdrop of the start menu and the boat selection: the water scene's sun, sky and sea, its islands, rocks,
/// pier and turbines (drawn only: nothing here collides), and one boat afloat at the start by the pier, bobbing, with
/// a camera that drifts slowly around it. The menus' UI lies over it.
/// </summary>
public static class MenuBackdrop
{
    /// <summary>Height of the boat's origin above the still water when afloat (m): 36 % of its 1 m hull box under.</summary>
    public const float FloatHeight = 0.14f;

    public sealed record Built(Camera Camera, MenuCameraDrift Drift, MenuBoat Boat);

    /// <summary>Where the boat lies and how the camera looks at it.</summary>
    /// <param name="BoatAt">On the water (x, z), m; clear of the islands, rocks and pier.</param>
    /// <param name="Heading">The bow's bearing, degrees from +z toward +x.</param>
    public readonly record struct Stage(Vector2 BoatAt, float Heading, MenuCameraDrift.Settings Camera);

    /// <param name="boat">The boat shown first (1…3).</param>
    public static Built Build(Runtime rt, int boat, Stage stage)
    {
        var props = WaterWorld.PropsMaterial();
        var meshes = SceneContent.For(rt);
        WaterWorld.Sun(rt);
        WaterWorld.Sky(rt);
        var waves = WaterWorld.SeaOf(rt);
        var (sea, _) = WaterWorld.Sea(rt, waves);
        foreach (var spot in WaterWorld.Islands) Place(rt, $"Island{spot.Seed}", meshes.Island(spot.Seed, spot.Radius), props, spot.Position);
        foreach (var spot in WaterWorld.Rocks)
        {
            var rock = Place(rt, $"Rock{spot.Seed}", meshes.Rock(spot.Seed), props, spot.Position);
            rock.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, spot.Seed * 1.7f);
            rock.Transform.LocalScale = new Vector3(spot.Scale, spot.Scale * 0.85f, spot.Scale);
        }
        Place(rt, "Pier", meshes.Pier, props, WaterWorld.PierPosition).Transform.Rotation = WaterWorld.PierRotation;
        Turbines(rt, meshes, props);

        var model = Afloat(rt, stage);
        var afloat = model.AddComponent<MenuBoat>();
        afloat.Number = boat;
        afloat.Sea = waves;
        afloat.Models[Math.Clamp(boat, 1, 3) - 1] = BoatModel(model.Transform, boat);
        afloat.Make = n => BoatModel(model.Transform, n);
        sea.Target = model.Transform;

        var camObject = rt.CreateObject("MenuCamera");
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 42f;
        cam.NearClipPlane = 0.2f;
        cam.FarClipPlane = 1200f;
        cam.BackgroundColor = Content.Palette.SkyHorizon;
        var d = camObject.AddComponent<MenuCameraDrift>();
        d.Target = model.Transform;
        d.Drift = stage.Camera;
        return new Built(cam, d, afloat);
    }

    /// <summary>Makes in <paramref name="meshes"/> the meshes the backdrop shows with boat <paramref name="boat"/> (no runtime needed).</summary>
    public static void Warm(SceneContent meshes, int boat)
    {
        _ = meshes.Sea;
        foreach (var spot in WaterWorld.Islands) _ = meshes.Island(spot.Seed, spot.Radius);
        foreach (var spot in WaterWorld.Rocks) _ = meshes.Rock(spot.Seed);
        _ = meshes.Pier;
        _ = meshes.TurbineTower;
        _ = meshes.TurbineRotor;
        _ = meshes.BoatBody(Math.Clamp(boat, 1, 3));
        _ = meshes.BoatGlass(Math.Clamp(boat, 1, 3));
    }

    private static GameObject Place(Runtime rt, string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = rt.CreateObject(name);
        o.Transform.Position = position;
        WaterWorld.Render(o, mesh, material);
        return o;
    }

    private static void Turbines(Runtime rt, SceneContent meshes, Material props)
    {
        var island = WaterWorld.Islands[1];
        var spots = WaterWorld.TurbineSpots.Select(t => island.Position + t).Concat(WaterWorld.WindFarm).ToList();
        for (int i = 0; i < spots.Count; i++)
        {
            var o = Place(rt, $"Turbine{i + 1}", meshes.TurbineTower, props, spots[i]);
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, WaterWorld.TurbineYawDegrees * MathF.PI / 180f);
            var rotor = rt.CreateObject("Rotor", o.Transform);
            rotor.Transform.LocalPosition = Content.PropMeshes.TurbineRotorMount;
            WaterWorld.Render(rotor, meshes.TurbineRotor, props);
            rotor.AddComponent<Windturbine>().speed = 42f + 7f * (i % 4);
        }
    }

    /// <summary>The object that lies afloat; the models of the boats it shows go under it.</summary>
    private static GameObject Afloat(Runtime rt, Stage stage)
    {
        var o = rt.CreateObject("MenuBoat");
        o.Transform.Position = new Vector3(stage.BoatAt.X, FloatHeight, stage.BoatAt.Y);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, stage.Heading * MathF.PI / 180f);
        return o;
    }

    /// <summary>Boat <paramref name="number"/>'s model (body and windscreen) under the afloat object.</summary>
    private static GameObject BoatModel(Transform afloat, int number)
    {
        var rt = afloat.GameObject.Runtime;
        var meshes = SceneContent.For(rt);
        var model = rt.CreateObject($"MenuBoatModel{number}", afloat);
        model.Transform.LocalPosition = BoatTuning.For(number).ModelOffset;
        WaterWorld.Render(model, meshes.BoatBody(number), new Material("boat") { Color = Color.White });
        var screen = rt.CreateObject("Windscreen", model.Transform);
        var glass = new Material("boat glass") { Color = Color.White, RenderQueue = Material.TransparentQueue };
        WaterWorld.Render(screen, meshes.BoatGlass(number), glass).CastShadows = false;
        return model;
    }
}

/// <summary>
/// A boat lying afloat on the menus' sea: it rides the run's waves where it lies (its heave the mean of the surface at
/// its bow, stern and sides, its pitch and roll the surface's slope between them), or on a calm sea heaves, pitches and
/// rolls gently by itself; it shows the model of <see cref="Number"/> (made when first shown; the others stay hidden),
/// so a screen can change the boat it shows.
/// </summary>
public sealed class MenuBoat : Component
{
    /// <summary>The models of boats 1…3 made so far, children of this object (the others are made when first shown).</summary>
    public GameObject?[] Models = new GameObject?[3];
    /// <summary>Makes the model of a boat not shown before.</summary>
    public Func<int, GameObject>? Make;
    /// <summary>The boat shown, 1…3.</summary>
    public int Number = 1;
    /// <summary>Show the boat chosen last (the shared input state's number) whenever it changes.</summary>
    public bool FollowsChosen;
    /// <summary>Heave (m) and pitch, roll (degrees) at their largest, on a calm sea.</summary>
    public float Heave = 0.07f, Pitch = 1.4f, Roll = 2.2f;
    /// <summary>The run's sea; with waves the boat rides them.</summary>
    public Sea? Sea;
    /// <summary>How far apart the bow and stern, and the two sides, feel the surface (m).</summary>
    public Vector2 Span = new(4.5f, 2f);

    private int _shown = -1;
    private Vector3 _rest;
    private Quaternion _heading;

    protected override void OnStart() => (_rest, _heading) = (Transform.Position, Transform.Rotation);

    protected override void OnFrame()
    {
        if (FollowsChosen) Number = Inputmanager.Inst.ShipNumber;
        if (Number != _shown) Show(Number);
        if (Sea is { IsFlat: false }) Ride(Sea);
        else Sway();
    }

    private void Ride(Sea waves)
    {
        float now = waves.Now;
        var forward = Vector3.Transform(Vector3.UnitZ, _heading) * (Span.X * 0.5f);
        var right = Vector3.Transform(Vector3.UnitX, _heading) * (Span.Y * 0.5f);
        float H(Vector3 p) => waves.Height(p.X, p.Z, now);
        float bow = H(_rest + forward), stern = H(_rest - forward), port = H(_rest - right), starboard = H(_rest + right);
        float y = (bow + stern + port + starboard) * 0.25f;
        float p = -MathF.Atan2(bow - stern, Span.X) * 180f / MathF.PI;
        float r = MathF.Atan2(starboard - port, Span.Y) * 180f / MathF.PI;
        Transform.SetPositionAndRotation(_rest + new Vector3(0f, y, 0f), _heading * Euler.FromEuler(p, 0f, r));
    }

    private void Sway()
    {
        // Incommensurate periods of 5…9 s, as the sea's long waves give.
        float t = (float)Runtime.Time.Time;
        float y = Heave * (0.65f * MathF.Sin(t * 1.13f) + 0.35f * MathF.Sin(t * 1.71f + 1.1f));
        float p = Pitch * MathF.Sin(t * 0.89f + 0.4f);
        float r = Roll * (0.7f * MathF.Sin(t * 0.71f + 2.0f) + 0.3f * MathF.Sin(t * 1.37f));
        Transform.SetPositionAndRotation(_rest + new Vector3(0f, y, 0f), _heading * Euler.FromEuler(p, 0f, r));
    }

    private void Show(int n)
    {
        _shown = n;
        int shown = Math.Clamp(n, 1, Models.Length) - 1;
        if (Models[shown] is null && Make is not null) Models[shown] = Make(shown + 1);
        for (int i = 0; i < Models.Length; i++) Models[i]?.SetActive(i == shown);
    }
}

/// <summary>
/// The menus' camera: it swings slowly to and fro around its target at a fixed distance and height, aimed so the target
/// sits at a chosen place on the screen (the UI keeps the rest).
/// </summary>
public sealed class MenuCameraDrift : Component
{
    /// <param name="Distance">From the target, along the water (m).</param>
    /// <param name="Height">Above the target (m).</param>
    /// <param name="Bearing">Middle of the swing, degrees from the target's bow (+z) toward starboard (+x).</param>
    /// <param name="Swing">Half the swing, degrees.</param>
    /// <param name="Period">One swing there and back, seconds.</param>
    /// <param name="Screen">Where the target appears: −1 … 1 across (left to right) and up (bottom to top).</param>
    public readonly record struct Settings(float Distance, float Height, float Bearing, float Swing, float Period, Vector2 Screen);

    public Transform? Target;
    public Settings Drift = new(11f, 2.6f, -60f, 18f, 70f, Vector2.Zero);

    protected override void OnStart() => Place();

    protected override void OnFrame() => Place();

    private void Place()
    {
        if (Target is null || Target.IsDestroyed) return;
        var s = Drift;
        float t = (float)Runtime.Time.Time;
        float period = s.Period > 0 ? s.Period : 60f;
        float bearing = (s.Bearing + s.Swing * MathF.Sin(t * 2f * MathF.PI / period)) * MathF.PI / 180f;
        // Looked at: the target's rest point, not its bobbing, so the horizon stays still.
        var focus = new Vector3(Target.Position.X, MenuBackdrop.FloatHeight, Target.Position.Z);
        var eye = focus + new Vector3(MathF.Sin(bearing) * s.Distance, s.Height, MathF.Cos(bearing) * s.Distance);
        var look = targetRotate.LookRotation(focus - eye, Vector3.UnitY);

        // Turn the view so the focus lands at the chosen screen point.
        var cam = GetComponent<Camera>();
        float vHalf = (cam?.FieldOfView ?? 60f) * 0.5f * MathF.PI / 180f;
        var screen = Runtime.Input.ScreenSize;
        float aspect = screen.Y > 0 ? screen.X / screen.Y : 16f / 9f;
        // +x is to the right of the view and a positive turn about x looks down: to show the focus right of and below the
        // middle, the view turns left and up.
        float yaw = -MathF.Atan(s.Screen.X * MathF.Tan(vHalf) * aspect);
        float pitch = MathF.Atan(s.Screen.Y * MathF.Tan(vHalf));
        // The turn across about the world's up, the one up and down about the view's own right: the horizon stays level.
        var across = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        Transform.SetPositionAndRotation(eye, across * look * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch));
    }
}
