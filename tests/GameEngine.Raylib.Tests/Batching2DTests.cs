using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace GameEngine.Raylib.Tests;

public sealed record Batching2DResult : HostResult
{
    public int DifferingValues { get; init; }
    public int BatchesGiven { get; init; }
    public int BatchesDrawn { get; init; }
}

/// <summary>
/// The 2D layer's draws grouped by texture: a draw moves back only past draws it does not overlap, so the picture is the
/// same to the value while the texture changes fall.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class Batching2DTests
{
    private static DrawCommand Quad(uint texture, float x, float y, float w, float h, float degrees = 0f, float ox = 0f, float oy = 0f) => new()
    {
        Kind = DrawKind.Quad, T = new Texture2D { Id = texture }, D = new Rectangle(x, y, w, h), O = new Vector2(ox, oy), R = degrees,
    };

    private static DrawCommand Rect(float x, float y, float w, float h) => new() { Kind = DrawKind.Rect, D = new Rectangle(x, y, w, h) };

    /// <summary>Each case: the draws, and the order they come out in (indices into the given order).</summary>
    private static readonly Dictionary<string, (DrawCommand[] Given, int[] Expected)> Cases = new()
    {
        // Icons of two textures side by side: each texture's draws run together.
        ["apart"] = ([Quad(1, 0, 0, 10, 10), Quad(2, 20, 0, 10, 10), Quad(1, 40, 0, 10, 10), Quad(2, 60, 0, 10, 10)], [0, 2, 1, 3]),
        // A label over a panel over another panel of the first's texture: nothing may pass the label.
        ["stacked"] = ([Quad(1, 0, 0, 50, 50), Quad(2, 10, 10, 10, 10), Quad(1, 5, 5, 30, 30)], [0, 1, 2]),
        // Moved past one it does not touch, stopped by one it overlaps further back.
        ["partly"] = ([Quad(1, 0, 0, 10, 10), Quad(2, 5, 5, 10, 10), Quad(3, 40, 0, 10, 10), Quad(3, 8, 8, 4, 4), Quad(2, 60, 0, 5, 5)], [0, 1, 4, 2, 3]),
        // Boxes that only share an edge still keep their order (a pixel of margin round each).
        ["touching"] = ([Quad(1, 0, 0, 10, 10), Quad(2, 10, 0, 10, 10), Quad(1, 20, 0, 10, 10)], [0, 1, 2]),
        // Turned 45° about its corner, a quad reaches over a neighbour its unturned box would miss.
        ["turned"] = ([Quad(1, 0, 0, 10, 10), Quad(2, 20, 0, 20, 4, 45f), Quad(1, 22, 12, 4, 4)], [0, 1, 2]),
        // Solid rectangles share raylib's shapes texture, whatever the textures' ids.
        ["rects"] = ([Rect(0, 0, 5, 5), Quad(1, 10, 0, 5, 5), Rect(20, 0, 5, 5)], [0, 2, 1]),
    };

    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Order_GroupsTexturesOnlyPastDrawsItDoesNotOverlap(string name)
    {
        var (given, expected) = Cases[name];
        for (int i = 0; i < given.Length; i++) given[i].A = i;   // tags the draws
        var layer = (DrawCommand[])given.Clone();
        new Batching2D().Order(layer);
        Assert.True(expected.SequenceEqual(layer.Select(c => c.A)), $"{name}: {string.Join(",", layer.Select(c => c.A))}");
    }

    [Theory]
    // An ad banner across the bottom: the picture stops at the row the banner starts in.
    [InlineData(0f, 659.6f, 1280f, 60.4f, 0, 660)]
    // A bar across the top, and one that leaves a pixel at the side uncovered (ignored).
    [InlineData(-2f, 0f, 1284f, 40.5f, 40, 720)]
    [InlineData(1f, 660f, 1279f, 60f, 0, 720)]
    // A bar across the middle hides no edge.
    [InlineData(0f, 300f, 1280f, 60f, 0, 720)]
    public void UncoveredRows_StopAtBarsAcrossTheWholeWidth(float x, float y, float w, float h, int top, int bottom)
    {
        var f = new FrameSetup { Width = 1280, Height = 720, OccluderCount = 1 };
        f.Occluders[0] = new Rectangle(x, y, w, h);
        Assert.Equal((top, bottom), DrawExecutor.UncoveredRows(f));
    }

    [WindowFact]
    public void ALayerDrawnInItsBatchedOrder_IsTheSamePicture()
    {
        var r = WindowProcess.RunInTempFolder<Batching2DResult>("batching-2d");
        Assert.Equal(0, r.DifferingValues);
        Assert.True(r.BatchesDrawn < r.BatchesGiven / 2, $"{r.BatchesGiven} texture changes given, {r.BatchesDrawn} drawn");
    }

    /// <summary>
    /// In the window's own process: 300 translucent quads of three textures, some turned, and solid rectangles, scattered
    /// over each other (a fixed seed), drawn as given and as batched.
    /// </summary>
    internal static unsafe HostResult InWindow(string _, string? display)
    {
        return WindowProcess.InHiddenWindow(display, 320, 200, "batching test", () =>
        {
            var textures = new Texture2D[3];
            for (int t = 0; t < 3; t++)
            {
                var img = GenImageGradientRadial(16, 16, 0.3f, new RColor(255 * (t == 0 ? 1 : 0), 200 * (t == 1 ? 1 : 0), 255, 230), new RColor(40, 90, 20 * t, 60));
                textures[t] = LoadTextureFromImage(img);
                UnloadImage(img);
            }
            var random = new Random(7);
            var layer = new DrawCommand[300];
            for (int i = 0; i < layer.Length; i++)
            {
                float x = random.Next(-10, 320), y = random.Next(-10, 200), w = random.Next(2, 40), h = random.Next(2, 40);
                var color = new RColor(random.Next(256), random.Next(256), random.Next(256), random.Next(40, 256));
                layer[i] = random.Next(5) == 0
                    ? Rect(x, y, w, h) with { C = color }
                    : Quad(0, x, y, w, h, random.Next(3) == 0 ? random.Next(360) : 0f, w / 2, h / 2) with
                    {
                        T = textures[random.Next(3)], S = new Rectangle(0, 0, 16, 16), C = color,
                    };
            }
            var shaders = new ShaderCache(new Log());
            var meshes = new MeshCache();
            var executor = new DrawExecutor(shaders, meshes);
            var batched = (DrawCommand[])layer.Clone();
            var batching = new Batching2D();
            batching.Order(batched);
            var given = Picture(executor, layer);
            var drawn = Picture(executor, batched);
            int differing = 0;
            for (int k = 0; k < given.Length; k++) if (given[k] != drawn[k]) differing++;
            executor.Unload();
            shaders.Unload();
            foreach (var t in textures) UnloadTexture(t);
            return new Batching2DResult { DifferingValues = differing, BatchesGiven = batching.BatchesGiven, BatchesDrawn = batching.BatchesDrawn };
        });
    }

    private static unsafe byte[] Picture(DrawExecutor executor, DrawCommand[] layer)
    {
        var commands = new DrawCommand[layer.Length + 1];
        commands[0].Kind = DrawKind.Begin2D;
        layer.CopyTo(commands, 1);
        var setup = new FrameSetup { Clear = new RColor(20, 30, 40, 255), Width = 320, Height = 200, Scale = 1f };
        BeginDrawing();
        executor.Execute(setup, commands);
        Rlgl.DrawRenderBatchActive();
        var img = LoadImageFromScreen();
        EndDrawing();
        var bytes = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray();
        UnloadImage(img);
        return bytes;
    }
}
