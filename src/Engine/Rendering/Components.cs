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
