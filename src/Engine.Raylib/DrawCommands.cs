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
    public Matrix4x4 InvViewProjection;     // for the sky pass, raylib layout
    public Vector3 CameraPosition;
    public Vector3 LightDirection, LightColor, Ambient;
    public Vector3 SkyZenith, SkyHorizon, SunColor;
    public float SunCos;
    public Vector2 Fog;                     // start, end (m)
    public float Time;                      // game seconds
    public int Width, Height;
}

/// <summary>A growable, reused list of commands: no allocation once it has reached a frame's size.</summary>
internal sealed class DrawCommandList
{
    private DrawCommand[] _items = new DrawCommand[1024];
    public int Count { get; private set; }
    public FrameSetup Setup;

    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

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

    /// <summary>Whether a command draws an engine mesh of the given name.</summary>
    public bool DrawsMesh(in DrawCommand c, string name) => c.Kind == DrawKind.Mesh && _meshes.NameOf(c.A) == name;

    /// <summary>Draws inside BeginDrawing/EndDrawing.</summary>
    public void Execute(in FrameSetup f, ReadOnlySpan<DrawCommand> commands)
    {
        ClearBackground(f.Clear);
        int i = 0;
        if (f.Has3D)
        {
            _shaders.SetFrameUniforms(f);
            var sky = _shaders.Sky;
            if (sky.Id != 0)
            {
                BeginShaderMode(sky);
                DrawRectangle(0, 0, f.Width, f.Height, RColor.White);
                EndShaderMode();
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.SetMatrixProjection(f.Projection);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.SetMatrixModelView(f.View);
            Rlgl.EnableDepthTest();
            for (; i < commands.Length && commands[i].Kind != DrawKind.Begin2D; i++) Draw3D(commands[i]);
            EndMode3D();
        }
        else
        {
            while (i < commands.Length && commands[i].Kind != DrawKind.Begin2D) i++;
        }
        for (; i < commands.Length; i++) Draw2D(commands[i]);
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
    }
}
