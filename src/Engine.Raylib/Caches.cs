using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EMesh = GameEngine.Mesh;
using EShader = GameEngine.Shader;
using ETexture = GameEngine.Texture;
using RColor = Raylib_cs.Color;
using RImage = Raylib_cs.Image;
using RMesh = Raylib_cs.Mesh;
using RShader = Raylib_cs.Shader;

namespace GameEngine.Raylib;

/// <summary>
/// Engine meshes uploaded to the GPU, once per <see cref="EMesh.Version"/>. The cache does not keep a mesh alive: one a
/// scene made for itself (a particle pool's) goes with the scene, and <see cref="ReleaseCollected"/> frees its upload.
/// </summary>
internal sealed unsafe class MeshCache
{
    private struct Uploaded
    {
        public RMesh Mesh;
        public int Version;
        public WeakReference<EMesh>? Source;
        public string Name;
    }

    private readonly ConditionalWeakTable<EMesh, StrongBox<int>> _slots = new();
    private readonly List<Uploaded> _uploaded = new();
    private readonly Stack<int> _free = new();
    private RColor[] _colors = [];

    public RMesh Get(int slot) => _uploaded[slot].Mesh;

    /// <summary>The name of the engine mesh in a slot.</summary>
    public string NameOf(int slot) => _uploaded[slot].Name;

    /// <summary>The slot of an engine mesh, uploading it first if new or changed; −1 for an empty mesh.</summary>
    public int Slot(EMesh mesh)
    {
        if (_slots.TryGetValue(mesh, out var box))
        {
            int slot = box.Value;
            var u = _uploaded[slot];
            if (u.Version == mesh.Version) return u.Mesh.VertexCount == 0 ? -1 : slot;
            if (mesh.Dynamic && Rewrite(u.Mesh, mesh))
            {
                u.Version = mesh.Version;
                _uploaded[slot] = u;
                return slot;
            }
            if (u.Mesh.VaoId != 0) UnloadMesh(u.Mesh);
            u.Mesh = Upload(mesh);
            u.Version = mesh.Version;
            _uploaded[slot] = u;
            return u.Mesh.VertexCount == 0 ? -1 : slot;
        }
        var added = new Uploaded { Mesh = Upload(mesh), Version = mesh.Version, Source = new WeakReference<EMesh>(mesh), Name = mesh.Name };
        int free;
        if (_free.Count > 0) _uploaded[free = _free.Pop()] = added;
        else { free = _uploaded.Count; _uploaded.Add(added); }
        _slots.Add(mesh, new StrongBox<int>(free));
        return added.Mesh.VertexCount == 0 ? -1 : free;
    }

    /// <summary>Frees the uploads of meshes nothing holds any more; their slots are taken again by later meshes.</summary>
    public void ReleaseCollected()
    {
        for (int i = 0; i < _uploaded.Count; i++)
        {
            var u = _uploaded[i];
            if (u.Source is null || u.Source.TryGetTarget(out _)) continue;
            if (u.Mesh.VaoId != 0) UnloadMesh(u.Mesh);
            _uploaded[i] = default;
            _free.Push(i);
        }
    }

    /// <summary>New positions and colours into a dynamic mesh's buffers; false when it must be uploaded whole instead.</summary>
    private bool Rewrite(RMesh m, EMesh src)
    {
        var v = src.Vertices;
        bool hasColors = src.Colors is { Length: > 0 } cs && cs.Length == v.Length;
        if (m.VaoId == 0 || v.Length > ushort.MaxValue || m.VertexCount != v.Length || m.TriangleCount != src.Indices.Length / 3
            || hasColors != (m.Colors != null)) return false;
        UpdateMeshBuffer(m, 0, (ReadOnlySpan<Vector3>)v, 0);
        if (hasColors)
        {
            if (_colors.Length < v.Length) _colors = new RColor[v.Length];
            var c = src.Colors!;
            for (int i = 0; i < v.Length; i++) _colors[i] = Conv.Color(c[i]);
            UpdateMeshBuffer(m, 3, _colors.AsSpan(0, v.Length), 0);
        }
        return true;
    }

    private static RMesh Upload(EMesh src)
    {
        var v = src.Vertices; var idx = src.Indices;
        if (v.Length == 0 || idx.Length < 3) return default;
        bool indexed = v.Length <= ushort.MaxValue;
        int tris = idx.Length / 3;
        int count = indexed ? v.Length : tris * 3;
        var m = new RMesh(count, tris);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords();
        bool hasColors = src.Colors is { Length: > 0 } cs && cs.Length == v.Length;
        if (hasColors) m.AllocColors();
        var pos = m.VerticesAs<Vector3>(); var nor = m.NormalsAs<Vector3>(); var uv = m.TexCoordsAs<Vector2>();
        var col = hasColors ? m.ColorsAs<RColor>() : default;
        if (indexed)
        {
            v.AsSpan().CopyTo(pos);
            if (src.Normals.Length == v.Length) src.Normals.AsSpan().CopyTo(nor);
            if (src.Uvs.Length == v.Length) src.Uvs.AsSpan().CopyTo(uv);
            if (hasColors) for (int i = 0; i < v.Length; i++) col[i] = Conv.Color(src.Colors![i]);
            m.AllocIndices();
            var ix = m.IndicesAs<ushort>();
            for (int t = 0; t < tris; t++)
            {
                for (int k = 0; k < 3; k++) ix[3 * t + k] = (ushort)idx[3 * t + Conv.Corner(k)];
            }
        }
        else
        {
            for (int t = 0; t < tris; t++)
                for (int k = 0; k < 3; k++)
                {
                    int s = idx[3 * t + Conv.Corner(k)], d = 3 * t + k;
                    pos[d] = v[s];
                    if (src.Normals.Length == v.Length) nor[d] = src.Normals[s];
                    if (src.Uvs.Length == v.Length) uv[d] = src.Uvs[s];
                    if (hasColors) col[d] = Conv.Color(src.Colors![s]);
                }
        }
        UploadMesh(ref m, src.Dynamic);
        if (!src.Dynamic) DropCpuCopy(ref m);
        return m;
    }

    // A static mesh is drawn from its buffers alone; its vertex arrays in raylib's heap would only double the
    // memory (the engine mesh keeps the source). The indices stay: raylib draws indexed only while they are set.
    private static void DropCpuCopy(ref RMesh m)
    {
        MemFree(m.Vertices); m.Vertices = null;
        MemFree(m.Normals); m.Normals = null;
        MemFree(m.TexCoords); m.TexCoords = null;
        if (m.Colors != null) { MemFree(m.Colors); m.Colors = null; }
    }

    public void Unload()
    {
        foreach (var u in _uploaded) if (u.Mesh.VaoId != 0) UnloadMesh(u.Mesh);
        _uploaded.Clear(); _slots.Clear(); _free.Clear();
    }
}

/// <summary>
/// Engine textures on the GPU; a picture that cannot load costs one log line and draws white. Like the mesh cache it
/// does not keep a texture alive: <see cref="ReleaseCollected"/> frees the uploads of those nothing holds (a scene's
/// own pictures once the scene is gone: the boat cards are about 2.5 MB).
/// </summary>
internal sealed unsafe class TextureCache
{
    private readonly ConditionalWeakTable<ETexture, StrongBox<Texture2D>> _textures = new();
    private readonly List<(WeakReference<ETexture> Source, Texture2D Texture)> _uploaded = new();
    private readonly Log _log;
    public Texture2D White { get; }

    public TextureCache(Log log)
    {
        _log = log;
        var img = GenImageColor(4, 4, RColor.White);
        White = LoadTextureFromImage(img);
        UnloadImage(img);
    }

    /// <summary>How many textures are on the GPU besides the white one.</summary>
    public int Count => _uploaded.Count;

    public Texture2D Get(ETexture? t)
    {
        if (t is null) return White;
        if (_textures.TryGetValue(t, out var box)) return box.Value;
        var tex = Load(t);
        _textures.Add(t, new StrongBox<Texture2D>(tex));
        if (tex.Id != White.Id) _uploaded.Add((new WeakReference<ETexture>(t), tex));
        return tex;
    }

    /// <summary>Frees the uploads of textures nothing holds any more.</summary>
    public void ReleaseCollected()
    {
        int kept = 0;
        for (int i = 0; i < _uploaded.Count; i++)
        {
            var u = _uploaded[i];
            if (u.Source.TryGetTarget(out _)) _uploaded[kept++] = u;
            else UnloadTexture(u.Texture);
        }
        _uploaded.RemoveRange(kept, _uploaded.Count - kept);
    }

    private Texture2D Load(ETexture t)
    {
        RImage img;
        if (t.Pixels is { } px)
        {
            img = new RImage { Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8, Data = MemAlloc((uint)px.Length) };
            Marshal.Copy(px, 0, (IntPtr)img.Data, px.Length);
        }
        else
        {
            // Read by the engine, not raylib: only a regular file, never past the limit, never blocking on a pipe.
            var read = t.FilePath is { } path ? SafeFiles.ReadAll(path, Resources.MaxPictureBytes, followLinks: false) : default;
            img = read.Ok ? LoadImageFromMemory(".png", read.Bytes!) : default;
            if (!IsImageValid(img))
            {
                _log.Error($"picture unavailable ({t.FilePath ?? t.Name}{(read.Ok ? "" : ": " + read.Reason)}): drawing it white");
                return White;
            }
        }
        var tex = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(tex, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        return tex;
    }

    public void Unload()
    {
        foreach (var u in _uploaded) UnloadTexture(u.Texture);
        _uploaded.Clear(); _textures.Clear();
        UnloadTexture(White);
    }
}

/// <summary>
/// Shader programs by slot: 0 the lit default, 1 the unlit default, then custom material shaders. Every program gets the
/// frame's uniforms by name when it has them: "time" (game seconds), "lightDir", "lightColor", "ambient", "viewPos",
/// "fogColor", "fogRange" (start, end in metres) — in raylib's world, where z is mirrored.
/// </summary>
internal sealed class ShaderCache
{
    public const int Lit = 0, Unlit = 1;

    private sealed class Program
    {
        public RShader Shader;
        public int Time, LightDir, LightColor, Ambient, ViewPos, FogColor, FogRange;
        public readonly Dictionary<string, int> Named = new(StringComparer.Ordinal);
        public bool Owned;
    }

    private readonly List<Program> _programs = new();
    // A shader object made anew at every visit of a scene must not build (and keep) a program each time: programs are
    // shared by source, and the objects are only remembered while they live. −1: the source did not build.
    private readonly ConditionalWeakTable<EShader, StrongBox<int>> _slotOf = new();
    private readonly Dictionary<(string Vertex, string Fragment), int> _bySource = new();
    private readonly Log _log;
    // The sky's programs: [0] the full one, [1] the low level's (no glow around the sun). Each is built the first time
    // its level draws a sky, like the occluder, the copy (only a scaled 3D picture needs it) and the unlit program when
    // first wanted: Mesa keeps every linked program, and a run at one level never draws with the other sky. Null until
    // tried; one that did not build stays id 0 and is not tried again.
    private readonly SkyProgram?[] _skies = new SkyProgram?[2];
    private RShader? _occluder, _copy;

    private struct SkyProgram
    {
        public RShader Shader;
        public int ViewPos, Zenith, Horizon, Sun, SunDir, SunCos;
    }

    /// <summary>The sky's program for a quality level (id 0 when it did not build: no sky is drawn).</summary>
    public RShader SkyFor(QualityLevel level) => Sky(level).Shader;

    private SkyProgram Sky(QualityLevel level) => level == QualityLevel.Low
        ? _skies[1] ??= SkyProgramOf(Compile("sky-low", Shaders.SkyVertex, Shaders.SkyLowFragment))
        : _skies[0] ??= SkyProgramOf(Compile("sky", Shaders.SkyVertex, Shaders.SkyFragment));

    /// <summary>Writes the nearest depth where its quad lies, in clip space (id 0 when it did not build).</summary>
    public RShader Occluder => _occluder ??= Compile("occluder", Shaders.OccluderVertex, Shaders.OccluderFragment) ?? default;

    /// <summary>Copies a texture's filtered texels with raylib's own vertex program (id 0 when it did not build).</summary>
    public RShader Copy => _copy ??= Compile("copy", null, Shaders.CopyFragment) ?? default;

    public ShaderCache(Log log)
    {
        _log = log;
        Add(Compile("lit", Shaders.LitVertex, Shaders.LitFragment) ?? LoadShaderFromMemory(null, (string?)null));
        // The unlit slot's program comes with its first use (see UnlitSlot); id 0 until then.
        _programs.Add(new Program { Time = -1, LightDir = -1, LightColor = -1, Ambient = -1, ViewPos = -1, FogColor = -1, FogRange = -1 });
    }

    private int UnlitSlot()
    {
        // One that does not build draws with the lit program, so the slot is never id 0 again.
        if (_programs[Unlit].Shader.Id == 0)
            _programs[Unlit] = Describe(Compile("unlit", Shaders.LitVertex, Shaders.UnlitFragment) ?? _programs[Lit].Shader);
        return Unlit;
    }

    private static SkyProgram SkyProgramOf(RShader? built)
    {
        if (built is not { } s) return default;
        return new SkyProgram
        {
            Shader = s, ViewPos = GetShaderLocation(s, "viewPos"), Zenith = GetShaderLocation(s, "zenith"),
            Horizon = GetShaderLocation(s, "horizon"), Sun = GetShaderLocation(s, "sunColor"), SunDir = GetShaderLocation(s, "sunDir"),
            SunCos = GetShaderLocation(s, "sunCos"),
        };
    }

    public RShader Get(int slot) => _programs[slot].Shader;

    /// <summary>The slot for a material's shader; a custom one that fails to build falls back to the default (one log line).</summary>
    public int Slot(EShader? custom, bool unlit)
    {
        if (custom is null) return unlit ? UnlitSlot() : Lit;
        if (!_slotOf.TryGetValue(custom, out var box))
        {
            var key = (custom.VertexSource, custom.FragmentSource);
            if (!_bySource.TryGetValue(key, out int built))
            {
                var s = Compile(custom.Name, custom.VertexSource, custom.FragmentSource);
                built = s is { } ok ? Add(ok) : -1;
                _bySource[key] = built;
            }
            box = new StrongBox<int>(built);
            _slotOf.AddOrUpdate(custom, box);
        }
        return box.Value >= 0 ? box.Value : unlit ? UnlitSlot() : Lit;
    }

    /// <summary>Location of a uniform by name in a slot's program (−1 when it has none), cached.</summary>
    public int Location(int slot, string name)
    {
        var p = _programs[slot];
        if (!p.Named.TryGetValue(name, out int loc)) p.Named[name] = loc = GetShaderLocation(p.Shader, name);
        return loc;
    }

    private RShader? Compile(string name, string? vs, string? fs)
    {
        RShader s = default;
        var error = RaylibLog.Muted(() => s = LoadShaderFromMemory(vs, fs));
        // A compile error gives id 0; a link error silently gives raylib's default program.
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
        {
            _log.Error($"shader '{name}' failed to build: drawing with the default shader ({error ?? "link error"})");
            return null;
        }
        return s;
    }

    private int Add(RShader s)
    {
        _programs.Add(Describe(s));
        return _programs.Count - 1;
    }

    private Program Describe(RShader s)
    {
        var p = new Program
        {
            Shader = s, Owned = s.Id != Rlgl.GetShaderIdDefault(),
            Time = GetShaderLocation(s, "time"), LightDir = GetShaderLocation(s, "lightDir"), LightColor = GetShaderLocation(s, "lightColor"),
            Ambient = GetShaderLocation(s, "ambient"), ViewPos = GetShaderLocation(s, "viewPos"), FogColor = GetShaderLocation(s, "fogColor"),
            FogRange = GetShaderLocation(s, "fogRange"),
        };
        foreach (var q in _programs) if (q.Shader.Id == s.Id) p.Owned = false;
        return p;
    }

    public void SetFrameUniforms(in FrameSetup f)
    {
        foreach (var p in _programs)
        {
            var s = p.Shader;
            if (p.Time >= 0) SetShaderValue(s, p.Time, f.Time, ShaderUniformDataType.Float);
            if (p.LightDir >= 0) SetShaderValue(s, p.LightDir, f.LightDirection, ShaderUniformDataType.Vec3);
            if (p.LightColor >= 0) SetShaderValue(s, p.LightColor, f.LightColor, ShaderUniformDataType.Vec3);
            if (p.Ambient >= 0) SetShaderValue(s, p.Ambient, f.Ambient, ShaderUniformDataType.Vec3);
            if (p.ViewPos >= 0) SetShaderValue(s, p.ViewPos, f.CameraPosition, ShaderUniformDataType.Vec3);
            if (p.FogColor >= 0) SetShaderValue(s, p.FogColor, f.SkyHorizon, ShaderUniformDataType.Vec3);
            if (p.FogRange >= 0) SetShaderValue(s, p.FogRange, f.Fog, ShaderUniformDataType.Vec2);
        }
        var sky = Sky(f.Quality);
        if (sky.Shader.Id == 0) return;
        SetShaderValue(sky.Shader, sky.ViewPos, f.CameraPosition, ShaderUniformDataType.Vec3);
        SetShaderValue(sky.Shader, sky.Zenith, f.SkyZenith, ShaderUniformDataType.Vec3);
        SetShaderValue(sky.Shader, sky.Horizon, f.SkyHorizon, ShaderUniformDataType.Vec3);
        SetShaderValue(sky.Shader, sky.Sun, f.SunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(sky.Shader, sky.SunDir, -Vector3.Normalize(f.LightDirection), ShaderUniformDataType.Vec3);
        SetShaderValue(sky.Shader, sky.SunCos, f.SunCos, ShaderUniformDataType.Float);
    }

    public void Unload()
    {
        foreach (var p in _programs) if (p.Owned) UnloadShader(p.Shader);
        if (_occluder is { Id: not 0 } occluder) UnloadShader(occluder);
        if (_copy is { Id: not 0 } copy) UnloadShader(copy);
        foreach (var sky in _skies) if (sky is { Shader.Id: not 0 } s) UnloadShader(s.Shader);
        _occluder = _copy = null;
        Array.Clear(_skies);
        _programs.Clear(); _slotOf.Clear(); _bySource.Clear();
    }
}
