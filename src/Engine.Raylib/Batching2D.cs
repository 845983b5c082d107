using System.Numerics;
using Raylib_cs;

namespace GameEngine.Raylib;

/// <summary>
/// Orders a frame's 2D draws so those of one texture run together: raylib sends its batch to the GPU at every change of
/// texture, and on a CPU renderer each such draw costs about 25 µs whatever its size (a HUD of icons, panels and text
/// switched some 60 times a frame). A draw moves back to join the last earlier one of its texture only past draws it
/// does not overlap, so every pixel sees its draws in the order they were given: the picture is the same.
/// Allocates nothing once its arrays have grown to a frame's size.
/// </summary>
internal sealed class Batching2D
{
    /// <summary>Texture key of solid rectangles (raylib draws them with its own shapes texture).</summary>
    private const int ShapesKey = -1;
    // Pixels added round each draw's box: a neighbour that only touches it still keeps its place.
    private const float Margin = 1f;

    private Rectangle[] _bounds = new Rectangle[256];
    private int[] _keys = new int[256], _next = new int[256];
    private int[] _batchKey = new int[64], _batchHead = new int[64], _batchTail = new int[64];
    private DrawCommand[] _scratch = new DrawCommand[256];

    /// <summary>Texture changes in the last ordered layer as it was given, and as drawn (a new texture starts a batch).</summary>
    public int BatchesGiven { get; private set; }
    public int BatchesDrawn { get; private set; }

    /// <summary>Reorders <paramref name="layer"/> (2D draws in painter's order) in place.</summary>
    public void Order(Span<DrawCommand> layer)
    {
        int n = layer.Length;
        Grow(ref _bounds, n); Grow(ref _keys, n); Grow(ref _next, n); Grow(ref _scratch, n);
        int batches = 0, given = 0, lastKey = int.MinValue;
        for (int i = 0; i < n; i++)
        {
            ref readonly var c = ref layer[i];
            int key = c.Kind == DrawKind.Rect ? ShapesKey : (int)c.T.Id;
            _keys[i] = key;
            _bounds[i] = Bounds(c);
            _next[i] = -1;
            if (key != lastKey) { given++; lastKey = key; }
            // The latest batch of this texture that no later batch's draw covers this one's pixels after.
            int into = -1;
            for (int b = batches - 1; b >= 0; b--)
            {
                if (_batchKey[b] == key) { into = b; break; }
                if (Overlaps(b, _bounds[i])) break;
            }
            if (into >= 0)
            {
                _next[_batchTail[into]] = i;
                _batchTail[into] = i;
                continue;
            }
            if (batches == _batchKey.Length)
            {
                Array.Resize(ref _batchKey, batches * 2); Array.Resize(ref _batchHead, batches * 2); Array.Resize(ref _batchTail, batches * 2);
            }
            _batchKey[batches] = key; _batchHead[batches] = i; _batchTail[batches] = i;
            batches++;
        }
        BatchesGiven = given; BatchesDrawn = batches;
        if (batches == given) return;   // nothing moved
        int k = 0;
        for (int b = 0; b < batches; b++)
            for (int i = _batchHead[b]; i >= 0; i = _next[i]) _scratch[k++] = layer[i];
        _scratch.AsSpan(0, n).CopyTo(layer);
    }

    private bool Overlaps(int batch, Rectangle r)
    {
        for (int i = _batchHead[batch]; i >= 0; i = _next[i])
        {
            var o = _bounds[i];
            if (o.X < r.X + r.Width && r.X < o.X + o.Width && o.Y < r.Y + r.Height && r.Y < o.Y + o.Height) return true;
        }
        return false;
    }

    /// <summary>The window pixels a draw can touch: its rectangle moved by its origin and turned about its position.</summary>
    internal static Rectangle Bounds(in DrawCommand c)
    {
        var d = c.D;
        float x0 = -c.O.X, y0 = -c.O.Y, x1 = d.Width - c.O.X, y1 = d.Height - c.O.Y;
        float minX, minY, maxX, maxY;
        if (c.R == 0f)
        {
            minX = MathF.Min(x0, x1); maxX = MathF.Max(x0, x1); minY = MathF.Min(y0, y1); maxY = MathF.Max(y0, y1);
        }
        else
        {
            var (sin, cos) = MathF.SinCos(c.R * MathF.PI / 180f);
            minX = minY = float.PositiveInfinity; maxX = maxY = float.NegativeInfinity;
            Span<Vector2> corners = [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];
            foreach (var p in corners)
            {
                float x = p.X * cos - p.Y * sin, y = p.X * sin + p.Y * cos;
                minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x); minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
            }
        }
        return new Rectangle(d.X + minX - Margin, d.Y + minY - Margin, maxX - minX + 2 * Margin, maxY - minY + 2 * Margin);
    }

    private static void Grow<T>(ref T[] a, int n)
    {
        if (a.Length < n) Array.Resize(ref a, Math.Max(n, a.Length * 2));
    }
}
