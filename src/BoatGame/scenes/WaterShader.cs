using System.Numerics;
using BoatGame.Content;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// The sea's look: a GLSL 330 program that moves the grid with a few travelling waves (for the eye only; the float
/// model keeps a flat sea at height 0), colours it from deep to shallow by a fresnel term, adds the sun's glint and
/// fades it into the horizon fog. It sees positions and directions in the world the renderer draws in (its own and the
/// calm zone's points alike), whose axes need not be the engine's: nothing here depends on their sense, the waves are
/// any smooth function of x and z.
/// </summary>
public static class WaterShader
{
    /// <summary>Local distance from the grid centre (m) where the vertex waves begin to fade out, and where they are gone.</summary>
    public static readonly Vector2 WaveFade = new(70f, 112f);

    public static Shader Create() => new("water", Vertex, Fragment);

    /// <summary>A material for the sea with the palette's water colours.</summary>
    public static Material CreateMaterial()
    {
        var m = new Material("water") { Shader = Create() };
        m.Uniforms["deepColor"] = Palette.DeepWater.ToVector4();
        m.Uniforms["shallowColor"] = Palette.ShallowWater.ToVector4();
        m.Uniforms["glintColor"] = Palette.SunGlint.ToVector4();
        m.Uniforms["foamColor"] = Palette.Foam.ToVector4();
        m.Uniforms["waveFade"] = new Vector4(WaveFade, 0f, 0f);
        // No calm zone until a follower places one: far away, with distinct radii (smoothstep needs them apart).
        m.WorldPoints[SeaFollower.CalmUniform] = new Vector3(1e6f, 0f, 1e6f);
        m.WorldPoints[SeaFollower.CalmTailUniform] = new Vector3(1e6f, 0f, 1e6f);
        m.Uniforms[SeaFollower.CalmRadiiUniform] = new Vector4(1f, 2f, 0f, 0f);
        return m;
    }

    // Four travelling waves: direction (x, z), wave number k = 2π/λ (1/m), amplitude (m), angular speed (rad/s).
    // Wavelengths 9…31 m keep at least four grid cells (2.5 m) per wave; amplitudes add to under 0.35 m.
    private const string Waves = """
        const vec2 WD[4] = vec2[4](vec2(0.83, 0.55), vec2(-0.45, 0.89), vec2(0.97, -0.26), vec2(0.2, -0.98));
        const float WK[4] = float[4](0.203, 0.349, 0.524, 0.698);
        const float WA[4] = float[4](0.13, 0.09, 0.055, 0.035);
        const float WW[4] = float[4](0.98, 1.29, 1.58, 1.83);
        // Height and its x/z slopes at a world point, each wave scaled by `amp`.
        vec3 waves(vec2 p, float t, float amp) {
            vec3 r = vec3(0.0);
            for (int i = 0; i < 4; i++) {
                float ph = WK[i] * dot(WD[i], p) + WW[i] * t;
                float a = WA[i] * amp;
                r.x += a * sin(ph);
                r.yz += a * WK[i] * cos(ph) * WD[i];
            }
            return r;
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
        uniform float time;
        uniform vec4 waveFade;
        uniform vec4 calm;
        uniform vec4 calmTail;
        uniform vec4 calmRadii;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out float fragHeight;
        """ + Waves + """

        void main() {
            // The grid only moves in whole cells, so the waves are sampled in the world and stay put.
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            float edge = max(abs(vertexPosition.x), abs(vertexPosition.z));
            float amp = 1.0 - smoothstep(waveFade.x, waveFade.y, edge);
            // Flat water around the boat: the float model knows no waves, and they must not show inside the hull.
            // The calm reaches back along the wake, from the boat (calm) to calmTail.
            vec2 seg = calmTail.xz - calm.xz;
            float along = clamp(dot(world.xz - calm.xz, seg) / max(dot(seg, seg), 0.0001), 0.0, 1.0);
            amp *= smoothstep(calmRadii.x, calmRadii.y, distance(world.xz, calm.xz + seg * along));
            vec3 w = waves(world.xz, time, amp);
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
