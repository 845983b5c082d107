using System.Numerics;
using BoatGame.Boat;
using BoatGame.Content;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// The sea's look: a GLSL 330 program that moves the grid with the run's waves (the same sum of travelling waves the
/// float model feels, given as uniforms by <see cref="Sea.WriteUniforms"/>), colours it from deep to shallow by a
/// fresnel term, adds the sun's glint and fades it into the horizon fog. It sees positions and directions in the world
/// the renderer draws in, the waves' directions included, whose axes need not be the engine's: a wave's phase is a dot
/// product of two of them, the same in any such world.
/// </summary>
public static class WaterShader
{
    /// <summary>Uniform of the sea's clock (x, s), set every frame: the waves move with the physics steps, not the frame clock.</summary>
    public const string SeaTimeUniform = "seaClock";

    public static Shader Create() => new("water", Vertex, Fragment);

    /// <summary>A material for the sea with the palette's water colours and the waves of <paramref name="sea"/>.</summary>
    public static Material CreateMaterial(Sea sea)
    {
        var m = new Material("water") { Shader = Create() };
        m.Uniforms["deepColor"] = Palette.DeepWater.ToVector4();
        m.Uniforms["shallowColor"] = Palette.ShallowWater.ToVector4();
        m.Uniforms["glintColor"] = Palette.SunGlint.ToVector4();
        m.Uniforms["foamColor"] = Palette.Foam.ToVector4();
        m.Uniforms["waveFade"] = new Vector4(Sea.FadeRadii, 0f, 0f);
        m.Uniforms[SeaTimeUniform] = Vector4.Zero;
        sea.WriteUniforms(m);
        return m;
    }

    // Each wave: its travel direction d and (k = 2π/λ, amplitude a, ω, phase); height a·sin(k·(d·p) − ω·t + phase).
    private const string Waves = """
        uniform vec4 waveDir0; uniform vec4 waveDir1; uniform vec4 waveDir2; uniform vec4 waveDir3; uniform vec4 waveDir4;
        uniform vec4 wave0; uniform vec4 wave1; uniform vec4 wave2; uniform vec4 wave3; uniform vec4 wave4;
        // Height and its x/z slopes at a world point, every wave scaled by `amp`.
        vec3 wave(vec4 d, vec4 w, vec2 p, float t, float amp) {
            float ph = w.x * dot(d.xz, p) - w.z * t + w.w;
            float a = w.y * amp;
            return vec3(a * sin(ph), a * w.x * cos(ph) * d.xz);
        }
        vec3 waves(vec2 p, float t, float amp) {
            return wave(waveDir0, wave0, p, t, amp) + wave(waveDir1, wave1, p, t, amp) + wave(waveDir2, wave2, p, t, amp)
                + wave(waveDir3, wave3, p, t, amp) + wave(waveDir4, wave4, p, t, amp);
        }
        """;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 seaClock;
        uniform vec4 waveFade;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out float fragHeight;
        """ + Waves + """

        void main() {
            // The grid only moves in whole cells, so the waves are sampled in the world and stay put.
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            float edge = max(abs(vertexPosition.x), abs(vertexPosition.z));
            float amp = 1.0 - smoothstep(waveFade.x, waveFade.y, edge);
            vec3 w = waves(world.xz, seaClock.x, amp);
            fragPosition = world + vec3(0.0, w.x, 0.0);
            fragNormal = normalize(vec3(-w.y, 1.0, -w.z));
            fragHeight = w.x;
            gl_Position = mvp * vec4(vertexPosition + vec3(0.0, w.x, 0.0), 1.0);
        }
        """;

    /// <summary>
    /// The sea's program for a quality level: high is the whole look; medium drops the third ripple train and the
    /// ripples' slow swell; low keeps the grid's own normal, the broad sheen of the glint and no foam.
    /// </summary>
    public static Shader Create(QualityLevel level)
    {
        int n = level switch { QualityLevel.Low => 1, QualityLevel.Medium => 2, _ => 3 };
        return n == 3 ? Create() : new($"water-{level.ToString().ToLowerInvariant()}", Vertex, Fragment.Replace("#define LEVEL 3", $"#define LEVEL {n}", StringComparison.Ordinal));
    }

    // Ripples too small for the grid only bend the normal, and fade out with distance before they could shimmer.
    // lightDir arrives normalized.
    private const string Fragment = """
        #version 330
        #define LEVEL 3
        in vec3 fragPosition;
        in vec3 fragNormal;
        in float fragHeight;
        uniform float time;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec4 deepColor;
        uniform vec4 shallowColor;
        uniform vec4 glintColor;
        uniform vec4 foamColor;
        out vec4 finalColor;
        void main() {
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 0.001);
            vec2 p = fragPosition.xz;
            float near = 1.0 - smoothstep(15.0, 110.0, dist);
            vec3 n = fragNormal;
        #if LEVEL >= 2
            // Crossing ripple trains at odd angles, so they never line up into a grid; far away they are gone: skip
            // their cost there.
            if (near > 0.0) {
                float r1 = sin(dot(p, vec2(2.9, 1.7)) + time * 2.9);
                float r2 = sin(dot(p, vec2(-1.3, 3.6)) + time * 2.4);
        #if LEVEL >= 3
                float r3 = sin(dot(p, vec2(-4.1, -2.3)) + r1 * 0.8 + time * 3.3);
                // A slow swell of the ripples' strength breaks up their regular pattern.
                float patch = 0.5 + 0.5 * sin(dot(p, vec2(0.21, -0.29)) + r2 * 0.6 + time * 0.35);
                n += vec3(r1 * 0.08 - r2 * 0.04 - r3 * 0.05, 0.0, r1 * 0.04 + r2 * 0.08 - r3 * 0.03) * (near * (0.35 + 0.9 * patch));
        #else
                n += vec3(r1 * 0.08 - r2 * 0.04, 0.0, r1 * 0.04 + r2 * 0.08) * (near * 0.8);
        #endif
            }
        #endif
            n = normalize(n);

            // Steep views look into the deep water; grazing ones reflect the bright sky.
            float ndv = clamp(dot(n, v), 0.0, 1.0);
            float g = 1.0 - ndv;
            float g2 = g * g;
            float fresnel = 0.04 + 0.96 * g2 * g2 * g;
            float crest = clamp(fragHeight * 2.2 + 0.35, 0.0, 1.0);
            vec3 body = mix(deepColor.rgb, shallowColor.rgb, 0.18 + 0.42 * crest + 0.4 * smoothstep(0.0, 0.9, g));
            vec3 toSun = -lightDir;
            body *= 0.72 + 0.38 * max(dot(n, toSun), 0.0);
            vec3 c = mix(body, fogColor, fresnel * 0.55);

            // Sun glint: a tight highlight with a broader sheen around it (one logarithm for both).
            float l = log2(max(dot(n, normalize(toSun + v)), 1e-4));
        #if LEVEL >= 2
            c += glintColor.rgb * lightColor * (exp2(l * 900.0) * 1.1 + exp2(l * 70.0) * 0.16);
            // A faint foam tint on the highest crests nearby.
            c = mix(c, foamColor.rgb, smoothstep(0.22, 0.32, fragHeight) * 0.25 * near);
        #else
            c += glintColor.rgb * lightColor * (exp2(l * 70.0) * 0.3);
        #endif

            float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, f * f), 1.0);
        }
        """;
}
