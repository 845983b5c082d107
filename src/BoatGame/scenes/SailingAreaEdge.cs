using System.Numerics;
using BoatGame.Boat;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// The edge of the sailing area, a square <see cref="WaterWorld.EdgeHalfSize"/> m each way from the start. Near it the
/// haze thickens and a line of yellow marks rides the sea along it (a small pool placed along the nearest stretches);
/// within <see cref="PromptDistance"/> the localized "turn back" prompt shows; a boat that crosses it anyway fades to
/// black, is put back at the pier and fades in. The out-of-water reset of the boat controller keeps its own rule and
/// timing: the screen goes black with it and fades in the same way.
/// </summary>
public sealed class SailingAreaEdge : Component
{
    public player? Boat;
    public Rigidbody? Body;
    public Sky? Sky;
    public Sea? Sea;
    /// <summary>The prompt shown near the edge.</summary>
    public GameObject? Prompt;
    /// <summary>Full-window black layer; its alpha is the fade.</summary>
    public Image? Fade;

    /// <summary>Distance from the edge (m) within which the prompt shows.</summary>
    public float PromptDistance = 100f;
    /// <summary>Distance from the edge (m) at which the haze begins to thicken; at the edge it is thickest.</summary>
    public float HazeDistance = 320f;
    /// <summary>Fog start and end (m) at the edge.</summary>
    public Vector2 EdgeFog = new(30f, 300f);
    /// <summary>Seconds to black, and back from black.</summary>
    public float FadeOut = 0.45f, FadeIn = 0.7f;
    /// <summary>Spacing of the marks along the edge (m), and how far along it they reach either side of the boat.</summary>
    public float MarkerSpacing = 40f, MarkerReach = 260f;
    /// <summary>The marks show along an edge nearer than this (m).</summary>
    public float MarkerDistance = 520f;

    private readonly List<Transform> _markers = new();
    private Vector2 _baseFog;
    private float _alpha;
    private bool _crossing;
    private int _resetsSeen;

    /// <summary>The fade's opacity now, 0…1.</summary>
    public float FadeAlpha => _alpha;

    /// <summary>Whether the boat is being faded out after crossing the edge.</summary>
    public bool Crossing => _crossing;

    /// <summary>Marks now standing along the edge.</summary>
    internal int MarkersShown
    {
        get
        {
            int n = 0;
            foreach (var m in _markers) if (m.GameObject.ActiveSelf) n++;
            return n;
        }
    }

    /// <summary>Distance (m) from a point to the edge, along x or z: positive inside, negative past it.</summary>
    public static float DistanceToEdge(Vector3 p) => WaterWorld.EdgeHalfSize - MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z));

    /// <summary>Makes the pool of marks under this object, all sharing one mesh and material.</summary>
    public void BuildMarkers(Runtime rt, int count, Mesh mesh, Material material)
    {
        for (int i = 0; i < count; i++)
        {
            var o = rt.CreateObject($"EdgeMark{i}", Transform);
            WaterWorld.Render(o, mesh, material);
            o.SetActive(false);
            _markers.Add(o.Transform);
        }
    }

    protected override void OnStart()
    {
        if (Sky is not null) _baseFog = new Vector2(Sky.FogStart, Sky.FogEnd);
        _resetsSeen = Boat.Exists() ? Boat!.Resets : 0;
        Show();
    }

    protected override void OnPhysicsStep()
    {
        if (_crossing || !Boat.Exists()) return;
        if (DistanceToEdge(Boat!.Transform.Position) < 0f) _crossing = true;
    }

    protected override void OnFrame()
    {
        float dt = Runtime.Time.DeltaTime;
        if (Boat.Exists() && Boat!.Resets != _resetsSeen)
        {
            // The controller put the boat back (out of the water): the screen goes black with it.
            _resetsSeen = Boat.Resets;
            _alpha = 1f;
        }
        if (_crossing)
        {
            _alpha = FadeOut > 0f ? MathF.Min(1f, _alpha + dt / FadeOut) : 1f;
            if (_alpha >= 1f) BackToThePier();
        }
        else if (_alpha > 0f)
        {
            _alpha = FadeIn > 0f ? MathF.Max(0f, _alpha - dt / FadeIn) : 0f;
        }
        Show();
    }

    private void BackToThePier()
    {
        _crossing = false;
        if (!Boat.Exists()) return;
        Boat!.PutBackAtStart();
        _resetsSeen = Boat.Resets;
        // Past the edge the boat stops at the pier; the out-of-water reset alone keeps the body's velocity.
        if (Body.Exists())
        {
            Body!.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
        }
    }

    private void Show()
    {
        if (Fade is not null)
        {
            Fade.Color = Color.Black.WithAlpha(_alpha);
            Fade.Enabled = _alpha > 0f;
        }
        if (!Boat.Exists()) return;
        var at = Boat!.Transform.Position;
        float d = DistanceToEdge(at);
        if (Prompt is not null)
        {
            bool show = d < PromptDistance;
            if (Prompt.ActiveSelf != show) Prompt.SetActive(show);
        }
        if (Sky is not null)
        {
            float k = Math.Clamp(1f - d / HazeDistance, 0f, 1f);
            k *= k;
            Sky.FogStart = _baseFog.X + (EdgeFog.X - _baseFog.X) * k;
            Sky.FogEnd = _baseFog.Y + (EdgeFog.Y - _baseFog.Y) * k;
        }
        PlaceMarkers(at);
    }

    /// <summary>Stands the pool's marks along the edges near <paramref name="at"/>, each riding the sea where it is.</summary>
    private void PlaceMarkers(Vector3 at)
    {
        int used = 0;
        float e = WaterWorld.EdgeHalfSize;
        float now = Sea?.Now ?? 0f;
        // North, south (lines of constant z, marks along x), then east, west.
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side < 2;
            float line = side % 2 == 0 ? e : -e;
            float across = alongX ? at.Z : at.X;
            if (MathF.Abs(line - across) > MarkerDistance) continue;
            float along = alongX ? at.X : at.Z;
            float first = MathF.Ceiling((along - MarkerReach) / MarkerSpacing) * MarkerSpacing;
            for (float u = first; u <= along + MarkerReach && used < _markers.Count; u += MarkerSpacing)
            {
                if (MathF.Abs(u) > e) continue;
                float x = alongX ? u : line, z = alongX ? line : u;
                var m = _markers[used++];
                float y = Sea?.Height(x, z, now) ?? 0f;
                var n = Sea?.Normal(x, z, now) ?? Vector3.UnitY;
                m.SetPositionAndRotation(new Vector3(x, y, z), BoatWake.FromTo(Vector3.UnitY, n));
                if (!m.GameObject.ActiveSelf) m.GameObject.SetActive(true);
            }
        }
        for (int i = used; i < _markers.Count; i++)
            if (_markers[i].GameObject.ActiveSelf) _markers[i].GameObject.SetActive(false);
    }
}
