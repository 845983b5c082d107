using System.Numerics;
using GameEngine;

namespace BoatGame.Content;

/// <summary>The sea surface: a flat grid at y = 0 that the water shader moves.</summary>
public static class WaterMesh
{
    /// <summary>
    /// A square grid <paramref name="size"/> m across, centred on the origin, with <paramref name="resolution"/> cells per
    /// side (2 × resolution² triangles; 100 gives 20,000). Normals point up; UVs run 0..1 across the grid. No vertex
    /// colours: the material or shader colours it.
    /// </summary>
    public static Mesh Grid(float size, int resolution)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), size, "size must be positive");
        if (resolution < 1) throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "at least one cell");
        int n = resolution + 1;
        var v = new Vector3[n * n];
        var nrm = new Vector3[n * n];
        var uv = new Vector2[n * n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float u = i / (float)resolution, w = j / (float)resolution;
                v[j * n + i] = new Vector3((u - 0.5f) * size, 0, (w - 0.5f) * size);
                nrm[j * n + i] = Vector3.UnitY;
                uv[j * n + i] = new Vector2(u, w);
            }
        var idx = new int[resolution * resolution * 6];
        int k = 0;
        for (int j = 0; j < resolution; j++)
            for (int i = 0; i < resolution; i++)
            {
                int a = j * n + i, b = a + 1, c = a + n, d = c + 1;
                // Counter-clockwise seen from above (+y).
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        return new Mesh(v, nrm, uv, idx) { Name = "water" };
    }
}
