using System.Numerics;

namespace GameEngine;

/// <summary>A perspective camera; the renderer uses the active, enabled camera with the highest depth.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClipPlane = 0.1f;
    public float FarClipPlane = 1000f;
    public float Depth;
    public Color BackgroundColor = Color.FromHex("#5FA8E0");

    /// <summary>
    /// Where <paramref name="world"/> is drawn this frame on a screen of <paramref name="screenSize"/> pixels (origin
    /// bottom-left, y up, as <see cref="Input"/>); false for a point behind the camera or nearer than its near plane.
    /// </summary>
    public bool WorldToScreen(Vector3 world, Vector2 screenSize, out Vector2 screen)
    {
        screen = default;
        if (!Matrix4x4.Invert(Transform.RenderMatrix, out var toCamera)) return false;
        var v = Vector3.Transform(world, toCamera);
        if (!(v.Z > NearClipPlane)) return false;
        float focal = screenSize.Y / 2f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        screen = new Vector2(screenSize.X / 2f + v.X / v.Z * focal, screenSize.Y / 2f + v.Y / v.Z * focal);
        return true;
    }
}

/// <summary>A directional light along the object's forward axis, plus ambient light.</summary>
public sealed class Light : Component
{
    public Color Color = Color.White;
    public float Intensity = 1f;
    public Color Ambient = new(0.35f, 0.38f, 0.45f);
}

/// <summary>Draws a mesh with one material per sub-mesh slot (one slot for meshes made in code).</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public List<Material> SharedMaterials = new();
    private bool _instanced;

    /// <summary>The renderer's own material instances: the first read copies the shared ones.</summary>
    public List<Material> Materials
    {
        get
        {
            if (!_instanced)
            {
                for (int i = 0; i < SharedMaterials.Count; i++) SharedMaterials[i] = SharedMaterials[i].Clone();
                _instanced = true;
            }
            return SharedMaterials;
        }
    }

    public bool CastShadows = true;

    protected override void CopyFrom(Component source, TemplateCopy copy)
    {
        base.CopyFrom(source, copy);
        SharedMaterials = new List<Material>(((MeshRenderer)source).SharedMaterials);
        _instanced = false;
    }
}

/// <summary>Debug shapes a component issues from its debug-draw hook.</summary>
public interface IDebugDraw
{
    void Line(Vector3 from, Vector3 to, Color color);
    void SolidCube(Vector3 center, float edge, Color color);
}
