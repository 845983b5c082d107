using System.Numerics;
using BoatGame.Boat;
using BoatGame.Content;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// A light foam wake behind the moving boat, for the eye only: a fixed pool of flat quads laid at the stern one after
/// another, each staying where it was dropped while it widens and fades. Nothing is made once the pool exists. At the
/// low quality level no foam is laid.
/// </summary>
public sealed class BoatWake : Component
{
    public Rigidbody? Body;
    /// <summary>The boat's transform (the stern is found from it).</summary>
    public Transform? Boat;
    /// <summary>Where the trail starts in the boat frame, m (behind the transom, at the surface).</summary>
    public Vector3 Stern = new(0f, 0f, -3f);
    /// <summary>Below this speed (m/s) no foam is laid.</summary>
    public float MinSpeed = 1.5f;
    /// <summary>Seconds between two quads.</summary>
    public float Interval = 0.07f;
    /// <summary>Seconds a quad lives.</summary>
    public float Lifetime = 2.2f;
    /// <summary>Width of a new quad and of one about to vanish, m.</summary>
    public float StartWidth = 1.5f, EndWidth = 5.5f;
    /// <summary>Opacity of a new quad at full speed, 0…1.</summary>
    public float StartAlpha = 1f;
    /// <summary>Speed (m/s) at and above which the foam is at its densest.</summary>
    public float FullSpeed = 10f;
    /// <summary>Height of the foam over the water surface, m.</summary>
    public float Lift = 0.06f;
    public Color Foam = Palette.Foam;
    /// <summary>The run's sea: each quad rides its surface (flat at 0 without one).</summary>
    public Sea? Sea;

    private readonly List<Quad> _pool = new();
    private int _next;
    private float _sinceLast;

    private sealed class Quad
    {
        public required Transform Transform;
        public required MeshRenderer Renderer;
        public required Material Material;
        public float Age = float.PositiveInfinity;
        public float Length;
        public float Alpha;
        public Quaternion Yaw;
    }

    /// <summary>Quads now showing.</summary>
    internal int Visible
    {
        get
        {
            int n = 0;
            foreach (var q in _pool) if (q.Renderer.Enabled) n++;
            return n;
        }
    }

    /// <summary>Makes the pool under this object: <paramref name="count"/> quads sharing one mesh and texture.</summary>
    public void Build(Runtime rt, int count, Mesh quad, Texture texture)
    {
        for (int i = 0; i < count; i++)
        {
            var o = rt.CreateObject($"Foam{i}", Transform);
            var material = new Material("foam")
            {
                Color = Foam.WithAlpha(0f), Texture = texture, Unlit = true, RenderQueue = Material.TransparentQueue + 10,
            };
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = quad;
            r.SharedMaterials.Add(material);
            r.CastShadows = false;
            r.Enabled = false;
            _pool.Add(new Quad { Transform = o.Transform, Renderer = r, Material = material });
        }
    }

    protected override void OnFrame()
    {
        float dt = Runtime.Time.DeltaTime;
        if (dt <= 0f) return;
        for (int i = 0; i < _pool.Count; i++) Age(_pool[i], dt);

        _sinceLast += dt;
        if (!Body.Exists() || Boat is null || _pool.Count == 0) return;
        // The low quality level lays no foam (what is laid fades as usual).
        if (Runtime.Display.EffectiveQuality == QualityLevel.Low) return;
        var v = Body!.Velocity;
        float speed = new Vector2(v.X, v.Z).Length();
        if (speed < MinSpeed || _sinceLast < Interval) return;
        _sinceLast = 0f;
        Lay(_pool[_next], speed);
        _next = (_next + 1) % _pool.Count;
    }

    private void Lay(Quad q, float speed)
    {
        var at = Boat!.TransformPoint(Stern);
        var f = Boat.Forward;
        float yaw = MathF.Atan2(f.X, f.Z);
        q.Yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        q.Transform.SetPositionAndRotation(new Vector3(at.X, Lift, at.Z), q.Yaw);
        // Twice the distance run per interval, so neighbours overlap and the trail has no gaps.
        q.Length = MathF.Max(1f, speed * Interval * 2f);
        q.Alpha = StartAlpha * Math.Clamp(speed / FullSpeed, 0.25f, 1f);
        q.Age = 0f;
        q.Renderer.Enabled = true;
        Show(q);
    }

    private void Age(Quad q, float dt)
    {
        if (!q.Renderer.Enabled) return;
        q.Age += dt;
        if (q.Age >= Lifetime)
        {
            q.Renderer.Enabled = false;
            return;
        }
        Show(q);
    }

    private void Show(Quad q)
    {
        if (Sea is { IsFlat: false })
        {
            // Lying on the surface where it was dropped, tilted with it.
            var p = q.Transform.Position;
            float now = Sea.Now;
            var n = Sea.Normal(p.X, p.Z, now);
            var tilt = FromTo(Vector3.UnitY, n);
            q.Transform.SetPositionAndRotation(new Vector3(p.X, Sea.Height(p.X, p.Z, now) + Lift, p.Z), tilt * q.Yaw);
        }
        float t = q.Age / Lifetime;
        float width = StartWidth + (EndWidth - StartWidth) * MathF.Sqrt(t);
        q.Transform.LocalScale = new Vector3(width, 1f, q.Length * (1f + 0.5f * t));
        float fade = 1f - t;
        q.Material.Color = Foam.WithAlpha(q.Alpha * fade * (0.4f + 0.6f * fade));
    }

    /// <summary>The shortest rotation that turns unit vector <paramref name="a"/> onto unit vector <paramref name="b"/>.</summary>
    internal static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        var axis = Vector3.Cross(a, b);
        float w = 1f + Vector3.Dot(a, b);
        if (w < 1e-6f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.Normalize(new Quaternion(axis, w));
    }

    /// <summary>
    /// The foam picture: two bright streaks along the edges (the wake's arms) over a softer, broken middle, fading out
    /// at both ends so that neighbouring quads blend. White; the material tints it.
    /// </summary>
    public static Texture FoamTexture()
    {
        const int w = 64, h = 64;
        var px = new byte[w * h * 4];
        var rng = new Rng(77);
        var noise = new float[w * h];
        for (int i = 0; i < noise.Length; i++) noise[i] = rng.Next();
        for (int y = 0; y < h; y++)
        {
            float v = (y + 0.5f) / h;
            float ends = MathF.Sin(MathF.PI * v);
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w;
                float arms = MathF.Max(Band(u, 0.2f, 0.12f), Band(u, 0.8f, 0.12f));
                float middle = 0.85f * Band(u, 0.5f, 0.2f) * (0.55f + 0.45f * noise[y * w + x]);
                float a = Math.Clamp(MathF.Max(arms * (0.75f + 0.25f * noise[(y * w + x + 17) % noise.Length]), middle), 0f, 1f) * ends;
                int i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(a * 255f);
            }
        }
        return new Texture("foam", w, h, px);

        static float Band(float u, float centre, float halfWidth)
        {
            float d = (u - centre) / halfWidth;
            return MathF.Exp(-d * d * 2f);
        }
    }
}
