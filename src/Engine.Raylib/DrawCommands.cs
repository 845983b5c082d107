using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace GameEngine.Raylib;

internal enum DrawKind : byte
{
    /// <summary>Mesh slot A, shader slot B, texture T, model matrix M, colour, flags.</summary>
    Mesh,
    /// <summary>Vec4 uniform V at location A of shader slot B.</summary>
    Uniform,
    Line3D,
    Cube3D,
    /// <summary>Texture T, source S, destination D, origin O, rotation R (degrees clockwise).</summary>
    Quad,
    /// <summary>Nine-slice: as Quad with the border in N (left, top, right, bottom).</summary>
    NinePatch,
    /// <summary>Solid rectangle D with origin O and rotation R.</summary>
    Rect,
    /// <summary>Begins the 2D layer: everything after this is screen space.</summary>
    Begin2D,
}

[Flags]
internal enum DrawFlags : byte { None = 0, DoubleSided = 1, Transparent = 2 }

/// <summary>One resolved draw call: resources are already uploaded, coordinates already in raylib's spaces.</summary>
internal struct DrawCommand
{
    public DrawKind Kind;
    public DrawFlags Flags;
    public int A, B;
    public Texture2D T;
    public Matrix4x4 M;
    public Rectangle S, D;
    public Vector2 O;
    public float R;
    public Vector4 N;
    public RColor C;
    public Vector3 P0, P1;
}

/// <summary>What a frame needs besides its commands: camera, light, sky and fog, all in raylib's world.</summary>
internal struct FrameSetup
{
    public RColor Clear;
    public bool Has3D;
    public Matrix4x4 View, Projection;      // raylib layout
    public SkyQuad SkyQuad;                 // the window's corners in the world, for the sky
    public Vector3 CameraPosition;
    public Vector3 LightDirection, LightColor, Ambient;
    public Vector3 SkyZenith, SkyHorizon, SunColor;
    public float SunCos;
    public Vector2 Fog;                     // start, end (m)
    public float Time;                      // game seconds
    public int Width, Height;               // the window's pixels
    /// <summary>The 3D part's share of the window's width and height (1: drawn straight into the window).</summary>
    public float Scale;
    public QualityLevel Quality;
    /// <summary>Solid opaque UI rectangles (window pixels, top-left origin) that hide the scene under them.</summary>
    public Occluders Occluders;
    public int OccluderCount;
}

[System.Runtime.CompilerServices.InlineArray(Capacity)]
internal struct Occluders
{
    public const int Capacity = 8;
    private Rectangle _rect;
}

[System.Runtime.CompilerServices.InlineArray(4)]
internal struct SkyQuad
{
    private Vector3 _corner;
}

/// <summary>A growable, reused list of commands: no allocation once it has reached a frame's size.</summary>
internal sealed class DrawCommandList
{
    private DrawCommand[] _items = new DrawCommand[1024];
    public int Count { get; private set; }
    public FrameSetup Setup;

    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

    /// <summary>The commands from <paramref name="start"/> on, to reorder in place.</summary>
    public Span<DrawCommand> From(int start) => _items.AsSpan(start, Count - start);

    public void Clear() => Count = 0;

    public ref DrawCommand Add(DrawKind kind)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }
}

/// <summary>
/// Plays a command list to raylib. This is all a frame costs without the engine around it, which the benchmark mode
/// measures by replaying recorded frames through it alone.
/// </summary>
internal sealed unsafe class DrawExecutor
{
    private readonly ShaderCache _shaders;
    private readonly MeshCache _meshes;
    private readonly RMaterial _material;

    public DrawExecutor(ShaderCache shaders, MeshCache meshes)
    {
        _shaders = shaders; _meshes = meshes;
        _material = LoadMaterialDefault();
    }

    private RenderTexture2D _target;

    /// <summary>Whether a command draws an engine mesh of the given name.</summary>
    public bool DrawsMesh(in DrawCommand c, string name) => c.Kind == DrawKind.Mesh && _meshes.NameOf(c.A) == name;

    /// <summary>
    /// Draws inside BeginDrawing/EndDrawing. Below a scale of 1 the 3D part goes into a smaller picture stretched over the
    /// window (fewer pixels to shade); the 2D part is always drawn at the window's own pixels, so text stays sharp.
    /// </summary>
    public void Execute(in FrameSetup f, ReadOnlySpan<DrawCommand> commands)
    {
        int i = 0;
        if (!f.Has3D)
        {
            ClearBackground(f.Clear);
            while (i < commands.Length && commands[i].Kind != DrawKind.Begin2D) i++;
        }
        else if (f.Scale < 0.999f)
        {
            int w = Math.Max(1, (int)MathF.Round(f.Width * f.Scale)), h = Math.Max(1, (int)MathF.Round(f.Height * f.Scale));
            Target(f.Width, f.Height, w, h);
            _used = (w, h);
            // The picture is the lower-left corner of the target: a lower scale makes nothing anew.
            BeginTextureMode(_target);
            Rlgl.Viewport(0, 0, w, h);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(0, 0, w, h);
            Scene(f, commands, ref i);
            Rlgl.DisableScissorTest();
            EndTextureMode();
            // Copied over the whole window, so the window needs no clear; without blending, since the picture's alpha is
            // not the scene's coverage (blended surfaces leave it under 1).
            Stretch(f);
        }
        else Scene(f, commands, ref i);
        for (; i < commands.Length; i++) Draw2D(commands[i]);
    }

    /// <summary>The parts of a frame on their own, for the benchmark: the 2D layer over a clear window, and the stretch.</summary>
    public void ExecutePart(in FrameSetup f, ReadOnlySpan<DrawCommand> commands, bool layer2D)
    {
        ClearBackground(f.Clear);
        if (!layer2D)
        {
            if (f.Has3D && f.Scale < 0.999f && _target.Id != 0) Stretch(f);
            return;
        }
        int i = 0;
        while (i < commands.Length && commands[i].Kind != DrawKind.Begin2D) i++;
        for (; i < commands.Length; i++) Draw2D(commands[i]);
    }

    private void Stretch(in FrameSetup f)
    {
        // Only the window's rows between the opaque bars of the UI across its whole width (an ad banner): those drawn
        // over anyway cost a CPU renderer as much as any other (a 60-pixel banner is 8 % of the stretch).
        var (top, bottom) = UncoveredRows(f);
        if (bottom <= top) return;
        Rlgl.DisableColorBlend();
        if (_shaders.Copy.Id != 0) BeginShaderMode(_shaders.Copy);
        // Half a texel inside the drawn corner, so the filter never reaches the stale texels beyond it. The picture is
        // stored bottom up: the window's top row is its last.
        var (w, h) = _used;
        float sw = MathF.Max(1f, w - 1f), sh = MathF.Max(1f, h - 1f);
        float y0 = 0.5f + sh * (1f - bottom / (float)f.Height), span = sh * (bottom - top) / f.Height;
        var source = new Rectangle(0.5f, y0, sw, -span);
        DrawTexturePro(_target.Texture, source, new Rectangle(0, top, f.Width, bottom - top), Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
        if (_shaders.Copy.Id != 0) EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// The window's rows [top, bottom) that no occluder spanning the whole width hides from the top or the bottom edge.
    /// Whole rows only: a bar's rectangle starting inside a row leaves that row to the picture.
    /// </summary>
    internal static (int Top, int Bottom) UncoveredRows(in FrameSetup f)
    {
        int top = 0, bottom = f.Height;
        for (bool moved = true; moved;)
        {
            moved = false;
            for (int k = 0; k < f.OccluderCount; k++)
            {
                var r = f.Occluders[k];
                if (r.X > 0f || r.X + r.Width < f.Width) continue;
                if (r.Y <= top && r.Y + r.Height > top)
                {
                    int below = (int)MathF.Floor(r.Y + r.Height);
                    if (below > top) { top = below; moved = true; }
                }
                if (r.Y + r.Height >= bottom && r.Y < bottom)
                {
                    int above = (int)MathF.Ceiling(r.Y);
                    if (above < bottom) { bottom = above; moved = true; }
                }
            }
        }
        return (top, Math.Max(top, bottom));
    }

    /// <summary>The 3D commands up to the 2D layer: opaque meshes, then the sky where nothing was drawn, then the rest.</summary>
    private void Scene(in FrameSetup f, ReadOnlySpan<DrawCommand> commands, ref int i)
    {
        ClearBackground(f.Clear);
        _shaders.SetFrameUniforms(f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(f.Projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(f.View);
        Rlgl.EnableDepthTest();
        Occlude(f);
        bool sky = false;
        for (; i < commands.Length && commands[i].Kind != DrawKind.Begin2D; i++)
        {
            ref readonly var c = ref commands[i];
            if (!sky && (c.Flags & DrawFlags.Transparent) != 0) { Sky(f); sky = true; }
            Draw3D(c);
        }
        if (!sky) Sky(f);
        EndMode3D();
    }

    /// <summary>
    /// The sky as one quad at the far depth after the opaque meshes: only the pixels nothing covers are shaded (about
    /// half the window over the sea), instead of every pixel once for the sky and again for what hides it.
    /// </summary>
    private void Sky(in FrameSetup f)
    {
        var shader = _shaders.SkyFor(f.Quality);
        if (shader.Id == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        BeginShaderMode(shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int k = 0; k < 4; k++) Rlgl.Vertex3f(f.SkyQuad[k].X, f.SkyQuad[k].Y, f.SkyQuad[k].Z);
        Rlgl.End();
        EndShaderMode();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The UI's opaque rectangles into the depth buffer at the nearest depth, so the scene's pixels under them fail the
    /// depth test before they are shaded. Drawn a few pixels inside their edges: a smaller 3D picture is stretched with
    /// filtering, and its border pixels must still be the scene's.
    /// </summary>
    private void Occlude(in FrameSetup f)
    {
        var shader = _shaders.Occluder;
        if (f.OccluderCount == 0 || shader.Id == 0 || f.Width <= 0 || f.Height <= 0) return;
        float inset = 3f / MathF.Max(f.Scale, 0.1f);
        Rlgl.DrawRenderBatchActive();
        BeginShaderMode(shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(0, 0, 0, 255);
        for (int k = 0; k < f.OccluderCount; k++)
        {
            var r = f.Occluders[k];
            if (r.Width <= 2 * inset || r.Height <= 2 * inset) continue;
            float x0 = (r.X + inset) / f.Width * 2f - 1f, x1 = (r.X + r.Width - inset) / f.Width * 2f - 1f;
            float y0 = 1f - (r.Y + r.Height - inset) / f.Height * 2f, y1 = 1f - (r.Y + inset) / f.Height * 2f;
            // Counter-clockwise as seen.
            Rlgl.Vertex3f(x0, y0, 0f); Rlgl.Vertex3f(x1, y0, 0f); Rlgl.Vertex3f(x1, y1, 0f); Rlgl.Vertex3f(x0, y1, 0f);
        }
        Rlgl.End();
        EndShaderMode();
    }

    /// <summary>
    /// The off-screen target for a scaled 3D part: first as large as the picture (at the low level's 0.7 about half the
    /// window's pixels, 3.5 MB of colour and depth less at 1280×720), the window's size once a larger picture comes, and
    /// made anew at its picture's size when the window's size changes.
    /// </summary>
    private (int W, int H) _used, _window;

    private void Target(int windowW, int windowH, int w, int h)
    {
        bool sameWindow = _target.Id != 0 && _window == (windowW, windowH);
        if (sameWindow && _target.Texture.Width >= w && _target.Texture.Height >= h) return;
        // A larger picture later (Auto rising) takes the window's size at once: two targets at most per window size, so
        // scale changes do not leave the allocator a trail of freed sizes (resident memory then creeps up trip by trip).
        if (sameWindow) (w, h) = (windowW, windowH);
        if (_target.Id != 0) UnloadRenderTexture(_target);
        _window = (windowW, windowH);
        _target = LoadRenderTexture(w, h);
        SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        // Repeat (raylib's default) would blend the bottom row into the top one at the window's edges.
        SetTextureWrap(_target.Texture, TextureWrap.Clamp);
    }

    private void Draw3D(in DrawCommand c)
    {
        switch (c.Kind)
        {
            case DrawKind.Uniform:
                SetShaderValue(_shaders.Get(c.B), c.A, c.N, ShaderUniformDataType.Vec4);
                break;
            case DrawKind.Mesh:
                var m = _material;
                m.Shader = _shaders.Get(c.B);
                m.Maps[(int)MaterialMapIndex.Albedo].Texture = c.T;
                m.Maps[(int)MaterialMapIndex.Albedo].Color = c.C;
                bool twoSided = (c.Flags & DrawFlags.DoubleSided) != 0, transparent = (c.Flags & DrawFlags.Transparent) != 0;
                if (twoSided) Rlgl.DisableBackfaceCulling();
                if (transparent) Rlgl.DisableDepthMask();
                DrawMesh(_meshes.Get(c.A), m, c.M);
                if (transparent) Rlgl.EnableDepthMask();
                if (twoSided) Rlgl.EnableBackfaceCulling();
                break;
            case DrawKind.Line3D:
                DrawLine3D(c.P0, c.P1, c.C);
                break;
            case DrawKind.Cube3D:
                DrawCubeV(c.P0, c.P1, c.C);
                break;
        }
    }

    private static void Draw2D(in DrawCommand c)
    {
        switch (c.Kind)
        {
            case DrawKind.Quad:
                DrawTexturePro(c.T, c.S, c.D, c.O, c.R, c.C);
                break;
            case DrawKind.NinePatch:
                var info = new NPatchInfo
                {
                    Source = c.S, Left = (int)c.N.X, Top = (int)c.N.Y, Right = (int)c.N.Z, Bottom = (int)c.N.W, Layout = NPatchLayout.NinePatch,
                };
                DrawTextureNPatch(c.T, info, c.D, c.O, c.R, c.C);
                break;
            case DrawKind.Rect:
                DrawRectanglePro(c.D, c.O, c.R, c.C);
                break;
        }
    }

    public void Unload()
    {
        // The default material's maps array is ours; its shader and textures belong to the caches.
        MemFree(_material.Maps);
        if (_target.Id != 0) UnloadRenderTexture(_target);
        _target = default;
    }
}
