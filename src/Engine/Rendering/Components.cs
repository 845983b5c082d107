using System.Numerics;

namespace GameEngine;

/// <summary>A perspective camera; the renderer uses the active, enabled camera with the highest depth.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 1000f;
    public float depth;
    public Color backgroundColor = Color.FromHex("#5FA8E0");

    /// <summary>
    /// Where <paramref name="world"/> is drawn this frame on a screen of <paramref name="screenSize"/> pixels (origin
    /// bottom-left, y up, as <see cref="Input"/>); false for a point behind the camera or nearer than its near plane.
    /// </summary>
    public bool WorldToScreen(Vector3 world, Vector2 screenSize, out Vector2 screen)
    {
        screen = default;
        if (!Matrix4x4.Invert(transform.RenderMatrix, out var toCamera)) return false;
        var v = Vector3.Transform(world, toCamera);
        if (!(v.Z > nearClipPlane)) return false;
        float focal = screenSize.Y / 2f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        screen = new Vector2(screenSize.X / 2f + v.X / v.Z * focal, screenSize.Y / 2f + v.Y / v.Z * focal);
        return true;
    }
}

/// <summary>A directional light along the object's forward axis, plus ambient light.</summary>
public sealed class Light : Component
{
    public Color color = Color.White;
    public float intensity = 1f;
    public Color ambient = new(0.35f, 0.38f, 0.45f);
}

/// <summary>Draws a mesh with one material per sub-mesh slot (one slot for meshes made in code).</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;
    public List<Material> sharedMaterials = new();
    private bool _instanced;

    /// <summary>The renderer's own material instances: the first read copies the shared ones.</summary>
    public List<Material> materials
    {
        get
        {
            if (!_instanced)
            {
                for (int i = 0; i < sharedMaterials.Count; i++) sharedMaterials[i] = sharedMaterials[i].Clone();
                _instanced = true;
            }
            return sharedMaterials;
        }
    }

    public Material? material => materials.Count > 0 ? materials[0] : null;

    public bool castShadows = true;

    /// <summary>World bounds of the mesh.</summary>
    public Bounds bounds => mesh is null ? new Bounds(transform.position, Vector3.Zero) : mesh.Bounds.Transformed(transform.localToWorldMatrix);

    protected override void CopyFrom(Component source, TemplateCopy copy)
    {
        base.CopyFrom(source, copy);
        sharedMaterials = new List<Material>(((MeshRenderer)source).sharedMaterials);
        _instanced = false;
    }
}

/// <summary>Debug shapes a component issues from its debug-draw hook.</summary>
public interface IDebugDraw
{
    void Line(Vector3 from, Vector3 to, Color color);
    void SolidCube(Vector3 center, float edge, Color color);
    void WireBox(Bounds box, Color color);
}
