namespace GameEngine.Raylib;

/// <summary>The built-in GLSL 330 programs (portable to any GL 3.3 core driver).</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Diffuse from one directional light plus ambient; fog grows quadratically from fogRange.x to fogRange.y metres.
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main() {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float ndl = max(dot(n, -normalize(lightDir)), 0.0);
            vec3 lit = texel.rgb * (ambient + lightColor * ndl);
            float f = clamp((distance(fragPosition, viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, f * f), texel.a);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    // The sky's quad lies on a plane in front of the eye; drawn at the far depth (z = w), behind everything.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        out vec3 fragDir;
        void main() {
            fragDir = vertexPosition - viewPos;
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = p.xyww;
        }
        """;

    // A gradient by the view ray's height, a sun disc of angular radius acos(sunCos) with a soft glow. The low level's
    // keeps the gradient (a square root for the power) and the disc, without the glow.
    private const string SkyFragmentBody = """
        in vec3 fragDir;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 sunColor;
        uniform vec3 sunDir;
        uniform float sunCos;
        out vec4 finalColor;
        void main() {
            vec3 dir = normalize(fragDir);
            float d = dot(dir, sunDir);
            float disc = smoothstep(sunCos - 0.00015, sunCos + 0.00015, d);
        #ifdef LOW
            vec3 c = mix(horizon, zenith, sqrt(clamp(dir.y, 0.0, 1.0)));
            finalColor = vec4(mix(c, sunColor, disc), 1.0);
        #else
            vec3 c = mix(horizon, zenith, pow(clamp(dir.y, 0.0, 1.0), 0.6));
            float glow = pow(max(d, 0.0), 64.0) * 0.35;
            finalColor = vec4(mix(c, sunColor, clamp(disc + glow, 0.0, 1.0)), 1.0);
        #endif
        }
        """;

    public const string SkyFragment = "#version 330\n" + SkyFragmentBody;
    public const string SkyLowFragment = "#version 330\n#define LOW\n" + SkyFragmentBody;

    // Quads given straight in clip space (x, y from −1 to 1), at the near plane.
    public const string OccluderVertex = """
        #version 330
        in vec3 vertexPosition;
        void main() { gl_Position = vec4(vertexPosition.xy, -1.0, 1.0); }
        """;

    // The scaled 3D picture stretched over the window: the texel alone (raylib's own program also multiplies it by two
    // colours, white here, which costs a CPU renderer about 1 ms of a 1280×720 frame).
    public const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    public const string OccluderFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(0.0, 0.0, 0.0, 1.0); }
        """;
}
