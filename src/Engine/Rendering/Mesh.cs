using System.Numerics;

namespace GameEngine;

/// <summary>
/// Triangle mesh data in local coordinates (the engine's axes, see <see cref="Transform"/>). A triangle (a, b, c)
/// faces where (b − a) × (c − a) points; the renderer converts winding for the window. It uploads the mesh on
/// first draw; call <see cref="MarkChanged"/> after editing the arrays.
/// </summary>
public sealed class Mesh : IAsset
{
    public string Name { get; set; } = "mesh";
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector2[] Uvs { get; set; } = [];
    /// <summary>Optional per-vertex colours, multiplied with the material colour.</summary>
    public Color[]? Colors { get; set; }
    public int[] Indices { get; set; } = [];

    /// <summary>Bumped on every change so the renderer and mesh colliders can rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Rewritten often (particles): while its vertex and index counts stay, the renderer writes the new positions and
    /// colours into the buffers it has instead of uploading the mesh again.
    /// </summary>
    public bool Dynamic { get; set; }

    public int TriangleCount => Indices.Length / 3;

    public Bounds Bounds { get; private set; }

    public Mesh() { }

    public Mesh(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        Vertices = vertices; Normals = normals; Uvs = uvs; Indices = indices; Colors = colors;
        MarkChanged();
    }

    public void MarkChanged()
    {
        if (Normals.Length != Vertices.Length) RecalculateNormals();
        if (Uvs.Length != Vertices.Length) Uvs = new Vector2[Vertices.Length];
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = Vertices[0], max = Vertices[0];
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var fn = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(n[i]);
        Normals = n;
    }
}

/// <summary>Marker for shared data (meshes, textures, sprites, clips) that a template copy shares instead of copying.</summary>
public interface IAsset { }
