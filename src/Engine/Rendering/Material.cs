using System.Numerics;

namespace GameEngine;

/// <summary>A GLSL 330 program for materials that need more than the default lit shader (an animated surface, a sky).</summary>
public sealed class Shader : IAsset
{
    public string Name { get; }
    public string VertexSource { get; }
    public string FragmentSource { get; }

    public Shader(string name, string vertexSource, string fragmentSource)
    {
        Name = name; VertexSource = vertexSource; FragmentSource = fragmentSource;
    }
}

/// <summary>
/// How a mesh is drawn. Render queues follow the usual convention: below 2500 opaque, from 2500 up
/// transparent (drawn after the opaque ones, back to front, with blending).
/// </summary>
public sealed class Material : IAsset
{
    public const int GeometryQueue = 2000;
    public const int TransparentQueue = 3000;

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    /// <summary>Null draws with the engine's default lit shader.</summary>
    public Shader? Shader { get; set; }
    public int RenderQueue { get; set; } = GeometryQueue;
    /// <summary>Unlit materials ignore the light (sky, foam, emissive bits).</summary>
    public bool Unlit { get; set; }
    public bool DoubleSided { get; set; }
    /// <summary>Extra uniforms for a custom shader; "time" (game seconds) is always set by the renderer.</summary>
    public Dictionary<string, Vector4> Uniforms { get; } = new();
    /// <summary>
    /// World points for a custom shader, read there as a vec4 (w = 1). A shader sees positions and directions in the
    /// world the renderer draws in, which need not have the engine's axes; these arrive in that world too.
    /// </summary>
    public Dictionary<string, Vector3> WorldPoints { get; } = new();
    /// <summary>World directions for a custom shader, read there as a vec4 (w = 0), in the world the renderer draws in.</summary>
    public Dictionary<string, Vector3> WorldDirections { get; } = new();

    public bool IsTransparent => RenderQueue >= 2500;

    public Material(string name = "material") { Name = name; }

    public Material Clone()
    {
        var m = new Material(Name)
        {
            Color = Color, Texture = Texture, Shader = Shader, RenderQueue = RenderQueue, Unlit = Unlit, DoubleSided = DoubleSided,
        };
        foreach (var (k, v) in Uniforms) m.Uniforms[k] = v;
        foreach (var (k, v) in WorldPoints) m.WorldPoints[k] = v;
        foreach (var (k, v) in WorldDirections) m.WorldDirections[k] = v;
        return m;
    }
}
