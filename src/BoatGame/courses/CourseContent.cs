using GameEngine;

namespace BoatGame.Courses;

/// <summary>
/// The time trials' meshes and pictures, made once per game session (a window host uploads each once, so every visit
/// of the water scene must hand it the same ones).
/// </summary>
public sealed class CourseContent
{
    private readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<Mesh, Mesh> _pale = new();

    /// <summary>The course content of <paramref name="rt"/>'s game session.</summary>
    public static CourseContent Of(Runtime rt) => GameSession.Of(rt).Courses;

    public Mesh GateBuoys(Color colour, float width) => Mesh($"buoys-{colour}-{width}", () => CourseArt.GateBuoys(colour, width));

    public Mesh GateFlags(float width) => Mesh($"flags-{width}", () => CourseArt.GateFlags(width));

    public Texture NumberFlag(int number) => Texture($"flag-{number}", () => CourseArt.NumberFlag(number));
    public Texture FinishFlag() => Texture("flag-finish", CourseArt.FinishFlag);

    public Sprite Medal => Sprite("medal", CourseArt.MedalPicture);

    /// <summary>The mesh with every corner white: the ghost's hull takes its material's colour alone, lit as the hull is.</summary>
    public Mesh Pale(Mesh mesh)
    {
        if (_pale.TryGetValue(mesh, out var pale)) return pale;
        var white = new Color[mesh.Vertices.Length];
        Array.Fill(white, Color.White);
        pale = new Mesh(mesh.Vertices, mesh.Normals, mesh.Uvs, mesh.Indices, white) { Name = mesh.Name + " (ghost)" };
        _pale[mesh] = pale;
        return pale;
    }
    public Sprite Arrow => Sprite("arrow", CourseArt.ArrowPicture);

    private Mesh Mesh(string key, Func<Mesh> make)
    {
        if (!_meshes.TryGetValue(key, out var m)) _meshes[key] = m = make();
        return m;
    }

    private Texture Texture(string key, Func<Texture> make)
    {
        if (!_textures.TryGetValue(key, out var t)) _textures[key] = t = make();
        return t;
    }

    private Sprite Sprite(string key, Func<Texture> make)
    {
        if (!_sprites.TryGetValue(key, out var s)) _sprites[key] = s = new Sprite(make(), key);
        return s;
    }
}
