using System.Numerics;
using BoatGame.Boat;
using BoatGame.Content;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// Spray thrown off the bow, growing with the speed and with how hard the bow meets the waves, and a splash where the hull
/// lands after leaving a crest. For the eye only: a fixed pool of particles flying under gravity, drawn as one mesh of
/// quads that face the camera, so the whole spray is one draw call and nothing is made once the pool exists.
/// </summary>
public sealed class Spray : Component
{
    public Rigidbody? Body;
    public HullForces? Hull;
    public Sea? Sea;
    /// <summary>The cameras that can show it (chase and cabin); the first active one faces the quads.</summary>
    public List<Camera> Cameras = new();

    /// <summary>Where the bow meets the water in the boat frame (m): x is the half-width the spray leaves from.</summary>
    public Vector3 Bow = new(0.7f, -0.2f, 1.4f);
    /// <summary>Below this speed (m/s) the bow throws no spray.</summary>
    public float MinSpeed = 3.5f;
    /// <summary>Bow spray per second and side at 10 m/s with the bow 60 % in the water, in still water.</summary>
    public float Rate = 70f;
    /// <summary>Particles per m/s of impact when the hull lands (at most <see cref="MaxBurst"/>).</summary>
    public float Burst = 300f;
    public int MaxBurst = 36;
    /// <summary>Landings (m/s, see <see cref="HullForces.LastLanding"/>) below this throw no splash.</summary>
    public float MinSlam = 0.03f;
    public Color Foam = Palette.Foam;

    private const float Gravity = 9.81f;
    // Air drag on a droplet per second.
    private const float Drag = 0.9f;

    private struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Life, Size, Grow, Alpha;
    }

    private Particle[] _particles = [];
    private int _next;
    private Mesh? _mesh;
    private float _owedLeft, _owedRight;
    private uint _seed = 0x9E3779B9u;

    /// <summary>Particles flying now.</summary>
    public int Alive
    {
        get
        {
            int n = 0;
            foreach (var p in _particles) if (p.Age < p.Life) n++;
            return n;
        }
    }

    /// <summary>Splashes thrown so far, and the particles of the latest one.</summary>
    internal int Splashes { get; private set; }
    internal int LastBurst { get; private set; }

    /// <summary>The pool's mesh: one quad per particle, all degenerate until they fly.</summary>
    public Mesh? Mesh => _mesh;

    /// <summary>Makes the pool of <paramref name="count"/> particles and its mesh, drawn with a renderer on this object.</summary>
    public void Build(int count, Texture texture)
    {
        _particles = new Particle[count];
        for (int i = 0; i < count; i++) _particles[i].Life = 0f;
        var v = new Vector3[count * 4];
        var n = new Vector3[count * 4];
        var uv = new Vector2[count * 4];
        var c = new Color[count * 4];
        var idx = new int[count * 6];
        for (int i = 0; i < count; i++)
        {
            int b = i * 4;
            uv[b] = new Vector2(0f, 0f); uv[b + 1] = new Vector2(1f, 0f); uv[b + 2] = new Vector2(1f, 1f); uv[b + 3] = new Vector2(0f, 1f);
            for (int k = 0; k < 4; k++) { n[b + k] = Vector3.UnitY; c[b + k] = Foam.WithAlpha(0f); }
            // Both windings, so a quad shows whichever way the camera faces it.
            int j = i * 6;
            idx[j] = b; idx[j + 1] = b + 1; idx[j + 2] = b + 2;
            idx[j + 3] = b; idx[j + 4] = b + 2; idx[j + 5] = b + 3;
        }
        _mesh = new Mesh(v, n, uv, idx, c) { Name = "spray", Dynamic = true };
        var r = GameObject.GetComponent<MeshRenderer>() ?? AddComponent<MeshRenderer>();
        r.Mesh = _mesh;
        r.SharedMaterials.Clear();
        r.SharedMaterials.Add(new Material("spray")
        {
            Texture = texture, Unlit = true, DoubleSided = true, RenderQueue = Material.TransparentQueue + 20,
        });
        r.CastShadows = false;
    }

    protected override void OnPhysicsStep()
    {
        if (_particles.Length == 0 || !Body.Exists()) return;
        float dt = GameTime.FixedStep;
        var t = Body!.Transform;
        var v = Body.Velocity;
        float speed = new Vector2(v.X, v.Z).Length();
        float immersion = Hull.Exists() ? Hull!.BowImmersion : 0.5f;
        float impact = Hull.Exists() ? Hull!.BowImpact : 0f;

        // Bow spray: more with speed, with the bow deeper in the water and with the bow meeting a wave.
        if (speed > MinSpeed && immersion > 0f)
        {
            float perSide = (Rate * ((speed - MinSpeed) / (10f - MinSpeed)) * (0.4f + immersion) + Rate * 3f * impact) * Share;
            _owedLeft += perSide * dt;
            _owedRight += perSide * dt;
            EmitBow(t, v, speed, 1f, ref _owedRight);
            EmitBow(t, v, speed, -1f, ref _owedLeft);
        }

        // A landing throws a ring of splash round the hardest hit.
        if (Hull.Exists() && Hull!.LastLanding > MinSlam)
        {
            int n = (int)(Math.Min(MaxBurst, (int)(Hull.LastLanding * Burst) + 4) * Share);
            Splashes++;
            LastBurst = n;
            var at = Hull.LastLandingPoint;
            float level = Sea?.Height(at.X, at.Z) ?? 0f;
            for (int i = 0; i < n; i++)
            {
                float a = Random() * MathF.Tau;
                var outward = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                float up = 1.5f + 4f * Hull.LastLanding + Random() * 1.5f;
                float size = 0.18f + Random() * 0.18f;
                Emit(new Vector3(at.X, level + size, at.Z) + outward * (0.3f + Random() * 0.8f),
                    v * 0.5f + outward * (1f + Random() * 2.5f) + new Vector3(0f, up, 0f), 0.8f + Random() * 0.5f, size);
            }
        }
    }

    /// <summary>The share of the particles thrown at the quality level in force: half at low (they are drawn blended, over each other).</summary>
    private float Share => Runtime.Display.EffectiveQuality == QualityLevel.Low ? LowShare : 1f;
    public const float LowShare = 0.5f;

    private void EmitBow(Transform t, Vector3 v, float speed, float side, ref float owed)
    {
        while (owed >= 1f)
        {
            owed -= 1f;
            var local = new Vector3(Bow.X * side, Bow.Y, Bow.Z - Random() * 0.8f);
            var at = t.TransformPoint(local);
            float level = Sea?.Height(at.X, at.Z) ?? 0f;
            float size = 0.12f + Random() * 0.12f;
            // Clear of the surface, so the water does not cut the droplets off.
            at.Y = MathF.Max(at.Y, level) + size;
            var outward = t.Right * side;
            // Thrown out and up from the bow, left behind by the hull.
            var velocity = v * 0.55f + outward * (1.2f + 0.18f * speed + Random()) + new Vector3(0f, 1f + 0.12f * speed + Random() * 1.2f, 0f);
            Emit(at, velocity, 0.5f + Random() * 0.45f, size);
        }
    }

    private void Emit(Vector3 position, Vector3 velocity, float life, float size)
    {
        ref var p = ref _particles[_next];
        _next = (_next + 1) % _particles.Length;
        p.Position = position;
        p.Velocity = velocity;
        p.Age = 0f;
        p.Life = life;
        p.Size = size;
        p.Grow = 1.5f + 1.5f * Random();
        p.Alpha = 0.65f + Random() * 0.3f;
    }

    protected override void OnFrame() => Fly(Runtime.Time.DeltaTime);

    /// <summary>One frame of <paramref name="dt"/> s: the droplets fly on, and the mesh follows them, facing the camera.</summary>
    internal void Fly(float dt)
    {
        if (_mesh is null) return;
        var cam = ActiveCamera();
        var right = Vector3.UnitX;
        var up = Vector3.UnitY;
        if (cam is not null)
        {
            var m = cam.Transform.RenderMatrix;
            right = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, m));
            up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, m));
        }
        var vertices = _mesh.Vertices;
        var colors = _mesh.Colors!;
        float now = Sea?.Now ?? 0f;
        float keep = MathF.Max(0f, 1f - Drag * dt);
        bool any = false;
        for (int i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            int b = i * 4;
            if (p.Age < p.Life && dt > 0f)
            {
                p.Age += dt;
                p.Velocity.Y -= Gravity * dt;
                p.Velocity *= keep;
                p.Position += p.Velocity * dt;
                // Back in the water: gone.
                if (p.Velocity.Y < 0f && p.Position.Y < (Sea?.Height(p.Position.X, p.Position.Z, now) ?? 0f) - 0.1f) p.Age = p.Life;
            }
            if (p.Age >= p.Life)
            {
                if (colors[b].A != 0f) Hide(vertices, colors, b);
                continue;
            }
            any = true;
            float k = p.Age / p.Life;
            float s = p.Size * (1f + p.Grow * k);
            var dx = right * s;
            var dy = up * s;
            vertices[b] = p.Position - dx - dy;
            vertices[b + 1] = p.Position + dx - dy;
            vertices[b + 2] = p.Position + dx + dy;
            vertices[b + 3] = p.Position - dx + dy;
            var c = Foam.WithAlpha(p.Alpha * (1f - k) * MathF.Min(1f, k * 8f + 0.3f));
            colors[b] = colors[b + 1] = colors[b + 2] = colors[b + 3] = c;
        }
        if (any || _wasShowing) _mesh.MarkChanged();
        _wasShowing = any;
    }

    private bool _wasShowing;

    private static void Hide(Vector3[] vertices, Color[] colors, int b)
    {
        var at = vertices[b];
        for (int k = 0; k < 4; k++)
        {
            vertices[b + k] = at;
            colors[b + k] = colors[b + k].WithAlpha(0f);
        }
    }

    private Camera? ActiveCamera()
    {
        foreach (var c in Cameras) if (c.Exists() && c.IsActiveAndEnabled) return c;
        return null;
    }

    // A small generator of its own: the spray never touches the game's random numbers.
    private float Random()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / 16777216f;
    }

    /// <summary>The droplet picture: a loose cluster of soft white drops round a faint mist; the vertex colours fade it.</summary>
    public static Texture DropletTexture()
    {
        const int w = 64, h = 64;
        var px = new byte[w * h * 4];
        var rng = new Rng(19);
        var drops = new (float X, float Y, float R)[9];
        for (int i = 0; i < drops.Length; i++)
        {
            float a = rng.Next() * MathF.Tau, d = i == 0 ? 0f : 0.2f + 0.45f * rng.Next();
            drops[i] = (MathF.Cos(a) * d, MathF.Sin(a) * d, i == 0 ? 0.42f : 0.1f + 0.12f * rng.Next());
        }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w * 2f - 1f, v = (y + 0.5f) / h * 2f - 1f;
                float mist = Math.Clamp(1f - MathF.Sqrt(u * u + v * v), 0f, 1f);
                float a = 0.35f * mist * mist;
                foreach (var (dx, dy, r) in drops)
                {
                    float q = Math.Clamp(1f - MathF.Sqrt((u - dx) * (u - dx) + (v - dy) * (v - dy)) / r, 0f, 1f);
                    a = MathF.Max(a, q * q * (3f - 2f * q));
                }
                int i2 = (y * w + x) * 4;
                px[i2] = px[i2 + 1] = px[i2 + 2] = 255;
                px[i2 + 3] = (byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255f);
            }
        return new Texture("droplet", w, h, px);
    }
}
