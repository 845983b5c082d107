using System.Numerics;
using BoatGame.Boat;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// The edge of the sailing area, a square <see cref="WaterWorld.EdgeHalfSize"/> m each way from the start. Near it the
/// haze thickens and a line of yellow marks rides the sea along it (a small pool placed along the nearest stretches);
/// within <see cref="promptDistance"/> the localized "turn back" prompt shows; a boat that crosses it anyway fades to
/// black, is put back at the pier and fades in. The out-of-water reset of the boat controller keeps its own rule and
/// timing: the screen goes black with it and fades in the same way.
/// </summary>
public sealed class SailingAreaEdge : Component
{
    public player? boat;
    public Rigidbody? body;
    public Sky? sky;
    public Sea? sea;
    /// <summary>The prompt shown near the edge.</summary>
    public GameObject? prompt;
    /// <summary>Full-window black layer; its alpha is the fade.</summary>
    public Image? fade;

    /// <summary>Distance from the edge (m) within which the prompt shows.</summary>
    public float promptDistance = 100f;
    /// <summary>Distance from the edge (m) at which the haze begins to thicken; at the edge it is thickest.</summary>
    public float hazeDistance = 320f;
    /// <summary>Fog start and end (m) at the edge.</summary>
    public Vector2 edgeFog = new(30f, 300f);
    /// <summary>Seconds to black, and back from black.</summary>
    public float fadeOut = 0.45f, fadeIn = 0.7f;
    /// <summary>Spacing of the marks along the edge (m), and how far along it they reach either side of the boat.</summary>
    public float markerSpacing = 40f, markerReach = 260f;
    /// <summary>The marks show along an edge nearer than this (m).</summary>
    public float markerDistance = 520f;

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
            foreach (var m in _markers) if (m.gameObject.activeSelf) n++;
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
            var o = rt.CreateObject($"EdgeMark{i}", transform);
            WaterWorld.Render(o, mesh, material);
            o.SetActive(false);
            _markers.Add(o.transform);
        }
    }

    protected override void OnStart()
    {
        if (sky is not null) _baseFog = new Vector2(sky.fogStart, sky.fogEnd);
        _resetsSeen = boat.Exists() ? boat!.Resets : 0;
        Show();
    }

    protected override void OnPhysicsStep()
    {
        if (_crossing || !boat.Exists()) return;
        if (DistanceToEdge(boat!.transform.position) < 0f) _crossing = true;
    }

    protected override void OnFrame()
    {
        float dt = runtime.Time.deltaTime;
        if (boat.Exists() && boat!.Resets != _resetsSeen)
        {
            // The controller put the boat back (out of the water): the screen goes black with it.
            _resetsSeen = boat.Resets;
            _alpha = 1f;
        }
        if (_crossing)
        {
            _alpha = fadeOut > 0f ? MathF.Min(1f, _alpha + dt / fadeOut) : 1f;
            if (_alpha >= 1f) BackToThePier();
        }
        else if (_alpha > 0f)
        {
            _alpha = fadeIn > 0f ? MathF.Max(0f, _alpha - dt / fadeIn) : 0f;
        }
        Show();
    }

    private void BackToThePier()
    {
        _crossing = false;
        if (!boat.Exists()) return;
        boat!.PutBackAtStart();
        _resetsSeen = boat.Resets;
        // Past the edge the boat stops at the pier; the out-of-water reset alone keeps the body's velocity.
        if (body.Exists())
        {
            body!.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
    }

    private void Show()
    {
        if (fade is not null)
        {
            fade.color = Color.Black.WithAlpha(_alpha);
            fade.enabled = _alpha > 0f;
        }
        if (!boat.Exists()) return;
        var at = boat!.transform.position;
        float d = DistanceToEdge(at);
        if (prompt is not null)
        {
            bool show = d < promptDistance;
            if (prompt.activeSelf != show) prompt.SetActive(show);
        }
        if (sky is not null)
        {
            float k = Math.Clamp(1f - d / hazeDistance, 0f, 1f);
            k *= k;
            sky.fogStart = _baseFog.X + (edgeFog.X - _baseFog.X) * k;
            sky.fogEnd = _baseFog.Y + (edgeFog.Y - _baseFog.Y) * k;
        }
        PlaceMarkers(at);
    }

    /// <summary>Stands the pool's marks along the edges near <paramref name="at"/>, each riding the sea where it is.</summary>
    private void PlaceMarkers(Vector3 at)
    {
        int used = 0;
        float e = WaterWorld.EdgeHalfSize;
        float now = sea?.Now ?? 0f;
        // North, south (lines of constant z, marks along x), then east, west.
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side < 2;
            float line = side % 2 == 0 ? e : -e;
            float across = alongX ? at.Z : at.X;
            if (MathF.Abs(line - across) > markerDistance) continue;
            float along = alongX ? at.X : at.Z;
            float first = MathF.Ceiling((along - markerReach) / markerSpacing) * markerSpacing;
            for (float u = first; u <= along + markerReach && used < _markers.Count; u += markerSpacing)
            {
                if (MathF.Abs(u) > e) continue;
                float x = alongX ? u : line, z = alongX ? line : u;
                var m = _markers[used++];
                float y = sea?.Height(x, z, now) ?? 0f;
                var n = sea?.Normal(x, z, now) ?? Vector3.UnitY;
                m.SetPositionAndRotation(new Vector3(x, y, z), BoatWake.FromTo(Vector3.UnitY, n));
                if (!m.gameObject.activeSelf) m.gameObject.SetActive(true);
            }
        }
        for (int i = used; i < _markers.Count; i++)
            if (_markers[i].gameObject.activeSelf) _markers[i].gameObject.SetActive(false);
    }
}
